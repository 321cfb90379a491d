/*
 * Checks that a running scene with physics, ray casts and a held pointer allocates no managed
 * memory per frame once it is warm. Build fills the scene with the three behaviours declared here,
 * so that the engine calls them during host.Step. The test first runs 100 frames, then compares
 * the thread's allocation counter before and after 300 more. RayCaster.Hits shows that the rays
 * really struck something in that time.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

/// <summary>Turns a collider every frame, so the world refits its tree every frame.</summary>
public sealed class TurningCollider : Behaviour
{
    protected override void Update() => Transform.Rotate(new Vector3(0f, 3f, 0f));
}

/// <summary>Casts camera rays every frame, as a finger-tracking control does.</summary>
public sealed class RayCaster : Behaviour
{
    public int Hits;

    protected override void Update()
    {
        var cam = Camera.Main!;
        for (var i = 0; i < 10; i++)
        {
            // Ten rays run across the screen from x = 0 to x = 450, all at the height of the held
            // pointer.
            var ray = cam.ScreenPointToRay(new Vector3(50f * i, Input.PointerPosition.Y, 0f));
            if (Physics.Raycast(ray, out var hit) && hit.Transform is not null) Hits++;
        }
    }
}

/// <summary>Pushes its body sideways at every physics step.</summary>
public sealed class Pusher : Behaviour
{
    /// <summary>
    /// The component lookup runs at each physics step, so it falls under the allocation check as
    /// well.
    /// </summary>
    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(1f, 0f, 0f), ForceMode.Acceleration);
}

public sealed class PhysicsSteadyFrameTests
{
    [Fact]
    public void Frames_with_bodies_moving_colliders_ray_casts_and_a_held_finger_allocate_nothing()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Physics", Build)] });
        host.LoadScene("Physics");
        host.Pointer.Down(270f, 480f);
        // Growth of buffers and other first-use allocations must happen here, before the counter
        // is read.
        host.Step(100);
        var caster = Objects.FindFirst<RayCaster>()!;
        var hitsBefore = caster.Hits;

        // The counter covers the calling thread only, which is the one that steps the host.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"300 frames allocated {allocated} B on the main thread.");
        // 300 frames cast 3000 rays, so this asks for more than one hit in ten. Without it, rays
        // that miss everything could pass the allocation check.
        Assert.True(caster.Hits - hitsBefore > 300, "the rays should hit the table and the crates");
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
    }

    private static void Build(SceneBuilder scene)
    {
        var cam = scene.Create<Camera>("Main Camera");
        cam.Transform.Position = new Vector3(0f, 5f, -12f);
        cam.Transform.LookAt(Vector3.Zero);
        scene.Create<RayCaster>("Caster");

        var table = scene.Create<BoxCollider>("Table");
        table.Size = new Vector3(20f, 1f, 20f);
        table.Transform.Position = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < 200; i++)
        {
            var post = scene.Create<BoxCollider>($"Post {i}");
            // Both % and / work on integers, giving ten rows of twenty: post 47 stands at x = -9 +
            // 7 = -2 and z = 5 + 2 = 7.
            post.Transform.Position = new Vector3(-9f + i % 20, 0.5f, 5f + i / 20);
            post.Transform.EulerAngles = new Vector3(0f, i * 7f, 0f);
        }
        var turning = scene.Create<TurningCollider>("Turning");
        turning.GameObject.AddComponent<SphereCollider>();
        // The offset from the pivot makes this box sweep round as the object turns, instead of
        // spinning in place.
        turning.GameObject.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
        turning.Transform.Position = new Vector3(3f, 1f, 0f);

        for (var i = 0; i < 3; i++)
        {
            var crate = scene.Create<Rigidbody>($"Crate {i}");
            crate.Transform.Position = new Vector3(-3f + i, 1f + i, 0f);
            crate.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }
        var pushed = scene.Create<Rigidbody>("Pushed");
        // Half the box's height of 0.5, so it starts exactly on the table top at y = 0.
        pushed.Transform.Position = new Vector3(-6f, 0.25f, -3f);
        pushed.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        pushed.GameObject.AddComponent<Pusher>();
    }
}

/*
 * Drops a compound body onto two fixed boxes and measures how far its pivot moves in each step
 * once it has had time to settle. Slab and Plug build their objects in the run that the host field
 * has started, so the host must exist before either is called. The test lets two seconds pass,
 * follows the position for one more second and judges the largest single move.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

/// <summary>A dropped plug-shaped body (a few boxes, turned any way) settles on boxes and then stays still.</summary>
[Collection("Engine statics")]
public sealed class PhysicsRestingContactTests : IDisposable
{
    private const int StepsPerSecond = 50;
    private const float StillPerStep = 1e-4f; // 0.1 mm
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each pose gets a run of its own.
    /// The frame length must agree with StepsPerSecond: 50 × 0.02 s = 1 s.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions { FrameSeconds = 0.02 });

    public void Dispose() => host.Dispose();

    private static void Slab(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A plug: a long body, a thinner tip in front and a strain relief behind, as child boxes; its pivot near the bottom.</summary>
    private static Rigidbody Plug(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("plug");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.06f, 0.16f);
        go.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.03f, 0f);
        // Along z the three boxes meet end to end: tail from -0.14 to -0.08, body from -0.08 to
        // 0.08, tip from 0.08 to 0.16.
        var tip = new GameObject("tip");
        tip.Transform.SetParent(go.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.12f);
        tip.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.02f, 0.08f);
        var tail = new GameObject("tail");
        tail.Transform.SetParent(go.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, 0.03f, -0.11f);
        tail.Transform.LocalRotation = Quat.Euler(0f, 0f, 45f);
        tail.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.03f, 0.06f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        return body;
    }

    public static TheoryData<string, Vector3> Poses => new()
    {
        { "lying straight", Vector3.Zero },
        { "turned on the table", new Vector3(0f, 37f, 0f) },
        { "upright, as pulled from a wall socket", new Vector3(-90f, 0f, 0f) },
        { "tilted every way", new Vector3(20f, 50f, 35f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_dropped_plug_moves_less_than_a_tenth_of_a_millimetre_per_step_after_two_seconds(string pose, Vector3 euler)
    {
        Slab("desk", new Vector3(0f, -0.05f, 0f), new Vector3(3f, 0.1f, 2f));
        // A device standing on the desk, its edge under where the plug comes down.
        Slab("device", new Vector3(0.45f, 0.1f, 0f), new Vector3(0.8f, 0.2f, 0.6f), Quat.Euler(0f, 12f, 0f));
        var plug = Plug(new Vector3(0.02f, 0.6f, 0.05f), euler);

        host.Step(2 * StepsPerSecond);
        var worst = 0f;
        var last = plug.Transform.Position;
        for (var i = 0; i < StepsPerSecond; i++)
        {
            host.Step();
            var now = plug.Transform.Position;
            // Keeps the largest move, not an average, so a single jolt within the second fails the
            // case.
            worst = MathF.Max(worst, Vector3.Distance(now, last));
            last = now;
        }

        Assert.True(worst < StillPerStep, $"{pose}: still moving {worst * 1000f:0.###} mm per step at {last}");
        // A body hanging in the air would be still too, so the height must end below the 0.6 it
        // was dropped from, and at most 1 cm under the desk top at y = 0.
        Assert.InRange(last.Y, -0.01f, 0.5f);
    }
}

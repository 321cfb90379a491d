/*
 * Checks the helpers that read and set a transform's axes, convert bounds, compare vectors and
 * cast rays from a screen point through the main camera. The transform and vector tests need no
 * scene; they build objects directly and compare with results worked out by hand. The raycast
 * tests load a scene with or without a camera, place box colliders on the line through the screen
 * centre and check what is hit, at what distance and what is logged. The camera lookup is cached
 * per scene load, so the order of loading, creating a camera and asking for a ray matters there.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Game.Tests.Core.Spatial;

[Collection("Engine statics")]
public sealed class SpatialHelperTests : IDisposable
{
    /// <summary>
    /// The camera sits at z = -10 looking along +z, so objects near the origin are in front of it
    /// and the expected hit distances can be worked out from z alone.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions
    {
        BuildList =
        [
            new SceneDefinition("WithCamera", s => s.Create<Camera>("Main Camera").Transform.Position = new Vector3(0f, 0f, -10f)),
            new SceneDefinition("NoCamera", _ => { }),
            new SceneDefinition("AlsoNoCamera", _ => { }),
        ],
    });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The middle of the default screen, in pixels; its ray runs along the z axis from the camera
    /// in "WithCamera".
    /// </summary>
    private static readonly Vector3 Centre = new(Screen.DefaultWidth / 2f, Screen.DefaultHeight / 2f, 0f);

    /// <summary>
    /// Pairs each axis with its unrotated direction, for both theories below. The casts 0 and 4
    /// stand for values that name no axis, and a zero vector marks them.
    /// </summary>
    public static TheoryData<EAxis, Vector3> Axes => new()
    {
        { EAxis.Up, Vector3.UnitY },
        { EAxis.Down, -Vector3.UnitY },
        { EAxis.Forward, Vector3.UnitZ },
        { EAxis.Backward, -Vector3.UnitZ },
        { EAxis.Right, Vector3.UnitX },
        { EAxis.Left, -Vector3.UnitX },
        { (EAxis)0, Vector3.Zero },
        { (EAxis)4, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void GetAxis_gives_the_signed_local_axis_in_world_space_and_zero_for_other_values(EAxis axis, Vector3 local)
    {
        var t = new GameObject("turned").Transform;
        // Three different angles keep the turned axes away from the world axes, so a mix-up of
        // axis or sign cannot pass by chance.
        t.EulerAngles = new Vector3(30f, 45f, 10f);

        var world = TransformHelper.GetAxis(t, axis);

        Assert.True(Vector3.Distance(Vector3.Transform(local, t.Rotation), world) < 1e-5f, $"{axis}: {world}");
    }

    [Theory]
    [MemberData(nameof(Axes))]
    public void SetAxis_points_the_named_axis_along_the_value_and_other_values_change_nothing(EAxis axis, Vector3 local)
    {
        var t = new GameObject("turned").Transform;
        t.EulerAngles = new Vector3(30f, 45f, 10f);
        var before = t.Rotation;
        var target = Vector3.Normalize(new Vector3(1f, 2f, -0.5f));

        // The value is passed at three times unit length while the check below expects the unit
        // direction, so only its direction may count.
        TransformHelper.SetAxis(t, axis, target * 3f);

        if (local == Vector3.Zero)
        {
            // Exact equality, not a tolerance: an unnamed axis must leave the rotation untouched.
            Assert.Equal(before, t.Rotation);
            return;
        }
        Assert.True(Vector3.Distance(target, TransformHelper.GetAxis(t, axis)) < 1e-4f, $"{axis} points along {TransformHelper.GetAxis(t, axis)}");
    }

    [Fact]
    public void Setting_right_turns_by_the_shortest_arc_from_the_world_axis()
    {
        var t = new GameObject("t").Transform;

        // Pointing right along +y still leaves the roll about that axis open, so the check looks
        // at forward, which only the shortest arc leaves in place.
        TransformHelper.SetAxis(t, EAxis.Right, new Vector3(0f, 1f, 0f));

        // A quarter turn about z, so forward is untouched.
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-5f);
    }

    [Fact]
    public void A_box_under_a_45_degree_turn_about_z_is_enclosed_by_larger_boxes_both_ways()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(3f, 1f, 0f);
        t.EulerAngles = new Vector3(0f, 0f, 45f);
        t.LocalScale = new Vector3(2f);

        // Bounds takes a full size, so a size of 2 means extents of 1. The box is centred on the
        // transform's position, which puts its local centre at zero.
        var local = t.InverseTransformBounds(new Bounds(new Vector3(3f, 1f, 0f), new Vector3(2f)));
        // Extents of 1 are scaled to 2; turned by 45 degrees, x and y each reach 2·cos 45° + 2·sin
        // 45° = 2√2, about 2.83, while z stays 2.
        var world = t.TransformBounds(new Bounds(Vector3.Zero, new Vector3(2f)));

        // Plain scaling alone would give extents of 0.5 back in local space; the turn widens x and y to √½.
        var h = MathF.Sqrt(0.5f);
        AssertClose(Vector3.Zero, local.Center);
        AssertClose(new Vector3(h, h, 0.5f), local.Extents);
        AssertClose(new Vector3(3f, 1f, 0f), world.Center);
        AssertClose(new Vector3(2f * MathF.Sqrt(2f), 2f * MathF.Sqrt(2f), 2f), world.Extents);
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.11f, false)]
    public void CompareApproximately_compares_the_squared_distance_with_the_gap(float apart, bool close)
    {
        // With a gap of 0.01, 0.09 apart gives 0.0081 and counts as close, while 0.11 gives 0.0121
        // and does not. A plain distance would fail the first case too, since 0.09 is above 0.01.
        var a = new Vector3(1f, 2f, 3f);

        Assert.Equal(close, Vector3Math.CompareApproximately(a, a + new Vector3(0f, apart, 0f), 0.01f));
    }

    [Fact]
    public void Direction_is_the_unit_vector_towards_the_target_or_zero_when_they_meet()
    {
        Assert.Equal(Vector3.UnitX, Vector3Math.Direction(new Vector3(1f, 1f, 1f), new Vector3(5f, 1f, 1f)));
        // The points differ by about 0.000005, which a float near 1 can still hold, so zero comes
        // from a closeness threshold and not from rounding.
        Assert.Equal(Vector3.Zero, Vector3Math.Direction(Vector3.One, Vector3.One + new Vector3(0.000005f, 0f, 0f)));
        Assert.Equal(new Vector3(2f, 6f, 12f), Vector3Math.Mult(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
        Assert.Equal(new Vector2(-2f, 6f), Vector3Math.Mult(new Vector2(1f, 2f), new Vector2(-2f, 3f)));
    }

    [Fact]
    public void Raycast_for_a_component_does_not_look_behind_the_nearest_hit()
    {
        host.LoadScene("WithCamera");
        var behind = new GameObject("control behind");
        behind.Transform.Position = new Vector3(0f, 0f, 3f);
        behind.AddComponent<BoxCollider>();
        var control = behind.AddComponent<RecordingControl>();
        var front = new GameObject("plain front");
        front.AddComponent<BoxCollider>();

        // The plain box at the origin is hit first and carries no control, so the search ends
        // there although a control lies behind it on the same ray.
        Assert.False(TouchRaycast.Raycast<RecordingControl>(Centre, LayerMask.Everything, out var none));
        Assert.Null(none);
        // A NaN screen coordinate has to give a plain miss.
        Assert.False(TouchRaycast.Raycast(new Vector3(float.NaN, Centre.Y, 0f), LayerMask.Everything));

        // An inactive object no longer blocks the ray, which now reaches the control.
        front.SetActive(false);
        Assert.True(TouchRaycast.Raycast<RecordingControl>(Centre, out var hit, out var found));
        Assert.Same(control, found);
        // Rays start on the near plane, 0.3 in front of the camera.
        Assert.Equal(12.2f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_for_a_component_reads_only_the_hit_object_not_its_parent()
    {
        host.LoadScene("WithCamera");
        var parent = new GameObject("control");
        parent.AddComponent<RecordingControl>();
        var child = new GameObject("handle");
        child.AddComponent<BoxCollider>();
        child.Transform.SetParent(parent.Transform);

        // The first call proves that the child is really hit, so the failure of the second comes
        // from the missing component alone.
        Assert.True(TouchRaycast.Raycast(Centre, LayerMask.Everything, out var hit));
        Assert.False(TouchRaycast.Raycast<RecordingControl>(Centre, LayerMask.Everything, out _));
        Assert.Same(child, hit.Collider!.GameObject);
    }

    [Fact]
    public void Without_a_main_camera_a_ray_request_logs_one_error_per_scene_and_hits_nothing()
    {
        host.LoadScene("NoCamera");
        // The box is huge so that a miss can only come from the missing camera, not from the aim.
        new GameObject("target").AddComponent<BoxCollider>().Size = new Vector3(100f);

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(TouchRaycast.Raycast(Centre, out _));
            Assert.False(TouchRaycast.GetRay(Centre).IsValid);
            host.Step();
        }
        // Three frames with two requests each make six requests, yet one error is logged.
        Assert.Equal(1, host.Log.Count("has no main camera", LogLevel.Error));

        SceneManager.LoadScene("AlsoNoCamera");
        host.Step();
        Assert.False(TouchRaycast.Raycast(Centre, LayerMask.Everything));
        // The log count runs over the whole host, so the second scene adds one to the earlier one.
        Assert.Equal(2, host.Log.Count("has no main camera", LogLevel.Error));
    }

    [Fact]
    public void The_camera_is_cached_until_the_next_scene_load()
    {
        host.LoadScene("NoCamera");
        // This read matters: it stores the empty lookup, which the raycast below still uses after
        // a camera exists.
        Assert.Null(TouchRaycast.Cam);

        // A camera made later in the same scene is seen only from the next load on.
        var late = new GameObject("late camera");
        late.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = late.AddComponent<Camera>();
        // Keeps the camera alive through the load, since the scene itself has none.
        EngineObject.DontDestroyOnLoad(late);
        new GameObject("target").AddComponent<BoxCollider>();
        Assert.False(TouchRaycast.Raycast(Centre, out _));

        SceneManager.LoadScene("NoCamera");
        host.Step();
        Assert.Same(camera, TouchRaycast.Cam);

        // The first target belonged to the unloaded scene, so a new one is needed. Its near face
        // at z = -0.5 lies 9.2 from the ray's start at -9.7.
        new GameObject("target").AddComponent<BoxCollider>();
        Assert.True(TouchRaycast.Raycast(Centre, out var hit));
        Assert.Equal(9.2f, hit.Distance, 3);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/*
 * Checks Bounds, Plane and the LayerMask name table by calling them directly, with no EngineHost
 * and no scene. Expected values are worked out by hand, and results that pass through a rotation
 * are compared with PhysicsRaycastTests.AssertClose to allow for rounding. The layer test names
 * layer 30 through a static call and does not undo it.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class PhysicsPrimitiveTests
{
    [Fact]
    public void Bounds_encapsulate_points_and_boxes_and_clamp_to_the_closest_point()
    {
        // The second argument is the full size, so this box runs from -1 to 1. The point then
        // stretches x to 3, and the lower box, from -4.5 to -3.5 in y, pulls the minimum down.
        var b = new Bounds(Vector3.Zero, new Vector3(2f));
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        b.Encapsulate(new Bounds(new Vector3(0f, -4f, 0f), new Vector3(1f)));

        Assert.Equal(new Vector3(-1f, -4.5f, -1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        // Each axis is clamped alone: x 9 to 3, y 9 to 1, and z 0.5 is already inside.
        Assert.Equal(new Vector3(3f, 1f, 0.5f), b.ClosestPoint(new Vector3(9f, 9f, 0.5f)));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b.ClosestPoint(new Vector3(0.5f, 0f, 0f)));
        // The maximum corner itself counts as inside.
        Assert.True(b.Contains(new Vector3(3f, 1f, 1f)));
        Assert.False(b.Contains(new Vector3(3.01f, 0f, 0f)));
    }

    [Fact]
    public void A_box_turned_45_degrees_about_z_is_enclosed_by_a_wider_box()
    {
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var m = Matrix4x4.CreateFromQuaternion(Quat.Euler(0f, 0f, 45f));

        var world = Bounds.Transform(local, m);

        // Each turned half-size adds cos 45° + sin 45° = √2 in x and y, while z keeps its 1.
        var r = MathF.Sqrt(2f);
        PhysicsRaycastTests.AssertClose(new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0f), world.Center);
        PhysicsRaycastTests.AssertClose(new Vector3(r, r, 1f), world.Extents);
    }

    [Fact]
    public void Bounds_ray_test_reports_the_entry_distance_and_zero_from_inside()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f));

        Assert.True(b.IntersectRay(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out var d));
        // From z = -5 to the face at z = -1.
        Assert.Equal(4f, d, 5);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitX), out d));
        Assert.Equal(0f, d);
        Assert.False(b.IntersectRay(new Ray(new Vector3(0f, 2f, -5f), Vector3.UnitZ)));
    }

    [Fact]
    public void A_plane_meets_rays_in_front_and_not_behind_or_parallel()
    {
        // The normal has length 2 on purpose: the distance of 4 from y = 5 to y = 1 comes out only
        // if it is normalised.
        var plane = Plane.FromNormalAndPoint(new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 0f));

        Assert.True(plane.Raycast(new Ray(new Vector3(3f, 5f, 0f), -Vector3.UnitY), out var enter));
        Assert.Equal(4f, enter, 5);
        Assert.False(plane.Raycast(new Ray(new Vector3(3f, 5f, 0f), Vector3.UnitY), out enter));
        // A plane behind the ray is a miss, but the out value still carries the negative distance.
        Assert.True(enter < 0f);
        Assert.False(plane.Raycast(new Ray(new Vector3(3f, 5f, 0f), Vector3.UnitX), out _));
        Assert.False(plane.Raycast(new Ray(new Vector3(float.NaN, 5f, 0f), -Vector3.UnitY), out _));
        Assert.Equal(4f, plane.GetDistanceToPoint(new Vector3(7f, 5f, 1f)), 5);
        Assert.Equal(new Vector3(7f, 1f, 1f), plane.ClosestPointOnPlane(new Vector3(7f, 5f, 1f)));
        Assert.True(plane.GetSide(new Vector3(0f, 2f, 0f)));
    }

    [Fact]
    public void Layers_have_built_in_names_and_user_layers_can_be_named()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer"));
        // 40 lies beyond the 32 layers a mask can hold, and gives an empty name instead of an
        // exception.
        Assert.Equal("", LayerMask.LayerToName(40));

        // A built-in layer refuses a new name.
        Assert.False(LayerMask.SetLayerName(2, "Renamed"));
        Assert.True(LayerMask.SetLayerName(30, "Test Sockets"));
        Assert.Equal(30, LayerMask.NameToLayer("Test Sockets"));
        Assert.Equal((1 << 30) | 1, LayerMask.GetMask("Test Sockets", "Default").Value);
    }
}

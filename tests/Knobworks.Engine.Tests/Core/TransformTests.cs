/*
 * Checks rotation helpers and transform hierarchies against poses that can be worked out by hand.
 * Near supplies the tolerant comparisons, QuatTests covers the pure quaternion functions, and
 * TransformTests builds short parent chains with Make and reads world values back through them.
 * Each hierarchy test opens its own host before creating objects, so nothing carries over between
 * cases. Expected numbers rest on one convention: scale, then rotate, then move, with Euler turns
 * applied z, then x, then y.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

/// <summary>
/// Float results are compared by distance, because chained rotations seldom land on exact values.
/// </summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)}).");
    }

    /// <summary>Two rotations agree when they carry the forward and up axes to the same places.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Comparing axes rather than components matters because q and -q are the same rotation
        // with opposite signs. Two carried axes are enough, since together they fix the third.
        Equal(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
        Equal(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual), tolerance);
    }
}

public sealed class QuatTests
{
    /// <summary>
    /// The usual form keeps x within 90 degrees of level, so 180,0,0 returns as 0,180,180. Straight
    /// up or down, y and z turn about the same line, so z comes back as 0 and y takes both: at x 90
    /// that is 30 - 20 = 10, at x 270 it is 30 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 200, -10, 330, 200, 350)]
    [InlineData(89, 10, 20, 89, 10, 20)]
    [InlineData(0, 360, 720, 0, 0, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    [InlineData(-90, 0, 45, 270, 45, 0)]
    public void Euler_angles_come_back_as_the_same_rotation_in_their_usual_form(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quat.Euler(x, y, z);

        var back = Quat.ToEuler(q);

        // Wrapping the difference lets angles on either side of the seam agree: 359.99 against 0
        // counts as 0.01 off, not 359.99.
        Assert.InRange(Quat.Wrap180(back.X - ex), -0.05f, 0.05f);
        Assert.InRange(Quat.Wrap180(back.Y - ey), -0.05f, 0.05f);
        Assert.InRange(Quat.Wrap180(back.Z - ez), -0.05f, 0.05f);
        // The wrapped checks would accept -30 for 330, so the range is asserted separately. The
        // upper bound also rules out a returned 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Catches a set of angles that looks plausible one by one but describes another rotation.
        Near.SameRotation(q, Quat.Euler(back), 1e-3f);
    }

    /// <summary>
    /// The paired rows fix the order. For 90,90,0 the x turn leaves (1,0,0) alone and the y turn
    /// then gives (0,0,-1); taking y first would end at (0,1,0) instead.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)] // pitching down by x
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // turning right by y
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // rolling by z
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)] // x before y
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)] // z before y
    [InlineData(90, 0, 90, 0, 1, 0, -1, 0, 0)] // z before x
    public void Euler_turns_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ox, float oy, float oz)
    {
        Near.Equal(new Vector3(ox, oy, oz), Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(x, y, z)));
    }

    /// <summary>
    /// Directions need not be unit length or perpendicular to the given up. The rows with an up of
    /// (1,1,0) and (0,0,-1) make sure the argument is really used and not replaced by the Y axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -1, 0, 1, 0)]
    [InlineData(1, 1, 1, 0, 1, 0)]
    [InlineData(-2, 0.5f, 3, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    [InlineData(1, 0, 0, 0, 0, -1)]
    public void LookRotation_looks_along_the_direction_with_its_up_towards_the_given_up(float dx, float dy, float dz, float ux, float uy, float uz)
    {
        var forward = new Vector3(dx, dy, dz);
        var up = new Vector3(ux, uy, uz);

        var q = Quat.LookRotation(forward, up);

        Near.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        var newRight = Vector3.Transform(Vector3.UnitX, q);
        Assert.InRange(Vector3.Dot(newUp, forward), -1e-4f, 1e-4f);
        // Only the sign is checked, since up has to tilt away from the given up whenever forward
        // is not perpendicular to it.
        Assert.True(Vector3.Dot(newUp, up) > 0, $"up {newUp} turned away from {up}");
        Assert.InRange(Vector3.Dot(newRight, up), -1e-4f, 1e-4f); // no roll away from the given up
        // The order of the cross product fixes handedness: up Y crossed with forward Z gives right
        // X. Swapping the operands would expect a mirrored frame.
        Near.Equal(newRight, Vector3.Normalize(Vector3.Cross(up, forward)));
    }

    /// <summary>
    /// With forward parallel to up, their cross product is zero and gives no right axis. The roll
    /// is then a free choice, so only the direction and the unit length are checked.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, -5, 0)]
    public void LookRotation_along_the_up_axis_still_looks_the_right_way(float dx, float dy, float dz)
    {
        var forward = new Vector3(dx, dy, dz);

        var q = Quat.LookRotation(forward);

        Near.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(1f, q.Length(), 1e-5f);
        // A zero direction has nothing to look along and must give exactly the identity, hence a
        // comparison without tolerance.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Opposite directions have no single turning axis, because every perpendicular works. The
    /// reversed pairs along X, Y and Z, plus a slanted one, exercise that choice where any one
    /// fixed helper axis could itself be parallel to the input.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    [InlineData(1, 2, 3, 2, 4, 6)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(2, 3, -1, -2, -3, 1)]
    public void FromToRotation_turns_the_first_direction_onto_the_second(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);

        var q = Quat.FromToRotation(a, b);

        Assert.Equal(1f, q.Length(), 1e-5f);
        Near.Equal(Vector3.Normalize(b), Vector3.Normalize(Vector3.Transform(a, q)));
        // The check above normalizes both sides and so hides a change of length; this one shows
        // that the turn does not stretch the vector.
        Assert.Equal(a.Length(), Vector3.Transform(a, q).Length(), 1e-4f);
    }
}

public sealed class TransformTests
{
    /// <summary>
    /// The pose is written after parenting, so the numbers passed in end up as local values
    /// whatever the parent's own placement. Without a parent they are world values too.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>
    /// Traces one chain by hand. The child's (1,0,0) is doubled to (2,0,0), turned by the parent's
    /// 90 degrees to (0,0,-2) and moved to (10,0,-2). The grandchild sits at (2,0,0) in the
    /// parent's space, which becomes (10,0,-4).
    /// </summary>
    [Fact]
    public void World_positions_follow_a_rotated_and_scaled_parent_chain_and_can_be_set_back()
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("Child", new Vector3(1, 0, 0), new Vector3(0, 90, 0), Vector3.One, parent);
        var grandchild = Make("Grandchild", new Vector3(0, 0, 1), Vector3.Zero, Vector3.One, child);

        Near.Equal(new Vector3(10, 0, -2), child.Position);
        Near.Equal(new Vector3(0, 0, -1), child.Forward);
        Near.Equal(new Vector3(2, 2, 2), child.LossyScale);
        Near.Equal(new Vector3(10, 0, -4), grandchild.Position);

        child.Position = new Vector3(10, 4, 0);

        // The setter undoes the parent in reverse order: (10,4,0) less (10,0,0) is (0,4,0), the
        // yaw leaves it alone, and halving gives (0,2,0).
        Near.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        Near.Equal(new Vector3(10, 4, 0), child.Position);
        Near.Equal(new Vector3(10, 4, -2), grandchild.Position);

        child.Rotation = Quat.Euler(0, 270, 0);

        // The local turn is the world turn with the parent's taken off: 270 - 90 = 180. The
        // grandchild, one unit ahead and doubled by the parent's scale, swings to two units along
        // -X.
        Near.SameRotation(Quat.Euler(0, 180, 0), child.LocalRotation);
        Near.Equal(new Vector3(8, 4, 0), grandchild.Position);

        parent.LocalPosition = Vector3.Zero;

        // Moving only the topmost object by -10 in x must carry two levels down: 8 becomes -2.
        Near.Equal(new Vector3(-2, 4, 0), grandchild.Position);
    }

    /// <summary>
    /// Version lets a reader notice a changed world placement without comparing poses. The test
    /// looks only at whether it differs from the last value seen, never at how far it moved.
    /// </summary>
    [Fact]
    public void Version_moves_when_the_world_placement_changes_through_any_ancestor_and_only_then()
    {
        using var host = TestScenes.Host();
        var root = Make("Root", Vector3.Zero, Vector3.Zero, Vector3.One);
        var middle = Make("Middle", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One, root);
        var leaf = Make("Leaf", new Vector3(0, 1, 0), Vector3.Zero, Vector3.One, middle);
        var other = Make("Other", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One);

        var seen = leaf.Version;
        Assert.Equal(seen, leaf.Version); // reading again changes nothing
        other.LocalPosition = Vector3.One;
        Assert.Equal(seen, leaf.Version); // nor does a transform elsewhere

        // Two writes high up before any read: the leaf notices on its next read, and sees the last one.
        root.LocalPosition = new Vector3(3, 0, 0);
        root.LocalPosition = new Vector3(7, 0, 0);
        // The version has to be re-read before the position, so that the change is shown to be
        // noticed by the version read itself.
        Assert.NotEqual(seen, leaf.Version);
        Near.Equal(new Vector3(8, 1, 0), leaf.Position);

        seen = leaf.Version;
        // The leaf's own local values stay as they were; only its offset of 1 in y is doubled by
        // the middle's scale, giving 8,2,0.
        middle.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(seen, leaf.Version);
        Near.Equal(new Vector3(8, 2, 0), leaf.Position);

        seen = leaf.Version;
        leaf.SetParent(other, worldPositionStays: false);
        Assert.NotEqual(seen, leaf.Version);
        // The other object was moved to (1,1,1) earlier, and the kept local offset (0,1,0) adds
        // one in y.
        Near.Equal(new Vector3(1, 2, 1), leaf.Position);
        root.LocalPosition = Vector3.Zero;
        Near.Equal(new Vector3(1, 2, 1), leaf.Position); // the old chain no longer moves it
    }

    /// <summary>
    /// The parent has uneven scale and both levels are rotated, so a wrong order of steps shows up
    /// in the numbers. The looser tolerance of 1e-3 allows for rounding that grows with inputs as
    /// large as 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 2.5f, 7)]
    [InlineData(100, -40, 0.25f)]
    public void Points_go_into_world_space_and_back_through_the_whole_chain(float x, float y, float z)
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", new Vector3(4, -1, 2), new Vector3(30, 45, 10), new Vector3(1, 2, 3));
        var child = Make("Child", new Vector3(1, 2, 3), new Vector3(0, 0, 60), new Vector3(0.5f, 0.5f, 0.5f), parent);
        var p = new Vector3(x, y, z);

        var world = child.TransformPoint(p);

        // Scale, then rotate, then move, in the child and then in the parent.
        var inParent = child.LocalPosition + Vector3.Transform(p * child.LocalScale, child.LocalRotation);
        // Rebuilds the world point one level at a time. For (1,0,0) the child halves it, rolls it
        // by 60 degrees to about (0.25, 0.433, 0) and adds its position, giving (1.25, 2.433, 3)
        // in the parent.
        Near.Equal(parent.TransformPoint(inParent), world, 1e-3f);
        Near.Equal(parent.Position + Vector3.Transform(inParent * parent.LocalScale, parent.Rotation), world, 1e-3f);
        Near.Equal(p, child.InverseTransformPoint(world), 1e-3f);
        // Goes the other way round too, treating p as a world point, so the two methods are
        // inverses in both orders.
        Near.Equal(p, child.TransformPoint(child.InverseTransformPoint(p)), 1e-3f);
    }

    /// <summary>
    /// The child's 90 degree pitch takes (0,0,2) to (0,-2,0), and the parent's yaw leaves that
    /// alone. A vector also picks up both scales, 2 times 3, and so becomes (0,-12,0).
    /// </summary>
    [Fact]
    public void Directions_turn_without_scaling_while_vectors_also_scale()
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", new Vector3(5, 5, 5), new Vector3(0, 90, 0), new Vector3(3, 3, 3));
        var child = Make("Child", new Vector3(1, 1, 1), new Vector3(90, 0, 0), new Vector3(2, 2, 2), parent);
        var v = new Vector3(0, 0, 2);

        Near.Equal(new Vector3(0, -2, 0), child.TransformDirection(v));
        Near.Equal(new Vector3(0, -12, 0), child.TransformVector(v));
        // Subtracting two transformed points cancels the position, which is why a vector ignores
        // where the object stands.
        Near.Equal(child.TransformPoint(v) - child.TransformPoint(Vector3.Zero), child.TransformVector(v), 1e-3f);
        Near.Equal(v, child.InverseTransformDirection(child.TransformDirection(v)));
        Near.Equal(v, child.InverseTransformVector(child.TransformVector(v)), 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_or_the_local_one_as_asked(bool worldPositionStays)
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", new Vector3(5, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("Child", new Vector3(1, 2, 3), new Vector3(0, 30, 0), Vector3.One);
        var worldRotation = child.Rotation;

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        // The child started as a root of the scene, so a list holding the parent alone shows that
        // it left the roots when it was attached.
        Assert.Equal([parent.GameObject], SceneManager.GetActiveScene().GetRootGameObjects());
        if (worldPositionStays)
        {
            Near.Equal(new Vector3(1, 2, 3), child.Position);
            Near.SameRotation(worldRotation, child.Rotation);
            Near.Equal(Vector3.One, child.LossyScale);
        }
        else
        {
            Near.Equal(new Vector3(1, 2, 3), child.LocalPosition);
            // With the local pose kept, (1,2,3) is doubled to (2,4,6), turned to (6,4,-2) and
            // moved to (11,4,-2). The yaws add up to 30 + 90 = 120.
            Near.Equal(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
            Near.SameRotation(Quat.Euler(0, 120, 0), child.Rotation);
            Near.Equal(new Vector3(2, 2, 2), child.LossyScale);
        }

        var placed = child.Position;
        // Leaving out the second argument keeps the world placement, so detaching must not move
        // the child in either case.
        child.SetParent(null);

        Near.Equal(placed, child.Position);
        Assert.Contains(child.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    /// <summary>
    /// All-zero, NaN and infinite components cannot be normalized to a rotation. The cases cover
    /// both the local and the world setter.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_rotation_that_is_not_a_rotation_is_refused_and_the_chain_stays_finite(float component, bool throughWorldRotation)
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", Vector3.Zero, new Vector3(0, 90, 0), Vector3.One);
        var child = Make("Child", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One, parent);
        var bad = new Quaternion(component, component, component, component);

        if (throughWorldRotation) child.Rotation = bad;
        else parent.LocalRotation = bad;

        // One expectation serves both setters: the child has no turn of its own, so whichever
        // write is refused it still reads the parent's 90 degrees and sits at (0,0,-1).
        Near.SameRotation(Quat.Euler(0, 90, 0), child.Rotation);
        Near.Equal(new Vector3(0, 0, -1), child.Position);
        Assert.True(host.Log.Contains("is not a usable rotation", LogLevel.Error));
    }

    /// <summary>
    /// The tilted parent tells a world-space setter from one that writes the local axis. Lengths
    /// other than 1 show that only the direction counts.
    /// </summary>
    [Theory]
    [InlineData("Forward", 1, 0, 0)]
    [InlineData("Forward", -1, 2, -3)]
    [InlineData("Up", 0, 0, -1)]
    [InlineData("Up", 1, 1, 0)]
    [InlineData("Right", 0, 1, 0)]
    [InlineData("Right", -2, 0, 5)]
    public void Setting_an_axis_points_it_in_world_space_whatever_the_parent(string axis, float x, float y, float z)
    {
        using var host = TestScenes.Host();
        var parent = Make("Parent", Vector3.Zero, new Vector3(20, 70, -15), Vector3.One);
        var t = Make("Pointer", Vector3.Zero, Vector3.Zero, Vector3.One, parent);
        var direction = new Vector3(x, y, z);

        switch (axis)
        {
            case "Forward": t.Forward = direction; break;
            case "Up": t.Up = direction; break;
            default: t.Right = direction; break;
        }

        var read = axis switch { "Forward" => t.Forward, "Up" => t.Up, _ => t.Right };
        Near.Equal(Vector3.Normalize(direction), read);
        // Reading the axis back says nothing about the other two, so they are checked to be still
        // at right angles to forward.
        Assert.InRange(Vector3.Dot(t.Forward, t.Up), -1e-4f, 1e-4f);
        Assert.InRange(Vector3.Dot(t.Forward, t.Right), -1e-4f, 1e-4f);
    }
}

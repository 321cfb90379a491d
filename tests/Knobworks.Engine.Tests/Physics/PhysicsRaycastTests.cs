/*
 * Checks Physics.Raycast against scenes of box and sphere colliders: which one is hit, at what
 * point, normal and distance, and what is skipped. Box and Sphere build the scenes, and most casts
 * use the shared ray AlongZ. No test steps the host, so a cast must pick up moves, resizes,
 * reparenting and deactivation by itself. The last test compares the engine's answers with
 * BruteForce, which asks each collider in turn.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class PhysicsRaycastTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the arguments given are written, so a box without a size keeps the collider's default,
    /// which the expected distances take to be a unit cube. Scale is the local scale, equal to the
    /// world scale until the box gets a parent.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.EulerAngles = e;
        if (scale is { } s) go.Transform.LocalScale = s;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } z) box.Size = z;
        return box;
    }

    private static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Distances along this ray are z + 10, so a unit box centred at z is hit at z + 9.5.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

    [Fact]
    public void The_nearest_of_several_colliders_is_reported_with_point_normal_and_distance()
    {
        // The farther box is made first, so returning the first collider created would fail the
        // test.
        Box("far", new Vector3(0f, 0f, 6f));
        var near = Box("near", new Vector3(0f, 0f, 2f));
        Sphere("farther", new Vector3(0f, 0f, 9f), 1f);

        Assert.True(Physics.Raycast(AlongZ, out var hit));

        Assert.Same(near, hit.Collider);
        // The near face is at 2 - 0.5 = 1.5, which is 11.5 from the start at -10.
        Assert.Equal(11.5f, hit.Distance, 4);
        AssertClose(new Vector3(0f, 0f, 1.5f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_mask_skips_layers_outside_it_and_finds_what_lies_behind()
    {
        var front = Box("front", new Vector3(0f, 0f, 0f));
        // The layer is set after the collider was added, so the cast has to go by the object's
        // current layer.
        front.GameObject.Layer = 9;
        var back = Box("back", new Vector3(0f, 0f, 5f));
        back.GameObject.Layer = 10;

        Assert.True(Physics.Raycast(AlongZ, out var onlyBack, float.PositiveInfinity, LayerMask.OfLayer(10)));
        Assert.Same(back, onlyBack.Collider);
        Assert.True(Physics.Raycast(AlongZ, out var both, float.PositiveInfinity, LayerMask.OfLayer(9) | LayerMask.OfLayer(10)));
        Assert.Same(front, both.Collider);
        // Neither box is on layer 11, so the ray passes through both.
        Assert.False(Physics.Raycast(AlongZ, float.PositiveInfinity, LayerMask.OfLayer(11)));
    }

    [Fact]
    public void The_ignore_raycast_layer_is_left_out_of_the_default_set_but_can_be_asked_for()
    {
        var ignored = Box("ignored", Vector3.Zero);
        ignored.GameObject.Layer = LayerMask.NameToLayer("Ignore Raycast");

        Assert.Equal(2, ignored.GameObject.Layer);
        // Without a mask argument the cast uses the default set, which leaves out layer 2.
        Assert.False(Physics.Raycast(AlongZ));
        Assert.True(Physics.Raycast(AlongZ, out var hit, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(ignored, hit.Collider);
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(2));
        Assert.True(LayerMask.DefaultRaycastLayers.Contains(0));
        Assert.True(LayerMask.DefaultRaycastLayers.Contains(31));
    }

    [Fact]
    public void Inactive_objects_disabled_colliders_and_destroyed_ones_are_not_hit()
    {
        // The four boxes that must be skipped all stand in front of the last one, so any of them
        // still being found would win the cast.
        var inactive = Box("inactive", new Vector3(0f, 0f, 0f));
        var disabled = Box("disabled", new Vector3(0f, 0f, 2f));
        var parent = new GameObject("parent");
        var child = Box("under inactive parent", new Vector3(0f, 0f, 4f));
        // The child stays active and enabled itself. Only its parent is switched off, which must
        // be enough to hide it.
        child.Transform.SetParent(parent.Transform);
        var destroyed = Box("destroyed", new Vector3(0f, 0f, 6f));
        var last = Box("last", new Vector3(0f, 0f, 8f));

        inactive.GameObject.SetActive(false);
        disabled.Enabled = false;
        parent.SetActive(false);
        // The immediate form is needed because no frame runs before the cast.
        EngineObject.DestroyImmediate(destroyed.GameObject);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(last, hit.Collider);

        // Switched on again, the box at z = 0 is once more the nearest.
        inactive.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(inactive, hit.Collider);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_rotated_face_with_that_face_s_normal()
    {
        // A unit box turned 45° about Y shows an edge to the ray at √½ in front of its centre.
        Box("turned", Vector3.Zero, euler: new Vector3(0f, 45f, 0f));

        Assert.True(Physics.Raycast(AlongZ, out var hit));

        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Length(), 4);
        // The ray meets the edge shared by two faces, and either normal is a fair answer. Both
        // have z = -0.707, so only the length and z are checked.
        Assert.True(hit.Normal.Z < -0.7f, $"normal {hit.Normal} should face the ray");

        // Off the edge, on one face: the normal is that face's, (−sin 45°, 0, −cos 45°).
        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.2f, 0f, -10f), Vector3.UnitZ), out var face));
        AssertClose(new Vector3(-MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)), face.Normal);
    }

    [Fact]
    public void A_scaled_box_and_a_scaled_parent_stretch_the_collider()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        var box = Box("stretched", Vector3.Zero, size: new Vector3(1f, 1f, 1f), scale: new Vector3(2f, 1f, 1f));
        // Keeping the local values lets the scales multiply to (2, 1, 4). Keeping the world
        // placement would cancel the parent's stretch.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // World half-size along z is 0.5 × 4 = 2; along x 0.5 × 2 = 1.
        Assert.True(Physics.Raycast(AlongZ, out var front));
        Assert.Equal(8f, front.Distance, 4);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), out var side));
        Assert.Equal(9f, side.Distance, 4);
        AssertClose(-Vector3.UnitX, side.Normal);
        // Neither scale touches y, so the half-height is still 0.5 and a ray at 0.6 passes above.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-10f, 0.6f, 0f), Vector3.UnitX)));
    }

    [Fact]
    public void A_sphere_is_hit_on_its_surface_with_the_radial_normal()
    {
        Sphere("ball", new Vector3(0f, 0f, 0f), 2f);
        var ray = new Ray(new Vector3(1f, 0f, -10f), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));

        // On a sphere of radius 2 at x = 1, z² = 4 - 1, and the side facing the ray is the
        // negative root.
        var z = -MathF.Sqrt(3f);
        AssertClose(new Vector3(1f, 0f, z), hit.Point);
        // The normal is the hit point divided by the radius of 2.
        AssertClose(new Vector3(0.5f, 0f, z / 2f), hit.Normal);
    }

    /// <summary>
    /// The first three numbers of a row are the origin and the last three the direction. The final
    /// row is finite throughout and fails only for its zero direction.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -10f, float.NaN, 0f, 1f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, float.NegativeInfinity)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 0f)]
    public void A_ray_with_a_non_finite_point_or_a_zero_direction_hits_nothing(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        Box("target", Vector3.Zero, size: new Vector3(100f));

        Assert.False(Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        // A miss must leave the hit without a collider.
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void The_distance_limit_and_a_ray_starting_inside_a_collider()
    {
        Box("target", Vector3.Zero);
        // The room reaches 25 units each way and so holds the ray's start at z = -10. A collider
        // that the ray starts in must not be reported.
        var enclosing = Box("room", Vector3.Zero, size: new Vector3(50f));

        Assert.False(Physics.Raycast(AlongZ, 9f), "the box face lies 9.5 away");
        // The limit is inclusive: a face exactly 9.5 away is still hit.
        Assert.True(Physics.Raycast(AlongZ, out var hit, 9.5f));
        Assert.NotSame(enclosing, hit.Collider);
        // A NaN limit counts as a miss, not as no limit.
        Assert.False(Physics.Raycast(AlongZ, float.NaN));
    }

    [Fact]
    public void A_collider_that_moves_or_changes_size_is_found_where_it_is_now()
    {
        // The box covers x from 4.5 to 5.5, well clear of the ray at x = 0.
        var box = Box("mover", new Vector3(5f, 0f, 0f));
        Assert.False(Physics.Raycast(AlongZ));

        box.Transform.Position = Vector3.Zero;
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);

        box.Size = new Vector3(1f, 1f, 3f);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        // A depth of 3 brings the near face to z = -1.5, 8.5 from the start.
        Assert.Equal(8.5f, hit.Distance, 4);

        var parent = new GameObject("parent");
        box.Transform.SetParent(parent.Transform);
        // Only the parent is written here, yet the box goes up with it and leaves the ray.
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        Assert.False(Physics.Raycast(AlongZ));
    }

    /// <summary>
    /// Ray casts skip their refresh when no watched transform changed, so every way a collider can move without
    /// its own transform being written must still reach them: a box starts beside the ray and ends on it.
    /// </summary>
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent moved before it carried a collider, then again")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("another reader took the move first")]
    [InlineData("moved under a new parent, which moves after a cast")]
    [InlineData("moved under a new parent, which moves before the next cast")]
    [InlineData("made after many objects came and went")]
    [InlineData("its own transform written again after a cast")]
    public void A_collider_moved_through_its_parents_is_found_where_it_is_now(string change)
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        // Each case sets up a scene that the ray misses and stores the change here instead of
        // making it. The cast after the switch has to run first, so that the change meets a ray
        // cast that has already refreshed.
        Action move;
        switch (change)
        {
            case "grandparent moved":
                grandparent.Transform.Position = new Vector3(5f, 0f, 0f);
                // With its local position kept at zero the box lands at x = 5, under the
                // grandparent two levels up.
                Box("box", Vector3.Zero).Transform.SetParent(parent.Transform, worldPositionStays: false);
                move = () => grandparent.Transform.Position = Vector3.Zero;
                break;
            case "parent moved before it carried a collider, then again":
                parent.Transform.Position = new Vector3(5f, 0f, 0f);
                // The collider sits on the parent itself and arrives after the parent was first
                // moved, so the later move must be noticed although the earlier one came before
                // there was anything to find.
                parent.AddComponent<BoxCollider>();
                move = () => parent.Transform.Position = Vector3.Zero;
                break;
            case "parent turned":
                Box("box", new Vector3(5f, 0f, 0f)).Transform.SetParent(parent.Transform);
                // A quarter turn about Y swings the box from x = 5 onto the z axis at distance 5.
                // On either side of the origin it is ahead of the ray's start.
                move = () => parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "parent scaled":
                parent.Transform.Position = new Vector3(10f, 0f, 0f);
                // The box keeps its world place at x = 5, so its local x is 5 - 10 = -5. Doubling
                // the parent's scale then puts it at 10 - 2 × 5 = 0.
                Box("box", new Vector3(5f, 0f, 0f)).Transform.SetParent(parent.Transform);
                move = () => parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                break;
            case "another reader took the move first":
            {
                var box = Box("box", new Vector3(5f, 0f, 0f));
                box.Transform.SetParent(parent.Transform);
                move = () =>
                {
                    parent.Transform.Position = new Vector3(-5f, 0f, 0f);
                    // The drawing reads the world placement before the next ray cast does.
                    _ = box.Transform.LocalToWorld;
                    _ = box.Transform.Version;
                };
                break;
            }
            case "moved under a new parent, which moves after a cast":
            case "moved under a new parent, which moves before the next cast":
            {
                var box = Box("box", new Vector3(5f, 0f, 0f));
                // Two cases share this arm and differ only in whether a cast comes between the
                // reparenting and the move.
                var castBetween = change.EndsWith("after a cast", StringComparison.Ordinal);
                move = () =>
                {
                    var carrier = new GameObject("carrier");
                    box.Transform.SetParent(carrier.Transform);
                    // The box still stands at x = 5, so this misses. It makes the ray cast take in
                    // the new parent first, so that the parent's move arrives as a separate
                    // change.
                    if (castBetween) Assert.False(Physics.Raycast(AlongZ));
                    carrier.Transform.Position = new Vector3(-5f, 0f, 0f);
                };
                break;
            }
            case "made after many objects came and went":
            {
                // The holder and box come after 300 destroyed objects, so whatever the engine
                // keeps per object must still lead to the right ones.
                for (var i = 0; i < 300; i++) EngineObject.DestroyImmediate(new GameObject($"gone {i}"));
                var holder = new GameObject("holder");
                holder.Transform.Position = new Vector3(5f, 0f, 0f);
                Box("box", Vector3.Zero).Transform.SetParent(holder.Transform, worldPositionStays: false);
                move = () => holder.Transform.Position = Vector3.Zero;
                break;
            }
            case "its own transform written again after a cast":
            {
                // The first write must not cost the transform its watch: the second still has to reach the cast.
                var box = Box("box", new Vector3(5f, 0f, 0f));
                move = () =>
                {
                    box.Transform.Position = new Vector3(-5f, 0f, 0f);
                    // At x = -5 the box is off the ray on the other side. This cast takes in the
                    // first write, which leaves the second to be noticed on its own.
                    Assert.False(Physics.Raycast(AlongZ));
                    box.Transform.Position = Vector3.Zero;
                };
                break;
            }
            default:
                // A mistyped case name fails loudly here instead of running without a change.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        // The miss proves that the later hit is due to the move, and it brings the ray cast up to
        // date before the move happens.
        Assert.False(Physics.Raycast(AlongZ));
        move();
        Assert.True(Physics.Raycast(AlongZ), $"after '{change}' the ray misses the box");
    }

    [Fact]
    public void A_hit_reports_the_rigid_body_s_object_when_the_collider_belongs_to_one()
    {
        var bodyObject = new GameObject("plug");
        var body = bodyObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The collider is on a child without a Rigidbody, so the hit has to find the body through
        // the parent.
        var part = Box("plug part", Vector3.Zero);
        part.Transform.SetParent(bodyObject.Transform);
        var loose = Box("loose", new Vector3(0f, 0f, 5f));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(part, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        // With a body, the hit's transform is the body's, not that of the collider struck.
        Assert.Same(bodyObject.Transform, hit.Transform);

        // Coming from z = 20 the ray meets the loose box at 5.5 before the plug part at 0.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 20f), -Vector3.UnitZ), out var other));
        Assert.Same(loose, other.Collider);
        Assert.Null(other.Rigidbody);
        // Without a body, the transform falls back to the collider's own.
        Assert.Same(loose.Transform, other.Transform);
    }

    [Fact]
    public void The_tree_finds_the_same_nearest_hit_as_testing_every_collider()
    {
        // The fixed seed repeats the same scene and rays on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var all = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var position = new Vector3(Next(random, 20f), Next(random, 20f), Next(random, 20f));
            // Indices divisible by 3 become spheres, 100 of the 300, with radii from 0.2 to 1.2.
            // The rest are turned cubes with edges from 0.2 to 2.2.
            if (i % 3 == 0) all.Add(Sphere($"s{i}", position, 0.2f + (float)random.NextDouble()));
            else all.Add(Box($"b{i}", position, new Vector3(0.2f + (float)random.NextDouble() * 2f), euler: new Vector3(Next(random, 180f), Next(random, 180f), 0f)));
        }

        // The first round casts against the colliders as created, the second after some have
        // moved.
        for (var round = 0; round < 2; round++)
        {
            for (var r = 0; r < 400; r++)
            {
                // Origins spread to 30 on each axis and centres only to 20, so rays start both
                // inside and outside the cloud.
                var origin = new Vector3(Next(random, 30f), Next(random, 30f), Next(random, 30f));
                var ray = new Ray(origin, new Vector3(Next(random, 1f), Next(random, 1f), Next(random, 1f)));
                var expected = BruteForce(all, ray);
                var found = Physics.Raycast(ray, out var hit);
                // Hits and misses must both agree, so a collider that the tree loses shows up even
                // when nothing lies behind it.
                Assert.Equal(expected is not null, found);
                // Distances are compared and not colliders, so two surfaces at nearly the same
                // distance cannot fail the test.
                if (found) Assert.Equal(expected!.Value.Distance, hit.Distance, 4);
            }
            // Then move a third of them, so the second round runs on a refitted tree.
            for (var i = 0; i < all.Count; i += 3) all[i].Transform.Position += new Vector3(Next(random, 5f), 0f, Next(random, 5f));
        }
    }

    /// <summary>
    /// Asks every collider directly and keeps the smallest distance, or returns null when none is
    /// hit. It looks at neither layers nor active state, so it matches Physics.Raycast only for
    /// lists of active colliders on layers in the default set.
    /// </summary>
    private static RaycastHit? BruteForce(List<Collider> colliders, Ray ray)
    {
        RaycastHit? best = null;
        foreach (var c in colliders)
            if (c.Raycast(ray, out var hit) && (best is null || hit.Distance < best.Value.Distance)) best = hit;
        return best;
    }

    /// <summary>
    /// Maps a random number from 0 to 1 onto -range to range: 0.75 with range 20 gives (1.5 - 1) ×
    /// 20 = 10.
    /// </summary>
    private static float Next(Random random, float range) => ((float)random.NextDouble() * 2f - 1f) * range;

    /// <summary>
    /// Compares the straight-line distance, not each axis. A NaN in either vector fails, since the
    /// comparison is then false. Other physics tests call it too, so a wider default tolerance
    /// loosens them as well.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

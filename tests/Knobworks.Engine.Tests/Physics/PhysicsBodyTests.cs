/*
 * Runs rigid bodies through an EngineHost with a fixed 0.02 s frame and checks where they end up
 * and how fast they move. A test builds its scene with Table and Crate or from bare GameObjects,
 * steps the host, then reads Transform and Velocity. Objects are not handed to the host, yet its
 * steps move them, so the host field must exist before a scene is built. xUnit makes a new
 * instance of the class for each test, so each test has its own host, which Dispose ends.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class PhysicsBodyTests : IDisposable
{
    /// <summary>
    /// One second of frames: 50 × 0.02 s. It has to change together with FrameSeconds below.
    /// </summary>
    private const int StepsPerSecond = 50;
    private readonly EngineHost host = new(new EngineHostOptions { FrameSeconds = 0.02 });

    public void Dispose() => host.Dispose();

    /// <summary>A 10 × 1 × 10 table whose top is at y = 0.</summary>
    private static BoxCollider Table(float thickness = 1f)
    {
        var go = new GameObject("table");
        // The centre lies half a thickness down, so a 0.01 plate has its centre at -0.005 and its
        // top still at 0. Expected resting heights are therefore just half the size of the body.
        go.Transform.Position = new Vector3(0f, -thickness / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, thickness, 10f);
        return box;
    }

    /// <summary>
    /// A cube that rests with its centre half of its edge above the support, 0.1 for the default
    /// size.
    /// </summary>
    private static Rigidbody Crate(Vector3 position, float size = 0.2f)
    {
        var go = new GameObject("crate");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_dropped_onto_a_box_comes_to_rest_on_it_within_a_second()
    {
        Table();
        var body = Crate(new Vector3(1f, 1.5f, 0f));

        host.Step(StepsPerSecond);

        var p = body.Transform.Position;
        Assert.Equal(0.1f, p.Y, 3);
        Assert.Equal(1f, p.X, 4);
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");

        // A second run shows that the body stays there and was not merely passing that height.
        host.Step(StepsPerSecond);
        Assert.Equal(0.1f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_resting_body_leaves_its_transform_alone()
    {
        Table();
        var body = Crate(new Vector3(0f, 0.5f, 0f));
        // The crate's underside starts 0.4 up and falls for about 0.29 s, so one second leaves
        // time to settle.
        host.Step(StepsPerSecond);

        // Comparing versions also catches a resting body whose transform is rewritten with a
        // change too small for a position check.
        var version = body.Transform.Version;
        host.Step(10);

        Assert.Equal(version, body.Transform.Version);
    }

    [Fact]
    public void An_acceleration_pushes_a_resting_body_sideways_along_the_surface_whatever_its_mass()
    {
        Table();
        // Both crates start in contact with the table, four units apart in z so that they cannot
        // touch each other.
        var light = Crate(new Vector3(-2f, 0.1f, 2f));
        var heavy = Crate(new Vector3(-2f, 0.1f, -2f));
        heavy.Mass = 50f;
        host.Step(5);

        for (var i = 0; i < 10; i++)
        {
            // The push is added again before each step, because a force acts for one step only.
            light.AddForce(new Vector3(30f, 0f, 0f), ForceMode.Acceleration);
            heavy.AddForce(new Vector3(30f, 0f, 0f), ForceMode.Acceleration);
            host.Step();
        }

        // Ten steps at 30 units/s² cover about 0.6 without friction, so asking for 0.5 leaves room
        // for friction.
        Assert.True(light.Transform.Position.X > -1.5f, $"moved only to {light.Transform.Position}");
        Assert.Equal(light.Transform.Position.X, heavy.Transform.Position.X, 4);
        Assert.Equal(0.1f, light.Transform.Position.Y, 3);

        // Friction brings it to a stop once the push ends, still on the table.
        host.Step(StepsPerSecond * 2);
        Assert.True(light.Velocity.Length() < 1e-3f);
        Assert.Equal(0.1f, light.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_force_is_divided_by_mass_and_an_impulse_changes_velocity_once()
    {
        // High up and without gravity, only the added forces can change the velocity.
        var body = Crate(new Vector3(0f, 100f, 0f));
        body.UseGravity = false;
        body.Mass = 2f;

        body.AddForce(new Vector3(4f, 0f, 0f));
        host.Step();
        // 4 / 2 gives 2 units/s², and one step of 0.02 s turns that into 0.04.
        Assert.Equal(0.04f, body.Velocity.X, 4);

        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        host.Step();
        host.Step();
        // 3 / 2 gives 1.5. The second step would show 3 if the impulse were applied again.
        Assert.Equal(1.5f, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_does_not_fall_and_stops_when_made_kinematic()
    {
        var body = Crate(new Vector3(0f, 5f, 0f));
        body.IsKinematic = true;

        host.Step(StepsPerSecond);
        Assert.Equal(5f, body.Transform.Position.Y);

        body.IsKinematic = false;
        host.Step(10);
        Assert.True(body.Transform.Position.Y < 5f);
        Assert.True(body.Velocity.Y < 0f);

        body.IsKinematic = true;
        // No step runs in between, so the velocity must read zero as soon as the flag is set.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_plate()
    {
        Table(thickness: 0.01f);
        var body = Crate(new Vector3(0f, 3f, 0f), size: 0.1f);
        body.Velocity = new Vector3(0f, -60f, 0f); // 1.2 units per fixed step, twelve times its own size

        host.Step(StepsPerSecond);

        // Without a swept test the crate would jump from about y = 0.6 to -0.6 in its third step
        // and miss the plate. At rest it sits half of 0.1 above the top.
        Assert.Equal(0.05f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_sphere_rests_on_a_box_and_a_box_rests_on_a_sphere()
    {
        Table();
        var ballObject = new GameObject("ball");
        ballObject.Transform.Position = new Vector3(3f, 2f, 0f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.25f;
        var ball = ballObject.AddComponent<Rigidbody>();

        var dome = new GameObject("dome");
        // The dome has no Rigidbody and stays put with its top at y = 1, so the crate should
        // settle at 1 + 0.1.
        dome.Transform.Position = new Vector3(-3f, 0f, 0f);
        dome.AddComponent<SphereCollider>().Radius = 1f;
        var crate = Crate(new Vector3(-3f, 2f, 0f));

        host.Step(StepsPerSecond * 2);

        Assert.Equal(0.25f, ball.Transform.Position.Y, 3);
        Assert.Equal(1.1f, crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_body_without_support_falls_under_gravity_and_bad_forces_are_refused()
    {
        var body = Crate(new Vector3(0f, 0f, 0f));

        // Each of the two bad values is dropped with one logged error and leaves the velocity at
        // zero, so the fall below starts from rest.
        body.AddForce(new Vector3(float.NaN, 0f, 0f));
        body.Velocity = new Vector3(0f, float.PositiveInfinity, 0f);
        host.Step(StepsPerSecond);

        // One second of free fall at the fixed step: v = g t, y ≈ −½ g t².
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        // The exact fall is 4.905, but stepping gives about 4.81 or 5.00 depending on whether
        // position or velocity is advanced first. The range admits both.
        Assert.InRange(body.Transform.Position.Y, -5.2f, -4.7f);
        Assert.Equal(0f, body.Transform.Position.X);
        Assert.Equal(2, host.Log.Lines(LogLevel.Error).Count(l => l.Contains("not finite")));
    }

    [Fact]
    public void A_collider_moved_under_a_body_at_run_time_moves_with_it_instead_of_blocking_it()
    {
        Table();
        var body = Crate(new Vector3(0f, 0.1f, 0f));
        host.Step(5);
        var lid = new GameObject("lid");
        // The lid spans y 0.1 to 0.3 and so overlaps the crate, which spans 0 to 0.2. Its top is
        // what the downward ray meets first.
        lid.Transform.Position = new Vector3(0.05f, 0.2f, 0f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var before));
        Assert.Null(before.Rigidbody);

        lid.Transform.SetParent(body.Transform);
        // The lid still overlaps the crate, so the crate keeps its place only if its new child is
        // no longer an obstacle to it.
        host.Step(20);

        PhysicsRaycastTests.AssertClose(new Vector3(0f, 0.1f, 0f), body.Transform.Position);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var after));
        Assert.Same(body, after.Rigidbody);
    }

    [Fact]
    public void Bodies_rest_on_each_other()
    {
        Table();
        var bottom = Crate(new Vector3(0f, 0.5f, 0f));
        var top = Crate(new Vector3(0f, 1.5f, 0f));

        host.Step(StepsPerSecond * 2);

        Assert.Equal(0.1f, bottom.Transform.Position.Y, 2);
        // The bottom crate's top is at 0.2, and half an edge more gives 0.3.
        Assert.Equal(0.3f, top.Transform.Position.Y, 2);
    }
}

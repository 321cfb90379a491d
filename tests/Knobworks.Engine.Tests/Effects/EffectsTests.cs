/*
 * Runs particle systems and animations in fixed steps of a sixtieth of a second and compares the
 * result with values worked out from rates, curves and durations. EffectsParticleTests builds
 * mostly one-shot emitters through Burst and counts or inspects the live particles.
 * EffectsAnimationTests drives a small state machine made by Mood on the object made by Flower,
 * and also plays single clips directly. Both classes load an empty scene for every case, so what
 * is simulated comes from the test itself. Times are given as frame counts, 60 to the second.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class EffectsParticleTests
{
    /// <summary>
    /// Passed to each step so that a frame count converts directly to simulated time: 30 steps are
    /// half a second.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Fx", static _ => { })] });
        host.LoadScene("Fx");
        return host;
    }

    /// <summary>
    /// The rate is zero, so particles come only from the burst at time 0 and the count is exact.
    /// Automatic play and looping are off: a test must call Play, and emission is over after 0.05
    /// s, or three frames.
    /// </summary>
    private static ParticleSystem Burst(string name, int count, float lifetime, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.05f;
        ps.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    /// <summary>
    /// The checks sit on both sides of the end. With a lifetime of 0.25 s, or 15 frames, the
    /// particles are all alive after 1 + 13 frames and gone after three more.
    /// </summary>
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(1, 0.25f)]
    [InlineData(500, 2f)]
    public void A_burst_emits_its_count_and_every_particle_dies_at_the_end_of_its_lifetime(int count, float lifetime)
    {
        using var host = Host();
        var ps = Burst("Sparks", count, lifetime);
        ps.Play();
        host.Step(1, Frame);
        Assert.Equal(count, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        host.Step((int)(lifetime * 60) - 2, Frame);
        Assert.Equal(count, ps.ParticleCount);
        // The lower bound of 0.8 suits the shortest case, where 13 of 15 frames is already an age
        // of about 0.87.
        foreach (var p in ps.Particles) Assert.InRange(p.NormalizedAge, 0.8f, 1f);

        host.Step(3, Frame);
        Assert.Equal(0, ps.ParticleCount);
        // The system counts as playing until its last particle is gone, although emission ended
        // long before.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_follows_its_rate_up_to_the_particle_cap()
    {
        using var host = Host();
        var ps = new GameObject("Dust").AddComponent<ParticleSystem>();
        ps.RateOverTime = 30f;
        ps.StartLifetime = 10f;
        host.Step(60, Frame);
        // One second at 30 a second gives 30, with one either way for where emission falls within
        // a frame.
        Assert.InRange(ps.ParticleCount, 29, 31);

        ps.MaxParticles = 40;
        // Two more seconds would bring the total to about 90 and none dies within 10 s, so staying
        // at 40 is the work of the cap.
        host.Step(120, Frame);
        Assert.Equal(40, ps.ParticleCount);
    }

    /// <summary>
    /// A cycle is 30 frames and emits 5 + 2 = 7. Frame 110 is three cycles and a third of a second,
    /// past the burst at 0.25 s, and a lifetime of 10 s means none has died yet.
    /// </summary>
    [Fact]
    public void Bursts_repeat_every_cycle_of_a_looping_system()
    {
        using var host = Host();
        var ps = Burst("Fountain", 5, 10f);
        ps.Looping = true;
        ps.Duration = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0.25f, 2));
        ps.Play();
        host.Step(110, Frame); // into the fourth cycle, past its second burst
        Assert.Equal(4 * 7, ps.ParticleCount);
        host.Step(10, Frame);  // the fifth cycle starts with its first burst
        Assert.Equal(4 * 7 + 5, ps.ParticleCount);
    }

    /// <summary>
    /// Checked near half of a one-second life: size is 0.5 times 0.5 = 0.25, and alpha has faded to
    /// 0.5. With no start speed, velocity is gravity alone, about -9.81 times 0.5 = -4.9, and the
    /// fall is about 1.2 units.
    /// </summary>
    [Fact]
    public void Size_and_colour_follow_the_lifetime_curves_and_gravity_pulls_down()
    {
        using var host = Host();
        var ps = Burst("Confetti", 10, 1f);
        ps.StartSize = 0.5f;
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.FadeOut(Color.Red);
        ps.Play();
        host.Step(31, Frame);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0.25f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
            Assert.Equal(0f, p.Color.G);
            Assert.InRange(p.Velocity.Y, -5.0f, -4.8f);  // about half a second of gravity
            Assert.True(p.Position.Y < -1f);
        }
    }

    /// <summary>
    /// Particle positions are read in world space for both settings. A local-space particle
    /// therefore shows the emitter's move to x = 10, while a world-space one remains at 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(ParticleSimulationSpace space)
    {
        using var host = Host();
        var ps = Burst("Trail", 3, 5f);
        // No speed and a point shape put each particle exactly on the emitter, so its x depends on
        // the move alone.
        ps.StartSpeed = 0f;
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = space;
        ps.Play();
        host.Step(1, Frame);
        ps.Transform.Position = new Vector3(10, 0, 0);
        host.Step(1, Frame);
        var expected = space == ParticleSimulationSpace.World ? 0f : 10f;
        foreach (var p in ps.Particles) Assert.Equal(expected, p.Position.X, 3);
    }

    /// <summary>
    /// Lifetimes of a second outlast the few frames stepped here, so a count can drop only through
    /// a clear and not through age.
    /// </summary>
    [Fact]
    public void Play_and_stop_reach_child_systems_and_stop_lets_live_particles_finish()
    {
        using var host = Host();
        var parent = Burst("Parent", 4, 1f);
        var child = Burst("Child", 6, 1f, parent.Transform);
        var inactiveChild = Burst("Hidden", 2, 1f, parent.Transform);
        inactiveChild.GameObject.SetActive(false);

        parent.Play();
        host.Step(1, Frame);
        Assert.Equal((4, 6), (parent.ParticleCount, child.ParticleCount));
        Assert.True(inactiveChild.IsPlaying); // told to play; it simulates once its object is active

        parent.Stop();
        host.Step(1, Frame);
        // A plain stop ends emission, but the six particles already out stay alive.
        Assert.False(child.IsEmitting);
        Assert.Equal(6, child.ParticleCount);
        parent.Stop(clear: true);
        // Clearing acts at once, with no step in between, and reaches the child too.
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.False(parent.IsPlaying);

        parent.Play(withChildren: false);
        host.Step(1, Frame);
        Assert.Equal((4, 0), (parent.ParticleCount, child.ParticleCount));
    }

    [Fact]
    public void Enabled_systems_are_listed_for_the_renderer_and_a_steady_effect_allocates_nothing()
    {
        using var host = Host();
        var ps = new GameObject("Steady").AddComponent<ParticleSystem>();
        ps.RateOverTime = 200f;
        ps.StartLifetime = 0.5f;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        Assert.Contains(ps, ParticleSystems.Enabled);
        // Two seconds of warm-up fill the system to its steady level, 200 a second times 0.5 s =
        // 100 particles, so growth and first-use allocations fall outside the measurement.
        host.Step(120, Frame);

        // The counter covers the current thread only, and it is read again before the assertion
        // can allocate anything itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(ps.ParticleCount, 90, 110);

        var drawn = new List<ParticleDraw>();
        ps.AppendParticles(drawn);
        Assert.Equal(ps.ParticleCount, drawn.Count);
        Assert.Equal(ps.Particles[0].Position, drawn[0].Position);

        ps.Enabled = false;
        Assert.DoesNotContain(ps, ParticleSystems.Enabled);
        // AppendParticles adds to the list it is given, so old entries must go before an empty
        // result means anything.
        drawn.Clear();
        ps.AppendParticles(drawn);
        Assert.Empty(drawn);
    }
}

public sealed class EffectsAnimationTests
{
    private const double Frame = 1.0 / 60.0;

    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Anim", static _ => { })] });
        host.LoadScene("Anim");
        return host;
    }

    /// <summary>
    /// A constant curve makes the pose independent of time, so the object's height alone tells
    /// which state is playing.
    /// </summary>
    private static AnimationClip Hold(string name, float y) =>
        new AnimationClip(name, 1f, WrapMode.Loop).SetCurve(PoseChannel.PositionY, Curve.Constant(y));

    /// <summary>
    /// Good needs the matching Clip number to choose between the happy states, and these cuts take
    /// no time. Sad leaves by itself at exit time 1, the end of its half-second clip. Idle and
    /// Sleep swap over half a second, depending on Powered.
    /// </summary>
    private static AnimatorController Mood() => new AnimatorController { Name = "Mood" }
        .AddTrigger("Good").AddTrigger("Bad").AddInt("Clip").AddBool("Powered")
        .AddState("Idle", Hold("idle", 0f))
        .AddState("Happy0", Hold("happy0", 1f))
        .AddState("Happy1", Hold("happy1", 2f))
        .AddState("Sad", new AnimationClip("sad", 0.5f).SetCurve(PoseChannel.EulerX, Curve.Linear(0f, 30f)))
        .AddState("Sleep", Hold("sleep", -1f))
        .AddTransition(AnimatorController.AnyState, "Happy0", 0f, null, AnimatorCondition.Trigger("Good"), AnimatorCondition.IntEquals("Clip", 0))
        .AddTransition(AnimatorController.AnyState, "Happy1", 0f, null, AnimatorCondition.Trigger("Good"), AnimatorCondition.IntEquals("Clip", 1))
        .AddTransition(AnimatorController.AnyState, "Sad", 0f, null, AnimatorCondition.Trigger("Bad"))
        .AddTransition("Sad", "Idle", 0f, exitTime: 1f)
        .AddTransition("Idle", "Sleep", 0.5f, null, AnimatorCondition.IfNot("Powered"))
        .AddTransition("Sleep", "Idle", 0.5f, null, AnimatorCondition.If("Powered"));

    /// <summary>
    /// Powered is switched on at once, since Idle would otherwise start fading to Sleep. The base
    /// height of 10 is not lost: clip values are added to it, so an offset of 1 reads as 11.
    /// </summary>
    private static Animator Flower(AnimatorController controller)
    {
        var go = new GameObject("Flower");
        go.Transform.LocalPosition = new Vector3(3, 10, 0);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetBool("Powered", true);
        return animator;
    }

    [Theory]
    [InlineData(0, "Happy0", 11f)]
    [InlineData(1, "Happy1", 12f)]
    public void A_trigger_with_an_integer_picks_the_state_whose_pose_the_transform_takes(int clip, string state, float y)
    {
        using var host = Host();
        var animator = Flower(Mood());
        host.Step(2, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Idle's offset is 0, so an animator that is running must leave the placed position
        // exactly as it was.
        Assert.Equal(new Vector3(3, 10, 0), animator.Transform.LocalPosition);

        animator.SetInteger("Clip", clip);
        animator.SetTrigger("Good");
        host.Step(1, Frame);
        Assert.Equal(state, animator.CurrentStateName);
        // Only y changes, to 10 + 1 or 10 + 2; the clips have no curve for x or z, so those keep
        // the object's own values.
        Assert.Equal(new Vector3(3, y, 0), animator.Transform.LocalPosition);
        Assert.False(animator.IsTriggerSet("Good")); // used up by the transition
    }

    [Fact]
    public void A_once_state_returns_at_its_exit_time_and_a_bool_cross_fades()
    {
        using var host = Host();
        var animator = Flower(Mood());
        animator.SetTrigger("Bad");
        // 16 frames are about 0.27 s of the 0.5 s clip, so the pitch is near 16 of its 30 degrees.
        // Twenty more pass the end, and the exit transition fires.
        host.Step(16, Frame);
        Assert.Equal("Sad", animator.CurrentStateName);
        Assert.InRange(animator.Transform.LocalEulerAngles.X, 12f, 18f); // halfway through the droop
        host.Step(20, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Powered", false);
        host.Step(16, Frame);
        // During a cross-fade the state being entered already counts as the current one, while the
        // pose is still a mix of both.
        Assert.Equal("Sleep", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.InRange(animator.Transform.LocalPosition.Y, 9.4f, 9.6f); // half-way blended from 10 to 9
        host.Step(30, Frame);
        Assert.Equal(9f, animator.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Triggers stay set until a transition uses them, and a disabled animator evaluates none, so
    /// the request is answered in the first frame after enabling.
    /// </summary>
    [Fact]
    public void A_disabled_animator_holds_its_pose_and_keeps_the_trigger_for_later()
    {
        using var host = Host();
        var animator = Flower(Mood());
        host.Step(1, Frame);
        animator.Enabled = false;
        animator.SetTrigger("Good");
        host.Step(10, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Enabled = true;
        host.Step(1, Frame);
        Assert.Equal("Happy0", animator.CurrentStateName);
    }

    /// <summary>
    /// Clip is left at 0, so had the mistyped integer call set the Good trigger, the state would
    /// have become Happy0. Staying in Idle shows that it did not.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_each_and_change_nothing()
    {
        using var host = Host();
        var animator = Flower(Mood());
        animator.SetTrigger("Goood");
        animator.SetTrigger("Goood");
        animator.SetInteger("Good", 3);
        host.Step(1, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, host.Log.Count("'Goood'", LogLevel.Warning));
        Assert.Equal(1, host.Log.Count("as a Trigger, not a Int", LogLevel.Warning));
    }

    /// <summary>
    /// The scale curve multiplies the object's own scale of 2 and runs from 0.5 to 1.5. At the
    /// middle the factor is 1 and the result 2; at a quarter it is 0.75 and the result 1.5.
    /// </summary>
    [Fact]
    public void A_clip_players_pose_follows_its_normalized_time_at_the_speed_it_is_given()
    {
        using var host = Host();
        var go = new GameObject("Stem");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var player = go.AddComponent<Animation>();
        player.AddClip(new AnimationClip("grow", 2f, WrapMode.ClampForever).SetCurve(PoseChannel.Scale, Curve.Linear(0.5f, 1.5f)));
        host.Step(1, Frame);
        var state = player["grow"]!;
        Assert.True(player.IsPlayingClip("grow"));

        // Zero speed holds the time that is set next, so the step applies the pose without moving
        // past it.
        state.Speed = 0f;
        state.NormalizedTime = 0.5f;
        host.Step(1, Frame);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3); // factor 1 at the middle

        state.Speed = -1f;
        host.Step(30, Frame); // half a second back: a quarter of the clip
        Assert.Equal(0.25f, state.NormalizedTime, 2);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 2);
        // A full second back is more than the half second left, so the time stops at 0 instead of
        // going negative, where the factor 0.5 gives a scale of 1.
        host.Step(60, Frame);
        Assert.Equal(0f, state.NormalizedTime); // clamped at the start, still playing
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// All cases are read 1.25 s into a one-second clip whose x equals its normalized time. Loop
    /// has started again and is at 0.25, PingPong is on its way back at 0.75, and the other two
    /// hold the end value.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 0.75f, true)]
    [InlineData(WrapMode.Once, 1f, false)]
    [InlineData(WrapMode.ClampForever, 1f, true)]
    public void Wrap_modes_decide_the_pose_after_the_end(WrapMode wrap, float expectedX, bool stillPlaying)
    {
        using var host = Host();
        var go = new GameObject("Slider");
        var player = go.AddComponent<Animation>();
        // With automatic play off, the wrap mode set on the returned state is in place before the
        // clip's time starts to run.
        player.PlayAutomatically = false;
        var state = player.AddClip(new AnimationClip("slide", 1f).SetCurve(PoseChannel.PositionX, Curve.Linear(0f, 1f)));
        state.WrapMode = wrap;
        player.Play("slide");
        host.Step(75, Frame); // 1.25 s
        Assert.Equal(expectedX, go.Transform.LocalPosition.X, 2);
        Assert.Equal(stillPlaying, player.IsPlaying);
    }
}

/*
 * Runs tweens on a stepped engine and checks their easing curves, end values, handles, callbacks
 * and allocations. A test creates a host with an empty scene, starts tweens on transforms,
 * materials or a small target class, and advances time in frames of 1/60 s. Tweens.ActiveCount
 * then shows whether finished, killed or failed tweens have really gone. Object creation and
 * tweening go through the running engine, so the host has to exist before either.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class TweenTests
{
    /// <summary>
    /// Sixty of these make one second. Tests that need a finished tween usually step at least one
    /// frame beyond its length, so that rounding in the summed time cannot leave it just short.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The loaded scene creates nothing, so the active tweens counted later are the test's own.
    /// </summary>
    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Tweens", static _ => { })], Seed = 3 });
        host.LoadScene("Tweens");
        return host;
    }

    private static Transform Object(string name = "Handle") => new GameObject(name).Transform;

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the values from the enum, so a newly added easing is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_and_ends_at_1_without_a_jump(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The curve itself must lead into its end points, not only the clamp at them.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // This input is still below 1 as a float, so the result comes from the curve and not from
        // a shortcut for t = 1.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Easings_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    public void Back_and_elastic_easings_overshoot(Ease ease)
    {
        var max = 0f;
        // Samples t from 0.01 to 0.99 and leaves out the ends, where the value is 0 or 1.
        // Overshoot means passing 1 by more than one percent somewhere between.
        for (var i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.01f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void The_default_easing_is_out_quad_and_a_move_ends_exactly_on_its_target()
    {
        using var host = Host();
        var t = Object();
        var completed = 0;
        t.DoLocalMove(new Vector3(4, 0, 0), 1f).OnComplete(() => completed++);
        host.Step(30, Frame);
        Assert.Equal(3f, t.LocalPosition.X, 3); // out-quad at half time: 0.75 of the way
        // This makes 61 frames for a 60-frame move. The equality below has no tolerance, so the
        // last update must write the target itself and not a value close to it.
        host.Step(31, Frame);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rotation_from_350_to_10_degrees_turns_through_20_degrees(bool local)
    {
        using var host = Host();
        var parent = Object("Parent");
        // The parent's turn of 30 degrees makes local and world angles differ, so a tween that
        // mixed the two up would be 30 degrees off.
        parent.LocalEulerAngles = new Vector3(0, 30, 0);
        var t = Object();
        t.SetParent(parent, worldPositionStays: false);
        if (local) t.LocalEulerAngles = new Vector3(0, 350, 0);
        else t.EulerAngles = new Vector3(0, 350, 0);

        var tween = local ? t.DoLocalRotate(new Vector3(0, 10, 0), 1f) : t.DoRotate(new Vector3(0, 10, 0), 1f);
        tween.SetEase(Ease.Linear);
        // Maps angles to the range around zero, so the start of 350 reads as -10 and the short way
        // is a plain run from -10 to 10.
        float Yaw() => Quat.Wrap180((local ? t.LocalEulerAngles : t.EulerAngles).Y);
        var seen = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Step(1, Frame);
            seen.Add(Yaw());
        }

        Assert.All(seen, y => Assert.InRange(y, -10.01f, 10.01f)); // never the long way through 180
        Assert.Equal(0f, seen[29], 1);                             // halfway: through 0
        Assert.Equal(10f, seen[^1], 2);
    }

    [Fact]
    public void Each_axis_takes_its_own_shorter_way()
    {
        using var host = Host();
        var t = Object();
        t.LocalEulerAngles = new Vector3(10, 300, 170);
        // The shorter ways are -20, +80 and +30 degrees, so half time gives 0, 340 and 185. These
        // midpoints need each Euler axis to be interpolated by itself; one direct turn between the
        // two orientations would not generally pass through them.
        t.DoLocalRotate(new Vector3(350, 20, 200), 1f).SetEase(Ease.Linear);
        host.Step(30, Frame);
        var mid = t.LocalEulerAngles;
        Assert.Equal(0f, Quat.Wrap180(mid.X), 1);   // 10 → 350: back through 0
        Assert.Equal(340f, mid.Y, 1);               // 300 → 20: forward through 340
        Assert.Equal(185f, mid.Z, 1);               // 170 → 200
    }

    [Fact]
    public void Killing_by_target_stops_where_it_stands_without_the_completion()
    {
        using var host = Host();
        var t = Object();
        var other = Object("Other");
        var completed = 0;
        t.DoMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        t.DoScale(2f, 1f).OnComplete(() => completed++);
        var kept = other.DoMove(new Vector3(0, 5, 0), 1f);
        host.Step(30, Frame);

        // The count covers the move and the scale of this transform but not the tween on the other
        // object.
        Assert.Equal(2, Tweens.Kill(t));
        var stoppedAt = t.Position;
        host.Step(60, Frame);

        Assert.Equal(0, completed);
        Assert.Equal(stoppedAt, t.Position);
        // Half time with the default out-quad is 7.5, so the wide range only shows that the move
        // stopped on its way, neither reset to 0 nor sent to 10.
        Assert.InRange(stoppedAt.X, 1f, 9f);
        Assert.False(kept.IsActive);                // the other object's tween ran to its end
        Assert.Equal(new Vector3(0, 5, 0), other.Position);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_runs_the_completion_once()
    {
        using var host = Host();
        var t = Object();
        var completed = 0;
        var tween = t.DoLocalMove(new Vector3(0, 0, 3), 1f).OnComplete(() => completed++);
        host.Step(10, Frame);
        tween.Kill(complete: true);
        // The extra second would expose a killed tween that went on running and completed a second
        // time.
        host.Step(60, Frame);
        Assert.Equal(new Vector3(0, 0, 3), t.LocalPosition);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_all_stops_everything_and_stale_handles_do_nothing()
    {
        using var host = Host();
        var completed = 0;
        var a = Object("A");
        var b = Object("B");
        var first = a.DoMove(Vector3.One, 1f).OnComplete(() => completed++);
        b.DoLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => completed++);
        // This tween works through a getter and a setter and has no target object, so KillAll has
        // to find it without one.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => completed++);
        host.Step(5, Frame);

        Assert.Equal(3, Tweens.KillAll());
        host.Step(120, Frame);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);

        // A new tween reuses the pooled slot; the old handle must not reach it.
        var second = a.DoMove(Vector3.Zero, 1f);
        first.Kill();
        // If the old handle reached the new tween, the 5 s delay would keep it from arriving
        // within the 61 frames below.
        first.SetDelay(5f).SetEase(Ease.InBack);
        Assert.True(second.IsActive);
        host.Step(61, Frame);
        Assert.Equal(Vector3.Zero, a.Position);
    }

    [Fact]
    public void Two_blendable_rotations_running_at_once_add_up()
    {
        using var host = Host();
        var t = Object();
        t.DoBlendableLocalRotateBy(new Vector3(90, 0, 0), 1f);
        host.Step(30, Frame);
        // Starts when the first rotation is half through its time, so the two overlap for 30
        // frames. Each must add only its own change per frame; writing absolute angles would let
        // one wipe out the other's share.
        t.DoBlendableLocalRotateBy(new Vector3(90, 0, 0), 1f);
        host.Step(20, Frame);
        Assert.Equal(2, Tweens.ActiveCount);
        host.Step(60, Frame);

        Assert.Equal(0, Tweens.ActiveCount);
        // Compares orientations and not Euler angles, since a half turn about x can be written
        // with more than one set of angles.
        Assert.True(Quat.Angle(Quat.Euler(180, 0, 0), t.LocalRotation) < 0.05f,
            $"ended at {t.LocalEulerAngles} instead of 180° about x");
    }

    [Fact]
    public void A_blendable_rotation_adds_to_a_turn_made_by_something_else()
    {
        using var host = Host();
        var t = Object();
        t.DoBlendableLocalRotateBy(new Vector3(0, 0, 45), 1f);
        host.Step(30, Frame);
        t.Rotate(new Vector3(0, 0, 30)); // another mover turns it meanwhile
        host.Step(40, Frame);
        // The tween's 45 degrees and the manual 30 add up to 75. A tween that wrote absolute
        // angles would end at 45.
        Assert.Equal(75f, t.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Time_scale_slows_tweens_unless_they_run_on_unscaled_time()
    {
        using var host = Host();
        var scaled = Object("Scaled");
        var unscaled = Object("Unscaled");
        scaled.DoMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        unscaled.DoMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Set after the tweens were started, so the scale has to be applied as they run and not
        // fixed at creation.
        Time.TimeScale = 0.25f;

        host.Step(60, Frame);
        // One real second at a scale of 0.25 is a quarter of a second for the scaled tween, and
        // its linear easing turns that into 0.25 of the way.
        Assert.Equal(0.25f, scaled.Position.X, 3);
        Assert.Equal(1f, unscaled.Position.X); // 60 frames of 1/60 s: done on the 60th

        // The 240 frames in total give the scaled tween 240 / 60 * 0.25 = 1 s, exactly its length.
        host.Step(180, Frame);
        Assert.Equal(1f, scaled.Position.X, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        using var host = Host();
        var t = Object();
        var child = Object("Child");
        // As a child, this object is destroyed together with its parent, so its tween has to stop
        // as well although Destroy never names it.
        child.SetParent(t);
        var calls = 0;
        t.DoMove(new Vector3(5, 0, 0), 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        child.DoLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => calls++);
        host.Step(10, Frame);
        var before = calls;

        EngineObject.Destroy(t.GameObject);
        host.Step(120, Frame);

        // One OnUpdate call for each of the ten frames, and no completion yet.
        Assert.Equal(10, before);
        Assert.Equal(before + 1, calls); // the frame of the destroy still updated once; nothing after
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        using var host = Host();
        var t = Object();
        t.DoLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The delay of 0.5 s is 30 frames, so after 29 the tween has not yet written anything.
        host.Step(29, Frame);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved during the delay: the tween must now go from 6 to 10. Its first frame adds about
        // 4/60, giving roughly 6.07, whereas a start value read at creation would pull x back near
        // 0.
        t.LocalPosition = new Vector3(6, 2, 0);
        host.Step(2, Frame);
        Assert.InRange(t.LocalPosition.X, 6f, 6.2f);
        host.Step(60, Frame);
        Assert.Equal(new Vector3(10, 2, 0), t.LocalPosition); // only x moved
    }

    [Fact]
    public void A_single_axis_move_leaves_the_other_axes_to_other_movers()
    {
        using var host = Host();
        var t = Object();
        t.DoLocalMoveZ(3f, 1f);
        // Runs at the same time as the z move and ends earlier. If either wrote the whole vector
        // from its own start values, it would undo the other axis.
        t.DoLocalMoveX(-2f, 0.5f);
        host.Step(70, Frame);
        Assert.Equal(new Vector3(-2, 0, 3), t.LocalPosition);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_report_each_loop()
    {
        using var host = Host();
        var t = Object();
        int steps = 0, completed = 0;
        t.DoLocalMoveY(2f, 0.5f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed++);
        // Thirty frames are the first loop, which ends at the far point, and the next 31 bring y
        // back to where it began. The step callback runs for both loops, the last one included,
        // and the completion only once.
        host.Step(30, Frame);
        Assert.Equal(2f, t.LocalPosition.Y, 2);
        host.Step(31, Frame);
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Equal((2, 1), (steps, completed));
    }

    [Fact]
    public void Infinite_restart_loops_keep_running_until_killed()
    {
        using var host = Host();
        var t = Object();
        var completed = 0;
        var tween = t.DoLocalMoveX(1f, 0.25f).SetLoops(-1).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(600, Frame);
        Assert.True(tween.IsActive);
        // Ten seconds hold 40 loops of 0.25 s. Rounding may leave the last boundary just out of
        // reach, so 39 is accepted too.
        Assert.InRange(tween.CompletedLoops, 39, 40);
        Assert.InRange(t.LocalPosition.X, 0f, 1f);
        tween.Kill();
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// A plain class, neither a transform nor a material: implementing the target interfaces is
    /// enough to have these properties tweened.
    /// </summary>
    private sealed class Swatch : IColorTarget, IFillTarget, IFieldOfViewTarget
    {
        public Color Color { get; set; } = Color.Black;
        public float FillAmount { get; set; }
        public float FieldOfView { get; set; } = 60f;
    }

    [Fact]
    public void Colour_fill_and_field_of_view_targets_reach_their_ends()
    {
        using var host = Host();
        var swatch = new Swatch();
        var material = new Material("Lamp", Color.White);
        var fills = new List<float>();
        swatch.DoColor(new Color(1, 0.5f, 0, 1), 0.5f);
        swatch.DoFillAmount(1f, 0.5f).OnUpdate(() => fills.Add(swatch.FillAmount));
        // This easing swings past its target before it settles, so an exact 30 at the end shows
        // that the final value is written as given.
        swatch.DoFieldOfView(30f, 0.5f).SetEase(Ease.InOutElastic);
        material.DoColor(new Color(0, 1, 0), Material.EmissionColorProperty, 0.5f);
        // Touches only the alpha of the main colour, so white must stay white at alpha 0.5 while
        // another tween changes the emission colour of the same material.
        material.DoFade(0.5f, 0.5f);
        host.Step(31, Frame);

        Assert.Equal(new Color(1, 0.5f, 0, 1), swatch.Color);
        Assert.Equal(1f, swatch.FillAmount);
        Assert.Equal(30f, swatch.FieldOfView);
        Assert.Equal(new Color(0, 1, 0), material.EmissionColor);
        Assert.Equal(new Color(1, 1, 1, 0.5f), material.Color);
        Assert.Equal(fills.OrderBy(f => f), fills); // out-quad never goes back
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_one_image_stops_its_fill_and_colour_and_spares_another_image()
    {
        using var host = Host();
        var front = new Swatch();
        var back = new Swatch();
        var completed = 0;
        front.DoFillAmount(1f, 1f).OnComplete(() => completed++);
        back.DoFillAmount(1f, 1f).OnComplete(() => completed++);
        front.DoColor(Color.Red, 1f).OnComplete(() => completed++);
        host.Step(10, Frame);
        Assert.Equal(2, front.DoKill()); // fill and colour of an image alike
        var frontAt = front.FillAmount;
        host.Step(60, Frame);
        Assert.Equal(frontAt, front.FillAmount);
        Assert.Equal(1f, back.FillAmount);
        // Only the fill of the back image completed; a kill without completion must not run either
        // callback of the front one.
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void A_shake_swings_within_its_strength_and_comes_back_to_rest(string what)
    {
        using var host = Host();
        var t = Object();
        // None of the rest values is a default, so a shake that returned to zero position, unit
        // scale or no rotation would be caught.
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 2, 2);
        t.LocalEulerAngles = new Vector3(0, 45, 0);
        var restPosition = t.LocalPosition;
        var restRotation = t.LocalRotation;
        var restScale = t.LocalScale;
        var tween = what switch
        {
            "position" => t.DoShakePosition(1f, 0.5f),
            "rotation" => t.DoShakeRotation(1f, 20f),
            _ => t.DoShakeScale(1f, 0.5f),
        };
        var largest = 0f;
        // Samples 59 of the 60 frames, so each reading is taken while the shake is still running.
        for (var i = 0; i < 59; i++)
        {
            host.Step(1, Frame);
            var away = what switch
            {
                "position" => Vector3.Distance(t.LocalPosition, restPosition),
                "rotation" => Quat.Angle(restRotation, t.LocalRotation),
                _ => Vector3.Distance(t.LocalScale, restScale),
            };
            largest = MathF.Max(largest, away);
        }
        var strength = what == "rotation" ? 20f : 0.5f;
        // If each axis can swing by the full strength, the combined distance can reach strength
        // times the square root of 3, about 0.87 for 0.5. The lower bound makes sure that the
        // shake visibly moves at all.
        Assert.InRange(largest, strength * 0.3f, strength * MathF.Sqrt(3f) + 1e-3f);

        host.Step(2, Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(restPosition, t.LocalPosition);
        Assert.True(Quat.Angle(restRotation, t.LocalRotation) < 0.01f);
        Assert.Equal(restScale, t.LocalScale);
    }

    [Fact]
    public void The_newest_tween_on_a_property_has_the_last_word()
    {
        using var host = Host();
        var t = Object();
        // A knob dragged frame by frame: every frame a new tween towards the newest value.
        for (var i = 1; i <= 20; i++)
        {
            // Each tween lasts 15 frames, so many run on the same rotation at once. They must
            // write in order of creation, with the newest last, or the angle would be pulled back
            // towards older targets.
            t.DoLocalRotate(new Vector3(0, i * 5, 0), 0.25f);
            host.Step(1, Frame);
        }
        // The last tween started at the twentieth frame aims at 20 * 5 = 100 degrees and ends
        // within these frames, as do the older ones.
        host.Step(15, Frame);
        Assert.Equal(100f, t.LocalEulerAngles.Y, 2);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        using var host = Host();
        var a = Object("A");
        var b = Object("B");
        a.DoMove(Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Started between the two moves, so its exception must not cut short the update of the
        // tween that follows it.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.5f);
        b.DoMove(Vector3.One, 0.2f);
        // Twenty frames are a third of a second, less than the 0.5 s of the tween with the bad
        // setter. A zero count at the end therefore means that it was dropped, not that it ran
        // out.
        host.Step(20, Frame);
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(Vector3.One, b.Position);
        Assert.Equal(1, host.Log.Count("boom", LogLevel.Error));
        Assert.Equal(1, host.Log.Count("bad setter", LogLevel.Error)); // the throwing setter's tween was dropped
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens()
    {
        using var host = Host();
        var t = Object();
        var order = new List<int>();
        // A chain of steps, each started from the previous one's completion (a camera flying point to point).
        void Step(int i)
        {
            if (i == 4) return;
            // Starts a tween from inside another's completion, while the engine is still working
            // through its tweens. Each call has its own i, so the callback records the step it
            // belongs to.
            t.DoMove(new Vector3(i + 1, 0, 0), 0.1f).OnComplete(() =>
            {
                order.Add(i);
                Step(i + 1);
            });
        }
        Step(0);
        // Four steps of 0.1 s need 24 frames; the rest leaves room for a new step to begin a frame
        // after the last one completed.
        host.Step(40, Frame);
        Assert.Equal([0, 1, 2, 3], order);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    /// <summary>How the middle tween of <see cref="Moves_on_either_side_of_a_scale_tween_keep_their_own_pace"/> is set up.</summary>
    public enum ScaleTwist { None, Paused, UnscaledTime, LinearEase, YoyoComingBack, WithCallback, KillsTheNextMove, TargetDestroyed }

    // Half time scale over 30 frames: the scaled tweens are a quarter of the way through their second.
    [Theory]
    [InlineData(ScaleTwist.None, 1.875f, 1.75f)]             // out-quad at 0.25: 0.4375 of the way
    [InlineData(ScaleTwist.Paused, 1.0332f, 1.75f)]          // held after its first frame, 1/120 s in
    [InlineData(ScaleTwist.UnscaledTime, 2.5f, 1.75f)]       // half a second: 0.75 of the way
    [InlineData(ScaleTwist.LinearEase, 1.5f, 1.75f)]
    [InlineData(ScaleTwist.YoyoComingBack, 2.875f, 1.75f)]   // 0.2 s out, 0.05 s back: at 0.75, 0.9375 of the way
    [InlineData(ScaleTwist.WithCallback, 1.875f, 1.75f)]
    [InlineData(ScaleTwist.KillsTheNextMove, 1.875f, 0f)]
    [InlineData(ScaleTwist.TargetDestroyed, 1.0332f, 1.75f)] // destroyed after its first frame
    public void Moves_on_either_side_of_a_scale_tween_keep_their_own_pace(ScaleTwist twist, float scale, float nextX)
    {
        using var host = Host();
        Time.TimeScale = 0.5f;
        var before = Object("Before");
        var middle = Object("Middle");
        var after = Object("After");
        // The order of creation matters: move, scale, move. The outer two have the same settings,
        // so both must reach 4 * 0.4375 = 1.75 whatever happens to the one between them.
        before.DoLocalMove(new Vector3(4, 0, 0), 1f);
        var tween = middle.DoScale(3f, twist == ScaleTwist.YoyoComingBack ? 0.2f : 1f);
        var next = after.DoLocalMove(new Vector3(4, 0, 0), 1f);
        switch (twist)
        {
            case ScaleTwist.UnscaledTime: tween.SetUpdate(true); break;
            case ScaleTwist.LinearEase: tween.SetEase(Ease.Linear); break;
            case ScaleTwist.YoyoComingBack: tween.SetLoops(-1, LoopType.Yoyo); break;
            // The callback does nothing, so having one must leave the value the same as in the
            // plain case.
            case ScaleTwist.WithCallback: tween.OnUpdate(() => { }); break;
            // Kills the third tween during the second one's first update. The expected 0 for its x
            // holds only if the scale tween is updated first and the killed move is then skipped
            // in that same frame.
            case ScaleTwist.KillsTheNextMove: tween.OnUpdate(() => next.Kill()); break;
        }
        // Pausing and destroying wait for the first frame, so they catch a tween already running.
        host.Step(1, Frame);
        if (twist == ScaleTwist.Paused) tween.Pause();
        // The assertion below still reads the scale of the destroyed object and expects the value
        // from its first frame: 1/120 s of out-quad is 0.0166 of the way from 1 to 3, so 1.0332.
        if (twist == ScaleTwist.TargetDestroyed) EngineObject.DestroyImmediate(middle.GameObject);

        host.Step(29, Frame);

        Assert.Equal(1.75f, before.LocalPosition.X, 3);
        Assert.Equal(new Vector3(scale), middle.LocalScale, new Vector3Tolerance(1e-3f));
        Assert.Equal(nextX, after.LocalPosition.X, 3);
        Assert.Equal(0f, after.LocalPosition.Y);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash code. Closeness within a tolerance is not
        /// transitive, so only one constant for all vectors keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Starting_tweens_after_warm_up_and_running_them_allocate_nothing()
    {
        using var host = Host();
        var targets = new Transform[200];
        for (var i = 0; i < targets.Length; i++) targets[i] = Object($"T{i}");
        void StartAll()
        {
            // No callbacks are attached, because a lambda that captures variables would allocate
            // by itself and spoil the measurement.
            foreach (var t in targets)
            {
                t.DoLocalMove(new Vector3(1, 2, 3), 0.5f).SetEase(Ease.InOutCubic).SetLoops(2, LoopType.Yoyo);
                t.DoLocalRotate(new Vector3(0, 90, 0), 0.5f);
                t.DoShakeScale(0.5f, 0.2f);
            }
        }
        // The warm-up lets pools and lists grow to hold 600 tweens, three for each of 200 targets.
        // The longest takes 1 s with its yoyo loop, so 90 frames finish them all.
        StartAll();
        host.Step(90, Frame);
        Assert.Equal(0, Tweens.ActiveCount);

        // Counts only what this thread allocates, so the work being measured has to run on the
        // test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartAll();
        host.Step(30, Frame);
        // Killing halfway and starting again checks that slots freed by a kill are reused like
        // those of finished tweens. The two starts make the 1,200 tweens in the message.
        Tweens.KillAll();
        StartAll();
        host.Step(90, Frame);
        // Taken before the assertion, so building its message is not part of the count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"starting and running 1,200 tweens after warm-up allocated {allocated} B");
    }
}

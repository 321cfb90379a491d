/*
 * Exercises the small scene helpers: camera flights, hand hints, the control shaker, slow motion
 * with delays and spinners, and objects hidden at start. HelperTests gets a fresh engine host for
 * each test, creates objects directly in it and moves time on with Step and StepSeconds, so an
 * assertion placed before the next step checks an immediate effect. Components whose fields must
 * be complete at start-up are added to an inactive object that is activated last. PassedHintTests
 * borrows the Hint helper but runs two hosts in turn over one data folder, to show what survives a
 * restart.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;
using Knobworks.Game.Tests.Controls.Triggers;
using Knobworks.Game.Tests.Presentation.Progress;

namespace Knobworks.Game.Tests.Presentation.Helpers;

[Collection("Engine statics")]
public sealed class HelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this host exists before any GameObject the
    /// test makes and is not shared between tests.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions { Seed = 5 });

    public void Dispose()
    {
        host.Dispose();
        WinChainGenerator.WinChain = null;
    }

    private static (CameraMover Mover, Transform[] Points) Mover(int count)
    {
        var go = new GameObject("Main Camera");
        // Kept inactive until the camera and every point are in place, so the mover does not start
        // with an empty or half-filled array.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var mover = go.AddComponent<CameraMover>();
        var points = new Transform[count];
        mover.points = new CameraMover.CameraMoverPoint[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new GameObject($"View {i}").Transform;
            // Every point has its own position and field of view, so the assertions can tell them
            // apart: point 0 is at x = 1 with 30, point 3 at x = 4 with 33.
            points[i].Position = new Vector3(i + 1, 0f, -10f);
            mover.points[i] = new CameraMover.CameraMoverPoint { point = points[i], foV = 30f + i };
        }
        go.SetActive(true);
        return (mover, points);
    }

    /// <summary>
    /// Each wait of 0.2 s is longer than the 0.125 s a point takes, so a move has ended before it
    /// is checked. The fifth call takes CurrentPoint to 4, one past the last index, while the
    /// camera stays at point 3; hence the Math.Min.
    /// </summary>
    [Fact]
    public void Each_next_step_goes_to_the_next_point_from_the_first_and_stops_after_the_last()
    {
        var (mover, points) = Mover(4);
        host.Step();
        Assert.Equal(0.125f, mover.DurationPerPoint, 1e-6f);

        var visited = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            mover.MoveNext();
            host.StepSeconds(0.2);
            Assert.False(mover.IsMoving);
            visited.Add(mover.CurrentPoint);
            Assert.Equal(points[Math.Min(i, 3)].Position, mover.Transform.Position);
        }
        Assert.Equal([0, 1, 2, 3, 4], visited);
        Assert.Equal(33f, mover.GetComponent<Camera>()!.FieldOfView, 1e-4f);
    }

    /// <summary>
    /// Two calls without a step between them leave the camera at point 1. Move then flies through
    /// points 2 and 3 at 0.125 s each: after 0.1 s it is still heading for point 2, and after 0.3 s
    /// it has passed the 0.25 s needed for both.
    /// </summary>
    [Fact]
    public void A_flight_after_two_steps_goes_through_the_rest_and_then_nothing_moves_it()
    {
        var (mover, points) = Mover(4);
        host.Step();
        mover.MoveNext();
        mover.MoveNext();
        host.StepSeconds(0.2);
        Assert.Equal(points[1].Position, mover.Transform.Position);

        mover.Move();
        host.StepSeconds(0.1);
        Assert.True(mover.IsMoving);
        Assert.Equal(2, mover.CurrentPoint);
        host.StepSeconds(0.2);
        Assert.Equal(points[3].Position, mover.Transform.Position);
        host.StepSeconds(0.2);
        Assert.False(mover.IsMoving);

        mover.MoveNext();
        mover.Move();
        host.StepSeconds(0.3);
        Assert.Equal(points[3].Position, mover.Transform.Position);
    }

    /// <summary>
    /// The control may be null, which one test uses on purpose. The object is activated only after
    /// both fields are set, because the hint needs them when it starts.
    /// </summary>
    internal static MechanicTutorialController Hint(BaseInteractableObject control, int id)
    {
        var go = new GameObject("Hand Hint");
        go.SetActive(false);
        var hint = go.AddComponent<MechanicTutorialController>();
        hint.interactable = control;
        hint.tutorialID = id;
        go.SetActive(true);
        return hint;
    }

    [Fact]
    public void A_hint_for_a_control_without_targets_or_without_a_control_says_so_once_and_stays_shown()
    {
        var plain = new GameObject("Plain").AddComponent<ProbePlain>();
        new GameObject("Generator").AddComponent<WinChainGenerator>();
        var forPlain = Hint(plain, 1);
        var forNothing = Hint(null!, 2);
        // Several frames are run so that a message repeated each frame would break the
        // Assert.Single checks below.
        host.Step(5);
        Assert.True(forPlain.GameObject.ActiveSelf);
        Assert.True(forNothing.GameObject.ActiveSelf);
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.Contains("'Plain'"));
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.Contains("no control to point at"));
    }

    /// <summary>
    /// With a delay of 1 s and a duration of 2 s, nothing has moved at 0.9 s and the knob is
    /// shaking at 1.2 s. The second start begins a new wait, so everything must be over after 3 s;
    /// 3.2 s leaves a margin.
    /// </summary>
    [Fact]
    public void The_shaker_waits_a_second_then_shakes_the_controls_for_two_and_a_second_start_does_not_stack()
    {
        var knob = new GameObject("Knob").AddComponent<ProbeRange>();
        var shaker = new GameObject("Shaker").AddComponent<TutorialShaker>();
        var poster = new GameObject("Poster").AddComponent<ProgressPoster>();
        Assert.Equal((1f, 0.2f, 2f), (shaker.delay, shaker.strenght, shaker.duration));
        Assert.Contains(knob, shaker.Controls);
        host.Step();

        poster.Send(EventNames.OnGamePrepareStart);
        host.StepSeconds(0.9);
        Assert.Equal(Vector3.One, knob.Transform.LocalScale);
        host.StepSeconds(0.3);
        Assert.NotEqual(Vector3.One, knob.Transform.LocalScale);
        // An offset of up to 0.2 on each of three axes has a length of at most 0.2 times the
        // square root of 3, about 0.346, which fits below this limit of 0.35.
        Assert.InRange(Vector3.Distance(Vector3.One, knob.Transform.LocalScale), 0f, 0.2f * 1.75f);

        // Again mid-shake: everything is back at rest before the new wait.
        poster.Send(EventNames.OnGamePrepareStart);
        Assert.Equal(Vector3.One, knob.Transform.LocalScale);
        Assert.Equal(Vector3.One, shaker.Transform.LocalScale);
        host.StepSeconds(3.2);
        Assert.False(shaker.IsShaking);
        Assert.Equal(Vector3.One, knob.Transform.LocalScale);
    }

    /// <summary>
    /// At a time scale of 0.25, one stepped second counts as 0.25 s: the spinner turns 90 × 0.25 =
    /// 22.5 degrees and the move covers 4 × 0.25 = 1 unit. A delay of 1 s needs 4 stepped seconds,
    /// so it is still waiting after 1.0 and done after 4.1.
    /// </summary>
    [Fact]
    public void Slow_motion_quarters_delays_spinners_and_tweens()
    {
        var shown = new GameObject("Shown Later");
        var delayed = new GameObject("Delay");
        delayed.SetActive(false);
        var delay = delayed.AddComponent<EnableDelay>();
        delay.obj = shown;
        delay.delay = 1f;
        var self = new GameObject("Itself");
        self.SetActive(false);
        var own = self.AddComponent<EnableDelay>();
        // This delay targets the object it sits on, so activating the object hides it again and
        // the wait has to go on while it is inactive.
        own.obj = self;
        own.delay = 1f;
        var spinner = new GameObject("Spinner").AddComponent<Rotator>();
        spinner.axis = Vector3.UnitY;
        spinner.value = 90f;
        var moved = new GameObject("Moved").Transform;
        var slowmo = new GameObject("Slowmo").AddComponent<SlowmoToggler>();

        slowmo.Slowmo(true);
        Assert.Equal(0.25f, Time.TimeScale);
        delayed.SetActive(true);
        self.SetActive(true);
        moved.DoMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.StepSeconds(1.0);
        Assert.False(shown.ActiveSelf);
        Assert.False(self.ActiveSelf);
        Assert.Equal(22.5f, spinner.Transform.LocalEulerAngles.Y, 0.5f);
        Assert.Equal(1f, moved.Position.X, 0.05f);

        host.StepSeconds(3.1);
        Assert.True(shown.ActiveSelf);
        Assert.True(self.ActiveSelf); // its own wait survived it being hidden
        slowmo.Slowmo(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Objects_are_hidden_once_after_the_first_frame_and_the_checker_keeps_only_level_one_s_hint()
    {
        var a = new GameObject("A");
        var off = new GameObject("Off").AddComponent<DisableOnStart>();
        off.objects = [a];
        // Stored before the loader is created, so the first checker meets a level other than 1 and
        // hides its object.
        PlayerPrefs.SetInt("CUR_LVL", 0);
        var loader = new GameObject("Loader").AddComponent<LevelLoader>();
        var checkedHint = new GameObject("Hint").AddComponent<TutorialChecker>();
        host.Step(2);
        Assert.False(a.ActiveSelf);
        Assert.False(off.IsAlive);
        Assert.False(checkedHint.GameObject.ActiveSelf);
        // Shown again by hand: the hiding component is gone by now, so a further frame must leave
        // the object visible.
        a.SetActive(true);
        host.Step();
        Assert.True(a.ActiveSelf);

        loader.CurrentLevel = 1;
        var shown = new GameObject("Hint 2").AddComponent<TutorialChecker>();
        host.Step();
        Assert.True(shown.GameObject.ActiveSelf);
    }
}

/// <summary>Runs its own hosts one after another over one data folder, as two runs of the game would.</summary>
[Collection("Engine statics")]
public sealed class PassedHintTests
{
    [Fact]
    public void A_passed_hint_stays_hidden_after_the_store_is_reopened()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "knobworks-hint-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, so the
            // second can know of the passed hint only through what was stored.
            using (var first = new EngineHost(new EngineHostOptions { DataDir = dataDir }))
            {
                var toggle = new GameObject("Switch").AddComponent<ProbeToggle>();
                new GameObject("Generator").AddComponent<WinChainGenerator>();
                var hint = HelperTests.Hint(toggle, 7);
                first.Step(2);
                Assert.True(hint.GameObject.ActiveSelf);

                // Turning the switch on meets its generated trigger, which hides the hint and
                // stores 1 under a key ending in the hint's id. Turning it off again must not
                // bring the hint back.
                toggle.Set(true);
                Assert.False(hint.GameObject.ActiveSelf);
                toggle.Set(false);
                Assert.False(hint.GameObject.ActiveSelf);
                Assert.Equal(1, PlayerPrefs.GetInt("MTUT_7"));
            }
            using var second = new EngineHost(new EngineHostOptions { DataDir = dataDir });
            var again = new GameObject("Switch").AddComponent<ProbeToggle>();
            var shown = HelperTests.Hint(again, 7);
            second.Step(2);
            Assert.False(shown.GameObject.ActiveSelf);
            // No generator runs in the second host, so the switch has no trigger; the hint is
            // hidden by the stored value alone.
            Assert.Null(again.GetComponent<Knobworks.Game.Controls.Triggers.BaseValueTrigger>());
        }
        finally
        {
            // The second host is declared inside the try block and so is disposed before this
            // runs. An IOException from the clean-up is swallowed so that it cannot replace the
            // test's own result.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

}

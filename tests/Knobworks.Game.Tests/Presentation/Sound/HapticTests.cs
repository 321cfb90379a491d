/*
 * Checks which vibration each game event and touch gives, using a recorder in place of a real
 * device. The constructor installs the recorder in the gesture scene's runtime, then creates a
 * poster for progress and win events and the Haptic component under test. Tests post shares or
 * move the scene's finger, then compare the ordered kinds in the recorder.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Presentation.Sound;
using Knobworks.Game.Tests.Controls;
using Knobworks.Game.Tests.Presentation.Progress;
using Knobworks.Platform.Haptics;

namespace Knobworks.Game.Tests.Presentation.Sound;

[Collection("Engine statics")]
public sealed class HapticTests : IDisposable
{
    private readonly GestureScene scene = new();
    /// <summary>
    /// Starts switched off, so that finding it on later proves the Haptic component did it.
    /// </summary>
    private readonly HapticsRecorder recorder = new() { Enabled = false };
    private readonly ProgressPoster poster;

    public HapticTests()
    {
        // Installed before the Haptic object is created, because creating that component switches
        // on whatever recorder is in place.
        Haptics.Install(scene.Host.Runtime, recorder);
        poster = new GameObject("Poster").AddComponent<ProgressPoster>();
        new GameObject("Haptic").AddComponent<Haptic>();
    }

    public void Dispose() => scene.Dispose();

    private HapticKind[] Kinds() => recorder.Played.Select(e => e.Kind).ToArray();

    [Fact]
    public void Creation_switches_the_haptics_on()
    {
        Assert.True(recorder.Enabled);
    }

    [Fact]
    public void Rises_tick_medium_falls_play_failure_an_unchanged_share_vibrates_nothing_and_the_win_plays_success()
    {
        // A first share of 0 counts as no change, and the repeated 0.5 below adds nothing either.
        poster.Post(0f);
        Assert.Empty(recorder.Played);

        poster.Post(0.5f);
        poster.Post(0.5f);
        Assert.Equal([HapticKind.MediumImpact], Kinds());

        poster.Post(0.25f);
        poster.Post(1f);
        poster.Send(EventNames.OnWin);
        Assert.Equal([HapticKind.MediumImpact, HapticKind.Failure, HapticKind.MediumImpact, HapticKind.Success], Kinds());
        // Each of the four patterns also writes one log line.
        Assert.Equal(4, scene.Host.Log.Lines(LogLevel.Info).Count(l => l.StartsWith("Haptics: ")));
        Assert.Contains("Haptics: success (frame ", scene.Host.Log.Lines(LogLevel.Info).Last());
    }

    [Fact]
    public void The_update_sent_at_level_start_ticks_when_some_targets_already_hold()
    {
        // The first update is compared with 0, so a level that opens with a third of its targets
        // met counts as a rise.
        poster.Post(0.34f);
        Assert.Equal([HapticKind.MediumImpact], Kinds());
    }

    [Fact]
    public void Every_touch_that_starts_on_a_control_gives_one_light_impact_whether_or_not_its_value_changes()
    {
        scene.AddControl("knob", Vector3.Zero);
        var over = TouchPoints.ScreenOf(Vector3.Zero);
        var beside = TouchPoints.ScreenOf(new Vector3(3f, 3f, 0f));

        scene.Finger.Down(over);
        scene.Finger.Up();
        scene.Finger.Down(over);
        scene.Finger.Move(over + new Vector2(60f, 0f));
        scene.Finger.Move(over + new Vector2(90f, 0f));
        scene.Finger.Up();
        // This touch starts on empty space and only slides onto the control, so it gives no
        // impact. The two touches before it give one each, however far they move.
        scene.Finger.Down(beside);
        scene.Finger.Move(over);
        scene.Finger.Up();

        Assert.Equal([HapticKind.LightImpact, HapticKind.LightImpact], Kinds());
        Assert.True(recorder.Played[1].Frame > recorder.Played[0].Frame);
    }

    [Fact]
    public void Patterns_are_dropped_while_the_haptics_are_switched_off_and_bad_payloads_are_logged()
    {
        recorder.Enabled = false;
        poster.Post(1f);
        Assert.Empty(recorder.Played);

        recorder.Enabled = true;
        // A string is not progress data, so the update is dropped with a warning that names the
        // object and the payload's type.
        poster.Send(EventNames.OnProgressUpdated, "half");
        Assert.Empty(recorder.Played);
        Assert.Contains(scene.Host.Log.Lines(LogLevel.Warning), w => w.Contains("Haptic on 'Haptic'") && w.Contains("(String)"));
    }
}

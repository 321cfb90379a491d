/*
 * Plays the study level with a seeded player and checks two reactions: the tape deck's wind keys,
 * which unlock with play, and the floppy drive's light, which follows its disk. The first test
 * works the keys by hand and reads the panel's slider; the second lets the player solve the whole
 * level, then checks where the camera, the win screen and the light ended up.
 */
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Helpers;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The study: the tape deck's transport panel, the floppy drive's light and the flight across the room.</summary>
[Collection("Engine statics")]
public sealed class StudyTests
{
    [Fact]
    public void The_wind_keys_stay_locked_and_grey_past_the_level_s_start_until_play_and_then_wind_the_tape()
    {
        using var player = new LevelPlayer(seed: 1);
        player.Load(Household04.Name);
        // Steps past the start of the level, so the asserts below show that the keys' lock
        // outlasts it.
        player.Host.StepSeconds(0.5);
        var panel = Objects.FindFirst<PlayPanelController>()!;
        var forward = panel.forwardButton!;
        var grey = forward.GetComponent<InnactiveColor>()!;
        Assert.False(forward.IsInteractable);
        Assert.False(panel.backwardButton!.IsInteractable);
        Assert.Equal(grey.innactiveColor, grey.target!.Material.Color);

        player.TurnOn(panel.playButton!);
        player.Host.StepSeconds(0.5);
        Assert.True(forward.IsInteractable);
        Assert.Equal(grey.ActiveColor, grey.target.Material.Color);

        var before = panel.progressSlider!.value;
        var at = TouchPoints.ScreenOf(TouchPoints.PressPoint(forward));
        player.Finger.Down(at);
        player.Host.StepSeconds(1.0);
        player.Finger.Up();
        // The slider's gain over about one second of holding the key; a range is used because it
        // depends on the frames stepped.
        Assert.InRange(panel.progressSlider.value - before, 0.3f, 0.45f);
        // Letting go of the key must bring the direction back to 0, or the tape would wind on.
        Assert.Equal(0, panel.Direction);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_drive_s_light_comes_on_with_the_disk_and_the_camera_flies_to_it_once_the_hi_fi_corner_is_done()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Household04.Name);
        var lamp = Objects.FindFirst<FloppyAdapterVisualController>()!;
        var mover = Camera.Main!.GetComponent<CameraMover>()!;
        var pan = Objects.FindFirst<BayPan>()!;
        Assert.False(lamp.lightOn!.ActiveSelf);
        Assert.True(lamp.lightOff!.ActiveSelf);
        var disk = Objects.FindAll<ConnectorController>().Single(c => c.Name == "Floppy Disk");
        // When the position cannot be projected, the left side is false and the disk counts as
        // hidden, without `p` being used.
        Assert.False(TouchPoints.TryScreenOf(disk.Transform.Position, out var p) && TouchPoints.OnScreen(p), "the disk shows before the flight");

        // Solving includes the flight, since the targets across the room have to be worked too, so
        // no separate wait is needed.
        player.Solve();

        Assert.True(pan.HasFlown);
        Assert.True(System.Numerics.Vector3.Distance(mover.points[^1]!.Point!.Position, Camera.Main.Transform.Position) < 0.01f, "the camera did not arrive over the computer desk");
        Assert.True(player.Screen.IsWinShown);
        // Guards the light checks below: if the seed put no target on the disk, solving could
        // leave it out and the light would rightly stay off.
        Assert.True(disk.IsEnabled, "seed 3 has a target on the disk");
        Assert.True(lamp.lightOn.ActiveSelf);
        Assert.False(lamp.lightOff.ActiveSelf);
    }
}

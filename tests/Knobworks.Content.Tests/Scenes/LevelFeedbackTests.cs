/*
 * Checks the feedback around play: bar segments and faces, the effects of the win, pointer hover,
 * control clicks, and that a steady frame allocates no memory. Each test loads a level through
 * LevelPlayer with a fixed seed, drives it with the finger, and then reads the state of the
 * screen, sound, haptics or cursor. Timing matters throughout: some checks must run at the very
 * moment of an event, others only after enough frames have passed for things to settle. Sound,
 * cursor and win chain are reached through statics, so the tests rely on running one at a time.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Presentation.Sound;
using Knobworks.Platform.Haptics;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>What a player sees, hears and feels on the level screen: the segmented bar, the face, the hand over controls, the clicks and the win.</summary>
[Collection("Engine statics")]
public sealed class LevelFeedbackTests
{
    public static TheoryData<string> Levels => [.. GameSettings.AllLevels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bar_has_one_segment_per_target_and_a_face_shows_from_the_first_frame(string level)
    {
        using var player = new LevelPlayer(seed: 6);
        player.Load(level);
        var screen = player.Screen;

        // Segments are divided by gaps, so a chain of four targets needs four segments and three
        // gaps.
        Assert.Equal(LevelPlayer.Chain().Count, screen.Segments!.Segments);
        var gaps = screen.Segments.track!.GameObject.GetComponentsInChildren<UIImage>().Where(i => i.Name.StartsWith("Segment Gap")).ToArray();
        Assert.Equal(LevelPlayer.Chain().Count - 1, gaps.Length);
        var faces = screen.Reaction!.GameObject.GetComponentsInChildren<UIImage>().Where(i => i.GameObject.ActiveInHierarchy).ToArray();
        Assert.Single(faces);
        // A face is already visible here although no reaction has been chosen, so the visible face
        // cannot be found through CurrentReact.
        Assert.Null(screen.Reaction.CurrentReact);

        // At the first step the reaction face takes over; only one face is ever shown.
        player.Work(LevelPlayer.Chain()[0]);
        player.Host.StepSeconds(0.4);
        Assert.NotNull(screen.Reaction.CurrentReact);
        Assert.Single(screen.Reaction.GameObject.GetComponentsInChildren<UIImage>(), i => i.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_win_bursts_plays_the_fanfare_and_success_and_slides_the_card_in(string level)
    {
        using var player = new LevelPlayer(seed: 8);
        var recorder = new HapticsRecorder();
        // Installed before the level loads, so the recorder is in place for whatever the scene
        // sends from its first frame on.
        Haptics.Install(player.Host.Runtime, recorder);
        player.Load(level);
        var sound = SoundManager.Instance!;
        Assert.True(sound.musicSettings!.Source!.IsPlaying);
        Assert.Contains(sound.CurrentMusic, GameSettings.OfScene(level)!.Look.Music());

        // Worked to the moment of the win (in a wide room, each part once the camera shows it), and looked at right then.
        player.Solve();
        // Solve returns as soon as the win is shown, without stepping further. Stepping time
        // before these checks could let the burst end or another effect replace the clip in the
        // source.
        var moment = player.Screen.WinMoment!;
        Assert.True(moment.Played);
        Assert.True(moment.burst!.IsPlaying && moment.burst.ParticleCount > 0);
        Assert.Same(GameSounds.Win, sound.fxSettings!.Source!.Clip);
        // Exactly one, so a success pulse sent twice for the same win fails too.
        Assert.Equal(1, recorder.Count(HapticKind.Success));

        var card = moment.card!;
        // The card is still on its way at the moment of the win; its resting height is compared,
        // to one decimal place, only after the slide has had time to end.
        player.Host.StepSeconds(WinMoment.SlideSeconds + 0.2);
        Assert.Equal(80f, card.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Over_a_workable_control_the_pointer_is_a_hand_and_the_control_brightens_until_the_pointer_leaves()
    {
        using var player = new LevelPlayer(seed: 2);
        player.Load(Household01.Name);
        var hover = Objects.FindFirst<ControlHover>()!;
        var control = SceneControls.ControlOf(LevelPlayer.Chain()[0])!;
        // Parts that carry a ControlLamp are passed over, so the colour compared below is that of
        // another part of the control.
        var renderer = control.GameObject.GetComponentsInChildren<MeshRenderer>()
            .First(r => r.GetComponent<ControlLamp>() is null);
        var before = renderer.Material.Color;

        // The finger moves without going down, so this is a hover and not a press.
        player.Finger.Move(TouchPoints.ScreenOf(TouchPoints.PressPoint(control)));
        Assert.Same(control, hover.Hovered);
        Assert.Equal(PointerCursor.Hand, AppWindow.Cursor);
        // Brightness is taken as the sum of the three channels, so one channel may stay the same
        // as long as the total rises.
        Assert.True(renderer.Material.Color.R + renderer.Material.Color.G + renderer.Material.Color.B > before.R + before.G + before.B);

        // A point close to the screen's corner, away from the control, which makes the pointer
        // leave it.
        player.Finger.Move(new Vector2(5f, 5f));
        Assert.Null(hover.Hovered);
        Assert.Equal(PointerCursor.Arrow, AppWindow.Cursor);
        Assert.Equal(before, renderer.Material.Color);
    }

    [Fact]
    public void A_steady_frame_with_music_playing_and_the_pointer_resting_on_a_control_allocates_nothing()
    {
        using var player = new LevelPlayer(seed: 2);
        player.Load(Household03.Name);
        var control = SceneControls.ControlOf(LevelPlayer.Chain()[0])!;
        player.Finger.Move(TouchPoints.ScreenOf(TouchPoints.PressPoint(control)));
        // Two seconds' worth of frames at sixty a second let one-time work finish before anything
        // is measured.
        player.Host.Step(120);
        // Without this check the test could pass with the pointer over nothing. It stands before
        // the baseline is read, so its own allocations are not counted.
        Assert.NotNull(Objects.FindFirst<ControlHover>()!.Hovered);

        // The counter covers the current thread only, so allocations made on other threads do not
        // show in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        player.Host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Switches_buttons_and_counters_click_on_every_change_and_dials_tick_at_their_marks()
    {
        using var player = new LevelPlayer(seed: 6);
        player.Load(Household01.Name);
        var clicks = Objects.FindAll<ControlClick>();
        Assert.NotEmpty(clicks);
        foreach (var click in clicks)
            Assert.NotNull(click.GetComponent<BaseInteractableObject>());

        // A control whose target already held, or that moved less than a mark, is worked without passing one.
        static float Mark(ControlClick c, float value) => c.step > 0f ? MathF.Floor(value / c.step + 1e-4f) : value;
        // The mark each control stands at before play. With a step of 0.25, going from 0.55 to 0.7
        // stays at mark 2 and needs no click; the small addition makes a quotient of 2.99995 count
        // as mark 3. With no step, the raw value is compared, so any change counts.
        var before = clicks.ToDictionary(c => c, c => Mark(c, c.GetComponent<BaseInteractableObject>()!.Value));

        player.Solve();
        // Makes sure that at least one click was heard, as the loop below would pass if no control
        // had changed its mark.
        Assert.Contains(clicks, c => c.Clicks > 0);
        // Only start and end are compared, so a control that passed a mark and came back to it is
        // not required to have clicked.
        foreach (var c in clicks)
            if (c.GetComponent<BaseInteractableObject>() is { } control && Mark(c, control.Value) != before[c])
                Assert.True(c.Clicks > 0, $"'{control.Name}' passed a mark without a click");
    }
}

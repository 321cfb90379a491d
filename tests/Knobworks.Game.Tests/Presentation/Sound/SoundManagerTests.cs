/*
 * Checks the sound manager's two channels, looping music and one-shot effects, through a scene
 * built afresh for each test. Load runs the scene's build step, which creates the poster and the
 * manager with default clips and settings and then applies the test's configure action. Anything
 * the manager reads as it wakes, such as configure, stored prefs or player volumes, must therefore
 * be set before Load. Afterwards the tests post progress or win events and look at the clip, time
 * and mute state of each channel.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Presentation.Sound;
using Knobworks.Game.Tests.Presentation.Progress;

namespace Knobworks.Game.Tests.Presentation.Sound;

[Collection("Engine statics")]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Synthesized tones of known length. The win lasts 1.5 s and the chimes 0.5 s, which lets the
    /// win test tell the two apart by time. Tests compare clips by reference.
    /// </summary>
    private static readonly AudioClip Good = Synth.Tone("good", 880f, 0.5f);
    private static readonly AudioClip Bad = Synth.Tone("bad", 220f, 0.5f);
    private static readonly AudioClip Win = Synth.Tone("win", 660f, 1.5f);
    private static readonly AudioClip TrackA = Synth.Tone("track a", 330f, 4f);
    private static readonly AudioClip TrackB = Synth.Tone("track b", 440f, 4f);

    private readonly EngineHost host;
    /// <summary>
    /// Runs last in the scene's build, so it can override any of the defaults. It does nothing
    /// unless a test replaces it before Load.
    /// </summary>
    private Action<SoundManager> configure = m => { };
    private SoundManager manager = null!;
    private ProgressPoster poster = null!;

    /// <summary>
    /// The lambda runs only when the scene loads, not in the constructor, so it sees the configure
    /// action set by the test.
    /// </summary>
    public SoundManagerTests() => host = new EngineHost(new EngineHostOptions
    {
        Seed = 5,
        BuildList =
        [
            new SceneDefinition("Level", s =>
            {
                poster = s.Create<ProgressPoster>("Poster");
                manager = s.Create<SoundManager>("Sound");
                manager.musicSettings = new SoundManager.SoundSettings { volume = 0.4f, priority = 200 };
                manager.fxSettings = new SoundManager.SoundSettings { volume = 0.9f, priority = 64 };
                manager.goodFx = Good;
                manager.badFx = Bad;
                manager.winFx = Win;
                manager.music = [TrackA, TrackB];
                configure(manager);
            }),
        ],
    });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The manager makes its sources itself, so this and Fx can be read only after Load.
    /// </summary>
    private AudioSource Music => manager.musicSettings!.Source!;
    private AudioSource Fx => manager.fxSettings!.Source!;

    private void Load()
    {
        host.LoadScene("Level");
        host.Step();
    }

    [Fact]
    public void Creation_makes_music_then_effects_channel_writes_the_absent_key_as_0_and_starts_a_looping_track()
    {
        Assert.False(PlayerPrefs.HasKey(SoundManager.SoundsMutedKey));
        Load();

        var children = manager.Transform.Children.Select(c => c.Name).ToArray();
        Assert.Equal(["MusicSource", "FXSource"], children);
        // The fallback of -1 tells a key written as 0 from one that is still missing.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey, -1));
        Assert.False(manager.SoundMuted);
        Assert.True(Music.Loop);
        Assert.True(Music.IsPlaying);
        // The track is drawn from the list, so either one is right.
        Assert.Contains(Music.Clip, new[] { TrackA, TrackB });
        Assert.Equal((0.4f, 200), (Music.Volume, Music.Priority));
        Assert.Equal((0.9f, 64), (Fx.Volume, Fx.Priority));
        Assert.False(Music.Mute);
    }

    /// <summary>
    /// Muting must silence the channels without stopping them, so that unmuting later finds the
    /// track still running.
    /// </summary>
    [Fact]
    public void A_stored_mute_is_applied_to_both_channels_and_the_music_still_runs_unheard()
    {
        PlayerPrefs.SetInt(SoundManager.SoundsMutedKey, 1);
        Load();

        Assert.True(manager.SoundMuted);
        Assert.True(Music.Mute);
        Assert.True(Music.IsPlaying);
        Assert.True(Fx.Mute);
    }

    [Fact]
    public void Progress_steps_play_good_on_a_rise_or_no_change_bad_on_a_fall_and_nothing_on_the_first_update()
    {
        Load();
        // The first update only sets the share to compare with, so no chime plays.
        poster.Post(0.5f);
        Assert.False(Fx.IsPlaying);

        (float Share, AudioClip Expected)[] steps = [(0.5f, Good), (0.25f, Bad), (0.75f, Good)];
        // Each share is compared with the one before: 0.5 after 0.5 is no change and plays good,
        // 0.25 is a fall, and 0.75 is a rise.
        foreach (var (share, expected) in steps)
        {
            // Lets the running chime move on, so that a time of 0 after the next post proves a
            // restart from the beginning.
            host.Step(5);
            poster.Post(share);
            Assert.Same(expected, Fx.Clip);
            Assert.True(Fx.IsPlaying);
            Assert.Equal(0f, Fx.Time);
        }
    }

    [Fact]
    public void The_win_right_after_the_last_step_cuts_the_good_chime_on_the_one_effects_channel()
    {
        Load();
        poster.Post(0.5f);
        poster.Post(0.75f);
        host.Step();
        poster.Post(1f);
        Assert.Same(Good, Fx.Clip);
        // Sent with no frame between, as when the last target completes the level. The effects
        // share one channel, so the win replaces the chime.
        poster.Send(EventNames.OnWin);

        Assert.Same(Win, Fx.Clip);
        Assert.True(Fx.IsPlaying);
        // At 60 frames a second this is about 0.67 s: longer than the 0.5 s chime, shorter than
        // the 1.5 s win.
        host.Step(40);
        Assert.Same(Win, Fx.Clip);
        Assert.True(Fx.IsPlaying, "the win plays on; nothing cut it");
    }

    [Fact]
    public void Muting_and_unmuting_never_restart_the_track_and_the_window_s_focus_mute_never_writes_the_switch()
    {
        Load();
        host.Step(30);
        var track = Music.Clip;
        // The place in the track before muting. A restart would bring the time back below it.
        var before = Music.Time;

        manager.SoundMuted = true;
        host.Step();
        Assert.True(Music.Mute && Fx.Mute);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey));
        manager.SoundMuted = false;
        host.Step();

        Assert.Same(track, Music.Clip);
        Assert.True(Music.IsPlaying);
        Assert.True(Music.Time > before, $"the track went from {before} s back to {Music.Time} s");

        AppWindow.SetFocused(false);
        // Mutes all audio, as happens when the window loses focus. This must stay separate from
        // the player's own switch, so neither the stored key nor SoundMuted may change. It is set
        // back below because it is static and would outlast the test.
        Audio.Muted = true;
        host.Step();
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey));
        Assert.False(manager.SoundMuted);
        Audio.Muted = false;
    }

    [Fact]
    public void A_manager_without_settings_or_music_warns_once_uses_volume_1_and_priority_128_and_plays_nothing_it_lacks()
    {
        configure = m =>
        {
            m.musicSettings = null;
            m.fxSettings = null;
            m.music = [];
            m.goodFx = null;
        };
        Load();

        Assert.Single(host.Log.Lines(LogLevel.Warning), w => w.Contains("missing its music settings"));
        Assert.Single(host.Log.Lines(LogLevel.Warning), w => w.Contains("no music tracks"));
        Assert.Equal((1f, AudioSource.DefaultPriority), (Music.Volume, Music.Priority));
        Assert.False(Music.IsPlaying);
        // Sets the share to compare with. The rise after it asks for the good chime, which is
        // null, so the channel stays idle.
        poster.Post(0.2f);
        poster.Post(0.4f);
        Assert.False(Fx.IsPlaying);
        // The win clip is still there, so it plays although the other pieces are missing.
        poster.Send(EventNames.OnWin);
        Assert.Same(Win, Fx.Clip);
    }

    /// <summary>
    /// Here musicPending tells an empty list that will be filled later from one that is simply
    /// missing, so the warning of the previous test must not appear.
    /// </summary>
    [Fact]
    public void Music_still_being_made_starts_the_scene_silent_without_a_warning_then_one_track_plays_muted_as_stored_and_keeps_playing()
    {
        PlayerPrefs.SetInt(SoundManager.SoundsMutedKey, 1);
        configure = m =>
        {
            m.music = [];
            m.musicPending = true;
        };
        Load();
        host.Step(5);
        Assert.False(Music.IsPlaying);
        Assert.Null(manager.CurrentMusic);
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Warning), w => w.Contains("no music tracks"));

        // Starts one of the tracks at once, looping, with the mute stored before the scene was
        // loaded.
        manager.MusicArrived([TrackA, TrackB]);
        host.Step(30);
        var track = Music.Clip;
        Assert.Contains(track, new[] { TrackA, TrackB });
        Assert.True(Music.IsPlaying && Music.Loop && Music.Mute);
        var played = Music.Time;
        Assert.True(played > 0f);

        // Handed over again (another scene's watcher, a late duplicate): the playing track goes on.
        manager.MusicArrived([TrackB, TrackA]);
        host.Step();
        Assert.Same(track, Music.Clip);
        Assert.True(Music.Time > played, $"the track went from {played} s back to {Music.Time} s");
        Assert.False(manager.musicPending);
    }

    /// <summary>
    /// The tracks arrive while the scene is still being built, before the manager starts. They must
    /// be kept and played at start, not lost or reported as missing.
    /// </summary>
    [Fact]
    public void Tracks_handed_over_before_the_manager_wakes_are_drawn_from_at_start()
    {
        configure = m =>
        {
            m.music = [];
            m.musicPending = true;
            // With a single track the draw has only one outcome, so the clip can be checked
            // exactly.
            m.MusicArrived([TrackB]);
        };
        Load();
        Assert.Same(TrackB, Music.Clip);
        Assert.True(Music.IsPlaying);
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Warning), w => w.Contains("no music tracks"));
    }

    [Fact]
    public void A_progress_payload_that_is_not_progress_data_is_logged_and_ignored()
    {
        Load();
        poster.Post(0.5f);
        // A bare float in place of progress data. The warning names its type, Single.
        poster.Send(EventNames.OnProgressUpdated, 0.25f);
        Assert.False(Fx.IsPlaying);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), w => w.Contains("without progress data (Single)"));
        // Plays bad because it is a fall from 0.5. Had the rejected 0.25 been taken as the last
        // share, this would be no change and would play good.
        poster.Post(0.25f);
        Assert.Same(Bad, Fx.Clip);
    }

    [Fact]
    public void The_player_s_volumes_scale_the_channels()
    {
        // Percentages that scale each channel's own volume: 0.4 * 50% = 0.2 for music and 0.9 *
        // 20% = 0.18 for effects.
        SoundVolumes.Music = 50;
        SoundVolumes.Effects = 20;
        Load();
        Assert.Equal(0.2f, Music.Volume, 4);
        Assert.Equal(0.18f, Fx.Volume, 4);

        SoundVolumes.Effects = 100;
        // Applies new percentages to a manager that is already running. The result is worked out
        // from the configured 0.9 and not from the current 0.18, so repeated changes do not pile
        // up.
        SoundVolumes.ApplyTo(manager);
        Assert.Equal(0.9f, Fx.Volume, 4);
    }
}

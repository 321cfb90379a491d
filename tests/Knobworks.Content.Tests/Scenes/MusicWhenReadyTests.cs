/*
 * Checks how a watcher component polls for music that was not ready when its scene was built. The
 * constructor loads a one-scene host whose sound manager has no tracks and is marked as pending;
 * each test then replaces the `tracks` delegate and steps frames, so the polls during those frames
 * get that test's answer. Disposing the host ends the run.
 */
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>A scene started before its music was made: silent until the tracks come, then playing one.</summary>
[Collection("Engine statics")]
public sealed class MusicWhenReadyTests : IDisposable
{
    private static readonly AudioClip Track = Synth.Tone("late track", 330f, 4f);

    private readonly EngineHost host;
    private Func<AudioClip[]?> tracks = () => null;
    private SoundManager manager = null!;
    private MusicWhenReady watcher = null!;

    public MusicWhenReadyTests()
    {
        host = new EngineHost(new EngineHostOptions
        {
            BuildList =
            [
                new SceneDefinition("Menu", s =>
                {
                    manager = SceneSound.Build(s, haptics: false, music: []);
                    manager.musicPending = true;
                    watcher = manager.GameObject.AddComponent<MusicWhenReady>();
                    // The lambda reads the field on each call, so a delegate assigned after the
                    // scene has loaded still takes effect. Passing `tracks` itself would bind the
                    // watcher to the initial one.
                    watcher.Tracks = () => tracks();
                }),
            ],
        });
        host.LoadScene("Menu");
    }

    public void Dispose() => host.Dispose();

    private AudioSource Music => manager.musicSettings!.Source!;

    [Fact]
    public void The_music_starts_on_the_first_frame_after_it_is_made_and_the_watch_stops()
    {
        var asked = 0;
        AudioClip[]? made = null;
        tracks = () =>
        {
            asked++;
            return made;
        };
        host.Step(10);
        Assert.False(Music.IsPlaying);
        // One question per frame while the answer is null: 10 steps, 10 calls.
        Assert.Equal(10, asked);

        made = [Track];
        host.Step();
        Assert.Same(Track, Music.Clip);
        Assert.True(Music.IsPlaying && Music.Loop);
        host.Step(10);
        // Call 11 returned the track; ten further frames add none.
        Assert.Equal(11, asked);
        Assert.False(watcher.Enabled);
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Music_that_failed_to_be_made_is_logged_once_and_the_scene_goes_on_silent()
    {
        tracks = () => throw new InvalidOperationException("synthesizer broke");
        // Ten frames against a delegate that throws each time: a single error line shows it is not
        // asked again.
        host.Step(10);
        Assert.Single(host.Log.Lines(LogLevel.Error), e => e.Contains("synthesizer broke"));
        Assert.False(Music.IsPlaying);
        Assert.False(watcher.Enabled);
    }
}

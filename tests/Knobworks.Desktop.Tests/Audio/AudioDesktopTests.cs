/*
 * Plays a short tone through whatever backend the desktop offers, then checks the outcome that
 * fits it: one warning for the silent backend, the backend's name for a real one.
 */
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests;

[Collection("Window")]
public sealed class AudioDesktopTests
{
    [Fact]
    public void Opening_audio_never_throws_and_without_a_device_the_game_runs_silent_after_one_warning()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Sound", static _ => { })] });
        host.LoadScene("Sound");
        var backend = DesktopAudio.TryCreate();
        Audio.UseBackend(backend);
        var source = new GameObject("Fx").AddComponent<AudioSource>();
        source.Clip = Synth.Tone("chime", 880f, 0.2f, Waveform.Sine, Envelope.Pluck);
        source.Play();
        // The steps must outlast the 0.2 s tone, so that it has ended by the check.
        host.Step(20);
        Assert.False(source.IsPlaying);

        if (backend is NullAudioBackend)
            Assert.Equal(1, host.Log.Count("No audio device could be opened; the game runs silent.", LogLevel.Warning));
        else
            Assert.Equal("raylib", Audio.BackendName);
    }
}

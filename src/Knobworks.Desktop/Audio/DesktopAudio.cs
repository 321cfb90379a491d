using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop;

/// <summary>Opens the sound card for the window runner; with none, the game runs silent after one warning.</summary>
public static class DesktopAudio
{
    /// <summary>The Raylib backend when an audio device opens, else the silent one (after one warning).</summary>
    public static IAudioBackend TryCreate()
    {
        try
        {
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Warning("No audio device could be opened; the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Log.Warning($"No audio device could be opened ({e.GetType().Name}: {e.Message}); the game runs silent.");
        }
        return new NullAudioBackend();
    }
}

/// <summary>
/// Sound through Raylib: one float stereo stream whose callback, on the audio thread, pulls the engine's
/// <see cref="AudioMixer"/>. Every voice is mixed in managed code, so loops are seamless and cuts ramp.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = Synth.DefaultSampleRate;

    // The callback is a static function the audio thread calls: it finds the mixer here.
    private static volatile AudioMixer? active;

    private readonly AudioMixer mixer = new(SampleRate, channels: 2);
    private AudioStream stream;
    private bool disposed;

    public RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        active = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Info($"Audio: Raylib stream at {SampleRate} Hz, stereo.");
    }

    public string Name => "raylib";

    internal AudioMixer Mixer => mixer;

    public void Play(int voice, AudioClip clip, bool loop, float gain) => mixer.Play(voice, clip, loop, gain);
    public void Stop(int voice) => mixer.Stop(voice);
    public void SetGain(int voice, float gain) => mixer.SetGain(voice, gain);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);
    public void Update() { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var m = active;
            if (m is null) output.Clear();
            else m.Render(output);
        }
        catch
        {
            // Nothing may escape into the audio thread: a failed mix is a moment of silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        active = null;
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Closing the audio device");
        }
    }
}

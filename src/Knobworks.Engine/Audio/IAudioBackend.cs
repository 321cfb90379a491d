namespace Knobworks.Engine;

/// <summary>
/// Where audio sources' sound goes: a sound card, or nowhere. The engine keeps each source's playback clock
/// itself (so <see cref="AudioSource.IsPlaying"/> is the same with or without sound) and tells the backend
/// what to start, stop and how loud; one voice per source, identified by a number.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>What the log calls it ("none", "raylib").</summary>
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning on the voice, cutting off what the voice played before.</summary>
    void Play(int voice, AudioClip clip, bool loop, float gain);

    /// <summary>Silences the voice (quickly faded, so it does not click).</summary>
    void Stop(int voice);

    /// <summary>The voice's loudness, 0 (silent) to 1: the source's volume, the master volume and the mute flags together.</summary>
    void SetGain(int voice, float gain);

    void SetLoop(int voice, bool loop);

    /// <summary>Called once per frame after the sources were updated.</summary>
    void Update();
}

/// <summary>The backend of headless runs and of machines without a sound card: plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "none";
    public void Play(int voice, AudioClip clip, bool loop, float gain) { }
    public void Stop(int voice) { }
    public void SetGain(int voice, float gain) { }
    public void SetLoop(int voice, bool loop) { }
    public void Update() { }
    public void Dispose() { }
}

namespace Knobworks.Engine;

/// <summary>
/// The runtime's audio: advances every playing source's clock on unscaled time, works out each one's
/// loudness and passes starts, stops and gains to the backend.
/// </summary>
internal sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly List<AudioSource> playing = [];
    private AudioSource[] byImportance = new AudioSource[16];
    private long serial;
    private float masterVolume = 1f;

    public AudioSystem(EngineRuntime runtime, IAudioBackend backend)
    {
        this.runtime = runtime;
        Backend = backend;
    }

    public IAudioBackend Backend { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Master volume {value} is not a number; keeping {masterVolume}.");
                return;
            }
            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Muted { get; set; }

    /// <summary>How many sources are heard at once; the least important of the others play on silently.</summary>
    public int MaxAudibleVoices { get; set; } = 32;

    public int PlayingCount => playing.Count;

    public void UseBackend(IAudioBackend? backend)
    {
        backend ??= new NullAudioBackend();
        if (ReferenceEquals(backend, Backend)) return;
        var old = Backend;
        Backend = backend;
        try { old.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"Closing audio backend '{old.Name}'"); }
        // Whatever plays now continues on the new backend from its start.
        foreach (var s in playing)
        {
            s.SentGain = Gain(s, audible: true);
            try { backend.Play(s.InstanceId, s.Clip!, s.Loop, s.SentGain); }
            catch (Exception e) { Fault(e); }
        }
    }

    public void Play(AudioSource source)
    {
        if (source.PlayingIndex < 0)
        {
            source.PlayingIndex = playing.Count;
            playing.Add(source);
        }
        source.IsPlaying = true;
        source.PlaybackPosition = 0;
        source.StartSerial = ++serial;
        source.SentGain = Gain(source, audible: true);
        try { Backend.Play(source.InstanceId, source.Clip!, source.Loop, source.SentGain); }
        catch (Exception e) { Fault(e); }
    }

    public void Stop(AudioSource source)
    {
        Remove(source);
        try { Backend.Stop(source.InstanceId); }
        catch (Exception e) { Fault(e); }
    }

    public void LoopChanged(AudioSource source)
    {
        try { Backend.SetLoop(source.InstanceId, source.Loop); }
        catch (Exception e) { Fault(e); }
    }

    public void Run()
    {
        var dt = runtime.TimeState.UnscaledDeltaTime;
        // Backwards, so sources that end can be swapped out of the list.
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!s.IsAlive)
            {
                Remove(s);
                continue;
            }
            var length = s.Clip!.Length;
            s.PlaybackPosition += dt;
            if (s.PlaybackPosition < length) continue;
            if (s.Loop && length > 0f)
            {
                s.PlaybackPosition %= length;
                continue;
            }
            // The backend's voice runs out by itself; the stop only makes sure.
            Stop(s);
        }

        var limit = Math.Max(0, MaxAudibleVoices);
        var quietBelow = playing.Count > limit ? RankByImportance(limit) : int.MaxValue;
        foreach (var s in playing)
        {
            var gain = Gain(s, audible: ImportanceRank(s) < quietBelow);
            if (gain == s.SentGain) continue;
            s.SentGain = gain;
            try { Backend.SetGain(s.InstanceId, gain); }
            catch (Exception e) { Fault(e); }
        }

        try { Backend.Update(); }
        catch (Exception e) { Fault(e); }
    }

    private float Gain(AudioSource s, bool audible) => !audible || Muted || s.Mute ? 0f : s.Volume * masterVolume;

    /// <summary>Orders the playing sources most important first (lowest priority number, then the newest) and returns the cut.</summary>
    private int RankByImportance(int limit)
    {
        if (byImportance.Length < playing.Count) byImportance = new AudioSource[playing.Count * 2];
        var n = playing.Count;
        playing.CopyTo(byImportance);
        // Insertion sort: few sources, no allocation, and mostly in order from the last frame.
        for (var i = 1; i < n; i++)
        {
            var item = byImportance[i];
            var j = i - 1;
            while (j >= 0 && MoreImportant(item, byImportance[j]))
            {
                byImportance[j + 1] = byImportance[j];
                j--;
            }
            byImportance[j + 1] = item;
        }
        for (var i = 0; i < n; i++) byImportance[i].ImportanceRank = i;
        Array.Clear(byImportance, 0, n);
        return limit;
    }

    private static int ImportanceRank(AudioSource s) => s.ImportanceRank;

    private static bool MoreImportant(AudioSource a, AudioSource b) =>
        a.Priority != b.Priority ? a.Priority < b.Priority : a.StartSerial > b.StartSerial;

    private void Remove(AudioSource source)
    {
        source.IsPlaying = false;
        source.ImportanceRank = 0;
        var index = source.PlayingIndex;
        if (index < 0) return;
        var last = playing.Count - 1;
        if (index != last)
        {
            playing[index] = playing[last];
            playing[index].PlayingIndex = index;
        }
        playing.RemoveAt(last);
        source.PlayingIndex = -1;
    }

    private void Fault(Exception e) => Log.Exception(e, $"Audio backend '{Backend.Name}'");

    public void Dispose()
    {
        foreach (var s in playing)
        {
            s.IsPlaying = false;
            s.PlayingIndex = -1;
        }
        playing.Clear();
        try { Backend.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"Closing audio backend '{Backend.Name}'"); }
    }
}

/// <summary>Audio settings for the whole game: master volume, mute, and the backend sound goes to.</summary>
public static class Audio
{
    private static AudioSystem System => EngineRuntime.Current.Audio;
    private static AudioSystem? Running => EngineRuntime.CurrentOrNull?.Audio;

    /// <summary>0 to 1, applied on top of every source's volume.</summary>
    public static float MasterVolume
    {
        get => Running?.MasterVolume ?? 1f;
        set => System.MasterVolume = value;
    }

    /// <summary>Silences everything without stopping it (the window mutes on losing focus).</summary>
    public static bool Muted
    {
        get => Running?.Muted ?? false;
        set => System.Muted = value;
    }

    /// <summary>How many sources are heard at once; the least important others play on silently.</summary>
    public static int MaxAudibleVoices
    {
        get => Running?.MaxAudibleVoices ?? 32;
        set => System.MaxAudibleVoices = value;
    }

    /// <summary>Sources playing now.</summary>
    public static int PlayingCount => Running?.PlayingCount ?? 0;

    /// <summary>The backend's name: "none" when nothing is heard.</summary>
    public static string BackendName => Running?.Backend.Name ?? "none";

    /// <summary>Sends sound to <paramref name="backend"/> (null: nowhere); the runtime closes it when it ends.</summary>
    public static void UseBackend(IAudioBackend? backend) => System.UseBackend(backend);
}

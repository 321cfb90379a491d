namespace Knobworks.Engine;

/// <summary>A sound in memory: float samples in [-1, 1], mono or stereo (interleaved), at a sample rate.</summary>
/// <remarks>Clips never change once made, so backends may keep what they derive from one.</remarks>
public sealed class AudioClip
{
    public const int MinSampleRate = 1_000;
    public const int MaxSampleRate = 384_000;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] SampleArray => samples;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>
    /// A clip from interleaved samples (copied). Values beyond ±1 are clamped and non-numbers silenced;
    /// an empty buffer, a channel count other than 1 or 2 or an unusable sample rate logs an error and gives null.
    /// </summary>
    public static AudioClip? Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        name ??= "";
        if (channels is not (1 or 2))
        {
            Log.Error($"Audio clip '{name}': {channels} channels; only mono and stereo are supported.");
            return null;
        }
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            Log.Error($"Audio clip '{name}': sample rate {sampleRate} Hz is outside {MinSampleRate}–{MaxSampleRate} Hz.");
            return null;
        }
        var frames = samples.Length / channels;
        if (frames == 0)
        {
            Log.Error($"Audio clip '{name}' has no samples.");
            return null;
        }
        if (samples.Length % channels != 0) Log.Warning($"Audio clip '{name}': a trailing half frame of {samples.Length} samples is dropped.");

        var copy = new float[frames * channels];
        var repaired = 0;
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s)) { s = 0f; repaired++; }
            else if (s > 1f) { s = 1f; repaired++; }
            else if (s < -1f) { s = -1f; repaired++; }
            copy[i] = s;
        }
        if (repaired > 0) Log.Warning($"Audio clip '{name}': {repaired} samples were outside ±1 or not numbers and were clamped.");
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A clip from the bytes of a WAV file (16-bit PCM, or 32-bit float); malformed data logs an error and gives null.</summary>
    public static AudioClip? FromWav(ReadOnlySpan<byte> wav, string name) => WavCodec.Decode(wav, name ?? "");

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode(this);

    /// <summary>Wraps a buffer this assembly made and will not touch again (the synthesizer's output).</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int sampleRate) => new(name, samples, channels, sampleRate);

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}

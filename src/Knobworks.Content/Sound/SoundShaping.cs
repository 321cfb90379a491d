using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>Level and loop helpers for the game's synthesized clips.</summary>
public static class SoundShaping
{
    /// <summary>A level in dB relative to full scale as a linear amplitude.</summary>
    public static float FromDecibels(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>A linear amplitude as dB relative to full scale (−∞ for silence).</summary>
    public static float ToDecibels(float amplitude) => amplitude <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(amplitude);

    /// <summary>The clip scaled so that its loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static AudioClip Normalize(AudioClip clip, float peakDb)
    {
        var samples = clip.Samples.ToArray();
        Scale(samples, peakDb);
        return AudioClip.Create(clip.Name, samples, clip.Channels, clip.SampleRate)!;
    }

    /// <summary>
    /// Folds everything a rendered sequence rings on past <paramref name="loopSeconds"/> back onto its start, so
    /// the clip loops without a gap or a click: the sound at the loop point continues across it.
    /// </summary>
    public static AudioClip FoldLoop(AudioClip rendered, float loopSeconds, float peakDb)
    {
        var length = (int)MathF.Round(loopSeconds * rendered.SampleRate);
        var source = rendered.Samples;
        var loop = new float[length];
        for (var i = 0; i < source.Length; i++) loop[i % length] += source[i];
        Scale(loop, peakDb);
        return AudioClip.Create(rendered.Name, loop, 1, rendered.SampleRate)!;
    }

    private static void Scale(float[] samples, float peakDb)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        var k = FromDecibels(peakDb) / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}

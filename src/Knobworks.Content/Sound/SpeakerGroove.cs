using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// What the music corner's speakers play once they are wired up: a four-bar loop of kick, hats, a walking bass and
/// chord stabs at 100 bpm, with its loudness sampled so the cones can pump to it.
/// </summary>
public static class SpeakerGroove
{
    public const float Bpm = 100f;

    /// <summary>Loudness samples per second of <see cref="Loudness"/>.</summary>
    public const int LoudnessRate = 60;

    /// <summary>Peak level: the speakers are the room's loudest thing, but still under the effects.</summary>
    public const float PeakDb = -8f;

    private static readonly Lazy<AudioClip> clip = new(Render);
    private static readonly Lazy<float[]> loudness = new(() => Envelope(clip.Value));

    public static AudioClip Clip => clip.Value;

    /// <summary>The loop's loudness, 0..1, at <see cref="LoudnessRate"/> steps per second.</summary>
    public static float[] Loudness => loudness.Value;

    /// <summary>The loop's loudness (0..1) <paramref name="seconds"/> into it; wraps round the loop.</summary>
    public static float LoudnessAt(float seconds)
    {
        var steps = Loudness;
        if (steps.Length == 0 || !float.IsFinite(seconds)) return 0f;
        var i = (int)(seconds * LoudnessRate) % steps.Length;
        return steps[i < 0 ? i + steps.Length : i];
    }

    private static AudioClip Render()
    {
        const int bars = 4;
        var seq = new SynthSequence(Bpm);
        var kick = new Envelope(0.002f, 0.18f, 0f, 0.05f);
        var hat = new Envelope(0.001f, 0.05f, 0f, 0.02f);
        var bass = new Envelope(0.01f, 0.25f, 0.5f, 0.15f);
        var stab = new Envelope(0.005f, 0.2f, 0.2f, 0.25f);
        int[] roots = [45, 45, 41, 43];
        for (var bar = 0; bar < bars; bar++)
        {
            var at = bar * 4f;
            var root = roots[bar];
            for (var beat = 0; beat < 4; beat++)
            {
                seq.Slide(at + beat, 0.4f, 140f, 45f, Waveform.Sine, kick, 0.9f);
                seq.Add(at + beat + 0.5f, 0.1f, 1000f, Waveform.Noise, hat, 0.12f);
                // The bass walks root, fifth, octave, fifth.
                var step = beat switch { 0 => 0, 1 => 7, 2 => 12, _ => 7 };
                seq.Add(at + beat, 0.9f, Synth.NoteFrequency(root - 12 + step), Waveform.Triangle, bass, 0.35f);
            }
            float[] chord = [Synth.NoteFrequency(root + 12), Synth.NoteFrequency(root + 15), Synth.NoteFrequency(root + 19)];
            seq.AddChord(at + 1.5f, 0.4f, chord, Waveform.Square, stab, 0.05f);
            seq.AddChord(at + 3.5f, 0.4f, chord, Waveform.Square, stab, 0.05f);
        }
        var rendered = seq.Render("Speaker Groove", loop: false);
        return SoundShaping.FoldLoop(rendered, bars * 4f * seq.SecondsPerBeat, PeakDb);
    }

    /// <summary>Peak of each step, scaled so the loudest step is 1.</summary>
    private static float[] Envelope(AudioClip clip)
    {
        var samples = clip.Samples;
        var frame = Math.Max(1, clip.SampleRate / LoudnessRate);
        var steps = new float[Math.Max(1, clip.FrameCount / frame)];
        var top = 0f;
        for (var i = 0; i < steps.Length; i++)
        {
            var peak = 0f;
            for (var f = i * frame; f < (i + 1) * frame && f < clip.FrameCount; f++)
                for (var c = 0; c < clip.Channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[f * clip.Channels + c]));
            steps[i] = peak;
            top = MathF.Max(top, peak);
        }
        if (top > 0f)
            for (var i = 0; i < steps.Length; i++) steps[i] /= top;
        return steps;
    }
}

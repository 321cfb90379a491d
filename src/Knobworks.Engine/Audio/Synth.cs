namespace Knobworks.Engine;

/// <summary>The shape of one period of a synthesized tone.</summary>
public enum Waveform : byte
{
    Sine,
    Triangle,
    Square,
    Sawtooth,
    /// <summary>White noise; the frequency is ignored.</summary>
    Noise,
}

/// <summary>
/// Attack, decay and release times in seconds and the sustain level (0–1) of a note's loudness.
/// Every note starts and ends at silence, so nothing clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short soft rise, held, and a short fall: for plain tones.</summary>
    public static Envelope Default => new(0.01f, 0.05f, 0.8f, 0.05f);

    /// <summary>A quick strike that dies away: bells, plucks, chimes.</summary>
    public static Envelope Pluck => new(0.004f, 0.25f, 0.2f, 0.3f);

    /// <summary>A slow swell and a slow fade: pads under music.</summary>
    public static Envelope Pad => new(0.2f, 0.2f, 0.7f, 0.4f);

    /// <summary>A hit with no sustain: drums and clicks.</summary>
    public static Envelope Percussive => new(0.002f, 0.08f, 0f, 0.04f);
}

/// <summary>Makes sound-effect and music clips from code: tones, noise, chords, sweeps and sequences of notes.</summary>
public static class Synth
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>No synthesized clip goes louder than this, leaving headroom below full scale.</summary>
    public const float Ceiling = 0.98f;

    /// <summary>Shortest fade in and out, so even a zero attack or release does not click.</summary>
    internal const float MinimumRamp = 0.0015f;

    /// <summary>One tone of <paramref name="duration"/> seconds, release included.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform waveform = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var buffer = Buffer(duration, ref sampleRate);
        var noise = 1u;
        AddNote(buffer, sampleRate, 0, buffer.Length, frequency, frequency, waveform, envelope ?? Envelope.Default, Volume(volume), ref noise);
        return Finish(name, buffer, sampleRate);
    }

    /// <summary>A tone whose pitch glides from one frequency to another (rises, falls, zaps).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float duration, Waveform waveform = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var buffer = Buffer(duration, ref sampleRate);
        var noise = 1u;
        AddNote(buffer, sampleRate, 0, buffer.Length, fromFrequency, toFrequency, waveform, envelope ?? Envelope.Default, Volume(volume), ref noise);
        return Finish(name, buffer, sampleRate);
    }

    /// <summary>White noise shaped by an envelope (whooshes, hits, static); the same seed gives the same clip.</summary>
    public static AudioClip Noise(string name, float duration, Envelope? envelope = null, float volume = 0.5f, int seed = 1,
        int sampleRate = DefaultSampleRate)
    {
        var buffer = Buffer(duration, ref sampleRate);
        var noise = (uint)seed | 1u;
        AddNote(buffer, sampleRate, 0, buffer.Length, 0f, 0f, Waveform.Noise, envelope ?? Envelope.Percussive, Volume(volume), ref noise);
        return Finish(name, buffer, sampleRate);
    }

    /// <summary>Several tones at once; together they peak at no more than <paramref name="volume"/>.</summary>
    public static AudioClip Chord(string name, ReadOnlySpan<float> frequencies, float duration, Waveform waveform = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var buffer = Buffer(duration, ref sampleRate);
        if (frequencies.IsEmpty) Log.Warning($"Chord '{name}' has no notes; the clip is silent.");
        var each = Volume(volume) / Math.Max(1, frequencies.Length);
        var noise = 1u;
        foreach (var f in frequencies)
            AddNote(buffer, sampleRate, 0, buffer.Length, f, f, waveform, envelope ?? Envelope.Default, each, ref noise);
        return Finish(name, buffer, sampleRate);
    }

    /// <summary>The frequency in Hz of a MIDI note number (69 is A4, 440 Hz; 60 is middle C).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>The frequency of a note name such as "A4", "C#5" or "Eb3"; 0 with a warning for anything else.</summary>
    public static float NoteFrequency(string note)
    {
        if (TryParseNote(note, out var midi)) return NoteFrequency(midi);
        Log.Warning($"'{note}' is not a note name like A4, C#5 or Eb3; it is played as silence.");
        return 0f;
    }

    internal static bool TryParseNote(string? note, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(note)) return false;
        var s = note.Trim();
        var semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        var i = 1;
        if (i < s.Length && s[i] == '#') { semitone++; i++; }
        else if (i < s.Length && s[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)
            || octave is < -1 or > 9)
            return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }

    private static float[] Buffer(float duration, ref int sampleRate)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            Log.Warning($"Synth sample rate {sampleRate} Hz is not usable; using {DefaultSampleRate} Hz.");
            sampleRate = DefaultSampleRate;
        }
        if (!(duration > 0f) || !float.IsFinite(duration) || duration > 600f)
        {
            Log.Warning($"Synth clip length {duration} s is not in (0, 600]; making a 0.1 s clip.");
            duration = 0.1f;
        }
        return new float[Math.Max(1, (int)MathF.Round(duration * sampleRate))];
    }

    private static float Volume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0.8f;

    /// <summary>Scales the mix down when notes added up beyond the ceiling, so nothing clips.</summary>
    internal static AudioClip Finish(string name, float[] buffer, int sampleRate)
    {
        var peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > Ceiling)
        {
            var k = Ceiling / peak;
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
        return AudioClip.Adopt(name ?? "", buffer, 1, sampleRate);
    }

    /// <summary>Adds one enveloped note of <paramref name="frames"/> frames at <paramref name="start"/> into a mono buffer.</summary>
    internal static void AddNote(float[] buffer, int sampleRate, int start, int frames, float fromHz, float toHz, Waveform waveform,
        Envelope envelope, float volume, ref uint noise)
    {
        frames = Math.Min(frames, buffer.Length - start);
        if (frames <= 0 || volume <= 0f) return;
        if (!float.IsFinite(fromHz) || fromHz < 0f) fromHz = 0f;
        if (!float.IsFinite(toHz) || toHz < 0f) toHz = fromHz;
        var nyquist = sampleRate * 0.45f;
        fromHz = MathF.Min(fromHz, nyquist);
        toHz = MathF.Min(toHz, nyquist);

        var (attack, decay, sustain, release) = Fit(envelope, frames, sampleRate);
        var releaseStart = frames - release;
        var phase = 0.0;
        var glide = fromHz > 0f && toHz > 0f && MathF.Abs(toHz - fromHz) > 1e-3f;
        var ratio = glide ? Math.Log(toHz / (double)fromHz) : 0.0;
        for (var i = 0; i < frames; i++)
        {
            // Loudness: rise and fall as half cosines, so the slope is zero where sound meets silence.
            float level;
            if (i < attack) level = Smooth(i / (float)attack);
            else if (i < attack + decay) level = 1f + (sustain - 1f) * Smooth((i - attack) / (float)decay);
            else level = sustain;
            if (i >= releaseStart) level *= 1f - Smooth((i - releaseStart + 1) / (float)release);

            var f = glide ? fromHz * Math.Exp(ratio * i / Math.Max(1, frames - 1)) : fromHz;
            var dt = f / sampleRate;
            var t = (float)phase;
            var s = waveform switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * t),
                Waveform.Triangle => 4f * MathF.Abs(t - 0.5f) - 1f,
                Waveform.Square => (t < 0.5f ? 1f : -1f) + PolyBlep(t, (float)dt) - PolyBlep((t + 0.5f) % 1f, (float)dt),
                Waveform.Sawtooth => 2f * t - 1f - PolyBlep(t, (float)dt),
                _ => NextNoise(ref noise),
            };
            buffer[start + i] += s * level * volume;
            phase += dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
    }

    /// <summary>The envelope's stages in frames, squeezed in proportion when they do not fit the note.</summary>
    private static (int Attack, int Decay, float Sustain, int Release) Fit(Envelope e, int frames, int sampleRate)
    {
        static float Seconds(float s) => float.IsFinite(s) ? MathF.Max(s, 0f) : 0f;
        var attack = MathF.Max(Seconds(e.Attack), MinimumRamp);
        var decay = Seconds(e.Decay);
        var release = MathF.Max(Seconds(e.Release), MinimumRamp);
        var sustain = float.IsFinite(e.Sustain) ? Math.Clamp(e.Sustain, 0f, 1f) : 1f;
        var total = (attack + decay + release) * sampleRate;
        var k = total > frames ? frames / total : 1f;
        // Squeezing must not make the fades steeper than the shortest ramp: that would click.
        var ramp = Math.Min((int)(MinimumRamp * sampleRate), frames / 2);
        var a = Math.Max(Math.Max(1, ramp), (int)(attack * sampleRate * k));
        var r = Math.Max(Math.Max(1, Math.Min(ramp, frames - a)), (int)(release * sampleRate * k));
        var d = Math.Max(0, Math.Min((int)(decay * sampleRate * k), frames - a - r));
        return (a, d, sustain, r);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>Rounds off the jump of a square or saw wave within one sample, which keeps high tones from buzzing.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float NextNoise(ref uint state)
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>
/// Notes on a beat grid at a tempo, rendered into one clip: a jingle, or a music loop that ends exactly
/// where it begins (silence at both ends, no note cut off by the loop point).
/// </summary>
public sealed class SynthSequence
{
    private readonly record struct Note(float StartBeat, float LengthBeats, float FromHz, float ToHz, Waveform Waveform, Envelope Envelope, float Volume, uint Seed);

    private readonly List<Note> notes = [];

    /// <param name="beatsPerMinute">Tempo.</param>
    /// <param name="lengthBeats">Length of the loop in beats; 0 makes the clip as long as its notes.</param>
    public SynthSequence(float beatsPerMinute, float lengthBeats = 0f)
    {
        if (!(beatsPerMinute is > 0f and <= 1000f))
        {
            Log.Warning($"Tempo {beatsPerMinute} bpm is not in (0, 1000]; using 120.");
            beatsPerMinute = 120f;
        }
        BeatsPerMinute = beatsPerMinute;
        LengthBeats = float.IsFinite(lengthBeats) ? MathF.Max(0f, lengthBeats) : 0f;
    }

    public float BeatsPerMinute { get; }
    public float LengthBeats { get; }
    public float SecondsPerBeat => 60f / BeatsPerMinute;
    public int NoteCount => notes.Count;

    /// <summary>One note; <paramref name="lengthBeats"/> includes its release.</summary>
    public SynthSequence Add(float startBeat, float lengthBeats, float frequency, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Slide(startBeat, lengthBeats, frequency, frequency, waveform, envelope, volume);

    /// <summary>One note by name ("C4", "F#3").</summary>
    public SynthSequence Add(float startBeat, float lengthBeats, string note, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Add(startBeat, lengthBeats, Synth.NoteFrequency(note), waveform, envelope, volume);

    /// <summary>A note whose pitch glides between two frequencies.</summary>
    public SynthSequence Slide(float startBeat, float lengthBeats, float fromHz, float toHz, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        if (!float.IsFinite(startBeat) || startBeat < 0f || !(lengthBeats > 0f) || !float.IsFinite(lengthBeats))
        {
            Log.Warning($"A note at beat {startBeat} lasting {lengthBeats} beats is left out of the sequence.");
            return this;
        }
        notes.Add(new Note(startBeat, lengthBeats, fromHz, toHz, waveform, envelope ?? Envelope.Default,
            float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0.5f, (uint)notes.Count * 2654435761u + 1u));
        return this;
    }

    /// <summary>A chord: several notes of the same start and length.</summary>
    public SynthSequence AddChord(float startBeat, float lengthBeats, ReadOnlySpan<float> frequencies, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var each = frequencies.IsEmpty ? 0f : volume / frequencies.Length;
        foreach (var f in frequencies) Add(startBeat, lengthBeats, f, waveform, envelope, each);
        return this;
    }

    /// <summary>A noise hit (a drum or a shaker).</summary>
    public SynthSequence AddHit(float startBeat, float lengthBeats, Envelope? envelope = null, float volume = 0.3f) =>
        Add(startBeat, lengthBeats, 0f, Waveform.Noise, envelope ?? Envelope.Percussive, volume);

    /// <summary>
    /// Renders the notes. As a loop the clip is exactly the sequence's length and notes running past its end
    /// are shortened so that they have faded out by then; otherwise it lasts until the last note ends.
    /// </summary>
    public AudioClip Render(string name, bool loop = false, int sampleRate = Synth.DefaultSampleRate)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) sampleRate = Synth.DefaultSampleRate;
        var spb = SecondsPerBeat;
        var endBeat = LengthBeats;
        if (!loop || endBeat <= 0f)
        {
            foreach (var n in notes) endBeat = MathF.Max(endBeat, n.StartBeat + n.LengthBeats);
        }
        if (endBeat <= 0f) endBeat = 1f;
        var total = Math.Max(1, (int)MathF.Round(endBeat * spb * sampleRate));
        var buffer = new float[total];
        foreach (var n in notes)
        {
            var start = (int)MathF.Round(n.StartBeat * spb * sampleRate);
            if (start >= total) continue;
            var frames = Math.Min((int)MathF.Round(n.LengthBeats * spb * sampleRate), total - start);
            var seed = n.Seed;
            Synth.AddNote(buffer, sampleRate, start, frames, n.FromHz, n.ToHz, n.Waveform, n.Envelope, n.Volume, ref seed);
        }
        return Synth.Finish(name, buffer, sampleRate);
    }
}

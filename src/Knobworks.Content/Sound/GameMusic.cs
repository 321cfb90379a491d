using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// The game's three calm background loops, made by the synthesizer: soft pads, a round bass, a plucked broken
/// chord and a slow tune over a four-chord round. Each is over 30 s and loops seamlessly.
/// </summary>
public static class GameMusic
{
    /// <summary>Peak level of every track: well under the effects, which play over it.</summary>
    public const float PeakDb = -6f;

    // Rendering takes most of a second on one core; the three tracks render side by side.
    private static readonly Lazy<AudioClip[]> Tracks = new(() =>
    {
        Func<AudioClip>[] makers = [MorningDesk, WarmKitchen, EveningLamp];
        var tracks = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => tracks[i] = makers[i]());
        return tracks;
    });

    private static Task? background;

    /// <summary>The tracks a scene's sound manager draws from (made now, or waited for, when not made yet).</summary>
    public static AudioClip[] All => Tracks.Value;

    /// <summary>
    /// Makes the tracks on worker threads once <paramref name="after"/> is done (the first picture is up), so that
    /// the window opens and the menu shows without waiting for them or sharing the processor with them; until
    /// they are made <see cref="WithoutWaiting"/> is null and the menu's music comes in when they are.
    /// </summary>
    public static void PrepareInBackground(Task after) =>
        background ??= after.ContinueWith(_ => Tracks.Value, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>The tracks, or null while <see cref="PrepareInBackground"/> is still making them; made now when nothing started them.</summary>
    public static AudioClip[]? WithoutWaiting => background is { IsCompleted: false } ? null : Tracks.Value;

    /// <summary>A chord of the round: its root (MIDI note) and the notes above the root.</summary>
    public readonly record struct Chord(int Root, int[] Intervals);

    public static readonly int[] Major7 = [0, 4, 7, 11];
    public static readonly int[] Minor7 = [0, 3, 7, 10];
    public static readonly int[] Major6 = [0, 4, 7, 9];
    public static readonly int[] MajorAdd9 = [0, 4, 7, 14];
    public static readonly int[] Minor9 = [0, 3, 7, 14];

    /// <summary>C major, 72 bpm: Cmaj7 – Am7 – Fmaj7 – G6, three rounds (40 s).</summary>
    private static AudioClip MorningDesk() => Render("Morning Desk", 72f, 3,
        [new(48, Major7), new(45, Minor7), new(41, Major7), new(43, Major6)],
        melodySeed: 3, arpeggio: [0, 2, 1, 3, 2, 1, 3, 2]);

    /// <summary>F major, 80 bpm: Fadd9 – Dm9 – Bbmaj7 – C6, three rounds (36 s).</summary>
    private static AudioClip WarmKitchen() => Render("Warm Kitchen", 80f, 3,
        [new(41, MajorAdd9), new(38, Minor9), new(46, Major7), new(48, Major6)],
        melodySeed: 11, arpeggio: [0, 1, 2, 3, 2, 1, 2, 3]);

    /// <summary>D major, 64 bpm: Dmaj7 – Bm7 – Gmaj7 – A6, two rounds and a half (37.5 s).</summary>
    private static AudioClip EveningLamp() => Render("Evening Lamp", 64f, 2.5f,
        [new(50, Major7), new(47, Minor7), new(43, Major7), new(45, Major6)],
        melodySeed: 29, arpeggio: [0, 3, 2, 1, 0, 2, 3, 1]);

    /// <summary>
    /// A calm loop over a round of chords, four beats per chord (pad, round bass, broken chord in eighths on the
    /// <paramref name="arpeggio"/>'s eight steps, a slow tune drawn from <paramref name="melodySeed"/>); the last
    /// chord's tails wrap onto the first beat, so the loop never stops sounding. Settings make their own tracks with it.
    /// </summary>
    public static AudioClip Render(string name, float bpm, float rounds, Chord[] round, int melodySeed, int[] arpeggio)
    {
        var bars = (int)MathF.Round(rounds * round.Length);
        var lengthBeats = bars * 4f;
        var seq = new SynthSequence(bpm);
        var random = new Random(melodySeed);
        var pad = new Envelope(1.2f, 0.8f, 0.75f, 1.6f);
        var bass = new Envelope(0.02f, 0.4f, 0.55f, 0.5f);
        var pluck = new Envelope(0.006f, 0.3f, 0.15f, 0.5f);
        var bell = new Envelope(0.01f, 0.6f, 0.25f, 1.2f);
        var previousTune = -1;

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = round[bar % round.Length];
            var at = bar * 4f;
            var notes = new float[chord.Intervals.Length];
            for (var i = 0; i < notes.Length; i++) notes[i] = Synth.NoteFrequency(chord.Root + 12 + chord.Intervals[i]);

            // The pad swells under the whole bar and rings into the next.
            seq.AddChord(at, 5.5f, notes, Waveform.Sine, pad, 0.34f);
            seq.AddChord(at, 5.5f, [notes[0] * 2f, notes[2] * 2f], Waveform.Triangle, pad, 0.05f);

            // A round bass on beats one and three.
            seq.Add(at, 2.2f, Synth.NoteFrequency(chord.Root - 12), Waveform.Triangle, bass, 0.3f);
            seq.Add(at + 2f, 2.2f, Synth.NoteFrequency(chord.Root - 12 + (bar % 2 == 0 ? 7 : 0)), Waveform.Triangle, bass, 0.22f);

            // The broken chord in eighths, softer on the off-beats.
            for (var e = 0; e < 8; e++)
            {
                var note = chord.Root + 24 + chord.Intervals[arpeggio[e] % chord.Intervals.Length];
                seq.Add(at + e * 0.5f, 1.4f, Synth.NoteFrequency(note), Waveform.Triangle, pluck, e % 2 == 0 ? 0.09f : 0.06f);
            }

            // A slow tune on chord tones, one to three notes a bar, resting every fourth bar.
            if (bar % 4 == 3) continue;
            var count = 1 + random.Next(3);
            for (var n = 0; n < count; n++)
            {
                int pick;
                do pick = chord.Intervals[random.Next(chord.Intervals.Length)];
                while (pick == previousTune && chord.Intervals.Length > 1);
                previousTune = pick;
                var beat = at + n * (4f / count);
                seq.Add(beat, 3.2f, Synth.NoteFrequency(chord.Root + 36 + pick), Waveform.Sine, bell, 0.16f);
            }
        }
        // Rendered with its tails, then folded: what rings past the end sounds again at the start.
        var rendered = seq.Render(name, loop: false);
        return SoundShaping.FoldLoop(rendered, lengthBeats * seq.SecondsPerBeat, PeakDb);
    }
}

using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// The game's sound effects, made by the synthesizer once per run: the chime of a step forward, the falling tone
/// of a step back, the win fanfare, the plug's click and the clicks of the controls.
/// </summary>
/// <remarks>Each peaks at <see cref="PeakDb"/>, clear of clipping and above the music.</remarks>
public static class GameSounds
{
    /// <summary>Peak level of every effect.</summary>
    public const float PeakDb = -1.5f;

    private static readonly Lazy<AudioClip> good = new(MakeGood);
    private static readonly Lazy<AudioClip> bad = new(MakeBad);
    private static readonly Lazy<AudioClip> win = new(MakeWin);
    private static readonly Lazy<AudioClip> plugClick = new(MakePlugClick);
    private static readonly Lazy<AudioClip> switchClick = new(() => Click("Switch Click", 2400f, 420f, 0.05f, 0.7f));
    private static readonly Lazy<AudioClip> buttonClick = new(() => Click("Button Click", 1500f, 260f, 0.06f, 0.5f));
    private static readonly Lazy<AudioClip> counterTick = new(() => Click("Counter Tick", 3200f, 0f, 0.025f, 0.35f));
    private static readonly Lazy<AudioClip> dialTick = new(() => Click("Dial Tick", 4200f, 0f, 0.018f, 0.2f));

    /// <summary>A step forward: two bell notes rising a fifth.</summary>
    public static AudioClip Good => good.Value;

    /// <summary>A step back: a soft tone falling by a fifth.</summary>
    public static AudioClip Bad => bad.Value;

    /// <summary>The win: a rising major arpeggio that lands on a ringing chord.</summary>
    public static AudioClip Win => win.Value;

    /// <summary>A plug seating in its socket: a snap on a short low thump.</summary>
    public static AudioClip PlugClick => plugClick.Value;

    /// <summary>A tumbler flipping over.</summary>
    public static AudioClip SwitchClick => switchClick.Value;

    /// <summary>A push button going down.</summary>
    public static AudioClip ButtonClick => buttonClick.Value;

    /// <summary>A number counter rolling on by one.</summary>
    public static AudioClip CounterTick => counterTick.Value;

    /// <summary>The light detent of a knob, drum or slider passing a mark.</summary>
    public static AudioClip DialTick => dialTick.Value;

    /// <summary>Makes every effect ahead of the first scene that plays one (off the main thread is fine).</summary>
    public static void Prepare() => _ = All;

    /// <summary>Every effect with its name, for tools and tests.</summary>
    public static IReadOnlyList<AudioClip> All =>
        [Good, Bad, Win, PlugClick, SwitchClick, ButtonClick, CounterTick, DialTick];

    private static AudioClip MakeGood()
    {
        var bell = new Envelope(0.004f, 0.18f, 0.25f, 0.35f);
        var seq = new SynthSequence(60f)
            .Add(0f, 0.42f, "E6", Waveform.Sine, bell, 0.5f)
            .Add(0f, 0.42f, Synth.NoteFrequency("E6") * 2f, Waveform.Sine, bell, 0.12f)
            .Add(0.09f, 0.5f, "B6", Waveform.Sine, bell, 0.55f)
            .Add(0.09f, 0.5f, Synth.NoteFrequency("B6") * 2f, Waveform.Sine, bell, 0.1f);
        return SoundShaping.Normalize(seq.Render("Good"), PeakDb);
    }

    private static AudioClip MakeBad()
    {
        var fall = new Envelope(0.01f, 0.1f, 0.7f, 0.18f);
        var seq = new SynthSequence(60f)
            .Slide(0f, 0.45f, 392f, 262f, Waveform.Triangle, fall, 0.6f)
            .Slide(0f, 0.45f, 196f, 131f, Waveform.Sine, fall, 0.35f);
        return SoundShaping.Normalize(seq.Render("Bad"), PeakDb);
    }

    private static AudioClip MakeWin()
    {
        var note = new Envelope(0.006f, 0.12f, 0.5f, 0.12f);
        var ring = new Envelope(0.01f, 0.4f, 0.45f, 0.9f);
        var seq = new SynthSequence(60f);
        string[] rise = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < rise.Length; i++)
        {
            seq.Add(i * 0.12f, 0.22f, rise[i], Waveform.Square, note, 0.16f);
            seq.Add(i * 0.12f, 0.22f, rise[i], Waveform.Triangle, note, 0.3f);
        }
        float[] chord = [Synth.NoteFrequency("C5"), Synth.NoteFrequency("E5"), Synth.NoteFrequency("G5"), Synth.NoteFrequency("C6")];
        seq.AddChord(0.5f, 1.3f, chord, Waveform.Triangle, ring, 0.7f);
        seq.AddChord(0.5f, 1.3f, chord, Waveform.Square, ring, 0.15f);
        seq.Add(0.5f, 1.3f, "C4", Waveform.Sine, ring, 0.3f);
        return SoundShaping.Normalize(seq.Render("Win"), PeakDb);
    }

    private static AudioClip MakePlugClick()
    {
        var snap = new Envelope(0.001f, 0.012f, 0f, 0.01f);
        var thump = new Envelope(0.002f, 0.05f, 0f, 0.04f);
        var seq = new SynthSequence(60f)
            .AddHit(0f, 0.025f, snap, 0.5f)
            .Add(0f, 0.03f, 2800f, Waveform.Triangle, snap, 0.3f)
            .Slide(0.004f, 0.1f, 190f, 110f, Waveform.Sine, thump, 0.7f);
        return SoundShaping.Normalize(seq.Render("Plug Click"), PeakDb);
    }

    /// <summary>A short tick: a pitched click, a pinch of noise and, when <paramref name="bodyHz"/> is set, a low body.</summary>
    private static AudioClip Click(string name, float clickHz, float bodyHz, float seconds, float level)
    {
        var tick = new Envelope(0.001f, seconds * 0.4f, 0f, seconds * 0.3f);
        var seq = new SynthSequence(60f)
            .Add(0f, seconds, clickHz, Waveform.Triangle, tick, 0.5f)
            .AddHit(0f, seconds * 0.6f, tick, 0.3f);
        if (bodyHz > 0f) seq.Add(0f, seconds * 1.6f, bodyHz, Waveform.Sine, new Envelope(0.002f, seconds, 0f, seconds * 0.5f), 0.5f);
        // Clicks are quieter than the progress effects: they come with every touch.
        return SoundShaping.Normalize(seq.Render(name), PeakDb + SoundShaping.ToDecibels(level));
    }
}

using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// The workshop's two loops: a steadier, brighter pulse than the household's, in minor keys, for rooms of machines.
/// Made once per process, when a workshop room is first built.
/// </summary>
public static class WorkshopMusic
{
    private static readonly Lazy<AudioClip[]> Tracks = new(() =>
    {
        Func<AudioClip>[] makers = [ShopFloor, NightShift];
        var tracks = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => tracks[i] = makers[i]());
        return tracks;
    });

    /// <summary>The tracks a workshop room's sound manager draws from.</summary>
    public static AudioClip[] All => Tracks.Value;

    /// <summary>A minor, 96 bpm: Am7 – Fmaj7 – Cmaj7 – G6, four rounds (40 s).</summary>
    private static AudioClip ShopFloor() => GameMusic.Render("Shop Floor", 96f, 4,
        [new(45, GameMusic.Minor7), new(41, GameMusic.Major7), new(48, GameMusic.Major7), new(43, GameMusic.Major6)],
        melodySeed: 41, arpeggio: [0, 2, 3, 2, 0, 2, 3, 1]);

    /// <summary>E minor, 84 bpm: Em9 – Cmaj7 – G6 – Dadd9, three rounds (34 s).</summary>
    private static AudioClip NightShift() => GameMusic.Render("Night Shift", 84f, 3,
        [new(40, GameMusic.Minor9), new(48, GameMusic.Major7), new(43, GameMusic.Major6), new(50, GameMusic.MajorAdd9)],
        melodySeed: 53, arpeggio: [0, 1, 2, 1, 3, 1, 2, 1]);
}

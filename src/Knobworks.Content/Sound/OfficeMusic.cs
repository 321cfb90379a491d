using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// The office's two background loops: cooler and a little brisker than the household's, in the flat keys of an
/// electric piano on a quiet afternoon. Made once per process, when an office room is first built.
/// </summary>
public static class OfficeMusic
{
    private static readonly Lazy<AudioClip[]> Tracks = new(() =>
    {
        Func<AudioClip>[] makers = [OfficeHours, CarbonCopy];
        var tracks = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => tracks[i] = makers[i]());
        return tracks;
    });

    /// <summary>The tracks an office room's sound manager draws from.</summary>
    public static AudioClip[] All => Tracks.Value;

    /// <summary>B♭ major, 76 bpm: B♭maj7 – Gm9 – E♭maj7 – F6, three rounds (38 s).</summary>
    private static AudioClip OfficeHours() => GameMusic.Render("Office Hours", 76f, 3,
        [new(46, GameMusic.Major7), new(43, GameMusic.Minor9), new(39, GameMusic.Major7), new(41, GameMusic.Major6)],
        melodySeed: 41, arpeggio: [0, 2, 3, 1, 2, 3, 1, 2]);

    /// <summary>A minor, 84 bpm: Am9 – Fmaj7 – Cadd9 – G6, three rounds (34 s).</summary>
    private static AudioClip CarbonCopy() => GameMusic.Render("Carbon Copy", 84f, 3,
        [new(45, GameMusic.Minor9), new(41, GameMusic.Major7), new(48, GameMusic.MajorAdd9), new(43, GameMusic.Major6)],
        melodySeed: 57, arpeggio: [0, 1, 3, 2, 0, 3, 1, 2]);
}

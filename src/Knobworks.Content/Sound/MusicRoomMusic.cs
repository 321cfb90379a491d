using Knobworks.Engine;

namespace Knobworks.Content.Sound;

/// <summary>
/// The music room's two loops: late-evening minor keys, slower and darker than the household's, for a room lit
/// like a small stage. Made once per process, when a music-room level is first built.
/// </summary>
public static class MusicRoomMusic
{
    private static readonly int[] Minor11 = [0, 3, 7, 10, 17];
    private static readonly int[] Major9 = [0, 4, 7, 11, 14];
    private static readonly int[] Sus2 = [0, 2, 7, 14];

    // The two render side by side, as the household's do.
    private static readonly Lazy<AudioClip[]> Tracks = new(() =>
    {
        Func<AudioClip>[] makers = [VelvetCurtain, BlueBooth];
        var tracks = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => tracks[i] = makers[i]());
        return tracks;
    });

    /// <summary>The tracks a music-room scene's sound manager draws from.</summary>
    public static AudioClip[] All => Tracks.Value;

    /// <summary>A minor, 66 bpm: Am9 – Fmaj9 – Dm11 – Esus2, two rounds and a half (36 s).</summary>
    private static AudioClip VelvetCurtain() => GameMusic.Render("Velvet Curtain", 66f, 2.5f,
        [new(45, GameMusic.Minor9), new(41, Major9), new(38, Minor11), new(40, Sus2)],
        melodySeed: 41, arpeggio: [0, 2, 3, 1, 2, 0, 3, 2]);

    /// <summary>E flat major, 84 bpm: Ebmaj9 – Cm7 – Abmaj7 – Bbsus2, three rounds (34 s).</summary>
    private static AudioClip BlueBooth() => GameMusic.Render("Blue Booth", 84f, 3,
        [new(51, Major9), new(48, GameMusic.Minor7), new(44, GameMusic.Major7), new(46, Sus2)],
        melodySeed: 57, arpeggio: [0, 1, 3, 2, 0, 3, 1, 2]);
}

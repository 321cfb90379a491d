using Knobworks.Game.Level;

namespace Knobworks.Autoplay;

/// <summary>One level of a round: the level counter it is played at, the index of its setting, and its scene.</summary>
public sealed record RoundLevel(int Counter, int Setting, string Scene);

/// <summary>
/// The levels a player plays from a new installation until the first setting is current again, as the game
/// configuration implies: the counter grows by one per level and never resets, each setting plays its scene at
/// (counter modulo its number of scenes) and hands over to the next setting after its last scene.
/// </summary>
/// <remarks>
/// Worked out from the configuration alone, apart from the loader, so that tests can hold the game to it. When the
/// settings have different numbers of scenes, a setting may be entered past its first scene, and a round then
/// plays fewer levels than the settings hold.
/// </remarks>
public static class GameRound
{
    /// <summary>The first round from counter 0 in setting 0; empty when a setting has no scenes (it could never be left).</summary>
    public static IReadOnlyList<RoundLevel> Of(GameConfig config) =>
        Of([.. config.GetSettings().Select(s => (IReadOnlyList<string>)(s?.scenes ?? []))]);

    /// <summary>The first round over settings given as their scene lists, in play order.</summary>
    public static IReadOnlyList<RoundLevel> Of(IReadOnlyList<IReadOnlyList<string>> settings)
    {
        var round = new List<RoundLevel>();
        if (settings.Count == 0 || settings.Any(s => s.Count == 0)) return round;
        var counter = 0;
        var setting = 0;
        while (true)
        {
            var scenes = settings[setting];
            var index = counter % scenes.Count;
            round.Add(new RoundLevel(counter, setting, scenes[index]));
            counter++;
            if (index < scenes.Count - 1) continue;
            // The setting's last scene: the next setting follows, and the round ends where the first comes round again.
            setting = (setting + 1) % settings.Count;
            if (setting == 0) break;
        }
        return round;
    }
}

using System.Numerics;
using Knobworks.Content.Sound;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes;

/// <summary>
/// What every room of one setting shares: the key light (colour, strength, direction), the ambient light from
/// above and below, and the music tracks the room's sound manager draws from.
/// </summary>
public sealed record SettingLook(Color LightColor, float LightIntensity, Vector3 LightAngles, Color AmbientSky, Color AmbientGround,
    Func<AudioClip[]> Music)
{
    /// <summary>The household's warm afternoon light and its three calm loops.</summary>
    public static SettingLook Household { get; } = new(Color.Hex("#FFE9CF"), 0.9f, new Vector3(50f, -30f, 0f),
        Color.Hex("#A9B0C2"), Color.Hex("#6B5A4E"), () => GameMusic.All);
}

/// <summary>
/// One setting's rooms as the game builds them: its name (as in its configuration asset), the asset's path,
/// the look its rooms share, the pictures it registers (icon, cut-out icon and gauge outline), and its level
/// scenes in play order.
/// </summary>
public sealed record SettingRooms(string Name, string ConfigPath, SettingLook Look, Action EnsureArt, IReadOnlyList<SceneDefinition> Scenes)
{
    /// <summary>The names of the setting's level scenes, in play order.</summary>
    public IReadOnlyList<string> SceneNames { get; } = [.. Scenes.Select(s => s.Name)];

    /// <summary>Draws the setting's pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public Action PrepareArt { get; init; } = static () => { };
}

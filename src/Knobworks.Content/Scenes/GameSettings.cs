using Knobworks.Content.Scenes.Household;
using Knobworks.Content.Scenes.MusicRoom;
using Knobworks.Content.Scenes.Office;
using Knobworks.Content.Scenes.Workshop;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Every setting the game ships, in play order (the same order as the game configuration's list, which a
/// content test holds them to). A new setting is one line here and one entry in the configuration.
/// </summary>
public static class GameSettings
{
    public static IReadOnlyList<SettingRooms> All { get; } =
    [
        HouseholdSetting.Rooms,
        MusicRoomSetting.Rooms,
        OfficeSetting.Rooms,
        WorkshopSetting.Rooms,
    ];

    /// <summary>Every level scene of every setting, in play order.</summary>
    public static IReadOnlyList<string> AllLevels { get; } = [.. All.SelectMany(s => s.SceneNames)];

    /// <summary>Registers every setting's pictures in the current run (cheap to call again).</summary>
    public static void EnsureArtRegistered()
    {
        foreach (var setting in All) setting.EnsureArt();
    }

    /// <summary>Draws every setting's pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void PrepareArt()
    {
        foreach (var setting in All) setting.PrepareArt();
    }

    /// <summary>The setting a level scene belongs to, or null for a scene outside every setting.</summary>
    public static SettingRooms? OfScene(string sceneName) => All.FirstOrDefault(s => s.SceneNames.Contains(sceneName));
}

/*
 * Lists the household's six rooms as name and build-method pairs, bundled once with the look and
 * art hooks they share.
 */
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

/// <summary>The first setting: rooms of a lived-in home, in warm afternoon light.</summary>
public static class HouseholdSetting
{
    public const string Name = "Household";

    /// <summary>
    /// Built once, when the class is first initialised. The Build and art methods are passed as
    /// delegates, not called, so creating this list builds no scene.
    /// </summary>
    public static SettingRooms Rooms { get; } = new(Name, "Settings/Household", SettingLook.Household, GameArt.EnsureRegistered,
    [
        new SceneDefinition(Household01.Name, Household01.Build),
        new SceneDefinition(Household02.Name, Household02.Build),
        new SceneDefinition(Household03.Name, Household03.Build),
        new SceneDefinition(Household04.Name, Household04.Build),
        new SceneDefinition(Household05.Name, Household05.Build),
        new SceneDefinition(Household06.Name, Household06.Build),
    ]) { PrepareArt = GameArt.Prepare };
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Office;

/// <summary>The third setting: an office full of old electronics, under cool fluorescent tubes.</summary>
public static class OfficeSetting
{
    public const string Name = "Office";

    /// <summary>Flat, cool light from high above, a grey-blue ceiling bounce and the brown of the carpet from below.</summary>
    public static SettingLook Look { get; } = new(Color.Hex("#EEF5FF"), 0.95f, new Vector3(62f, 18f, 0f),
        Color.Hex("#B3C0CC"), Color.Hex("#5E5247"), () => OfficeMusic.All);

    public static SettingRooms Rooms { get; } = new(Name, "Settings/Office", Look, OfficeArt.EnsureRegistered,
    [
        new SceneDefinition(Office01.Name, Office01.Build),
        new SceneDefinition(Office02.Name, Office02.Build),
        new SceneDefinition(Office03.Name, Office03.Build),
        new SceneDefinition(Office04.Name, Office04.Build),
        new SceneDefinition(Office05.Name, Office05.Build),
        new SceneDefinition(Office06.Name, Office06.Build),
    ]) { PrepareArt = OfficeArt.Prepare };
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Workshop;

/// <summary>The last setting: a workshop and the plant's control rooms under hard white work lights.</summary>
public static class WorkshopSetting
{
    public const string Name = "Workshop";

    /// <summary>Cold, hard light from high up and to the right; grey concrete below.</summary>
    public static SettingLook Look { get; } = new(Color.Hex("#F2F5FF"), 1.0f, new Vector3(58f, 24f, 0f),
        Color.Hex("#A8B4C4"), Color.Hex("#5C5C5A"), () => WorkshopMusic.All);

    public static SettingRooms Rooms { get; } = new(Name, "Settings/Workshop", Look, WorkshopArt.EnsureRegistered,
    [
        new SceneDefinition(Workshop01.Name, Workshop01.Build),
        new SceneDefinition(Workshop02.Name, Workshop02.Build),
        new SceneDefinition(Workshop03.Name, Workshop03.Build),
        new SceneDefinition(Workshop04.Name, Workshop04.Build),
        new SceneDefinition(Workshop05.Name, Workshop05.Build),
        new SceneDefinition(Workshop06.Name, Workshop06.Build),
    ]) { PrepareArt = WorkshopArt.Prepare };
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

/// <summary>The second setting: a musician's rooms in the evening, in cool stage light over deep wine and indigo.</summary>
public static class MusicRoomSetting
{
    public const string Name = "Music Room";

    /// <summary>A cool key light from the upper left, a blue-violet sky fill and a wine-dark bounce from below.</summary>
    public static SettingLook Look { get; } = new(Color.Hex("#DCE3FF"), 0.95f, new Vector3(48f, 28f, 0f),
        Color.Hex("#8E88B8"), Color.Hex("#5A3848"), () => MusicRoomMusic.All);

    public static SettingRooms Rooms { get; } = new(Name, "Settings/MusicRoom", Look, MusicRoomArt.EnsureRegistered,
    [
        new SceneDefinition(MusicRoom01.Name, MusicRoom01.Build),
        new SceneDefinition(MusicRoom02.Name, MusicRoom02.Build),
        new SceneDefinition(MusicRoom03.Name, MusicRoom03.Build),
        new SceneDefinition(MusicRoom04.Name, MusicRoom04.Build),
        new SceneDefinition(MusicRoom05.Name, MusicRoom05.Build),
        new SceneDefinition(MusicRoom06.Name, MusicRoom06.Build),
    ]) { PrepareArt = MusicRoomArt.Prepare };
}

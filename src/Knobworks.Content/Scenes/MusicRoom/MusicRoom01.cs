using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The music room's first level, the practice room: an upright piano whose five keys each light their lamp, a
/// metronome on the lid with its tempo fader, the reading lamp's dimmer on the wall and the switch of the wall
/// light above the poster.
/// </summary>
public static class MusicRoom01
{
    public const string Name = "MusicRoom01";

    private const float WallZ = 0.5f;
    private const float KeyBed = 0.78f;
    private const float Lid = 1.45f;

    /// <summary>The hint that shows how to drag the metronome's tempo fader.</summary>
    public const int TempoHintId = 200;

    /// <summary>The hint that shows a piano key being pressed.</summary>
    public const int KeyHintId = 201;

    public static readonly LevelView View = new(new Vector3(0f, 3.0f, -7.7f), new Vector3(0f, 1.8f, WallZ - 0.2f), 33f,
        Color.Hex("#3B2F5E"), Color.Hex("#6B3550"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1.5f, 7f, DevicePalette.Paint("Wine Wallpaper", "#6A2E45", 0.1f),
            DevicePalette.Paint("Wine Stripe", "#5E283D", 0.1f), DevicePalette.Paint("Dark Skirting", "#2A1F2E", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 4f, DevicePalette.Paint("Dark Parquet", "#5C3B2E", 0.3f), MusicRoomPalette.Rosewood);
        Furniture.Rug(scene, new Vector3(0f, 0.005f, WallZ - 1.9f), new Vector2(2.6f, 1.3f), MusicRoomPalette.IndigoVelvet, MusicRoomPalette.Gold);

        // The upright piano; its keys lie on the key bed, the case's back against the cabinet's front.
        MusicRoomProps.UprightPiano(scene, new Vector3(0f, 0f, WallZ - 0.5f), 1.9f, Lid, KeyBed, 1.0f, MusicRoomPalette.PianoBlack, MusicRoomPalette.Gold);
        var keys = Devices.PianoKeys(scene, null, new Vector3(0f, KeyBed, WallZ - 0.5f - 0.65f), Devices.OnDesk, 5, MusicRoomPalette.PianoBlack, "Piano Keys");
        MusicRoomProps.SheetMusic(scene, new Vector3(0f, KeyBed + 0.17f, WallZ - 0.56f), 0.9f, MusicRoomPalette.PianoBlack);

        // The metronome on the lid, leaning back a little; its tempo fader runs up its face.
        var metronome = Devices.Node(scene, "Metronome", null, new Vector3(0.5f, Lid + 0.05f, WallZ - 0.28f), Quat.Euler(10f, -8f, 0f));
        Furniture.Solid(scene, "Metronome Body", metronome.Transform, Vector3.Zero, new Mesh("Metronome",
            MeshPart.RoundedBox(new Vector3(0.44f, 0.8f, 0.3f), 0.04f).At(new Vector3(0, 0.4f, 0)),
            MeshPart.RoundedBox(new Vector3(0.52f, 0.06f, 0.38f), 0.02f).At(new Vector3(0, 0.03f, 0)).WithMaterial(1),
            MeshPart.Cone(0.14f, 0.14f).At(new Vector3(0, 0.87f, 0)).WithMaterial(1)),
            MusicRoomPalette.Mahogany, MusicRoomPalette.Gold);
        var tempo = Devices.Slider(scene, metronome.Transform, new Vector3(0, 0.42f, -0.15f), Devices.OnWall, MusicRoomPalette.Gold, 0.44f, 0f, "Tempo");

        // The reading lamp on the lid glows as its dimmer is turned up.
        var dimmer = Devices.Knob(scene, null, new Vector3(-0.8f, 2.55f, WallZ), Devices.OnWall, MusicRoomPalette.Rose, 0.15f, name: "Lamp Dimmer");
        var lampAt = new Vector3(-0.55f, Lid + 0.03f, WallZ - 0.25f);
        var stand = Furniture.Solid(scene, "Reading Lamp", null, lampAt, new Mesh("Reading Lamp",
            MeshPart.Cylinder(0.13f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.018f, 0.44f).At(new Vector3(0, 0.24f, 0))), DevicePalette.Brass);
        var shade = Furniture.Solid(scene, "Reading Lamp Shade", stand.Transform, new Vector3(0, 0.52f, 0), new Mesh("Reading Lamp Shade",
            MeshPart.Cone(0.2f, 0.22f), MeshPart.Cylinder(0.19f, 0.02f).At(new Vector3(0, -0.1f, 0))),
            DevicePalette.Lamp("Reading Lamp Shade", Color.Hex("#C9B8D8")));
        RoomLamp.Follow(scene, shade, dimmer, MusicRoomPalette.Bulb, proportional: true, 1.1f);
        Furniture.Shadow(scene, lampAt + new Vector3(0, 0.002f, 0), new Vector2(0.4f, 0.35f), 0.4f);

        // The wall light's switch beside the poster, the light above it.
        var light = Devices.Tumbler(scene, null, new Vector3(0.92f, 2.78f, WallZ), Devices.OnWall, DevicePalette.Ebony, name: "Wall Light Switch");
        var bar = Furniture.Solid(scene, "Picture Light", null, new Vector3(0.05f, 3.12f, WallZ - 0.02f), new Mesh("Picture Light",
            MeshPart.RoundedBox(new Vector3(0.1f, 0.1f, 0.04f), 0.02f).At(new Vector3(0, 0.04f, 0.02f)),
            MeshPart.Cylinder(0.014f, 0.14f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0.04f, -0.06f))), DevicePalette.Brass);
        var tube = Furniture.Solid(scene, "Picture Light Tube", bar.Transform, new Vector3(0, 0f, -0.14f), new Mesh("Picture Light Tube",
            MeshPart.Capsule(0.045f, 0.5f).Rotated(new Vector3(0, 0, 90))), DevicePalette.Lamp("Picture Light Tube", Color.Hex("#B9B2CF")));
        RoomLamp.Follow(scene, tube, light, MusicRoomPalette.StageBlue, proportional: false, 1.2f);
        MusicRoomProps.Poster(scene, new Vector3(0.05f, 2.6f, WallZ - 0.01f), new Vector2(0.62f, 0.8f),
            DevicePalette.Paint("Recital Poster", "#24213F", 0.1f), MusicRoomPalette.Rose, MusicRoomPalette.Gold);

        // The stool, a plant and a stack of scores on the floor.
        MusicRoomProps.Stool(scene, new Vector3(0f, 0f, WallZ - 1.95f), 0.5f, MusicRoomPalette.Velvet, MusicRoomPalette.PianoBlack);
        Furniture.Plant(scene, new Vector3(1.3f, 0f, WallZ - 0.45f), 1.5f, DevicePalette.Paint("Pot", "#3E3A6E", 0.3f), DevicePalette.Olive, DevicePalette.Walnut);
        Furniture.Books(scene, new Vector3(-1.35f, 0f, WallZ - 0.3f), MusicRoomPalette.Velvet, MusicRoomPalette.Lilac, MusicRoomPalette.Sheet, MusicRoomPalette.Rose);

        LevelTutorial.StartShake(scene);
        LevelTutorial.HandHint(scene, tempo, TempoHintId, tempo.Transform.TransformPoint(new Vector3(0, 0.08f, -0.2f)),
            tempo.Transform.TransformPoint(new Vector3(0, 0.08f, 0.2f)));
        var firstKey = keys[0].Transform;
        LevelTutorial.HandHint(scene, keys[0], KeyHintId, firstKey.TransformPoint(new Vector3(0, 0.25f, -0.45f)),
            firstKey.TransformPoint(new Vector3(0, 0.02f, -0.45f)));
    }
}

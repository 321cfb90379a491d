using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The radio studio: a tuner with its tuning drum and the "on air" and talkback buttons (the light box on the
/// wall glows while on air), the microphone's fader on a small desk console beside the microphone, the track counter, and the three
/// jingle keys that play their notes.
/// </summary>
public static class MusicRoom05
{
    public const string Name = "MusicRoom05";

    private const float WallZ = 0.5f;
    private const float Desk = 0.9f;

    public static readonly LevelView View = new(new Vector3(0f, 4.7f, -6.5f), new Vector3(0f, 1.62f, WallZ - 0.55f), 33f,
        Color.Hex("#1F2648"), Color.Hex("#4B2A4E"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Midnight Wall", "#28305A", 0.1f),
            DevicePalette.Paint("Midnight Stripe", "#242B52", 0.1f), DevicePalette.Paint("Dark Skirting", "#181A2A", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Studio Lino", "#3B2E3E", 0.3f), DevicePalette.Paint("Lino Seam", "#332735", 0.2f));
        MusicRoomProps.FoamPanel(scene, new Vector3(-0.2f, 3.05f, WallZ - 0.01f), 7, 2, 0.36f, MusicRoomPalette.Foam);
        Furniture.Desk(scene, new Vector3(0f, Desk, WallZ - 0.9f), 2.7f, 1.7f, Desk, MusicRoomPalette.Mahogany, DevicePalette.Chrome);

        // The tuner at the back right: the tuning drum high on its face, the two buttons below.
        var tunerAt = new Vector3(0.6f, Desk, WallZ - 0.28f);
        Furniture.Solid(scene, "Tuner", null, tunerAt, new Mesh("Tuner",
            MeshPart.RoundedBox(new Vector3(1.04f, 0.86f, 0.5f), 0.04f).At(new Vector3(0, 0.43f, 0)),
            MeshPart.Box(new Vector3(0.96f, 0.02f, 0.01f)).At(new Vector3(0, 0.33f, -0.252f)).WithMaterial(1)),
            DevicePalette.Paint("Tuner Case", "#C9C2B4", 0.45f), DevicePalette.DarkMarking);
        Furniture.Shadow(scene, tunerAt + new Vector3(0, 0.003f, -0.05f), new Vector2(1.4f, 0.7f), 0.45f);
        var face = new Vector3(tunerAt.X, Desk, tunerAt.Z - 0.252f);
        Devices.Drum(scene, null, face + new Vector3(0f, 0.58f, 0), Devices.OnWall, MusicRoomPalette.Lilac, 0.12f, 0.6f, 0.05f, name: "Tuning Drum");
        var onAir = Devices.PushButton(scene, null, face + new Vector3(-0.26f, 0.17f, 0), Devices.OnWall, DevicePalette.Red, 0.085f, name: "On Air Button");
        Devices.PushButton(scene, null, face + new Vector3(0.26f, 0.17f, 0), Devices.OnWall, DevicePalette.Mint, 0.085f, name: "Talkback Button");

        // The light box over the desk glows while the studio is on air.
        var glass = MusicRoomProps.OnAirBox(scene, new Vector3(-0.2f, 2.45f, WallZ - 0.07f), new Vector2(0.7f, 0.3f));
        RoomLamp.Follow(scene, glass, onAir, DevicePalette.RedGlow, proportional: false, 1.4f);

        // The microphone's fader on a small sloping console at the back left, the mic on its boom above it.
        var consoleAt = new Vector3(-0.78f, Desk, WallZ - 0.32f);
        Furniture.Solid(scene, "Mic Console", null, consoleAt, new Mesh("Mic Console",
            MeshPart.RoundedBox(new Vector3(0.6f, 0.14f, 0.6f), 0.04f).At(new Vector3(0, 0.07f, 0)),
            MeshPart.RoundedBox(new Vector3(0.6f, 0.06f, 0.72f), 0.03f).Rotated(new Vector3(-40, 0, 0)).At(new Vector3(0, 0.28f, 0.02f))),
            DevicePalette.Paint("Console Case", "#2C2A35", 0.5f));
        var slope = Devices.Sloped(50f);
        var consoleFace = consoleAt + new Vector3(0, 0.28f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope);
        Devices.Slider(scene, null, consoleFace, slope, MusicRoomPalette.Rose, 0.44f, 0f, "Mic Fader");
        Furniture.Shadow(scene, consoleAt + new Vector3(0, 0.003f, 0), new Vector2(0.85f, 0.85f), 0.4f);
        MusicRoomProps.DeskMic(scene, new Vector3(-0.22f, Desk, WallZ - 0.3f), DevicePalette.Ebony, DevicePalette.Paint("Mic Grille", "#3A3A44", 0.6f));

        // The track counter on the tuner's top; in front, the jingle keys.
        Devices.PianoKeys(scene, null, new Vector3(-0.5f, Desk, WallZ - 1.38f), Quat.Euler(0f, 6f, 0f), 3, MusicRoomPalette.IndigoVelvet, "Jingle Keys");
        Furniture.Shadow(scene, new Vector3(-0.5f, Desk + 0.003f, WallZ - 1.25f), new Vector2(1.0f, 1.2f), 0.35f);
        Devices.Counter(scene, null, tunerAt + new Vector3(0.2f, 0.86f + 0.3f, -0.05f), Quat.Euler(-80f, 0f, 0f), DevicePalette.Sky, "Track Counter");
        Furniture.Mug(scene, new Vector3(0.95f, Desk, WallZ - 1.2f), MusicRoomPalette.Lilac, DevicePalette.Walnut);
        MusicRoomProps.Headphones(scene, new Vector3(0.5f, Desk, WallZ - 1.25f), 70f, DevicePalette.Ebony, MusicRoomPalette.Velvet);
    }
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The control room, twice as wide as the screen. It opens on the mixing desk (three channel faders, the master
/// section's two knobs); once its targets are met the camera flies across to the patch bay, where two loose
/// lines each belong in one of its eight jack sockets and the rack's power switch lights the bay.
/// </summary>
public static class MusicRoom03
{
    public const string Name = "MusicRoom03";

    private const float WallZ = 0.5f;
    private const float Desk = 0.9f;

    /// <summary>Seconds of the flight across.</summary>
    public const float FlightSeconds = 1.8f;

    /// <summary>The sockets the two lines count in.</summary>
    public const int MicSocket = 3, SynthSocket = 6;

    public static readonly LevelView View = BayView(BayPan.LeftBay);

    private static LevelView BayView(float x) => new(new Vector3(x, 3.9f, -6.9f), new Vector3(x, 1.75f, WallZ - 0.4f), 32f,
        Color.Hex("#2A2450"), Color.Hex("#5C2C4A"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 9f, -1f, 7f, DevicePalette.Paint("Plum Wall", "#4A2D52", 0.1f),
            DevicePalette.Paint("Plum Stripe", "#43284B", 0.1f), DevicePalette.Paint("Dark Skirting", "#1E1824", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 9f, 5f, DevicePalette.Paint("Studio Carpet", "#2F2B3F", 0.05f), DevicePalette.Paint("Carpet Seam", "#29253A", 0.05f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(9f, 0.1f, 5f));
        MusicRoomProps.FoamPanel(scene, new Vector3(BayPan.LeftBay, 2.75f, WallZ - 0.01f), 6, 2, 0.36f, MusicRoomPalette.Foam);

        var firstBay = MixingDesk(scene);
        PatchBay(scene);
        // Between the two: a monitor speaker on its stand, which the flight passes over.
        MonitorOnStand(scene, new Vector3(0f, 0f, WallZ - 0.5f));

        BayPan.Build(scene, firstBay, FlightSeconds,
            BayPan.Viewpoint(scene, "Over the Monitor", new Vector3(0f, 4.4f, -7.7f), new Vector3(0f, 1.7f, WallZ - 0.4f), 38f),
            BayPan.Viewpoint(scene, "Patch Bay View", BayView(BayPan.RightBay)));
    }

    /// <summary>The mixing desk: a wedge console on a desk, faders up its slope, the master knobs at its right, meters on its bridge.</summary>
    private static List<BaseInteractableObject> MixingDesk(SceneBuilder scene)
    {
        const float x = BayPan.LeftBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.8f), 2.6f, 1.4f, Desk, MusicRoomPalette.Rosewood, DevicePalette.Chrome);
        var consoleAt = new Vector3(x, Desk, WallZ - 0.95f);
        Furniture.Solid(scene, "Console", null, consoleAt, new Mesh("Console",
            MeshPart.RoundedBox(new Vector3(2.3f, 0.16f, 0.85f), 0.04f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.RoundedBox(new Vector3(2.3f, 0.06f, 0.95f), 0.03f).Rotated(new Vector3(-35, 0, 0)).At(new Vector3(0, 0.36f, 0.02f)),
            // The bridge behind the slope, its face carrying the meters.
            MeshPart.RoundedBox(new Vector3(2.3f, 0.34f, 0.16f), 0.03f).At(new Vector3(0, 0.64f, 0.45f)),
            MeshPart.Box(new Vector3(0.012f, 0.7f, 0.012f)).Rotated(new Vector3(-35 - 90, 0, 0)).At(new Vector3(0.24f, 0.4f, 0f)).WithMaterial(1)),
            DevicePalette.Paint("Console Case", "#2C2A35", 0.5f), DevicePalette.Paint("Strip Line", "#5A566A", 0.3f));
        Furniture.Shadow(scene, consoleAt + new Vector3(0, 0.003f, 0), new Vector2(2.6f, 1.1f), 0.45f);
        for (var i = 0; i < 4; i++)
            Meter(scene, consoleAt + new Vector3(-0.8f + i * 0.5f, 0.66f, 0.365f));

        var slope = Devices.Sloped(55f);
        var face = Devices.Node(scene, "Console Face", null, consoleAt + new Vector3(0, 0.36f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope), slope);
        var bay = new List<BaseInteractableObject>();
        Material[] caps = [MusicRoomPalette.Rose, MusicRoomPalette.Lilac, DevicePalette.Mint];
        string[] channels = ["Vocal Fader", "Guitar Fader", "Drums Fader"];
        for (var i = 0; i < 3; i++)
            bay.Add(Devices.Slider(scene, face.Transform, new Vector3(-0.82f + i * 0.4f, 0, 0), Quaternion.Identity, caps[i], 0.5f, 0f, channels[i]));
        bay.Add(Devices.Knob(scene, face.Transform, new Vector3(0.62f, 0, 0.2f), Quaternion.Identity, DevicePalette.Bakelite, 0.11f, name: "Reverb Knob"));
        bay.Add(Devices.Knob(scene, face.Transform, new Vector3(0.62f, 0, -0.2f), Quaternion.Identity, MusicRoomPalette.Rose, 0.11f, name: "Master Knob"));
        Furniture.Plant(scene, new Vector3(x - 1.05f, Desk, WallZ - 0.35f), 0.9f, DevicePalette.Paint("Pot", "#3E3A6E", 0.3f), DevicePalette.Olive, DevicePalette.Walnut);
        return bay;
    }

    /// <summary>The patch bay: a rack on a desk with two rows of jack sockets and its power switch, two loose lines on the desk.</summary>
    private static void PatchBay(SceneBuilder scene)
    {
        const float x = BayPan.RightBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.8f), 2.6f, 1.4f, Desk, MusicRoomPalette.Rosewood, DevicePalette.Chrome);
        Devices.Surface(scene, "Patch Desk Surface", new Vector3(x, Desk - 0.04f, WallZ - 0.8f), new Vector3(2.6f, 0.08f, 1.4f));

        var rackAt = new Vector3(x, Desk, WallZ - 0.35f);
        Furniture.Solid(scene, "Rack", null, rackAt, new Mesh("Rack",
            MeshPart.RoundedBox(new Vector3(1.9f, 1.1f, 0.5f), 0.03f).At(new Vector3(0, 0.55f, 0)),
            MeshPart.Box(new Vector3(1.8f, 0.36f, 0.01f)).At(new Vector3(0, 0.78f, -0.25f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.8f, 0.36f, 0.01f)).At(new Vector3(0, 0.3f, -0.25f)).WithMaterial(1)),
            DevicePalette.Paint("Rack Case", "#1E1C24", 0.4f), DevicePalette.BrushedSteel);
        Devices.Surface(scene, "Rack Case", rackAt + new Vector3(0, 0.55f, 0), new Vector3(1.9f, 1.1f, 0.5f));
        foreach (var y in (ReadOnlySpan<float>)[0.61f, 0.95f, 0.13f, 0.47f])
            foreach (var sx in (ReadOnlySpan<float>)[-0.86f, 0.86f])
                Furniture.Solid(scene, "Rack Screw", null, rackAt + new Vector3(sx, y, -0.258f), new Mesh("Rack Screw",
                    MeshPart.Cylinder(0.018f, 0.008f).Rotated(new Vector3(-90, 0, 0))), DevicePalette.Chrome);

        // Eight sockets in two rows on the upper panel, each ring coloured so a player can tell them apart.
        var panel = Devices.Node(scene, "Patch Panel", null, rackAt + new Vector3(-0.2f, 0.78f, -0.256f), Devices.OnWall);
        Material[] rings = [DevicePalette.Red, DevicePalette.Mustard, DevicePalette.Teal, DevicePalette.Sky];
        for (var i = 0; i < 8; i++)
            Devices.JackSocket(scene, panel.Transform, new Vector3(-0.6f + (i % 4) * 0.28f, 0, i < 4 ? 0.09f : -0.09f), i + 1, rings[i % 4], $"Patch {i + 1}");
        var power = Devices.Tumbler(scene, null, rackAt + new Vector3(0.68f, 0.78f, -0.256f), Devices.OnWall, DevicePalette.Ebony, name: "Rack Power");
        // The lower panel's row of lamps lights with the rack's power.
        for (var i = 0; i < 5; i++)
            RoomLamp.Follow(scene, Furniture.Solid(scene, "Rack Lamp", null, rackAt + new Vector3(-0.7f + i * 0.35f, 0.3f, -0.262f),
                new Mesh("Rack Lamp", MeshPart.Sphere(0.03f)), DevicePalette.Lamp("Rack Lamp", Color.Hex("#3A3550"))), power, MusicRoomPalette.StageBlue, false, 0.3f);

        // Two lines from the rack's foot lying on the desk, each with its own colour.
        var micLead = Devices.Node(scene, "Mic Line Lead", null, rackAt + new Vector3(-0.8f, 0.05f, -0.26f), Quat.Euler(0f, 180f, 0f));
        Devices.JackPlug(scene, new Vector3(x - 0.55f, Desk + 0.036f, WallZ - 1.25f), 20f, MicSocket, micLead.Transform, 2.4f, Desk, MusicRoomPalette.Rose, "Mic Line");
        var synthLead = Devices.Node(scene, "Synth Line Lead", null, rackAt + new Vector3(0.8f, 0.05f, -0.26f), Quat.Euler(0f, 180f, 0f));
        Devices.JackPlug(scene, new Vector3(x + 0.45f, Desk + 0.036f, WallZ - 1.3f), 160f, SynthSocket, synthLead.Transform, 2.4f, Desk, MusicRoomPalette.Lilac, "Synth Line");
        MusicRoomProps.Headphones(scene, new Vector3(x + 0.95f, Desk, WallZ - 1.2f), 30f, DevicePalette.Ebony, MusicRoomPalette.Velvet);
        MusicRoomProps.Poster(scene, new Vector3(x - 0.35f, 2.75f, WallZ - 0.01f), new Vector2(0.9f, 0.6f),
            DevicePalette.Paint("Tour Poster", "#1F2A4A", 0.1f), MusicRoomPalette.Rose, MusicRoomPalette.Gold);
        MusicRoomProps.NeonSign(scene, new Vector3(x + 0.6f, 2.8f, WallZ - 0.08f), 0.4f, MusicRoomPalette.StageBlue);
    }

    /// <summary>A level meter on the console's bridge: a lit window with a needle resting at its left.</summary>
    private static void Meter(SceneBuilder scene, Vector3 face) =>
        Furniture.Solid(scene, "Meter", null, face, new Mesh("Meter",
            MeshPart.RoundedBox(new Vector3(0.36f, 0.22f, 0.02f), 0.02f),
            MeshPart.Box(new Vector3(0.3f, 0.16f, 0.01f)).At(new Vector3(0, 0, -0.012f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.008f, 0.13f, 0.006f)).Rotated(new Vector3(0, 0, 40)).At(new Vector3(-0.04f, -0.01f, -0.02f)).WithMaterial(2)),
            DevicePalette.Chrome, DevicePalette.Paint("Meter Face", "#F2E3B3", 0.3f, "#4A3E22"), DevicePalette.Red);

    /// <summary>A studio monitor on a tall stand, standing on the floor at <paramref name="foot"/>.</summary>
    private static void MonitorOnStand(SceneBuilder scene, Vector3 foot) =>
        Furniture.Solid(scene, "Monitor Stand", null, foot, new Mesh("Monitor Stand",
            MeshPart.Cylinder(0.25f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.035f, 1.2f).At(new Vector3(0, 0.64f, 0)),
            MeshPart.RoundedBox(new Vector3(0.42f, 0.62f, 0.4f), 0.03f).At(new Vector3(0, 1.55f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.14f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 1.46f, -0.2f)).WithMaterial(2),
            MeshPart.Cylinder(0.05f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 1.74f, -0.2f)).WithMaterial(2)),
            DevicePalette.BrushedSteel, MusicRoomPalette.Tolex, DevicePalette.Slot);
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The computer room, twice as wide as the screen: a row of beige computers on long desks. It opens on the tower
/// with its floppy drive (the disk, the tower's power key, the screen's brightness knob, the room's light switch);
/// once those targets are met the camera flies along the row to the desktop machine (a USB stick for its front
/// ports, its power key, the contrast knob under its screen and the volume wheel of its speaker). Each screen
/// glows while its computer is switched on.
/// </summary>
public static class Office02
{
    public const string Name = "Office02";

    private const float WallZ = 0.5f;
    private const float Desk = 0.9f;

    /// <summary>Seconds of the flight along the row.</summary>
    public const float FlightSeconds = 2f;

    /// <summary>The green of a switched-on screen.</summary>
    public static readonly Color Phosphor = Color.Hex("#5DFF9A");

    public static readonly LevelView View = BayView(BayPan.LeftBay);

    private static LevelView BayView(float x) => new(new Vector3(x, 3.6f, -7.1f), new Vector3(x, 1.8f, WallZ - 0.3f), 32f,
        Color.Hex("#DCE5EA"), Color.Hex("#AEBBC6"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        OfficeProps.Wall(scene, WallZ, 9f, "#CDD5D2", "#C4CDCA");
        OfficeProps.Carpet(scene, WallZ, 9f, 5f, "#5E4A3C");
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(9f, 0.1f, 5f));

        var firstBay = TowerDesk(scene);
        DesktopDesk(scene);
        // Between the two desks: a filing cabinet the flight passes over.
        OfficeProps.FilingCabinet(scene, new Vector3(0f, 0f, WallZ - 0.45f), 3, OfficeProps.GreyGreen, 0.55f);
        OfficeProps.Binders(scene, new Vector3(-0.14f, 1.06f, WallZ - 0.45f), DevicePalette.Sky, DevicePalette.Tomato, DevicePalette.Olive);

        BayPan.Build(scene, firstBay, FlightSeconds,
            BayPan.Viewpoint(scene, "Along the Row", new Vector3(0f, 4.1f, -7.7f), new Vector3(0f, 1.7f, WallZ - 0.3f), 37f),
            BayPan.Viewpoint(scene, "Desktop Machine View", BayView(BayPan.RightBay)));
    }

    private static List<BaseInteractableObject> TowerDesk(SceneBuilder scene)
    {
        const float x = BayPan.LeftBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.75f), 2.9f, 1.4f, Desk, OfficeProps.Laminate, DevicePalette.Chrome);
        Devices.Surface(scene, "Tower Desk Surface", new Vector3(x, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.9f, 0.08f, 1.4f));
        var lights = Devices.Tumbler(scene, null, new Vector3(x - 0.82f, 2.42f, WallZ), Devices.OnWall, OfficeProps.Beige, name: "Light Switch");

        // The tower: the floppy drive in its top bay, the power key below it.
        var towerAt = new Vector3(x - 0.72f, Desk, WallZ - 0.72f);
        var tower = new Mesh("Tower Case",
            MeshPart.RoundedBox(new Vector3(0.56f, 0.98f, 0.6f), 0.03f).At(new Vector3(0, 0.49f, 0)));
        for (var i = 0; i < 5; i++)
            tower.Add(MeshPart.Box(new Vector3(0.4f, 0.012f, 0.01f)).At(new Vector3(0, 0.12f + i * 0.035f, -0.301f)).WithMaterial(1));
        Furniture.Solid(scene, "Tower", null, towerAt, tower, OfficeProps.Beige, OfficeProps.DarkBeige);
        Devices.Surface(scene, "Tower Case", towerAt + new Vector3(0, 0.49f, 0), new Vector3(0.56f, 0.98f, 0.6f));
        var slot = Devices.FloppyDrive(scene, null, towerAt + new Vector3(0, 0.7f, -0.054f), body: OfficeProps.DarkBeige, name: "Floppy Drive");
        Devices.DriveLamp(slot, scene);
        var power = Devices.PushButton(scene, null, towerAt + new Vector3(0.1f, 0.42f, -0.3f), Devices.OnWall, DevicePalette.Tomato, 0.075f, name: "Tower Power");
        Furniture.Shadow(scene, towerAt + new Vector3(0, 0.003f, 0), new Vector2(0.75f, 0.75f), 0.35f);
        var disk = Devices.Floppy(scene, new Vector3(x - 0.25f, Desk + 0.01f, WallZ - 1.22f), 160f, -1, DevicePalette.Sky, "Floppy Disk");

        // The monitor beside it, its screen lit by the tower's power, the brightness knob under the screen.
        var screenAt = new Vector3(x + 0.45f, Desk, WallZ - 0.55f);
        Monitor(scene, screenAt, power, "Tower Screen");
        var brightness = Devices.Knob(scene, null, screenAt + new Vector3(0.26f, 0.2f, -0.3f), Devices.OnWall, DevicePalette.Bakelite, 0.07f, name: "Brightness Knob");
        OfficeProps.Window(scene, new Vector3(x + 0.45f, 2.55f, WallZ - 0.02f), new Vector2(1.2f, 0.8f));
        OfficeProps.PaperStack(scene, new Vector3(x + 1.15f, Desk, WallZ - 1.0f), 5, -12f);
        return [lights, power, brightness, disk];
    }

    private static void DesktopDesk(SceneBuilder scene)
    {
        const float x = BayPan.RightBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.75f), 2.9f, 1.4f, Desk, OfficeProps.Laminate, DevicePalette.Chrome);
        Devices.Surface(scene, "Desktop Desk Surface", new Vector3(x, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.9f, 0.08f, 1.4f));

        // The desktop case lying flat with its screen on top: the USB ports and the power key in its front.
        var caseAt = new Vector3(x - 0.3f, Desk, WallZ - 0.62f);
        Furniture.Solid(scene, "Desktop Case", null, caseAt, new Mesh("Desktop Case",
            MeshPart.RoundedBox(new Vector3(1.2f, 0.24f, 0.8f), 0.03f).At(new Vector3(0, 0.12f, 0)),
            MeshPart.Box(new Vector3(0.34f, 0.03f, 0.01f)).At(new Vector3(-0.36f, 0.16f, -0.401f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.34f, 0.012f, 0.01f)).At(new Vector3(-0.36f, 0.08f, -0.401f)).WithMaterial(1)),
            OfficeProps.Beige, OfficeProps.DarkBeige);
        Devices.Surface(scene, "Desktop Case Top", caseAt + new Vector3(0, 0.12f, 0), new Vector3(1.2f, 0.24f, 0.8f));
        var front = Devices.Node(scene, "Case Front", null, caseAt + new Vector3(0, 0.12f, -0.4f), Devices.OnWall);
        Devices.UsbPort(scene, front.Transform, new Vector3(0.12f, 0, 0), 1, name: "Front USB 1");
        Devices.UsbPort(scene, front.Transform, new Vector3(0.27f, 0, 0), 2, name: "Front USB 2");
        var power = Devices.PushButton(scene, front.Transform, new Vector3(0.48f, 0, 0), Quaternion.Identity, DevicePalette.Tomato, 0.07f, name: "Desktop Power");
        Devices.UsbStick(scene, new Vector3(x - 0.55f, Desk + 0.016f, WallZ - 1.3f), 190f, -1, DevicePalette.Tomato, "USB Stick");

        var screenAt = caseAt + new Vector3(0, 0.24f, 0.05f);
        Monitor(scene, screenAt, power, "Desktop Screen");
        Devices.Knob(scene, null, screenAt + new Vector3(-0.26f, 0.2f, -0.3f), Devices.OnWall, OfficeProps.DarkBeige, 0.07f, 0.9f, name: "Contrast Knob");

        // A desk speaker on the right with its volume wheel in the sloping top.
        var speakerAt = new Vector3(x + 0.78f, Desk, WallZ - 0.85f);
        var slope = Devices.Sloped(50f);
        Furniture.Solid(scene, "Desk Speaker", null, speakerAt, new Mesh("Desk Speaker",
            MeshPart.RoundedBox(new Vector3(0.62f, 0.16f, 0.7f), 0.04f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.RoundedBox(new Vector3(0.62f, 0.06f, 0.8f), 0.03f).Rotated(new Vector3(-40, 0, 0)).At(new Vector3(0, 0.3f, 0.02f)),
            MeshPart.Box(new Vector3(0.4f, 0.1f, 0.01f)).At(new Vector3(0, 0.08f, -0.351f)).WithMaterial(1)),
            OfficeProps.DarkBeige, DevicePalette.Paint("Speaker Cloth", "#4A4A48", 0.05f));
        var top = speakerAt + new Vector3(0, 0.3f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope);
        Devices.Drum(scene, null, top, slope, DevicePalette.Teal, 0.09f, 0.3f, 0.08f, name: "Volume Wheel");
        Furniture.Shadow(scene, speakerAt + new Vector3(0, 0.003f, 0), new Vector2(0.8f, 1.0f), 0.35f);
        OfficeProps.Noticeboard(scene, new Vector3(x + 0.2f, 2.45f, WallZ - 0.02f), new Vector2(1.3f, 0.7f),
            OfficeProps.Paper, DevicePalette.Paint("Yellow Note", "#F2DA6B", 0.1f), DevicePalette.Paint("Pink Note", "#EFA9B5", 0.1f));
    }

    /// <summary>A beige monitor standing at <paramref name="foot"/>: its screen glows while <paramref name="power"/> is on.</summary>
    private static ControlLamp Monitor(SceneBuilder scene, Vector3 foot, BaseInteractableObject power, string name)
    {
        Furniture.Solid(scene, name + " Monitor", null, foot, new Mesh("Monitor",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.05f, 0.4f), 0.02f).At(new Vector3(0, 0.025f, 0)),
            MeshPart.RoundedBox(new Vector3(0.86f, 0.78f, 0.62f), 0.05f).At(new Vector3(0, 0.47f, 0.02f)),
            MeshPart.RoundedBox(new Vector3(0.62f, 0.5f, 0.3f), 0.08f).At(new Vector3(0, 0.5f, 0.4f))),
            OfficeProps.Beige);
        var glass = Furniture.Solid(scene, name, null, foot + new Vector3(0, 0.57f, -0.292f), new Mesh("Screen Glass",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.46f, 0.02f), 0.04f)), DevicePalette.Lamp(name + " Glass", Color.Hex("#24332B")));
        var lamp = glass.GameObject.AddComponent<ControlLamp>();
        lamp.control = power;
        lamp.glass = glass;
        lamp.glow = Phosphor * 0.55f;
        return lamp;
    }
}

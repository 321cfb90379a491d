using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The plant's control room, twice as wide as the screen. It opens on the turbine desk: a wall of gauges over a
/// sloping console whose two knobs and fader each drive one of them. Once those targets are met the camera flies
/// along to the feed desk: two line switches and the shift counter on the wall, the boiler feed fader on the
/// console with its own gauge above.
/// </summary>
public static class Workshop03
{
    public const string Name = "Workshop03";

    private const float WallZ = 0.5f;
    private const float Desk = 0.95f;

    /// <summary>Seconds of the flight along the room.</summary>
    public const float FlightSeconds = 1.8f;

    public static readonly LevelView View = BayView(BayPan.LeftBay);

    private static LevelView BayView(float x) => new(new Vector3(x, 3.3f, -6.9f), new Vector3(x, 1.85f, WallZ - 0.3f), 32f,
        Color.Hex("#DCE3EA"), Color.Hex("#9FAFC0"));

    private static readonly Quaternion Slope = Devices.Sloped(55f);

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        WorkshopProps.BlockWall(scene, WallZ, 10f, -1f, 7f, DevicePalette.Paint("Block Paint", "#D7DCD2", 0.12f),
            DevicePalette.Paint("Mortar", "#C2C7BE", 0.05f), DevicePalette.Paint("Wall Band", "#5F7F6C", 0.2f), 0.9f);
        WorkshopProps.ConcreteFloor(scene, WallZ, 10f, 5f, DevicePalette.Paint("Floor Paint", "#8C969A", 0.2f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(10f, 0.1f, 5f));

        var firstBay = TurbineDesk(scene);
        FeedDesk(scene);
        // Between the two: a cabinet of relays and a hazard band over it.
        WorkshopProps.Locker(scene, new Vector3(0f, 0f, WallZ - 0.5f), 0.8f, 2.2f, WorkshopProps.MachineGrey);
        WorkshopProps.HazardBand(scene, new Vector3(0f, 2.5f, WallZ - 0.01f), 0.9f, 0.16f);
        WorkshopProps.HangingLamp(scene, new Vector3(BayPan.LeftBay, 3.9f, WallZ - 1.2f), 1.2f);
        WorkshopProps.HangingLamp(scene, new Vector3(BayPan.RightBay, 3.9f, WallZ - 1.2f), 1.2f);

        BayPan.Build(scene, firstBay, FlightSeconds,
            BayPan.Viewpoint(scene, "Over the Cabinet", new Vector3(0f, 3.8f, -7.6f), new Vector3(0f, 1.8f, WallZ - 0.3f), 38f),
            BayPan.Viewpoint(scene, "Feed Desk View", BayView(BayPan.RightBay)));
    }

    /// <summary>A long console along the wall whose sloping face rises from the desk; returns the point on the face at <paramref name="x"/>.</summary>
    private static Vector3 Console(SceneBuilder scene, float x, float width, Material body)
    {
        var at = new Vector3(x, Desk, WallZ - 0.7f);
        Furniture.Solid(scene, "Console", null, at, new Mesh("Console",
            MeshPart.Box(new Vector3(width, Desk, 0.9f)).At(new Vector3(0, -Desk * 0.5f, 0)),
            MeshPart.Box(new Vector3(width + 0.04f, 0.05f, 0.96f)).At(new Vector3(0, 0.0f, -0.01f)).WithMaterial(1),
            MeshPart.Box(new Vector3(width, 0.08f, 0.7f)).Rotated(new Vector3(-35f, 0, 0)).At(new Vector3(0, 0.22f, 0.1f)),
            MeshPart.Box(new Vector3(width - 0.2f, 0.3f, 0.02f)).At(new Vector3(0, -0.5f, -0.455f)).WithMaterial(1)),
            body, WorkshopProps.Gunmetal);
        Devices.Surface(scene, "Console Top", at + new Vector3(0, -0.03f, 0), new Vector3(width, 0.06f, 0.9f));
        return at + new Vector3(0, 0.22f, 0.1f) + Vector3.Transform(new Vector3(0, 0.04f, 0), Slope);
    }

    /// <summary>A steel panel on the wall, its face at the returned z.</summary>
    private static float WallPanel(SceneBuilder scene, Vector3 centre, Vector2 size, Material paint)
    {
        Furniture.Solid(scene, "Wall Panel", null, centre, new Mesh("Wall Panel",
            MeshPart.RoundedBox(new Vector3(size.X, size.Y, 0.08f), 0.03f).At(new Vector3(0, 0, 0.04f)),
            MeshPart.Box(new Vector3(size.X - 0.1f, 0.04f, 0.006f)).At(new Vector3(0, size.Y * 0.5f - 0.09f, -0.003f)).WithMaterial(1)),
            paint, WorkshopProps.SafetyYellow);
        return centre.Z;
    }

    private static List<BaseInteractableObject> TurbineDesk(SceneBuilder scene)
    {
        const float x = BayPan.LeftBay;
        var face = Console(scene, x, 2.3f, WorkshopProps.MachineGreen);
        var feedPump = Devices.Knob(scene, null, face + new Vector3(-0.7f, 0, 0), Slope, WorkshopProps.Gunmetal, 0.13f, name: "Feed Pump");
        var coolant = Devices.Slider(scene, null, face + new Vector3(0f, 0, 0), Slope, WorkshopProps.SafetyYellow, 0.45f, 0f, "Coolant Flow");
        var turbine = Devices.Knob(scene, null, face + new Vector3(0.7f, 0, 0), Slope, WorkshopProps.SignalRed, 0.13f, name: "Turbine Speed");

        // The wall of gauges: each reads the control below it.
        var z = WallPanel(scene, new Vector3(x, 2.55f, WallZ - 0.09f), new Vector2(2.3f, 1.15f), WorkshopProps.MachineGrey) - 0.001f;
        Devices.Gauge(scene, null, new Vector3(x - 0.7f, 2.5f, z), Devices.OnWall, feedPump, 0.24f, name: "Feed Pump Gauge");
        Devices.Gauge(scene, null, new Vector3(x, 2.5f, z), Devices.OnWall, coolant, 0.24f, name: "Coolant Gauge");
        Devices.Gauge(scene, null, new Vector3(x + 0.7f, 2.5f, z), Devices.OnWall, turbine, 0.24f, name: "Turbine Gauge");
        return [feedPump, coolant, turbine];
    }

    private static void FeedDesk(SceneBuilder scene)
    {
        const float x = BayPan.RightBay;
        var face = Console(scene, x, 2.3f, WorkshopProps.SteelBlue);
        var feed = Devices.Slider(scene, null, face + new Vector3(-0.55f, 0, 0), Slope, WorkshopProps.SignalRed, 0.45f, 0f, "Boiler Feed");
        // A dark monitor on the console's right, showing the plant's schematic in green lines.
        var screen = DevicePalette.Paint("Monitor Screen", "#16302A", 0.7f, "#0B1F18");
        var trace = DevicePalette.Paint("Schematic Trace", "#7CF0A8", 0.2f, "#3FBF74");
        Furniture.Solid(scene, "Monitor", null, new Vector3(x + 0.5f, Desk + 0.3f, WallZ - 0.45f), new Mesh("Monitor",
            MeshPart.RoundedBox(new Vector3(0.8f, 0.62f, 0.5f), 0.05f).At(new Vector3(0, 0.3f, 0)),
            MeshPart.Box(new Vector3(0.64f, 0.46f, 0.01f)).At(new Vector3(0, 0.3f, -0.252f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.44f, 0.012f, 0.004f)).At(new Vector3(0, 0.42f, -0.26f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.012f, 0.24f, 0.004f)).At(new Vector3(-0.22f, 0.3f, -0.26f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.012f, 0.004f)).At(new Vector3(-0.07f, 0.18f, -0.26f)).WithMaterial(2),
            MeshPart.Ring(0.05f, 0.035f, 0.004f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0.14f, 0.26f, -0.26f)).WithMaterial(2)),
            DevicePalette.Cream, screen, trace);

        var z = WallPanel(scene, new Vector3(x, 2.42f, WallZ - 0.09f), new Vector2(2.3f, 1.42f), WorkshopProps.MachineGrey) - 0.001f;
        Devices.Gauge(scene, null, new Vector3(x - 0.55f, 2.78f, z), Devices.OnWall, feed, 0.22f, name: "Boiler Feed Gauge");
        Devices.Tumbler(scene, null, new Vector3(x + 0.05f, 2.4f, z), Devices.OnWall, WorkshopProps.SafetyYellow, name: "Line A Switch");
        Devices.Tumbler(scene, null, new Vector3(x + 0.62f, 2.4f, z), Devices.OnWall, WorkshopProps.SafetyYellow, name: "Line B Switch");
        Devices.Counter(scene, null, new Vector3(x - 0.55f, 2.02f, z), Devices.OnWall, WorkshopProps.Gunmetal, "Shift Counter");
    }
}

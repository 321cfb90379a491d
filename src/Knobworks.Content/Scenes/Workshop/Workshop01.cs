using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The workshop's first room, the workbench: a vice closed by its drum, a bench grinder with its speed knob and
/// start button, a parts counter, the bench lamp's switch on the wall, and a soldering iron whose mains plug
/// belongs in the power strip above the bench (any of its three outlets).
/// </summary>
public static class Workshop01
{
    public const string Name = "Workshop01";

    private const float WallZ = 0.5f;
    private const float Bench = 0.95f;
    private const float BenchFront = WallZ - 1.05f;

    /// <summary>The hint that shows how to roll a drum, on the vice.</summary>
    public const int ViceHintId = 400;

    public static readonly LevelView View = new(new Vector3(0.1f, 2.75f, -7.4f), new Vector3(0f, 1.75f, WallZ), 31f,
        Color.Hex("#E9EEF4"), Color.Hex("#AEB9C6"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        WorkshopProps.BlockWall(scene, WallZ, 7f, -1f, 7f, DevicePalette.Paint("Block Paint", "#C9CDD1", 0.12f),
            DevicePalette.Paint("Mortar", "#B4B8BC", 0.05f), DevicePalette.Paint("Wall Band", "#6F7A84", 0.2f));
        WorkshopProps.ConcreteFloor(scene, WallZ, 7f, 5f);
        WorkshopProps.Workbench(scene, new Vector3(0f, Bench, WallZ - 0.55f), 2.9f, 1.0f, Bench, WorkshopProps.Plywood, WorkshopProps.SteelBlue);
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(7f, 0.1f, 5f));
        Devices.Surface(scene, "Bench Surface", new Vector3(0f, Bench - 0.05f, WallZ - 0.55f), new Vector3(2.9f, 0.1f, 1.0f));

        // The vice at the bench's left end; its drum turns the screw.
        var viceAt = new Vector3(-0.62f, Bench, BenchFront + 0.3f);
        Furniture.Solid(scene, "Vice", null, viceAt, new Mesh("Vice",
            MeshPart.Box(new Vector3(0.5f, 0.08f, 0.5f)).At(new Vector3(0, 0.04f, 0)),
            MeshPart.Box(new Vector3(0.46f, 0.26f, 0.1f)).At(new Vector3(0, 0.21f, 0.16f)),
            MeshPart.Box(new Vector3(0.46f, 0.26f, 0.1f)).At(new Vector3(0, 0.21f, -0.04f)),
            MeshPart.Box(new Vector3(0.46f, 0.04f, 0.02f)).At(new Vector3(0, 0.32f, 0.1f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.46f, 0.04f, 0.02f)).At(new Vector3(0, 0.32f, 0.02f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.46f, 0.16f, 0.2f)).At(new Vector3(0, 0.1f, -0.19f))),
            WorkshopProps.SteelBlue, DevicePalette.BrushedSteel);
        // A piece of bar stock held in the jaws.
        Furniture.Solid(scene, "Bar Stock", null, viceAt + new Vector3(0, 0.3f, 0.06f), new Mesh("Bar Stock",
            MeshPart.Box(new Vector3(0.8f, 0.06f, 0.06f))), WorkshopProps.Copper);
        // The drum sits in the bench's front rail, below the vice, and winds its screw.
        var vice = Devices.Drum(scene, null, new Vector3(viceAt.X, Bench - 0.16f, BenchFront - 0.02f), Devices.OnWall, DevicePalette.Bakelite, 0.1f, 0.36f, 0f, name: "Vice Drum");


        // The bench grinder at the right end: two guarded wheels over a base that carries its knob and button.
        var grinderAt = new Vector3(0.66f, Bench, BenchFront + 0.45f);
        Furniture.Solid(scene, "Bench Grinder", null, grinderAt, new Mesh("Bench Grinder",
            MeshPart.RoundedBox(new Vector3(0.86f, 0.22f, 0.4f), 0.03f).At(new Vector3(0, 0.11f, 0)),
            MeshPart.Cylinder(0.13f, 0.36f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0, 0.42f, 0.04f)).WithMaterial(1),
            MeshPart.Cylinder(0.2f, 0.09f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.3f, 0.42f, 0.04f)).WithMaterial(0),
            MeshPart.Cylinder(0.2f, 0.09f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.3f, 0.42f, 0.04f)).WithMaterial(0),
            MeshPart.Cylinder(0.16f, 0.1f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.3f, 0.4f, 0.02f)).WithMaterial(2),
            MeshPart.Cylinder(0.16f, 0.1f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.3f, 0.4f, 0.02f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.12f, 0.16f, 0.1f)).At(new Vector3(0, 0.28f, 0.04f)).WithMaterial(1)),
            WorkshopProps.MachineGreen, WorkshopProps.MachineGrey, DevicePalette.Paint("Grinding Wheel", "#8F8A82", 0.05f));
        var baseFront = grinderAt + new Vector3(0, 0.11f, -0.202f);
        Devices.Knob(scene, null, baseFront + new Vector3(-0.2f, 0, 0), Devices.OnWall, DevicePalette.Bakelite, 0.08f, name: "Grinder Speed");
        Devices.PushButton(scene, null, baseFront + new Vector3(0.22f, 0, 0), Devices.OnWall, DevicePalette.Olive, 0.065f, name: "Grinder Start");
        Furniture.Shadow(scene, grinderAt + new Vector3(0, 0.003f, 0), new Vector2(1.1f, 0.6f), 0.35f);

        // The bench lamp at the back, lit by its switch on the wall.
        var wall = new Vector3(0f, 0f, WallZ);
        var lampSwitch = Devices.Tumbler(scene, null, wall + new Vector3(0.84f, 1.95f, 0), Devices.OnWall, DevicePalette.Ivory, name: "Bench Lamp Switch");
        var lamp = Furniture.Solid(scene, "Bench Lamp", null, new Vector3(0.22f, Bench, WallZ - 0.2f), new Mesh("Bench Lamp",
            MeshPart.Cylinder(0.12f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.018f, 0.7f).Rotated(new Vector3(0, 0, 12f)).At(new Vector3(-0.07f, 0.36f, 0)),
            MeshPart.Sphere(0.03f).At(new Vector3(-0.145f, 0.7f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.018f, 0.4f).Rotated(new Vector3(0, 0, 70f)).At(new Vector3(-0.33f, 0.77f, 0))),
            WorkshopProps.SafetyYellow, DevicePalette.Chrome);
        var shade = Furniture.Solid(scene, "Lamp Shade", lamp.Transform, new Vector3(-0.52f, 0.76f, 0), new Mesh("Lamp Shade",
            MeshPart.Cone(0.15f, 0.2f).Rotated(new Vector3(0, 0, -15f))), DevicePalette.Lamp("Bench Lamp Shade", Color.Hex("#E8D88A")));
        var glow = shade.GameObject.AddComponent<ControlLamp>();
        glow.control = lampSwitch;
        glow.glass = shade;
        glow.glow = WorkshopProps.WorkLight;
        glow.halo = Devices.Halo(scene, lamp.Transform, new Vector3(-0.5f, 0.005f, -0.35f), 1.2f, WorkshopProps.WorkLight);
        glow.haloStrength = 0.45f;

        // The power strip screwed to the wall above the bench, and the soldering iron on its stand with its plug.
        var strip = Devices.Node(scene, "Power Strip", null, wall + new Vector3(-0.52f, 1.38f, 0), Devices.OnWall);
        Furniture.Solid(scene, "Strip Body", strip.Transform, Vector3.Zero, new Mesh("Power Strip",
            MeshPart.RoundedBox(new Vector3(1.05f, 0.04f, 0.32f), 0.04f).At(new Vector3(0, 0.02f, 0))), DevicePalette.Ebony);
        for (var i = 0; i < 3; i++)
            Devices.WallSocket(scene, strip.Transform, new Vector3(-0.32f + i * 0.32f, 0.04f, 0), Quaternion.Identity, i + 1, name: $"Strip Outlet {i + 1}");
        var ironAt = new Vector3(-0.2f, Bench, BenchFront + 0.55f);
        Furniture.Solid(scene, "Soldering Station", null, ironAt, new Mesh("Soldering Station",
            MeshPart.RoundedBox(new Vector3(0.3f, 0.05f, 0.2f), 0.02f).At(new Vector3(0, 0.025f, 0)),
            MeshPart.Torus(0.05f, 0.008f).Rotated(new Vector3(0, 0, 60f)).At(new Vector3(0, 0.12f, 0)).WithMaterial(1),
            MeshPart.Capsule(0.025f, 0.3f).Rotated(new Vector3(0, 0, 60f)).At(new Vector3(0.02f, 0.14f, 0)).WithMaterial(2)),
            WorkshopProps.Gunmetal, DevicePalette.Chrome, WorkshopProps.SignalRed);
        var flex = Devices.Node(scene, "Iron Flex", null, ironAt + new Vector3(0.1f, 0.03f, -0.1f), Quat.Euler(0f, 180f, 0f));
        Devices.MainsPlug(scene, new Vector3(0.02f, Bench + 0.031f, BenchFront + 0.2f), 200f, -1, flex.Transform, 1.8f, Bench, name: "Iron Plug");

        // The pegboard of tools and a notice above the bench.
        WorkshopProps.Pegboard(scene, new Vector3(-0.55f, 2.5f, WallZ - 0.01f), new Vector2(1.1f, 0.9f));
        WorkshopProps.Sign(scene, new Vector3(0.62f, 3.05f, WallZ - 0.01f), new Vector2(0.42f, 0.5f), WorkshopProps.SteelBlue);
        // The parts counter hangs on the wall beside the pegboard, where the whole bench can read it.
        Devices.Counter(scene, null, wall + new Vector3(0.3f, 2.4f, 0), Devices.OnWall, WorkshopProps.SafetyYellow, "Parts Counter");
        WorkshopProps.Toolbox(scene, new Vector3(-0.62f, 0f, WallZ - 1.25f), WorkshopProps.SignalRed);

        LevelTutorial.StartShake(scene);
        LevelTutorial.HandHint(scene, vice, ViceHintId, new Vector3(viceAt.X - 0.2f, Bench - 0.26f, BenchFront - 0.12f), new Vector3(viceAt.X + 0.2f, Bench - 0.06f, BenchFront - 0.12f));
    }
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The crane cab, high over the yard: the slewing and hoisting sticks on the two armrest consoles, the load
/// counter between the horn and the magnet buttons under the windscreen, and the wiper's speed knob on the
/// windscreen's header. Through the glass, stacked containers and the hook block hanging on its ropes.
/// </summary>
public static class Workshop02
{
    public const string Name = "Workshop02";

    private const float WindowZ = 1.2f;
    private const float Sill = 1.75f;
    private const float Desk = 0.95f;

    public static readonly LevelView View = new(new Vector3(0f, 2.95f, -6.6f), new Vector3(0f, 1.95f, WindowZ), 32f,
        Color.Hex("#8FB8E0"), Color.Hex("#E8EEF2"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        var cabPaint = DevicePalette.Paint("Cab Paint", "#D9D4C4", 0.3f);
        var frame = WorkshopProps.Gunmetal;

        // The cab: a floor of checker plate, the front below the windscreen, the pillars and the header.
        var floor = new Mesh("Cab Floor", MeshPart.Box(new Vector3(5f, 0.1f, 4f)).At(new Vector3(0, -0.05f, -2f)));
        for (var x = -2.4f; x < 2.5f; x += 0.2f)
        for (var z = -3.9f; z < 0f; z += 0.2f)
            floor.Add(MeshPart.Box(new Vector3(0.1f, 0.012f, 0.03f)).Rotated(new Vector3(0, ((int)(x * 5 + z * 5) & 1) == 0 ? 45f : -45f, 0)).At(new Vector3(x, 0.005f, z)).WithMaterial(1));
        Furniture.Solid(scene, "Cab Floor", null, new Vector3(0, 0, WindowZ), floor, WorkshopProps.MachineGrey, DevicePalette.BrushedSteel);
        var front = Furniture.Solid(scene, "Cab Front", null, new Vector3(0, 0, WindowZ), new Mesh("Cab Front",
            MeshPart.Box(new Vector3(5f, Sill, 0.12f)).At(new Vector3(0, Sill * 0.5f, 0.06f)),
            MeshPart.Box(new Vector3(5f, 0.08f, 0.2f)).At(new Vector3(0, Sill, 0.0f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.14f, 3.4f, 0.16f)).At(new Vector3(-1.25f, Sill + 1.7f, 0.05f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.14f, 3.4f, 0.16f)).At(new Vector3(1.25f, Sill + 1.7f, 0.05f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.06f, 3.4f, 0.06f)).At(new Vector3(0f, Sill + 1.7f, 0.05f)).WithMaterial(1),
            MeshPart.Box(new Vector3(5f, 0.6f, 0.16f)).At(new Vector3(0, 3.95f, 0.05f)),
            MeshPart.Box(new Vector3(1.3f, 1.0f, 0.16f)).At(new Vector3(-1.9f, 2.7f, 0.05f)),
            MeshPart.Box(new Vector3(1.3f, 1.0f, 0.16f)).At(new Vector3(1.9f, 2.7f, 0.05f))),
            cabPaint, frame);
        var box = front.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(5f, Sill, 0.12f);
        box.Center = new Vector3(0, Sill * 0.5f, 0.06f);
        // The wiper parked along the bottom of the left pane.
        Furniture.Solid(scene, "Wiper", null, new Vector3(-0.6f, Sill + 0.1f, WindowZ - 0.04f), new Mesh("Wiper",
            MeshPart.Box(new Vector3(0.9f, 0.025f, 0.02f)).Rotated(new Vector3(0, 0, 8f)),
            MeshPart.Cylinder(0.03f, 0.04f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0.46f, -0.06f, 0))), DevicePalette.Ebony);
        Yard(scene);

        // Under the windscreen: horn, load counter, magnet.
        var face = new Vector3(0f, 0f, WindowZ - 0.002f);
        Devices.PushButton(scene, null, face + new Vector3(-0.62f, 1.4f, 0), Devices.OnWall, WorkshopProps.SafetyYellow, 0.1f, name: "Horn Button");
        Devices.Counter(scene, null, face + new Vector3(-0.02f, 1.45f, 0), Devices.OnWall, WorkshopProps.SteelBlue, "Load Counter");
        Devices.PushButton(scene, null, face + new Vector3(0.62f, 1.4f, 0), Devices.OnWall, WorkshopProps.SignalRed, 0.1f, name: "Magnet Button");
        // The wiper's knob low on the front, between the consoles.
        Devices.Knob(scene, null, face + new Vector3(0f, 0.96f, 0), Devices.OnWall, WorkshopProps.Gunmetal, 0.1f, name: "Wiper Speed");

        // The two armrest consoles with their sticks.
        foreach (var (x, name, ball) in (ReadOnlySpan<(float, string, Material)>)[(-0.64f, "Slewing Stick", WorkshopProps.SafetyYellow), (0.64f, "Hoist Stick", WorkshopProps.SignalRed)])
        {
            var at = new Vector3(x, Desk, WindowZ - 1.05f);
            Furniture.Solid(scene, name + " Console", null, at, new Mesh("Armrest Console",
                MeshPart.RoundedBox(new Vector3(0.74f, 0.12f, 0.8f), 0.05f).At(new Vector3(0, -0.06f, 0)),
                MeshPart.Box(new Vector3(0.6f, Desk - 0.12f, 0.6f)).At(new Vector3(0, -0.12f - (Desk - 0.12f) * 0.5f, 0.05f)).WithMaterial(1)),
                WorkshopProps.Gunmetal, DevicePalette.Paint("Console Side", "#4F565E", 0.35f));
            Devices.Joystick(scene, null, at, Devices.OnDesk, ball, name: name);
            Devices.Surface(scene, name + " Top", at + new Vector3(0, -0.06f, 0), new Vector3(0.74f, 0.12f, 0.8f));
        }
        // A seat's edge between them and a logbook on the sill.
        Furniture.Solid(scene, "Seat", null, new Vector3(0f, 0.7f, WindowZ - 1.9f), new Mesh("Seat",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.14f, 0.6f), 0.06f)), DevicePalette.Paint("Seat Vinyl", "#3B3F46", 0.3f));
        Furniture.Solid(scene, "Logbook", null, new Vector3(0.95f, Sill + 0.04f, WindowZ - 0.05f), new Mesh("Logbook",
            MeshPart.RoundedBox(new Vector3(0.28f, 0.04f, 0.16f), 0.01f).Rotated(new Vector3(0, 12f, 0))), WorkshopProps.SteelBlue);
    }

    /// <summary>The yard far below and ahead: stacks of containers, a gantry beam and the hook block on its ropes.</summary>
    private static void Yard(SceneBuilder scene)
    {
        Furniture.Solid(scene, "Yard", null, new Vector3(0, -1.6f, 14f), new Mesh("Yard Ground", MeshPart.Box(new Vector3(60f, 0.1f, 30f))),
            DevicePalette.Paint("Yard Asphalt", "#8A8C8E", 0.05f));
        Material[] paints =
        [
            DevicePalette.Paint("Container Rust", "#B0563A", 0.2f), DevicePalette.Paint("Container Blue", "#3E6E9E", 0.2f),
            DevicePalette.Paint("Container Green", "#4E8A62", 0.2f), WorkshopProps.SafetyYellow,
        ];
        var i = 0;
        foreach (var (x, z, levels) in (ReadOnlySpan<(float, float, int)>)[(-3.2f, 10f, 3), (-0.8f, 12f, 2), (1.8f, 9f, 4), (4.2f, 13f, 2), (0.6f, 16f, 3)])
        {
            for (var l = 0; l < levels; l++, i++)
            {
                var mesh = new Mesh("Container", MeshPart.Box(new Vector3(2.2f, 1.1f, 1.0f)));
                for (var r = -1.0f; r <= 1.01f; r += 0.2f) mesh.Add(MeshPart.Box(new Vector3(0.05f, 1.0f, 1.02f)).At(new Vector3(r, 0, 0)));
                Furniture.Solid(scene, "Container", null, new Vector3(x, -1.0f + l * 1.12f, z), mesh, paints[i % paints.Length]);
            }
        }
        // The gantry's beam across the view and the hook block hanging from it, swinging over the stacks.
        Furniture.Solid(scene, "Gantry Beam", null, new Vector3(0f, 4.3f, 12f), new Mesh("Gantry Beam",
            MeshPart.Box(new Vector3(14f, 0.5f, 0.6f))), WorkshopProps.SafetyYellow);
        Furniture.Solid(scene, "Hook Block", null, new Vector3(0.9f, 2.6f, 7f), new Mesh("Hook Block",
            MeshPart.Cylinder(0.02f, 3.8f).At(new Vector3(-0.12f, 1.9f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.02f, 3.8f).At(new Vector3(0.12f, 1.9f, 0)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(0.5f, 0.5f, 0.3f), 0.06f),
            MeshPart.Torus(0.14f, 0.045f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, -0.42f, 0)).WithMaterial(1)),
            WorkshopProps.SafetyYellow, DevicePalette.BrushedSteel);
    }
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The third level, the back room: the heating's control box on the wall (thermostat knob, timer drum,
/// programme counter, pump button) and on the desk a game console's joystick and a fan controller's two faders.
/// A USB stick lies on the desk; it counts in either of the console's USB ports, and its USB-C port does not take it.
/// </summary>
public static class Household03
{
    public const string Name = "Household03";

    private const float WallZ = 0.5f;

    public static readonly LevelView View = new(new Vector3(0f, 3.7f, -7.0f), new Vector3(0f, 1.82f, WallZ - 0.3f), 32f,
        Color.Hex("#EAD9C8"), Color.Hex("#BFCADB"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Wallpaper", "#C9C4A4", 0.1f),
            DevicePalette.Paint("Wallpaper Stripe", "#C1BB99", 0.1f), DevicePalette.Paint("Skirting", "#F6F1E8", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Tiles", "#B7A38C", 0.3f), DevicePalette.Paint("Grout", "#9C8A75", 0.2f));

        // The heating's control box, its pipes running down behind the desk.
        var panelFace = WallZ - 0.16f;
        var box = new Mesh("Control Box",
            MeshPart.RoundedBox(new Vector3(2.1f, 1.5f, 0.16f), 0.06f).At(new Vector3(0, -0.05f, 0.08f)),
            MeshPart.Box(new Vector3(1.96f, 0.06f, 0.01f)).At(new Vector3(0, 0.62f, -0.002f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.02f, 1.2f, 0.01f)).At(new Vector3(-0.05f, -0.02f, -0.002f)).WithMaterial(2));
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-0.98f, 0.63f), (0.98f, 0.63f), (-0.98f, -0.73f), (0.98f, -0.73f)])
            box.Add(MeshPart.Cylinder(0.025f, 0.01f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(x, y, -0.004f)).WithMaterial(3));
        // Pipes rising from the box's top, with a union nut on each.
        foreach (var x in (ReadOnlySpan<float>)[-0.62f, -0.38f, 0.62f])
        {
            box.Add(MeshPart.Cylinder(0.04f, 1.6f).At(new Vector3(x, 1.5f, 0.1f)).WithMaterial(4));
            box.Add(MeshPart.Cylinder(0.055f, 0.08f).At(new Vector3(x, 0.84f, 0.1f)).WithMaterial(4));
        }
        Furniture.Solid(scene, "Control Box", null, new Vector3(0, 2.32f, panelFace), box,
            DevicePalette.Paint("Enamel", "#E8E4DA", 0.45f), DevicePalette.Tomato, DevicePalette.Paint("Seam", "#C9C4B8", 0.3f), DevicePalette.Chrome, DevicePalette.Brass);

        var face = new Vector3(0, 0, panelFace);
        Devices.Knob(scene, null, face + new Vector3(-0.55f, 2.3f, 0), Devices.OnWall, DevicePalette.Tomato, 0.2f, name: "Thermostat");
        Devices.Drum(scene, null, face + new Vector3(0.45f, 2.58f, 0), Devices.OnWall, DevicePalette.Teal, 0.13f, 0.48f, 0.05f, name: "Timer Drum"); // a timer at rest, near zero
        Devices.Counter(scene, null, face + new Vector3(0.2f, 2.02f, 0), Devices.OnWall, DevicePalette.Sky, "Programme Counter");
        Devices.PushButton(scene, null, face + new Vector3(0.78f, 2.0f, 0), Devices.OnWall, DevicePalette.Mustard, 0.1f, name: "Pump Button");

        // The desk: a game console with its joystick, a fan controller with two faders on a sloping face.
        const float desk = 0.9f;
        Furniture.Desk(scene, new Vector3(0f, desk, WallZ - 0.75f), 2.8f, 1.4f, desk, DevicePalette.Oak, DevicePalette.Bakelite);
        var consoleAt = new Vector3(-0.5f, desk, WallZ - 0.95f);
        Furniture.Solid(scene, "Game Console", null, consoleAt, new Mesh("Game Console",
            MeshPart.RoundedBox(new Vector3(1.05f, 0.12f, 0.7f), 0.05f).At(new Vector3(0, 0.06f, 0)),
            MeshPart.Box(new Vector3(0.9f, 0.01f, 0.04f)).At(new Vector3(0, 0.12f, 0.26f)).WithMaterial(1),
            // Cooling slots sunk in the lid, where a console has no buttons.
            MeshPart.Box(new Vector3(0.3f, 0.004f, 0.025f)).At(new Vector3(0.28f, 0.121f, -0.1f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.004f, 0.025f)).At(new Vector3(0.28f, 0.121f, -0.03f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.004f, 0.025f)).At(new Vector3(0.28f, 0.121f, 0.04f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.004f, 0.025f)).At(new Vector3(0.28f, 0.121f, 0.11f)).WithMaterial(2)),
            DevicePalette.Paint("Console", "#3C4A63", 0.45f), DevicePalette.Mustard, DevicePalette.Slot);
        Devices.Joystick(scene, null, consoleAt + new Vector3(-0.22f, 0.12f, 0f), Devices.OnDesk, DevicePalette.Red, name: "Joystick");
        Furniture.Shadow(scene, consoleAt + new Vector3(0, 0.003f, 0), new Vector2(1.4f, 1.0f), 0.35f);
        var ports = Devices.Node(scene, "Console Ports", null, consoleAt + new Vector3(0, 0.06f, -0.35f), Devices.OnWall);
        Devices.UsbPort(scene, ports.Transform, new Vector3(0.1f, 0, 0), 1, name: "USB Port 1");
        Devices.UsbPort(scene, ports.Transform, new Vector3(0.25f, 0, 0), 2, typeC: true, name: "USB-C Port");
        Devices.UsbPort(scene, ports.Transform, new Vector3(0.4f, 0, 0), 3, name: "USB Port 2");
        Devices.UsbStick(scene, new Vector3(0.14f, desk + 0.016f, WallZ - 1.33f), 180f, -1, DevicePalette.Mustard, "USB Stick");

        // The fan controller: a wedge whose sloping face carries the faders.
        var fanAt = new Vector3(0.66f, desk, WallZ - 0.95f);
        var slope = Devices.Sloped(50f);
        Furniture.Solid(scene, "Fan Controller", null, fanAt, new Mesh("Fan Controller",
            MeshPart.RoundedBox(new Vector3(0.78f, 0.16f, 0.7f), 0.04f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.RoundedBox(new Vector3(0.78f, 0.06f, 0.8f), 0.03f).Rotated(new Vector3(-40, 0, 0)).At(new Vector3(0, 0.3f, 0.02f))),
            DevicePalette.Paint("Fan Case", "#D8D2C4", 0.4f));
        var fanFace = fanAt + new Vector3(0, 0.3f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope);
        Devices.Slider(scene, null, fanFace + new Vector3(-0.18f, 0, 0), slope, DevicePalette.Teal, 0.5f, 0.2f, "Fan Speed");
        Devices.Slider(scene, null, fanFace + new Vector3(0.18f, 0, 0), slope, DevicePalette.Tomato, 0.5f, 0.7f, "Fan Swing");
        Furniture.Shadow(scene, fanAt + new Vector3(0, 0.003f, 0), new Vector2(1.2f, 1.0f), 0.35f);

        // What a dropped stick rests on: the floor, the desk and the console's case.
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, desk - 0.04f, WallZ - 0.75f), new Vector3(2.8f, 0.08f, 1.4f));
        Devices.Surface(scene, "Console Case", consoleAt + new Vector3(0, 0.06f, 0), new Vector3(1.05f, 0.12f, 0.7f));
        Furniture.Plant(scene, new Vector3(1.45f, 0f, WallZ - 0.5f), 1.5f, DevicePalette.Paint("Pot", "#5E7FA8", 0.3f), DevicePalette.Olive, DevicePalette.Walnut);
    }
}

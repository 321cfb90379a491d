using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The server cupboard: a grey-green rack with a tape library at its top whose picker arm the joystick on the
/// console shelf steers, the slot counter, the fan-speed knob and the front USB ports of the file server; on the
/// wall beside it the breaker box's two switches and the power strip the rack's mains plug belongs in.
/// </summary>
public static class Office06
{
    public const string Name = "Office06";

    private const float WallZ = 0.5f;

    /// <summary>The rack's front face.</summary>
    private const float RackZ = WallZ - 0.8f;

    private const float RackX = -0.4f;
    private const float Shelf = 0.9f;

    public static readonly LevelView View = new(new Vector3(0f, 3.3f, -7.2f), new Vector3(-0.05f, 1.6f, RackZ), 32f,
        Color.Hex("#D3DCE0"), Color.Hex("#A7B2BB"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        OfficeProps.Wall(scene, WallZ, 6f, "#BFC4C1", "#B6BBB8");
        Furniture.Solid(scene, "Floor Tiles", null, new Vector3(0, 0, WallZ), new Mesh("Floor Tiles",
            MeshPart.Box(new Vector3(6f, 0.1f, 5f)).At(new Vector3(0, -0.05f, -2.5f))), DevicePalette.Paint("Raised Floor", "#8D918C", 0.3f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));

        Rack(scene);
        var arm = TapeLibrary(scene, new Vector3(RackX, 2.38f, RackZ - 0.22f));

        // The file server's face: the slot counter, the fan knob, two USB ports.
        var face = new Vector3(RackX, 0f, RackZ);
        Devices.Counter(scene, null, face + new Vector3(-0.44f, 1.72f, 0), Devices.OnWall, OfficeProps.Beige, "Slot Counter");
        Devices.Knob(scene, null, face + new Vector3(0.12f, 1.74f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.12f, 0.05f, name: "Fan Speed");
        var ports = Devices.Node(scene, "Server Ports", null, face + new Vector3(0.5f, 1.72f, 0), Devices.OnWall);
        Devices.UsbPort(scene, ports.Transform, new Vector3(0f, 0, 0.1f), 1, name: "Server USB 1");
        Devices.UsbPort(scene, ports.Transform, new Vector3(0f, 0, -0.06f), 2, name: "Server USB 2");

        // The console shelf pulled out of the rack: the joystick, the USB stick, the rack's mains plug.
        Furniture.Solid(scene, "Console Shelf", null, new Vector3(RackX, Shelf, RackZ - 0.3f), new Mesh("Console Shelf",
            MeshPart.RoundedBox(new Vector3(1.5f, 0.05f, 0.6f), 0.015f).At(new Vector3(0, -0.025f, 0)),
            MeshPart.Box(new Vector3(1.5f, 0.08f, 0.02f)).At(new Vector3(0, -0.02f, -0.3f)).WithMaterial(1)),
            DevicePalette.Paint("Shelf Steel", "#6F7B70", 0.45f), DevicePalette.Bakelite);
        Devices.Surface(scene, "Console Shelf Top", new Vector3(RackX, Shelf - 0.025f, RackZ - 0.3f), new Vector3(1.5f, 0.05f, 0.6f));
        var stick = Devices.Joystick(scene, null, new Vector3(RackX + 0.36f, Shelf, RackZ - 0.32f), Devices.OnDesk, DevicePalette.Mustard, name: "Arm Joystick");
        arm.stick = stick;
        Devices.UsbStick(scene, new Vector3(RackX - 0.2f, Shelf + 0.016f, RackZ - 0.45f), 200f, 2, DevicePalette.Sky, "Backup Stick");
        var flex = Devices.Node(scene, "Rack Flex", null, new Vector3(RackX - 0.5f, Shelf - 0.1f, RackZ - 0.05f), Quat.Euler(0f, 180f, 0f));
        Devices.MainsPlug(scene, new Vector3(RackX - 0.55f, Shelf + 0.031f, RackZ - 0.45f), 190f, -1, flex.Transform, 2.2f, 0f, name: "Rack Plug");

        // The wall on the right: the breaker box with two switches, the power strip below it.
        var wall = new Vector3(0.82f, 0f, WallZ);
        Furniture.Solid(scene, "Breaker Box", null, wall + new Vector3(0, 1.92f, -0.04f), new Mesh("Breaker Box",
            MeshPart.RoundedBox(new Vector3(0.66f, 1.9f, 0.08f), 0.03f)), DevicePalette.Paint("Breaker Grey", "#9AA19C", 0.4f));
        Devices.Tumbler(scene, null, wall + new Vector3(0, 2.4f, -0.08f), Devices.OnWall, DevicePalette.Paint("Breaker Plate", "#E6E2D8", 0.3f), name: "Breaker A");
        Devices.Tumbler(scene, null, wall + new Vector3(0, 1.45f, -0.08f), Devices.OnWall, DevicePalette.Paint("Breaker Plate", "#E6E2D8", 0.3f), name: "Breaker B");
        Furniture.Solid(scene, "Power Strip", null, wall + new Vector3(0, 0.62f, -0.01f), new Mesh("Power Strip",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.34f, 0.02f), 0.03f)), DevicePalette.Bakelite);
        Devices.WallSocket(scene, null, wall + new Vector3(-0.16f, 0.62f, -0.02f), Devices.OnWall, 1, name: "Strip Socket 1");
        Devices.WallSocket(scene, null, wall + new Vector3(0.16f, 0.62f, -0.02f), Devices.OnWall, 2, name: "Strip Socket 2");
    }

    /// <summary>The rack cabinet: its frame and side panels, blanking plates and the server's face between them.</summary>
    private static void Rack(SceneBuilder scene)
    {
        var mesh = new Mesh("Rack",
            MeshPart.RoundedBox(new Vector3(1.56f, 2.7f, 0.8f), 0.03f).At(new Vector3(0, 1.35f, 0.4f)),
            MeshPart.Box(new Vector3(1.44f, 0.66f, 0.01f)).At(new Vector3(0, 1.72f, -0.003f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.44f, 0.7f, 0.01f)).At(new Vector3(0, 0.45f, -0.003f)).WithMaterial(2));
        for (var i = 0; i < 8; i++)
            mesh.Add(MeshPart.Box(new Vector3(1.3f, 0.014f, 0.01f)).At(new Vector3(0, 0.18f + i * 0.09f, -0.01f)).WithMaterial(3));
        foreach (var x in (ReadOnlySpan<float>)[-0.74f, 0.74f])
            mesh.Add(MeshPart.Box(new Vector3(0.04f, 2.6f, 0.03f)).At(new Vector3(x, 1.35f, -0.01f)).WithMaterial(4));
        Furniture.Solid(scene, "Rack", null, new Vector3(RackX, 0f, RackZ), mesh, OfficeProps.GreyGreen, OfficeProps.DarkBeige,
            DevicePalette.Paint("Blanking Plate", "#3E4540", 0.4f), DevicePalette.Slot, DevicePalette.BrushedSteel);
        Devices.Surface(scene, "Rack Body", new Vector3(RackX, 1.35f, RackZ + 0.4f), new Vector3(1.56f, 2.7f, 0.8f));
    }

    /// <summary>The tape library: an open bay of cartridges with the picker arm riding in front of them.</summary>
    private static TapeArm TapeLibrary(SceneBuilder scene, Vector3 centre)
    {
        var bay = new Mesh("Tape Bay",
            MeshPart.Box(new Vector3(1.4f, 0.62f, 0.02f)).At(new Vector3(0, 0, 0.2f)),
            MeshPart.Box(new Vector3(0.03f, 0.66f, 0.24f)).At(new Vector3(-0.71f, 0, 0.1f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.03f, 0.66f, 0.24f)).At(new Vector3(0.71f, 0, 0.1f)).WithMaterial(2),
            MeshPart.Box(new Vector3(1.44f, 0.04f, 0.24f)).At(new Vector3(0, 0.33f, 0.1f)).WithMaterial(2),
            MeshPart.Box(new Vector3(1.44f, 0.04f, 0.24f)).At(new Vector3(0, -0.33f, 0.1f)).WithMaterial(2));
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 11; col++)
        {
            var slot = new Vector3(-0.6f + col * 0.12f, -0.19f + row * 0.19f, 0.14f);
            bay.Add(MeshPart.Box(new Vector3(0.09f, 0.14f, 0.1f)).At(slot).WithMaterial(1));
            // A barcode label across each cartridge's spine.
            bay.Add(MeshPart.Box(new Vector3(0.07f, 0.025f, 0.004f)).At(slot + new Vector3(0, 0.035f, -0.051f)).WithMaterial(3));
        }
        Furniture.Solid(scene, "Tape Library", null, centre, bay, DevicePalette.Slot, DevicePalette.Paint("Cartridge", "#2E3136", 0.4f),
            DevicePalette.BrushedSteel, DevicePalette.Paint("Cartridge Label", "#E9C46A", 0.3f));
        // The arm's rail along the bay's bottom, and the arm itself: a carriage with a gripper.
        var rails = Devices.Node(scene, "Tape Rails", null, centre);
        var arm = Furniture.Solid(scene, "Picker Arm", rails.Transform, new Vector3(0, 0, 0.02f), new Mesh("Picker Arm",
            MeshPart.RoundedBox(new Vector3(0.16f, 0.2f, 0.08f), 0.02f),
            MeshPart.Box(new Vector3(0.03f, 0.08f, 0.06f)).At(new Vector3(-0.05f, -0.13f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.08f, 0.06f)).At(new Vector3(0.05f, -0.13f, 0)).WithMaterial(1),
            MeshPart.Sphere(0.02f).At(new Vector3(0, 0.04f, -0.045f)).WithMaterial(2)),
            DevicePalette.Tomato, DevicePalette.Chrome, DevicePalette.Paint("Arm Lamp", "#7CFF6B", 0.8f, "#3FC24A"));
        var follower = arm.GameObject.AddComponent<TapeArm>();
        follower.centre = new Vector3(0, 0, 0.02f);
        follower.reach = new Vector2(0.58f, 0.18f);
        return follower;
    }
}

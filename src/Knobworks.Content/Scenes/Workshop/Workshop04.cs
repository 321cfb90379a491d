using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The boiler room: the steam drum along the top with its pressure gauge, two big handwheel valves on the
/// manifold below it, and the burner's cabinet: the draught and feed-pressure faders, the damper drum and
/// the ignition button, whose press lights the fire behind the firebox window.
/// </summary>
public static class Workshop04
{
    public const string Name = "Workshop04";

    private const float WallZ = 0.5f;

    public static readonly LevelView View = new(new Vector3(0f, 2.6f, -7.3f), new Vector3(0f, 1.85f, WallZ), 31f,
        Color.Hex("#D9D2C8"), Color.Hex("#9C9287"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        WorkshopProps.BlockWall(scene, WallZ, 7f, -1f, 7f, DevicePalette.Paint("Brick Paint", "#B98C73", 0.1f),
            DevicePalette.Paint("Mortar", "#A87F68", 0.05f), DevicePalette.Paint("Wall Band", "#5A5048", 0.2f), 0.7f);
        WorkshopProps.ConcreteFloor(scene, WallZ, 7f, 5f, DevicePalette.Paint("Boiler Floor", "#8E8A84", 0.1f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(7f, 0.1f, 5f));

        // The steam drum across the top, riveted, on two saddles, with its gauge on a stub below.
        var drumAt = new Vector3(0f, 3.12f, WallZ - 0.4f);
        var shell = new Mesh("Steam Drum", MeshPart.Cylinder(0.3f, 3.6f).Rotated(new Vector3(0, 0, 90)),
            MeshPart.Sphere(0.3f).At(new Vector3(-1.8f, 0, 0)), MeshPart.Sphere(0.3f).At(new Vector3(1.8f, 0, 0)));
        foreach (var x in (ReadOnlySpan<float>)[-1.2f, -0.4f, 0.4f, 1.2f])
            shell.Add(MeshPart.Cylinder(0.31f, 0.05f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(x, 0, 0)).WithMaterial(1));
        Furniture.Solid(scene, "Steam Drum", null, drumAt, shell, WorkshopProps.Gunmetal, DevicePalette.BrushedSteel);

        // The manifold: a pipe along the wall with two valve bodies, each with its handwheel.
        var pipeY = 2.05f;
        WorkshopProps.Pipe(scene, new Vector3(-2.5f, pipeY, WallZ - 0.2f), new Vector3(2.5f, pipeY, WallZ - 0.2f), 0.07f, WorkshopProps.Copper, DevicePalette.BrushedSteel);
        WorkshopProps.Pipe(scene, new Vector3(1.1f, pipeY, WallZ - 0.2f), new Vector3(1.1f, drumAt.Y - 0.3f, WallZ - 0.2f), 0.06f, WorkshopProps.Copper, DevicePalette.BrushedSteel);
        WorkshopProps.Pipe(scene, new Vector3(-1.1f, 0f, WallZ - 0.2f), new Vector3(-1.1f, pipeY, WallZ - 0.2f), 0.06f, WorkshopProps.Copper, DevicePalette.BrushedSteel);
        var valves = new List<Knobworks.Game.Controls.Range.RotaryController>();
        foreach (var (x, name, paint) in (ReadOnlySpan<(float, string, Material)>)[(-0.56f, "Steam Valve", WorkshopProps.SignalRed), (0.56f, "Feed Valve", WorkshopProps.SafetyYellow)])
        {
            Furniture.Solid(scene, name + " Body", null, new Vector3(x, pipeY, WallZ - 0.2f), new Mesh("Valve Body",
                MeshPart.Sphere(0.16f), MeshPart.Cylinder(0.1f, 0.3f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0, -0.15f))), DevicePalette.Brass);
            valves.Add(Devices.ValveWheel(scene, null, new Vector3(x, pipeY, WallZ - 0.5f), Devices.OnWall, paint, 0.25f, name: name));
        }
        // The pressure gauge on its stub under the drum reads the steam valve.
        WorkshopProps.Pipe(scene, new Vector3(0.02f, drumAt.Y - 0.2f, WallZ - 0.45f), new Vector3(0.02f, 2.7f, WallZ - 0.45f), 0.03f, DevicePalette.Brass);
        Devices.Gauge(scene, null, new Vector3(0.02f, 2.56f, WallZ - 0.55f), Devices.OnWall, valves[0], 0.2f, name: "Steam Pressure Gauge");

        // The burner's cabinet standing on the floor, its front towards the room.
        var cabinetFront = WallZ - 0.75f;
        Furniture.Solid(scene, "Burner Cabinet", null, new Vector3(0f, 0f, cabinetFront), new Mesh("Burner Cabinet",
            MeshPart.RoundedBox(new Vector3(2.2f, 1.45f, 0.7f), 0.03f).At(new Vector3(0, 0.725f, 0.35f)),
            MeshPart.Box(new Vector3(2.24f, 0.06f, 0.74f)).At(new Vector3(0, 1.45f, 0.35f)).WithMaterial(1),
            MeshPart.Box(new Vector3(2.1f, 0.1f, 0.01f)).At(new Vector3(0, 0.12f, -0.004f)).WithMaterial(2)),
            WorkshopProps.SteelBlue, WorkshopProps.Gunmetal, WorkshopProps.SafetyYellow);
        Devices.Surface(scene, "Cabinet Top", new Vector3(0f, 1.45f, cabinetFront + 0.35f), new Vector3(2.24f, 0.06f, 0.74f));
        var face = new Vector3(0f, 0f, cabinetFront - 0.002f);
        Devices.Slider(scene, null, face + new Vector3(-0.85f, 0.85f, 0), Devices.OnWall, WorkshopProps.SignalRed, 0.5f, 0f, "Draught Fader");
        Devices.Slider(scene, null, face + new Vector3(-0.45f, 0.85f, 0), Devices.OnWall, WorkshopProps.SafetyYellow, 0.5f, 0f, "Feed Pressure Fader");
        Devices.Drum(scene, null, face + new Vector3(0.12f, 1.1f, 0), Devices.OnWall, WorkshopProps.Gunmetal, 0.11f, 0.4f, 0f, name: "Damper Drum");
        var ignite = Devices.PushButton(scene, null, face + new Vector3(0.78f, 1.1f, 0), Devices.OnWall, WorkshopProps.SignalRed, 0.11f, name: "Ignition Button");

        // The firebox window low on the cabinet: dark glass that glows once the burner is lit.
        var window = Furniture.Solid(scene, "Firebox Window", null, face + new Vector3(0.45f, 0.5f, -0.01f), new Mesh("Firebox Window",
            MeshPart.RoundedBox(new Vector3(0.8f, 0.3f, 0.02f), 0.03f)), DevicePalette.Lamp("Firebox Glass", Color.Hex("#3A2A22")));
        Furniture.Solid(scene, "Firebox Frame", window.Transform, new Vector3(0, 0, 0.005f), new Mesh("Firebox Frame",
            MeshPart.RoundedBox(new Vector3(0.92f, 0.42f, 0.02f), 0.04f)), DevicePalette.BrushedSteel);
        var fire = window.GameObject.AddComponent<ControlLamp>();
        fire.control = ignite;
        fire.glass = window;
        fire.glow = DevicePalette.AmberGlow;
        fire.halo = Devices.Halo(scene, window.Transform, new Vector3(0, 0, -0.03f), 1.1f, DevicePalette.AmberGlow);
        fire.halo.Transform.LocalRotation = Devices.OnWall;
        fire.haloStrength = 0.5f;

    }
}

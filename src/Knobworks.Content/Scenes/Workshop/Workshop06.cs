using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The lift's machine room at the top of the shaft: the hoist motor and its sheave on the floor, the floor
/// selector's three call buttons and the main power and brake switches on the wall, and on the service table
/// the inspection stick and the hand lamp, whose plug fits the two-pin outlet (not the three-slot one beside it).
/// </summary>
public static class Workshop06
{
    public const string Name = "Workshop06";

    private const float WallZ = 0.5f;
    private const float Table = 0.9f;

    public static readonly LevelView View = new(new Vector3(0.05f, 2.9f, -7.4f), new Vector3(0f, 1.85f, WallZ), 31f,
        Color.Hex("#E2E4E0"), Color.Hex("#A9ADA8"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        WorkshopProps.BlockWall(scene, WallZ, 7f, -1f, 7f, DevicePalette.Paint("Block Paint", "#D2CFC6", 0.12f),
            DevicePalette.Paint("Mortar", "#BFBBB1", 0.05f), WorkshopProps.SafetyYellow, 0.5f);
        WorkshopProps.ConcreteFloor(scene, WallZ, 7f, 5f, DevicePalette.Paint("Machine Room Floor", "#7E848A", 0.15f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(7f, 0.1f, 5f));
        var wall = new Vector3(0f, 0f, WallZ);

        // The floor selector: three call buttons in a column on a steel plate, a floor number beside each.
        Furniture.Solid(scene, "Selector Plate", null, wall + new Vector3(-0.68f, 2.55f, -0.01f), new Mesh("Selector Plate",
            MeshPart.RoundedBox(new Vector3(0.5f, 1.22f, 0.03f), 0.04f).At(new Vector3(0, 0, 0.015f)),
            MeshPart.Box(new Vector3(0.4f, 0.05f, 0.006f)).At(new Vector3(0, 0.54f, -0.002f)).WithMaterial(1)),
            DevicePalette.BrushedSteel, WorkshopProps.SafetyYellow);
        string[] floors = ["Ground Floor Button", "First Floor Button", "Second Floor Button"];
        for (var i = 0; i < floors.Length; i++)
        {
            var y = 2.2f + i * 0.34f;
            Devices.PushButton(scene, null, wall + new Vector3(-0.74f, y, -0.012f), Devices.OnWall, DevicePalette.Ivory, 0.085f, name: floors[i]);
            // The floor's number as bars: none for the ground floor's single block, one or two for the floors above.
            var marks = new Mesh("Floor Mark");
            if (i == 0) marks.Add(MeshPart.Box(new Vector3(0.06f, 0.06f, 0.006f)));
            for (var b = 0; b < i; b++) marks.Add(MeshPart.Box(new Vector3(0.018f, 0.1f, 0.006f)).At(new Vector3(-0.02f * (i - 1) + b * 0.04f, 0, 0)));
            Furniture.Solid(scene, "Floor Mark", null, wall + new Vector3(-0.52f, y, -0.014f), marks, WorkshopProps.HazardBlack);
        }

        // The main power and brake switches, in a grey box with a hazard band over it.
        Furniture.Solid(scene, "Switch Box", null, wall + new Vector3(0.32f, 2.45f, -0.01f), new Mesh("Switch Box",
            MeshPart.RoundedBox(new Vector3(1.36f, 1.05f, 0.1f), 0.04f).At(new Vector3(0, 0, 0.05f))), WorkshopProps.MachineGrey);
        WorkshopProps.HazardBand(scene, wall + new Vector3(0.32f, 3.1f, -0.015f), 1.36f, 0.14f);
        Devices.Tumbler(scene, null, wall + new Vector3(0.0f, 2.45f, -0.012f), Devices.OnWall, DevicePalette.Ivory, name: "Main Power Switch");
        Devices.Tumbler(scene, null, wall + new Vector3(0.64f, 2.45f, -0.012f), Devices.OnWall, WorkshopProps.SafetyYellow, name: "Brake Release Switch");

        // The outlets over the service table: the two-pin one the lamp fits, and a three-slot one.
        Devices.WallSocket(scene, null, wall + new Vector3(0.25f, 1.45f, 0), Devices.OnWall, 1, name: "Service Outlet");
        Devices.WallSocket(scene, null, wall + new Vector3(0.55f, 1.45f, 0), Devices.OnWall, 2, EConnectorType.PlugSocket2, "Three-slot Outlet");

        // The service table with the inspection stick's box and the hand lamp.
        var tableAt = new Vector3(0.45f, Table, WallZ - 0.6f);
        WorkshopProps.Workbench(scene, tableAt, 1.35f, 0.9f, Table, WorkshopProps.Gunmetal, WorkshopProps.MachineGrey);
        Devices.Surface(scene, "Table Surface", tableAt + new Vector3(0, -0.05f, 0), new Vector3(1.35f, 0.1f, 0.9f));
        var boxAt = tableAt + new Vector3(0.28f, 0f, -0.12f);
        Furniture.Solid(scene, "Inspection Box", null, boxAt, new Mesh("Inspection Box",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.12f, 0.7f), 0.03f).At(new Vector3(0, 0.06f, 0)),
            MeshPart.Box(new Vector3(0.7f, 0.02f, 0.1f)).At(new Vector3(0, 0.06f, -0.35f)).WithMaterial(1)),
            WorkshopProps.SafetyYellow, WorkshopProps.HazardBlack);
        Devices.Joystick(scene, null, boxAt + new Vector3(0, 0.12f, 0), Devices.OnDesk, WorkshopProps.HazardBlack, name: "Inspection Stick");
        Devices.Surface(scene, "Inspection Box Top", boxAt + new Vector3(0, 0.06f, 0), new Vector3(0.7f, 0.12f, 0.7f));
        var lampAt = tableAt + new Vector3(-0.42f, 0f, 0.12f);
        Furniture.Solid(scene, "Hand Lamp", null, lampAt, new Mesh("Hand Lamp",
            MeshPart.Capsule(0.045f, 0.3f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.05f, 0.05f, 0)).WithMaterial(1),
            MeshPart.Sphere(0.08f).At(new Vector3(-0.16f, 0.08f, 0)),
            MeshPart.Torus(0.08f, 0.008f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.16f, 0.08f, 0)).WithMaterial(2),
            MeshPart.Torus(0.08f, 0.008f).At(new Vector3(-0.16f, 0.08f, 0)).WithMaterial(2)),
            DevicePalette.Lamp("Hand Lamp Bulb", Color.Hex("#EDE7D2")), DevicePalette.Rubber, DevicePalette.Chrome);
        var flex = Devices.Node(scene, "Hand Lamp Flex", null, lampAt + new Vector3(0.2f, 0.05f, 0), Quat.Euler(0f, 90f, 0f));
        Devices.MainsPlug(scene, new Vector3(lampAt.X + 0.02f, Table + 0.031f, tableAt.Z - 0.32f), 160f, -1, flex.Transform, 1.6f, Table, name: "Hand Lamp Plug");

        // The hoist motor and its sheave on the floor at the left.
        var motorAt = new Vector3(-0.62f, 0f, WallZ - 0.55f);
        Furniture.Solid(scene, "Hoist Motor", null, motorAt, new Mesh("Hoist Motor",
            MeshPart.Box(new Vector3(0.8f, 0.16f, 0.6f)).At(new Vector3(0, 0.08f, 0)).WithMaterial(2),
            MeshPart.Cylinder(0.22f, 0.42f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.14f, 0.4f, 0)),
            MeshPart.Cylinder(0.28f, 0.12f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.22f, 0.46f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.07f, 0.18f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.22f, 0.46f, 0)).WithMaterial(3),
            MeshPart.Box(new Vector3(0.16f, 0.22f, 0.24f)).At(new Vector3(-0.14f, 0.7f, 0))),
            WorkshopProps.MachineGreen, DevicePalette.BrushedSteel, WorkshopProps.Gunmetal, DevicePalette.Ebony);
        Furniture.Shadow(scene, motorAt + new Vector3(0, 0.003f, 0), new Vector2(1.1f, 0.8f), 0.4f);
        WorkshopProps.Sign(scene, wall + new Vector3(-0.95f, 1.3f, -0.01f), new Vector2(0.3f, 0.36f), WorkshopProps.SignalRed);
    }
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The fifth level, the kitchen: a counter-top oven on the shelf (temperature and function knobs, the timer drum
/// between them), on the worktop a portable record player, the kettle with its plug lying before it (for either of
/// the two-pin sockets on the tiles, not the three-slot one) and the kitchen scales with their flip read-out.
/// </summary>
public static class Household05
{
    public const string Name = "Household05";

    private const float WallZ = 0.5f;
    private const float Top = 0.9f;
    private const float Shelf = 2.22f;

    public static readonly LevelView View = new(new Vector3(0.05f, 5.0f, -6.7f), new Vector3(0f, 1.6f, WallZ - 0.6f), 37f,
        Color.Hex("#F6E3C4"), Color.Hex("#CFD6DE"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Kitchen Paint", "#E9D3A6", 0.15f),
            DevicePalette.Paint("Kitchen Paint Band", "#E3CB9B", 0.15f), DevicePalette.Paint("Skirting", "#F6F1E8", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Kitchen Floor", "#B5523B", 0.3f), DevicePalette.Paint("Floor Grout", "#8E3F2E", 0.2f));
        HouseholdProps.Tiles(scene, new Vector3(0f, (Top + Shelf - 0.25f) * 0.5f, WallZ - 0.02f), new Vector2(6f, Shelf - 0.25f - Top), 0.3f,
            DevicePalette.Paint("Tile Glaze", "#F3EEE2", 0.7f), DevicePalette.Paint("Tile Grout", "#CFC6B4", 0.2f));

        // The shelf with the counter-top oven; its knobs and timer sit in the band under the door.
        Furniture.Shelf(scene, new Vector3(0f, Shelf, WallZ - 0.3f), 2.8f, 0.62f, DevicePalette.Oak, DevicePalette.BrushedSteel);
        var band = HouseholdProps.Oven(scene, new Vector3(-0.15f, Shelf, WallZ - 0.32f), new Vector3(1.7f, 0.98f, 0.56f), 0.46f,
            DevicePalette.Paint("Oven Enamel", "#D7573B", 0.5f), DevicePalette.Paint("Oven Glass", "#2A2420", 0.8f, "#1A120C"), DevicePalette.Chrome);
        Devices.Knob(scene, null, band + new Vector3(-0.56f, 0, 0), Devices.OnWall, DevicePalette.Bakelite, 0.1f, name: "Temperature Knob");
        Devices.Drum(scene, null, band, Devices.OnWall, DevicePalette.Cream, 0.08f, 0.3f, 0.05f, name: "Oven Timer");
        Devices.Knob(scene, null, band + new Vector3(0.56f, 0, 0), Devices.OnWall, DevicePalette.Bakelite, 0.1f, name: "Function Knob");
        HouseholdProps.Jars(scene, new Vector3(0.9f, Shelf, WallZ - 0.3f), DevicePalette.Paint("Jar Glass", "#DCE7E4", 0.85f), DevicePalette.Oak,
            DevicePalette.Paint("Pasta", "#E9C46A", 0.2f), DevicePalette.Paint("Coffee Beans", "#5B3A29", 0.3f));
        Furniture.Shadow(scene, new Vector3(-0.15f, Shelf + 0.002f, WallZ - 0.32f), new Vector2(1.9f, 0.7f), 0.35f);

        // The sockets on the tiles above the worktop's right end.
        var wall = new Vector3(0f, 0f, WallZ - 0.02f);
        Devices.WallSocket(scene, null, wall + new Vector3(0.5f, 1.32f, 0), Devices.OnWall, 1, name: "Wall Socket 1");
        Devices.WallSocket(scene, null, wall + new Vector3(0.78f, 1.32f, 0), Devices.OnWall, 2, Game.Controls.Connectors.EConnectorType.PlugSocket2, "Three-slot Socket");
        Devices.WallSocket(scene, null, wall + new Vector3(1.06f, 1.32f, 0), Devices.OnWall, 3, name: "Wall Socket 2");

        // The worktop: the record player, the kettle with its plug, the scales.
        HouseholdProps.Worktop(scene, new Vector3(0f, Top, WallZ - 0.75f), 3.2f, 1.5f, DevicePalette.Paint("Worktop", "#EDE4D3", 0.45f),
            DevicePalette.Paint("Cupboard", "#7FA38C", 0.35f), DevicePalette.BrushedSteel);
        Devices.Surface(scene, "Worktop Surface", new Vector3(0f, Top - 0.04f, WallZ - 0.75f), new Vector3(3.2f, 0.08f, 1.5f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));
        Devices.RecordPlayer(scene, null, new Vector3(-0.5f, Top, WallZ - 0.88f), Quat.Euler(0f, -4f, 0f),
            DevicePalette.Paint("Player Case", "#3E6E8E", 0.4f), DevicePalette.Mustard, "Record Player");
        Furniture.Shadow(scene, new Vector3(-0.5f, Top + 0.003f, WallZ - 0.88f), new Vector2(1.9f, 1.4f), 0.4f);

        var kettleAt = new Vector3(0.7f, Top, WallZ - 0.32f);
        var kettle = HouseholdProps.Kettle(scene, kettleAt, DevicePalette.Paint("Kettle", "#F2EDE3", 0.6f), DevicePalette.Ebony);
        Furniture.Shadow(scene, kettleAt + new Vector3(0, 0.003f, 0), new Vector2(0.55f, 0.5f), 0.35f);
        var flex = Devices.Node(scene, "Kettle Flex", kettle, new Vector3(0.1f, 0.03f, -0.16f), Quat.Euler(0f, 180f, 0f));
        Devices.MainsPlug(scene, new Vector3(0.44f, Top + 0.031f, WallZ - 0.7f), 200f, -1, flex.Transform, 1.5f, Top, name: "Kettle Plug");

        var scalesAt = new Vector3(0.86f, Top, WallZ - 1.08f);
        HouseholdProps.Scales(scene, scalesAt, DevicePalette.Paint("Scales", "#E7B9A8", 0.45f), DevicePalette.Chrome);
        // The read-out lies in the scales' sloping front, a size smaller than a desk counter.
        var readout = Devices.Counter(scene, null, scalesAt + new Vector3(-0.03f, 0.16f, -0.2f), Quat.Euler(-62f, 0f, 0f), DevicePalette.Teal, "Scales Read-out");
        readout.Transform.LocalScale = new Vector3(0.8f);
        Furniture.Shadow(scene, scalesAt + new Vector3(0, 0.003f, 0), new Vector2(0.9f, 0.8f), 0.35f);
        Devices.Surface(scene, "Scales Pan", scalesAt + new Vector3(0, 0.16f, 0.12f), new Vector3(0.6f, 0.12f, 0.6f));
    }
}

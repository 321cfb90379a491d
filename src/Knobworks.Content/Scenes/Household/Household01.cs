using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The first level, a hallway corner: a radio on the shelf (volume knob, tuning drum), the light switch,
/// dimmer and doorbell on the wall, and a flip counter on the desk below; the desk lamp's mains plug lies on the
/// desk, for either of the two-pin wall sockets (the three-slot one beside them does not take it). Every control
/// carries a target.
/// </summary>
public static class Household01
{
    public const string Name = "Household01";

    private const float WallZ = 0.5f;

    /// <summary>The hint that shows how to drag a slider, on the dimmer.</summary>
    public const int DimmerHintId = 1;

    public static readonly LevelView View = new(new Vector3(0.4f, 2.75f, -7.6f), new Vector3(0.05f, 2.2f, WallZ), 31f,
        Color.Hex("#F4DFC6"), Color.Hex("#C9D3E0"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        var paper = DevicePalette.Paint("Wallpaper", "#B9CFC9", 0.1f);
        var stripe = DevicePalette.Paint("Wallpaper Stripe", "#AEC6BF", 0.1f);
        Furniture.Wall(scene, WallZ, 6f, -1.5f, 7f, paper, stripe, DevicePalette.Paint("Skirting", "#F6F1E8", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 4f, DevicePalette.Paint("Floorboards", "#A8774F", 0.25f), DevicePalette.Walnut);

        // The shelf and the radio on it: speaker grille, tuning drum, volume knob.
        const float shelf = 2.78f;
        Furniture.Shelf(scene, new Vector3(0.05f, shelf, WallZ - 0.28f), 2.5f, 0.56f, DevicePalette.Walnut, DevicePalette.BrushedSteel);
        var radio = Furniture.Solid(scene, "Radio", null, new Vector3(0.05f, shelf, WallZ - 0.3f), new Mesh("Radio Cabinet",
            MeshPart.RoundedBox(new Vector3(2.04f, 0.84f, 0.46f), 0.1f).At(new Vector3(0, 0.42f, 0)),
            MeshPart.RoundedBox(new Vector3(0.56f, 0.6f, 0.02f), 0.05f).At(new Vector3(-0.66f, 0.42f, -0.23f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.9f, 0.03f, 0.02f)).At(new Vector3(0, 0.06f, -0.23f)).WithMaterial(2)),
            DevicePalette.Paint("Radio Wood", "#9C5B36", 0.35f), DevicePalette.Paint("Grille Cloth", "#D9C7A3", 0.05f), DevicePalette.Brass);
        for (var i = 0; i < 6; i++)
        {
            Furniture.Solid(scene, "Grille Bar", radio.Transform, new Vector3(-0.66f, 0.2f + i * 0.088f, -0.245f),
                new Mesh("Grille Bar", MeshPart.Box(new Vector3(0.5f, 0.016f, 0.012f))), DevicePalette.Brass);
        }
        var front = new Vector3(0.05f, shelf, WallZ - 0.53f);
        Devices.Drum(scene, null, front + new Vector3(0.02f, 0.42f, 0f), Devices.OnWall, DevicePalette.Mustard, 0.15f, 0.5f, 0.1f, name: "Tuning Drum");
        Devices.Knob(scene, null, front + new Vector3(0.7f, 0.42f, 0f), Devices.OnWall, DevicePalette.Bakelite, 0.15f, name: "Volume Knob");
        Furniture.Books(scene, new Vector3(-1.2f, shelf, WallZ - 0.2f), DevicePalette.Teal, DevicePalette.Mustard);

        // The wall: light switch, dimmer (it drives the desk lamp), doorbell.
        var wall = new Vector3(0f, 0f, WallZ);
        Devices.Tumbler(scene, null, wall + new Vector3(-0.85f, 1.9f, 0), Devices.OnWall, name: "Light Switch");
        var dimmer = Devices.Slider(scene, null, wall + new Vector3(0.05f, 1.88f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.8f, 0f, "Dimmer");
        Devices.PushButton(scene, null, wall + new Vector3(0.9f, 1.95f, 0), Devices.OnWall, DevicePalette.Red, 0.14f, name: "Doorbell");
        Furniture.Solid(scene, "Bell Plate", null, wall + new Vector3(0.9f, 1.95f, 0), new Mesh("Bell Plate",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.62f, 0.03f), 0.05f).At(new Vector3(0, -0.05f, -0.012f))), DevicePalette.Brass);

        // The desk with the counter, a lamp the dimmer lights, a mug and a plant.
        const float desk = 0.86f;
        Furniture.Desk(scene, new Vector3(0f, desk, WallZ - 0.45f), 2.7f, 0.9f, desk, DevicePalette.Oak, DevicePalette.Brass);
        Devices.Counter(scene, null, new Vector3(-0.04f, desk + 0.32f, WallZ - 0.5f), Quat.Euler(-80f, 0f, 0f), name: "Flip Counter");
        var lamp = Furniture.Solid(scene, "Desk Lamp", null, new Vector3(0.4f, desk, WallZ - 0.5f), new Mesh("Desk Lamp",
            MeshPart.Cylinder(0.14f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.02f, 0.42f).At(new Vector3(0, 0.23f, 0))),
            DevicePalette.Brass);
        // The shade glows as the dimmer is turned up.
        var shade = Furniture.Solid(scene, "Lamp Shade", lamp.Transform, new Vector3(0, 0.5f, 0), new Mesh("Lamp Shade",
            MeshPart.Cylinder(0.2f, 0.24f), MeshPart.Cylinder(0.16f, 0.02f).At(new Vector3(0, 0.13f, 0))), DevicePalette.Lamp("Lamp Shade", Color.Hex("#D9C9A9")));
        var glow = shade.GameObject.AddComponent<ControlLamp>();
        glow.control = dimmer;
        glow.glass = shade;
        glow.glow = DevicePalette.WarmGlow;
        glow.proportional = true;
        glow.halo = Devices.Halo(scene, shade.Transform, new Vector3(0, 0, -0.25f), 1.1f, DevicePalette.WarmGlow);
        glow.halo.Transform.LocalRotation = Devices.OnWall;
        glow.haloStrength = 0.55f;
        Furniture.Shadow(scene, new Vector3(0.4f, desk + 0.002f, WallZ - 0.5f), new Vector2(0.5f, 0.4f), 0.35f);
        Furniture.Mug(scene, new Vector3(-0.5f, desk, WallZ - 0.75f), DevicePalette.Sky, DevicePalette.Walnut);
        Furniture.Shadow(scene, new Vector3(-0.04f, desk + 0.002f, WallZ - 0.55f), new Vector2(0.8f, 0.5f), 0.35f);
        Furniture.Shadow(scene, new Vector3(1.0f, desk + 0.002f, WallZ - 0.55f), new Vector2(0.5f, 0.45f), 0.35f);
        Furniture.Shadow(scene, new Vector3(0.05f, shelf + 0.002f, WallZ - 0.3f), new Vector2(2.3f, 0.6f), 0.35f);

        // Wall sockets above the desk's left end, and the desk lamp's plug on its flex.
        Devices.WallSocket(scene, null, wall + new Vector3(-0.98f, 1.14f, 0), Devices.OnWall, 1, name: "Wall Socket 1");
        Devices.WallSocket(scene, null, wall + new Vector3(-0.7f, 1.14f, 0), Devices.OnWall, 2, Game.Controls.Connectors.EConnectorType.PlugSocket2, "Three-slot Socket");
        Devices.WallSocket(scene, null, wall + new Vector3(-0.42f, 1.14f, 0), Devices.OnWall, 3, name: "Wall Socket 2");
        var flex = Devices.Node(scene, "Lamp Flex", null, new Vector3(0.4f, desk + 0.03f, WallZ - 0.64f), Quat.Euler(0f, 180f, 0f));
        Devices.MainsPlug(scene, new Vector3(0.62f, desk + 0.031f, WallZ - 0.82f), 180f, -1, flex.Transform, 1.6f, desk, name: "Lamp Plug");
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2f), new Vector3(6f, 0.1f, 4f));
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, desk - 0.04f, WallZ - 0.45f), new Vector3(2.7f, 0.08f, 0.9f));
        Furniture.Rug(scene, new Vector3(0.1f, 0.005f, WallZ - 1.4f), new Vector2(2.4f, 1.4f), DevicePalette.Paint("Rug", "#C2583E", 0.05f), DevicePalette.Paint("Rug Border", "#E8C27A", 0.05f));
        Furniture.Basket(scene, new Vector3(-0.75f, 0f, WallZ - 0.55f), DevicePalette.Paint("Wicker", "#C9A469", 0.15f), DevicePalette.Paint("Wicker Band", "#9E7B45", 0.15f));
        // The flower follows the level's progress from the desk's right end.
        Flower.Build(scene, new Vector3(1.0f, desk, WallZ - 0.55f), DevicePalette.Paint("Pot", "#C96F4A", 0.2f));
        LevelTutorial.StartShake(scene);
        LevelTutorial.HandHint(scene, dimmer, DimmerHintId, wall + new Vector3(0.05f, 1.88f - 0.3f, -0.06f), wall + new Vector3(0.05f, 1.88f + 0.3f, -0.06f));
    }
}

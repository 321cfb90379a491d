using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The manager's office, panelled in teak: a desk radio with its tuning drum and volume knob, a cassette dictaphone
/// with its tape on the blotter, the banker's lamp lit by the switch on the wall, and the intercom beside the door
/// (a call key and a volume fader).
/// </summary>
public static class Office05
{
    public const string Name = "Office05";

    private const float WallZ = 0.5f;
    private const float Desk = 0.86f;

    /// <summary>The warm light of the banker's lamp.</summary>
    public static readonly Color LampGlow = Color.Hex("#FFD88A");

    public static readonly LevelView View = new(new Vector3(0f, 3.7f, -7.0f), new Vector3(0f, 1.72f, WallZ - 0.3f), 32f,
        Color.Hex("#E9E2D6"), Color.Hex("#BCC2C9"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Teak Panel", "#A98A68", 0.3f),
            DevicePalette.Paint("Panel Groove", "#9A7B5B", 0.3f), DevicePalette.Paint("Office Skirting", "#4B4A45", 0.3f));
        OfficeProps.Carpet(scene, WallZ, 6f, 5f, "#4F3A2C");
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));

        var mahogany = DevicePalette.Paint("Mahogany", "#6B3A2A", 0.4f);
        Furniture.Desk(scene, new Vector3(0f, Desk, WallZ - 0.75f), 2.8f, 1.4f, Desk, mahogany, DevicePalette.Brass);
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.8f, 0.08f, 1.4f));
        // The leather blotter the dictaphone and its tape lie on.
        Furniture.Solid(scene, "Blotter", null, new Vector3(-0.25f, Desk + 0.004f, WallZ - 1.0f), new Mesh("Blotter",
            MeshPart.Box(new Vector3(1.3f, 0.008f, 0.7f)), MeshPart.Box(new Vector3(0.1f, 0.012f, 0.7f)).At(new Vector3(-0.62f, 0.002f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.1f, 0.012f, 0.7f)).At(new Vector3(0.62f, 0.002f, 0)).WithMaterial(1)),
            DevicePalette.Paint("Blotter Leather", "#2F4A3A", 0.2f), DevicePalette.Paint("Blotter Edge", "#3B2A20", 0.3f));

        // The wall: the lamp's switch by the left, a framed print, the intercom on the right.
        var wall = new Vector3(0f, 0f, WallZ);
        var lampSwitch = Devices.Tumbler(scene, null, wall + new Vector3(-0.92f, 1.95f, 0), Devices.OnWall, DevicePalette.Brass, name: "Lamp Switch");
        Furniture.Picture(scene, new Vector3(-0.08f, 2.45f, WallZ - 0.01f), new Vector2(0.9f, 0.6f), DevicePalette.Paint("Gilt", "#B8923E", 0.6f),
            DevicePalette.Paint("Print", "#D9CFB0", 0.1f), DevicePalette.Olive, DevicePalette.Sky);
        Intercom(scene, wall + new Vector3(0.78f, 2.0f, 0));

        // The radio at the back right: a teak cabinet with a grille, the tuning drum and the volume knob in front.
        var radioAt = new Vector3(0.55f, Desk, WallZ - 0.42f);
        Furniture.Solid(scene, "Desk Radio", null, radioAt, new Mesh("Desk Radio",
            MeshPart.RoundedBox(new Vector3(1.1f, 0.62f, 0.36f), 0.06f).At(new Vector3(0, 0.31f, 0)),
            MeshPart.RoundedBox(new Vector3(1.0f, 0.16f, 0.02f), 0.02f).At(new Vector3(0, 0.5f, -0.18f)).WithMaterial(1)),
            DevicePalette.Paint("Radio Teak", "#8C5A35", 0.4f), DevicePalette.Paint("Radio Grille", "#D8C9A6", 0.05f));
        var radioFace = radioAt + new Vector3(0, 0, -0.185f);
        Devices.Drum(scene, null, radioFace + new Vector3(-0.2f, 0.24f, 0), Devices.OnWall, DevicePalette.Ivory, 0.08f, 0.4f, 0.9f, name: "Tuning Drum");
        Devices.Knob(scene, null, radioFace + new Vector3(0.37f, 0.24f, 0), Devices.OnWall, DevicePalette.Walnut, 0.1f, 0.05f, name: "Radio Volume");
        Furniture.Shadow(scene, radioAt + new Vector3(0, 0.003f, 0), new Vector2(1.3f, 0.5f), 0.35f);

        // The banker's lamp at the back left; its green shade glows while the wall switch is on.
        BankersLamp(scene, new Vector3(-0.5f, Desk, WallZ - 0.4f), lampSwitch);

        // The dictaphone and its tape on the blotter.
        var deckAt = new Vector3(-0.55f, Desk + 0.008f, WallZ - 0.98f);
        Devices.TapeDeck(scene, null, deckAt, Quaternion.Identity, body: DevicePalette.Paint("Dictaphone", "#3A3F45", 0.5f), name: "Dictaphone");
        Furniture.Shadow(scene, deckAt + new Vector3(0, 0.003f, 0), new Vector2(0.95f, 0.65f), 0.35f);
        Devices.Cassette(scene, new Vector3(0.2f, Desk + 0.033f, WallZ - 1.12f), 195f, -1, OfficeProps.Paper, "Dictation Tape");

        Furniture.Mug(scene, new Vector3(0.95f, Desk, WallZ - 1.2f), DevicePalette.Ivory, DevicePalette.Walnut);
    }

    /// <summary>A wall intercom: a speaker grille over a call key and a volume fader.</summary>
    private static void Intercom(SceneBuilder scene, Vector3 centre)
    {
        var body = Furniture.Solid(scene, "Intercom", null, centre, new Mesh("Intercom",
            MeshPart.RoundedBox(new Vector3(0.72f, 1.0f, 0.1f), 0.04f).At(new Vector3(0, 0, -0.05f))),
            OfficeProps.Beige);
        for (var i = 0; i < 5; i++)
        {
            Furniture.Solid(scene, "Intercom Grille", body.Transform, new Vector3(0, 0.36f - i * 0.045f, -0.102f),
                new Mesh("Intercom Grille", MeshPart.Box(new Vector3(0.52f, 0.018f, 0.006f))), DevicePalette.DarkMarking);
        }
        var face = centre + new Vector3(0, 0, -0.1f);
        Devices.PushButton(scene, null, face + new Vector3(-0.16f, -0.2f, 0), Devices.OnWall, DevicePalette.Sky, 0.07f, name: "Call Key");
        Devices.Slider(scene, null, face + new Vector3(0.16f, -0.2f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.32f, 0.9f, "Intercom Volume");
    }

    /// <summary>A brass lamp on a round foot with a green glass shade; the shade follows <paramref name="control"/>.</summary>
    private static ControlLamp BankersLamp(SceneBuilder scene, Vector3 foot, Knobworks.Game.Controls.Interactable.BaseInteractableObject control)
    {
        var lamp = Furniture.Solid(scene, "Banker's Lamp", null, foot, new Mesh("Banker's Lamp",
            MeshPart.Cylinder(0.16f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.022f, 0.4f).At(new Vector3(0, 0.22f, 0)),
            MeshPart.Box(new Vector3(0.4f, 0.02f, 0.02f)).At(new Vector3(0, 0.42f, 0))),
            DevicePalette.Brass);
        var shade = Furniture.Solid(scene, "Lamp Shade", lamp.Transform, new Vector3(0, 0.48f, -0.02f), new Mesh("Lamp Shade",
            MeshPart.Cylinder(0.1f, 0.56f).Rotated(new Vector3(0, 0, 90)),
            MeshPart.Box(new Vector3(0.56f, 0.1f, 0.2f)).At(new Vector3(0, -0.05f, 0))),
            DevicePalette.Lamp("Lamp Shade", Color.Hex("#1F5A3A")));
        var glow = shade.GameObject.AddComponent<ControlLamp>();
        glow.control = control;
        glow.glass = shade;
        glow.glow = LampGlow * 0.7f;
        glow.halo = Devices.Halo(scene, lamp.Transform, new Vector3(0, 0.005f, -0.1f), 1.0f, LampGlow);
        glow.haloStrength = 0.5f;
        Furniture.Shadow(scene, foot + new Vector3(0, 0.003f, 0), new Vector2(0.4f, 0.4f), 0.35f);
        return glow;
    }
}

using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The sixth level, the garage: the switch board on the wall (garage light and bench light, the door opener's
/// button) beside a pegboard of tools; on the workbench a toy car's remote (its stick drives the car, a trim fader
/// on its side), a battery charger with its current knob, and an old tape deck with its cassette lying in front.
/// </summary>
public static class Household06
{
    public const string Name = "Household06";

    private const float WallZ = 0.5f;
    private const float Bench = 0.9f;

    public static readonly LevelView View = new(new Vector3(0f, 4.1f, -8.2f), new Vector3(0f, 1.52f, WallZ - 0.4f), 33.5f,
        Color.Hex("#EBD8BF"), Color.Hex("#C3C9D3"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Garage Paint", "#C9A27E", 0.15f),
            DevicePalette.Paint("Garage Board Seam", "#BD9471", 0.15f), DevicePalette.Paint("Garage Skirting", "#7D6A58", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Concrete", "#A59C90", 0.2f), DevicePalette.Paint("Concrete Joint", "#8C8377", 0.2f));
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));

        // The switch board: a steel box with the two light switches and, under them, the door opener's button.
        var boardAt = new Vector3(-0.7f, 2.12f, WallZ - 0.06f);
        Furniture.Solid(scene, "Switch Board", null, boardAt, new Mesh("Switch Board",
            MeshPart.RoundedBox(new Vector3(1.24f, 1.5f, 0.12f), 0.04f).At(new Vector3(0, 0, 0.0f)),
            // Yellow and black warning stripes round the door opener.
            MeshPart.Box(new Vector3(0.5f, 0.5f, 0.01f)).At(new Vector3(0, -0.45f, -0.062f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.42f, 0.42f, 0.01f)).At(new Vector3(0, -0.45f, -0.066f)).WithMaterial(2)),
            DevicePalette.Paint("Board Steel", "#7E8B86", 0.45f), DevicePalette.Mustard, DevicePalette.Ebony);
        var face = boardAt + new Vector3(0, 0, -0.06f);
        Devices.Tumbler(scene, null, face + new Vector3(-0.29f, 0.3f, 0), Devices.OnWall, DevicePalette.Ivory, name: "Garage Light");
        Devices.Tumbler(scene, null, face + new Vector3(0.29f, 0.3f, 0), Devices.OnWall, DevicePalette.Ivory, name: "Bench Light");
        Devices.PushButton(scene, null, face + new Vector3(0, -0.45f, -0.012f), Devices.OnWall, DevicePalette.Red, 0.12f, name: "Door Opener");

        HouseholdProps.Pegboard(scene, new Vector3(0.66f, 2.2f, WallZ - 0.02f), new Vector2(1.2f, 1.3f),
            DevicePalette.Paint("Pegboard", "#D8B98A", 0.2f), DevicePalette.BrushedSteel, DevicePalette.Walnut);

        HouseholdProps.Workbench(scene, new Vector3(0f, Bench, WallZ - 0.75f), 2.9f, 1.4f, DevicePalette.Oak, DevicePalette.Paint("Bench Frame", "#4F6F7A", 0.4f));
        Devices.Surface(scene, "Bench Surface", new Vector3(0f, Bench - 0.05f, WallZ - 0.75f), new Vector3(2.9f, 0.1f, 1.4f));

        // The remote: its stick on the flat top, the trim fader on a sloping cheek to its right.
        var remoteAt = new Vector3(-0.72f, Bench, WallZ - 0.8f);
        var slope = Devices.Sloped(48f);
        Furniture.Solid(scene, "Remote", null, remoteAt, new Mesh("Remote",
            MeshPart.RoundedBox(new Vector3(1.1f, 0.14f, 0.72f), 0.05f).At(new Vector3(0, 0.07f, 0)),
            MeshPart.RoundedBox(new Vector3(0.36f, 0.06f, 0.66f), 0.03f).Rotated(new Vector3(-42, 0, 0)).At(new Vector3(0.33f, 0.3f, 0.04f)),
            // The aerial, folded down along the back.
            MeshPart.Cylinder(0.018f, 0.9f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0, 0.16f, 0.32f)).WithMaterial(1)),
            DevicePalette.Paint("Remote Case", "#2F5D8A", 0.45f), DevicePalette.Chrome);
        var stick = Devices.Joystick(scene, null, remoteAt + new Vector3(-0.2f, 0.14f, -0.02f), Devices.OnDesk, DevicePalette.Mustard, name: "Remote Stick");
        var cheek = remoteAt + new Vector3(0.33f, 0.3f, 0.04f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope);
        Devices.Slider(scene, null, cheek, slope, DevicePalette.Tomato, 0.42f, 0.15f, "Trim Fader");
        Furniture.Shadow(scene, remoteAt + new Vector3(0, 0.003f, 0), new Vector2(1.4f, 1.0f), 0.35f);

        // The car the stick drives, parked on the bench in front of the charger.
        var car = HouseholdProps.ToyCar(scene, null, new Vector3(0.2f, Bench, WallZ - 1.22f), DevicePalette.Red, DevicePalette.Rubber,
            DevicePalette.Paint("Car Glass", "#9FC3D6", 0.8f));
        car.LocalRotation = Quat.Euler(0f, -10f, 0f);
        car.GameObject.AddComponent<ToyCarDriver>().stick = stick;

        // The battery charger: a case with its current knob on the front and two cells charging on top.
        var chargerAt = new Vector3(0.2f, Bench, WallZ - 0.45f);
        Furniture.Solid(scene, "Battery Charger", null, chargerAt, new Mesh("Battery Charger",
            MeshPart.RoundedBox(new Vector3(0.56f, 0.4f, 0.4f), 0.04f).At(new Vector3(0, 0.2f, 0)),
            // Two fat cells lying in the cradle on top, each with its copper band and terminal.
            MeshPart.Box(new Vector3(0.44f, 0.04f, 0.28f)).At(new Vector3(0, 0.42f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.06f, 0.3f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.02f, 0.5f, -0.07f)).WithMaterial(1),
            MeshPart.Cylinder(0.061f, 0.1f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.08f, 0.5f, -0.07f)).WithMaterial(2),
            MeshPart.Cylinder(0.02f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.14f, 0.5f, -0.07f)).WithMaterial(3),
            MeshPart.Cylinder(0.06f, 0.3f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.02f, 0.5f, 0.07f)).WithMaterial(1),
            MeshPart.Cylinder(0.061f, 0.1f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.08f, 0.5f, 0.07f)).WithMaterial(2),
            MeshPart.Cylinder(0.02f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.14f, 0.5f, 0.07f)).WithMaterial(3)),
            DevicePalette.Paint("Charger", "#E0A83E", 0.4f), DevicePalette.Ebony, DevicePalette.Paint("Battery Band", "#C77B3A", 0.6f), DevicePalette.Chrome);
        Devices.Knob(scene, null, chargerAt + new Vector3(0, 0.2f, -0.2f), Devices.OnWall, DevicePalette.Bakelite, 0.11f, name: "Charge Knob");
        Furniture.Shadow(scene, chargerAt + new Vector3(0, 0.003f, 0), new Vector2(0.8f, 0.6f), 0.35f);

        // The tape deck and its cassette.
        var deckAt = new Vector3(0.86f, Bench, WallZ - 0.8f);
        Devices.TapeDeck(scene, null, deckAt, Quat.Euler(0f, -8f, 0f), body: DevicePalette.Paint("Deck Silver", "#B9BCC0", 0.5f), name: "Tape Deck");
        Furniture.Shadow(scene, deckAt + new Vector3(0, 0.003f, 0), new Vector2(0.95f, 0.65f), 0.35f);
        Devices.Surface(scene, "Deck Case", deckAt + new Vector3(0, 0.11f, 0), new Vector3(0.7f, 0.22f, 0.42f));
        Devices.Cassette(scene, new Vector3(0.82f, Bench + 0.025f, WallZ - 1.3f), 190f, -1, DevicePalette.Teal, "Cassette");

        // Under the bench: the toolbox and two tins of paint.
        HouseholdProps.Toolbox(scene, new Vector3(-0.6f, 0.25f, WallZ - 0.8f), DevicePalette.Tomato, DevicePalette.BrushedSteel);
        HouseholdProps.Tins(scene, new Vector3(0.45f, 0.25f, WallZ - 0.7f), DevicePalette.BrushedSteel, DevicePalette.Sky, DevicePalette.Sage);
    }
}

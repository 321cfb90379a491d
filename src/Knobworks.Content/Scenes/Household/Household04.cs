/*
 * Builds a two-bay study in which one camera framing, shifted along x, serves both bays. The view,
 * the wall with its floor, and both furnishing helpers rest on the same wall and desk-height
 * constants, while each bay's x comes from BayPan. Build hands Room to LevelScenes as a callback
 * together with the opening view. Room lays the shared shell, furnishes the hi-fi corner and then
 * the computer desk, and ends by passing the first corner's controls and two viewpoints to BayPan,
 * which ties them to the flight.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The fourth level, the study, twice as wide as the screen. It opens on the hi-fi corner (a tape deck with its
/// cassette and transport panel, the light switch, the radiator's thermostat); once its targets are met the camera
/// flies across to the computer desk (a floppy drive with its disk and busy light, the computer's power key, the
/// screen's brightness knob).
/// </summary>
public static class Household04
{
    public const string Name = "Household04";

    private const float WallZ = 0.5f;
    private const float Desk = 0.9f;

    /// <summary>Seconds of the flight across.</summary>
    public const float FlightSeconds = 1.8f;

    public static readonly LevelView View = BayView(BayPan.LeftBay);

    /// <summary>
    /// The same x goes into both points, so the view faces the wall squarely and the bays are
    /// framed alike; anything changed here alters the start and the end of the flight together.
    /// </summary>
    private static LevelView BayView(float x) => new(new Vector3(x, 3.7f, -7.0f), new Vector3(x, 1.82f, WallZ - 0.3f), 32f,
        Color.Hex("#E4D6C6"), Color.Hex("#B9C6DA"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 9f, -1f, 7f, DevicePalette.Paint("Wallpaper", "#B8C7B4", 0.1f),
            DevicePalette.Paint("Wallpaper Stripe", "#AEBEAA", 0.1f), DevicePalette.Paint("Skirting", "#F6F1E8", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 9f, 5f, DevicePalette.Paint("Floorboards", "#9A7352", 0.25f), DevicePalette.Walnut);
        // The box is 0.1 thick and centred at -0.05, so its top lies at height 0, level with the
        // floor; its 9 by 5 extent repeats the floor's and has to change with it.
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(9f, 0.1f, 5f));

        var firstBay = HiFiCorner(scene);
        ComputerDesk(scene);
        // Between the two: a tall plant the flight passes over.
        Furniture.Plant(scene, new Vector3(0f, 0f, WallZ - 0.4f), 1.8f, DevicePalette.Paint("Pot", "#C96F4A", 0.2f), DevicePalette.Olive, DevicePalette.Walnut);

        // This comes last because it needs the list from HiFiCorner. The middle viewpoint is 0.6
        // higher and 0.8 further back than the bay views (4.3 against 3.7, -7.8 against -7.0),
        // which lifts the path over the 1.8 plant.
        BayPan.Build(scene, firstBay, FlightSeconds,
            BayPan.Viewpoint(scene, "Over the Plant", new Vector3(0f, 4.3f, -7.8f), new Vector3(0f, 1.7f, WallZ - 0.3f), 38f),
            BayPan.Viewpoint(scene, "Computer Desk View", BayView(BayPan.RightBay)));
    }

    /// <summary>
    /// Furnishes the left bay and returns the controls that BayPan.Build gets as the first bay's. A
    /// control added here stays out of that list unless it is also put in the return value.
    /// </summary>
    private static List<BaseInteractableObject> HiFiCorner(SceneBuilder scene)
    {
        const float x = BayPan.LeftBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.75f), 2.8f, 1.4f, Desk, DevicePalette.Walnut, DevicePalette.Brass);
        // Centred 0.04 below the desk height and 0.08 thick, so it spans 0.82 to 0.90 and ends
        // flush with the desk top.
        Devices.Surface(scene, "Hi-Fi Desk Surface", new Vector3(x, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.8f, 0.08f, 1.4f));
        var light = Devices.Tumbler(scene, null, new Vector3(x - 0.92f, 1.72f, WallZ), Devices.OnWall, DevicePalette.Ivory, name: "Light Switch");
        var thermostat = Devices.Knob(scene, null, new Vector3(x + 0.88f, 1.95f, WallZ), Devices.OnWall, DevicePalette.Tomato, 0.15f, name: "Thermostat");
        Furniture.Picture(scene, new Vector3(x - 0.02f, 2.05f, WallZ - 0.01f), new Vector2(0.8f, 0.56f), DevicePalette.Oak,
            DevicePalette.Paint("Poster", "#7FB7BE", 0.1f), DevicePalette.Mustard, DevicePalette.Tomato);

        var deckAt = new Vector3(x - 0.6f, Desk, WallZ - 0.8f);
        Devices.TapeDeck(scene, null, deckAt, Quaternion.Identity, name: "Tape Deck");
        // The 0.003 lift keeps the shadow out of the desk top's own plane, where the two would
        // flicker against each other.
        Furniture.Shadow(scene, deckAt + new Vector3(0, 0.003f, 0), new Vector2(0.95f, 0.65f), 0.35f);
        var cassette = Devices.Cassette(scene, new Vector3(x - 0.75f, Desk + 0.025f, WallZ - 1.3f), 170f, -1, DevicePalette.Tomato, "Cassette");

        var panelAt = new Vector3(x + 0.55f, Desk, WallZ - 0.95f);
        var panel = Devices.TransportPanel(scene, panelAt);
        Furniture.Shadow(scene, panelAt + new Vector3(0, 0.003f, 0), new Vector2(1.2f, 1.0f), 0.35f);
        return [light, thermostat, cassette, panel.playButton!];
    }

    private static void ComputerDesk(SceneBuilder scene)
    {
        const float x = BayPan.RightBay;
        Furniture.Desk(scene, new Vector3(x, Desk, WallZ - 0.75f), 2.8f, 1.4f, Desk, DevicePalette.Oak, DevicePalette.Bakelite);
        Devices.Surface(scene, "Computer Desk Surface", new Vector3(x, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.8f, 0.08f, 1.4f));

        // The computer: a boxy screen on its case, the power key and the brightness knob on the case's front.
        var computerAt = new Vector3(x + 0.45f, Desk, WallZ - 0.55f);
        // The glass is 0.02 deep and centred on the screen body's front at -0.25 (0.05 less half
        // of 0.6), so half of it stands proud and stays visible.
        Furniture.Solid(scene, "Computer", null, computerAt, new Mesh("Computer",
            MeshPart.RoundedBox(new Vector3(1.1f, 0.22f, 0.8f), 0.03f).At(new Vector3(0, 0.11f, 0)),
            MeshPart.RoundedBox(new Vector3(0.9f, 0.72f, 0.6f), 0.05f).At(new Vector3(0, 0.6f, 0.05f)),
            MeshPart.Box(new Vector3(0.72f, 0.54f, 0.02f)).At(new Vector3(0, 0.62f, -0.25f)).WithMaterial(1)),
            DevicePalette.Cream, DevicePalette.Paint("Screen", "#23402F", 0.7f, "#0E2418"));
        // Half the case's 0.8 depth is 0.4, so 0.402 puts the controls just ahead of its front;
        // the 0.11 used below is half its 0.22 height.
        var front = new Vector3(computerAt.X, Desk, computerAt.Z - 0.402f);
        Devices.PushButton(scene, null, front + new Vector3(0.38f, 0.11f, 0), Devices.OnWall, DevicePalette.Tomato, 0.06f, name: "Computer Power");
        Devices.Knob(scene, null, front + new Vector3(-0.3f, 0.11f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.08f, name: "Brightness Knob");
        // Repeats the size and centre of the case box in the mesh above, so the two must be
        // changed together.
        Devices.Surface(scene, "Computer Case", computerAt + new Vector3(0, 0.11f, 0), new Vector3(1.1f, 0.22f, 0.8f));

        var driveAt = new Vector3(x - 0.75f, Desk, WallZ - 0.8f);
        var slot = Devices.FloppyDrive(scene, null, driveAt, name: "Floppy Drive");
        // The lamp is built from the slot that FloppyDrive returns, so the drive has to exist
        // first.
        Devices.DriveLamp(slot, scene);
        Furniture.Shadow(scene, driveAt + new Vector3(0, 0.003f, 0), new Vector2(0.7f, 0.7f), 0.35f);
        Devices.Floppy(scene, new Vector3(x - 0.2f, Desk + 0.01f, WallZ - 1.3f), 200f, -1, DevicePalette.Sky, "Floppy Disk");
        Furniture.Picture(scene, new Vector3(x - 0.35f, 2.05f, WallZ - 0.01f), new Vector2(1.0f, 0.66f), DevicePalette.Ebony,
            DevicePalette.Paint("Map", "#E9DDB8", 0.1f), DevicePalette.Sage, DevicePalette.Sky);
        Furniture.Mug(scene, new Vector3(x - 1.15f, Desk, WallZ - 1.2f), DevicePalette.Mustard, DevicePalette.Walnut);
    }
}

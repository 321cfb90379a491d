/*
 * Builds the lounge by handing Room to LevelScenes.Build as a callback, together with the
 * setting's shared look and this room's view. Room works from the wall forwards: the console with
 * its record player and amplifier, the speaker on its swivel, the coffee table with its controls,
 * then the lamp. Two links join separate pieces: a JoystickAim on the swivel reads the joystick,
 * and the pendant's bulb follows the wall switch. In both, the two ends must be created before
 * they are joined.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The listening lounge: a record player and its amplifier's volume knob on a low media console, the speaker on
/// its wall swivel that a joystick on the coffee table aims, the bass and treble faders beside the joystick, and
/// the switch of the lamp hanging over the console.
/// </summary>
public static class MusicRoom06
{
    /// <summary>
    /// MusicRoomSetting registers the scene under this string.
    /// </summary>
    public const string Name = "MusicRoom06";

    private const float WallZ = 0.5f;
    /// <summary>
    /// Height of the console's upper face above the floor; the record player and the amplifier
    /// stand on it, so changing it moves them along.
    /// </summary>
    private const float ConsoleTop = 0.7f;
    /// <summary>
    /// Height of the coffee table's upper face, shared by the table's legs and by what stands on
    /// it.
    /// </summary>
    private const float TableTop = 0.42f;

    public static readonly LevelView View = new(new Vector3(0f, 3.9f, -6.6f), new Vector3(0f, 1.05f, WallZ - 0.8f), 36f,
        Color.Hex("#2B2140"), Color.Hex("#57324A"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Aubergine Wall", "#4E2A48", 0.1f),
            DevicePalette.Paint("Aubergine Stripe", "#472642", 0.1f), DevicePalette.Paint("Dark Skirting", "#211A24", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Walnut Floor", "#5A3A2C", 0.3f), MusicRoomPalette.Rosewood);
        Furniture.Rug(scene, new Vector3(0.05f, 0.005f, WallZ - 1.6f), new Vector2(2.6f, 1.7f), MusicRoomPalette.Velvet, MusicRoomPalette.Gold);

        // The media console along the wall: sliding doors below, the record player and the amplifier on top.
        const float consoleDepth = 1.15f;
        // Half the depth out from the wall, so the console's back is flush with it and its front
        // is at z = -0.65.
        var consoleAt = new Vector3(0f, 0f, WallZ - consoleDepth * 0.5f);
        // The origin is on the floor. Legs fill the lowest 0.1, and the body takes the remaining
        // 0.6 up to ConsoleTop, so its centre is at 0.1 + 0.3 = 0.4, the same height as the doors.
        // The doors, 1.2 wide and centred at 0.61 either side, leave a gap of 0.02 between them.
        Furniture.Solid(scene, "Media Console", null, consoleAt, new Mesh("Media Console",
            MeshPart.RoundedBox(new Vector3(2.5f, ConsoleTop - 0.1f, consoleDepth), 0.03f).At(new Vector3(0, 0.1f + (ConsoleTop - 0.1f) * 0.5f, 0)),
            MeshPart.Box(new Vector3(1.2f, 0.4f, 0.01f)).At(new Vector3(-0.61f, 0.4f, -consoleDepth * 0.5f - 0.004f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.2f, 0.4f, 0.01f)).At(new Vector3(0.61f, 0.4f, -consoleDepth * 0.5f - 0.004f)).WithMaterial(1),
            MeshPart.Cylinder(0.03f, 0.1f).At(new Vector3(-1.1f, 0.05f, -0.45f)).WithMaterial(2),
            MeshPart.Cylinder(0.03f, 0.1f).At(new Vector3(1.1f, 0.05f, -0.45f)).WithMaterial(2),
            MeshPart.Cylinder(0.03f, 0.1f).At(new Vector3(-1.1f, 0.05f, 0.45f)).WithMaterial(2),
            MeshPart.Cylinder(0.03f, 0.1f).At(new Vector3(1.1f, 0.05f, 0.45f)).WithMaterial(2)),
            MusicRoomPalette.Mahogany, DevicePalette.Paint("Rattan", "#B8925C", 0.15f), MusicRoomPalette.Gold);
        Devices.RecordPlayer(scene, null, new Vector3(-0.45f, ConsoleTop, WallZ - 0.6f), Quat.Euler(0f, 4f, 0f), DevicePalette.Walnut, MusicRoomPalette.Gold, "Record Player");
        Furniture.Shadow(scene, new Vector3(-0.45f, ConsoleTop + 0.003f, WallZ - 0.6f), new Vector2(1.8f, 1.35f), 0.4f);

        // At 0.8 wide the amplifier reaches x = 1.18, just inside the console's edge at 1.25.
        var ampAt = new Vector3(0.78f, ConsoleTop, WallZ - 0.55f);
        Furniture.Solid(scene, "Amplifier", null, ampAt, new Mesh("Amplifier",
            MeshPart.RoundedBox(new Vector3(0.8f, 0.3f, 0.7f), 0.03f).At(new Vector3(0, 0.15f, 0)),
            MeshPart.Box(new Vector3(0.74f, 0.24f, 0.01f)).At(new Vector3(0, 0.15f, -0.352f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.5f, 0.01f, 0.5f)).At(new Vector3(0, 0.302f, 0.05f)).WithMaterial(2)),
            DevicePalette.BrushedSteel, DevicePalette.Paint("Amp Face", "#D9CFB8", 0.4f), DevicePalette.Slot);
        Furniture.Shadow(scene, ampAt + new Vector3(0, 0.003f, 0), new Vector2(1.0f, 0.9f), 0.4f);
        // The face plate is centred at -0.352 and 0.01 thick, so -0.357 is exactly its front; a
        // thicker plate would bury the knob's base.
        Devices.Knob(scene, null, ampAt + new Vector3(0.12f, 0.15f, -0.357f), Devices.OnWall, DevicePalette.Bakelite, 0.075f, name: "Volume Knob");
        // The needle is part of this mesh, at a fixed 35 degrees, and is set slightly in front of
        // the dial so that it is not hidden inside it.
        Furniture.Solid(scene, "Amp Meter", null, ampAt + new Vector3(-0.2f, 0.15f, -0.36f), new Mesh("Amp Meter",
            MeshPart.RoundedBox(new Vector3(0.22f, 0.14f, 0.012f), 0.015f),
            MeshPart.Box(new Vector3(0.006f, 0.09f, 0.006f)).Rotated(new Vector3(0, 0, 35)).At(new Vector3(-0.02f, -0.01f, -0.01f)).WithMaterial(1)),
            DevicePalette.Paint("Meter Face", "#F2E3B3", 0.3f, "#4A3E22"), DevicePalette.Red);

        // The speaker on its swivel bracket above the amplifier, aimed by the joystick.
        var bracket = new Vector3(0.8f, 1.8f, WallZ);
        // The arm reaches from -0.02 to -0.28, while the speaker's back is at -0.3 + 0.17 = -0.13,
        // so the arm's end is hidden inside the speaker. The bracket is not under the swivel and
        // stays still when the speaker turns.
        Furniture.Solid(scene, "Swivel Bracket", null, bracket, new Mesh("Swivel Bracket",
            MeshPart.RoundedBox(new Vector3(0.16f, 0.24f, 0.03f), 0.02f).At(new Vector3(0, 0, -0.015f)),
            MeshPart.Cylinder(0.025f, 0.26f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0, -0.15f))), DevicePalette.Ebony);
        // The pivot for aiming. The speaker is its child at zero offset, so it turns about its own
        // centre.
        var swivel = Devices.Node(scene, "Speaker Swivel", null, bracket + new Vector3(0, 0, -0.3f));
        Furniture.Solid(scene, "Wall Speaker", swivel.Transform, Vector3.Zero, new Mesh("Wall Speaker",
            MeshPart.RoundedBox(new Vector3(0.42f, 0.6f, 0.34f), 0.04f),
            // A dark cone in its rubber surround, a small dome above: it reads as a speaker, not as buttons.
            MeshPart.Cylinder(0.13f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, -0.08f, -0.168f)).WithMaterial(1),
            MeshPart.Ring(0.15f, 0.12f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, -0.08f, -0.172f)).WithMaterial(2),
            MeshPart.Sphere(0.035f).At(new Vector3(0, -0.08f, -0.17f)).WithMaterial(1),
            MeshPart.Ring(0.06f, 0.04f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0.18f, -0.172f)).WithMaterial(2),
            MeshPart.Sphere(0.035f).At(new Vector3(0, 0.18f, -0.165f)).WithMaterial(1)),
            MusicRoomPalette.PianoBlack, DevicePalette.Slot, DevicePalette.Rubber);

        // The coffee table in front: the joystick at its left, the tone faders on a small wedge at its right.
        var tableAt = new Vector3(0.05f, TableTop, WallZ - 1.75f);
        // Here the origin is on the upper face, so the parts hang below it: the legs run down by
        // TableTop to the floor, and the lower shelf is centred 0.12 above the floor whatever the
        // table's height.
        Furniture.Solid(scene, "Coffee Table", null, tableAt, new Mesh("Coffee Table",
            MeshPart.RoundedBox(new Vector3(1.9f, 0.06f, 0.8f), 0.03f).At(new Vector3(0, -0.03f, 0)),
            MeshPart.Box(new Vector3(1.7f, 0.03f, 0.6f)).At(new Vector3(0, -TableTop + 0.12f, 0)),
            MeshPart.Cylinder(0.03f, TableTop).At(new Vector3(-0.85f, -TableTop * 0.5f, -0.32f)),
            MeshPart.Cylinder(0.03f, TableTop).At(new Vector3(0.85f, -TableTop * 0.5f, -0.32f)),
            MeshPart.Cylinder(0.03f, TableTop).At(new Vector3(-0.85f, -TableTop * 0.5f, 0.32f)),
            MeshPart.Cylinder(0.03f, TableTop).At(new Vector3(0.85f, -TableTop * 0.5f, 0.32f))),
            DevicePalette.Oak);
        var stick = Devices.Joystick(scene, null, tableAt + new Vector3(-0.5f, 0, 0), Devices.OnDesk, MusicRoomPalette.Rose, name: "Speaker Aim");
        // Added only now because it needs the joystick, which is built after the swivel.
        var aim = swivel.AddComponent<JoystickAim>();
        aim.stick = stick;
        Furniture.Shadow(scene, tableAt + new Vector3(-0.5f, 0.003f, 0), new Vector2(0.8f, 0.8f), 0.4f);

        var wedgeAt = tableAt + new Vector3(0.42f, 0, 0.05f);
        // The fader slope and the case's slab, tilted by -40 below, describe one surface, so
        // change both angles together or the faders will no longer lie flat on it.
        var slope = Devices.Sloped(50f);
        Furniture.Solid(scene, "Tone Control", null, wedgeAt, new Mesh("Tone Control",
            MeshPart.RoundedBox(new Vector3(0.78f, 0.16f, 0.6f), 0.04f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.RoundedBox(new Vector3(0.78f, 0.06f, 0.7f), 0.03f).Rotated(new Vector3(-40, 0, 0)).At(new Vector3(0, 0.28f, 0.02f))),
            DevicePalette.Paint("Tone Case", "#D6CDBB", 0.4f));
        // Starts at the slab's centre and moves 0.03, half its thickness, along the slope's own
        // upward direction. Adding 0.03 straight up instead would miss the tilted surface.
        var face = wedgeAt + new Vector3(0, 0.28f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope);
        // The faders are spread along x only, which keeps both on the slope, 0.36 apart.
        Devices.Slider(scene, null, face + new Vector3(-0.18f, 0, 0), slope, MusicRoomPalette.Lilac, 0.44f, 0f, "Bass Fader");
        Devices.Slider(scene, null, face + new Vector3(0.18f, 0, 0), slope, MusicRoomPalette.Gold, 0.44f, 1f, "Treble Fader");
        Furniture.Shadow(scene, wedgeAt + new Vector3(0, 0.003f, 0), new Vector2(1.0f, 0.85f), 0.4f);

        // The lamp over the console and its switch on the wall.
        var lampSwitch = Devices.Tumbler(scene, null, new Vector3(-0.8f, 1.95f, WallZ), Devices.OnWall, DevicePalette.Cream, name: "Lamp Switch");
        var bulb = MusicRoomProps.PendantLamp(scene, new Vector3(0.05f, 2.35f, WallZ - 0.7f), 1.6f, MusicRoomPalette.Gold,
            DevicePalette.Lamp("Pendant Bulb", Color.Hex("#CFC6B8")));
        var lamp = RoomLamp.Follow(scene, bulb, lampSwitch, MusicRoomPalette.Bulb, proportional: false, 1.4f);
        // Halves the distance of 0.2 that Follow puts between glass and halo; the rotation it set
        // is kept.
        lamp.halo!.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        Furniture.Plant(scene, new Vector3(-1.35f, 0f, WallZ - 1.4f), 1.7f, DevicePalette.Paint("Pot", "#C9A25A", 0.4f), DevicePalette.Olive, DevicePalette.Walnut);
        // Lies on the coffee table, in the space between the joystick and the tone control.
        MusicRoomProps.RecordSleeves(scene, new Vector3(-0.1f, TableTop, WallZ - 1.6f), -18f);
    }
}

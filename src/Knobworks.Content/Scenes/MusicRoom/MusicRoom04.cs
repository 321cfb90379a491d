/*
 * Builds one room of the music setting in code: Room is handed to LevelScenes.Build as a callback,
 * along with the setting's shared look and this room's view, and adds furniture and controls piece
 * by piece. Free-standing pieces are placed in room coordinates, while the amplifier's controls
 * are children of a panel node and use its frame. The pilot lamp follows the volume knob and the
 * neon sign follows the wall switch, so each control must exist before its lamp is wired.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The guitar corner: an amplifier head on its cabinet with gain, tone and volume knobs (its pilot lamp glows
/// with the volume) and two inputs, only the high one right for the guitar's lead; an effects pedal on the floor
/// with its preset counter; and on the wall the switch that lights the neon sign over the amp.
/// </summary>
public static class MusicRoom04
{
    public const string Name = "MusicRoom04";

    /// <summary>
    /// Depth of the wall; the room runs from here towards negative z, so WallZ minus an offset is
    /// that far out from the wall.
    /// </summary>
    private const float WallZ = 0.5f;

    /// <summary>The amplifier input the guitar's lead counts in.</summary>
    public const int HighInput = 1;

    public static readonly LevelView View = new(new Vector3(0f, 2.8f, -7.0f), new Vector3(0f, 1.12f, WallZ - 0.4f), 34f,
        Color.Hex("#2D2344"), Color.Hex("#5E2A3C"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Brick Red Wall", "#6B2B33", 0.1f),
            DevicePalette.Paint("Brick Red Stripe", "#61262E", 0.1f), DevicePalette.Paint("Dark Skirting", "#231A22", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Dark Oak Floor", "#4A3327", 0.3f), DevicePalette.Paint("Floor Seam", "#3A271E", 0.2f));
        Furniture.Rug(scene, new Vector3(0.1f, 0.005f, WallZ - 1.2f), new Vector2(2.8f, 1.6f), MusicRoomPalette.IndigoVelvet, MusicRoomPalette.Velvet);
        // The centre lies half the 0.1 thickness below the floor, which puts the top at y = 0; in
        // depth the slab runs from z = -4.5 up to the wall at 0.5.
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));

        // The cabinet, its grille and the head on top.
        const float ampX = 0.25f;
        const float cabinetTop = 1.05f;
        // WithMaterial picks by index from the materials listed after the mesh, and unmarked parts
        // take the first, so reordering that list repaints the parts. The mesh origin is at the
        // base, hence the lift by half the height.
        Furniture.Solid(scene, "Amp Cabinet", null, new Vector3(ampX, 0f, WallZ - 0.35f), new Mesh("Amp Cabinet",
            MeshPart.RoundedBox(new Vector3(1.3f, cabinetTop, 0.6f), 0.04f).At(new Vector3(0, cabinetTop * 0.5f, 0)),
            MeshPart.Box(new Vector3(1.16f, cabinetTop - 0.16f, 0.01f)).At(new Vector3(0, cabinetTop * 0.5f, -0.302f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.3f, 0.04f, 0.012f)).At(new Vector3(0.35f, cabinetTop - 0.14f, -0.31f)).WithMaterial(2)),
            MusicRoomPalette.Tolex, MusicRoomPalette.GrilleCloth, MusicRoomPalette.Gold);
        const float headHeight = 0.42f;
        // The head is 0.1 shallower than the cabinet, so its centre sits 0.05 nearer the wall: 0.2
        // + 0.25 and 0.15 + 0.3 both put the back at z = 0.45.
        var headAt = new Vector3(ampX, cabinetTop, WallZ - 0.3f);
        Furniture.Solid(scene, "Amp Head", null, headAt, new Mesh("Amp Head",
            MeshPart.RoundedBox(new Vector3(1.3f, headHeight, 0.5f), 0.04f).At(new Vector3(0, headHeight * 0.5f, 0)),
            MeshPart.Box(new Vector3(1.2f, 0.26f, 0.01f)).At(new Vector3(0, headHeight * 0.5f, -0.252f)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(0.3f, 0.04f, 0.08f), 0.02f).At(new Vector3(0, headHeight + 0.02f, 0)).WithMaterial(2)),
            MusicRoomPalette.Tolex, MusicRoomPalette.Gold, DevicePalette.Ebony);
        // Surfaces are given by their centre, so half the height is added to the base position.
        // Sizes repeat those of the meshes and have to change with them.
        Devices.Surface(scene, "Amp Head Case", headAt + new Vector3(0, headHeight * 0.5f, 0), new Vector3(1.3f, headHeight, 0.5f));
        Devices.Surface(scene, "Amp Cabinet Case", new Vector3(ampX, cabinetTop * 0.5f, WallZ - 0.35f), new Vector3(1.3f, cabinetTop, 0.6f));

        // The gold plate's front lies at -0.252 - 0.005 = -0.257, so the controls' origin is 0.001
        // in front of it.
        var panel = Devices.Node(scene, "Amp Panel", null, headAt + new Vector3(0, headHeight * 0.5f, -0.258f), Devices.OnWall);
        Devices.JackSocket(scene, panel.Transform, new Vector3(-0.5f, 0, 0.05f), HighInput, DevicePalette.Red, "High Input");
        // The plug below carries HighInput, so this socket's 2 does not match it.
        Devices.JackSocket(scene, panel.Transform, new Vector3(-0.5f, 0, -0.07f), 2, DevicePalette.Ivory, "Low Input");
        Devices.Knob(scene, panel.Transform, new Vector3(-0.22f, 0, 0), Quaternion.Identity, DevicePalette.Bakelite, 0.085f, name: "Gain Knob");
        Devices.Knob(scene, panel.Transform, new Vector3(0.06f, 0, 0), Quaternion.Identity, DevicePalette.Bakelite, 0.085f, name: "Tone Knob");
        var volume = Devices.Knob(scene, panel.Transform, new Vector3(0.34f, 0, 0), Quaternion.Identity, DevicePalette.Bakelite, 0.085f, name: "Volume Knob");
        var pilot = Furniture.Solid(scene, "Amp Pilot Lamp", panel.Transform, new Vector3(0.52f, 0.01f, 0), new Mesh("Amp Pilot Lamp",
            MeshPart.Sphere(0.035f)), DevicePalette.Lamp("Amp Pilot Lamp", Color.Hex("#5B2A25")));
        var pilotLamp = RoomLamp.Follow(scene, pilot, volume, DevicePalette.RedGlow, proportional: true, 0.35f);
        // Follow sets its halo up for a glass that is not itself turned to the wall. This glass
        // hangs from the panel, which already has the OnWall rotation, so keeping Follow's values
        // would apply the turn twice and slide the halo along the panel instead of out from it.
        pilotLamp.halo!.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        pilotLamp.halo.Transform.LocalRotation = Quaternion.Identity;

        // The guitar on its stand at the left, its lead's jack on the rug in front.
        var guitar = MusicRoomProps.GuitarOnStand(scene, new Vector3(-0.92f, 0f, WallZ - 0.55f), MusicRoomPalette.Rose, MusicRoomPalette.Mahogany);
        // A child of the guitar, so the lead's end moves with it; the plug has its own place in
        // the room.
        var lead = Devices.Node(scene, "Guitar Lead", guitar, new Vector3(0.16f, 0.16f, -0.02f), Quat.Euler(0f, 180f, 0f));
        Devices.JackPlug(scene, new Vector3(-0.6f, 0.036f, WallZ - 1.15f), 150f, HighInput, lead.Transform, 2.6f, 0f, DevicePalette.Ebony, "Guitar Jack");

        // The effects pedal on the floor, its preset counter standing at its back.
        var pedalAt = new Vector3(0.3f, 0f, WallZ - 1.05f);
        Furniture.Solid(scene, "Effects Pedal", null, pedalAt, new Mesh("Effects Pedal",
            MeshPart.RoundedBox(new Vector3(0.62f, 0.1f, 0.7f), 0.03f).At(new Vector3(0, 0.05f, 0)),
            MeshPart.Box(new Vector3(0.5f, 0.012f, 0.3f)).At(new Vector3(0, 0.104f, -0.15f)).WithMaterial(1)),
            DevicePalette.Paint("Pedal Enamel", "#3C7A8C", 0.5f), DevicePalette.Rubber);
        Furniture.Shadow(scene, pedalAt + new Vector3(0, 0.003f, 0), new Vector2(0.9f, 0.95f), 0.45f);
        // Height 0.1 is the pedal's top, and 0.16 puts the counter behind the rubber tread, which
        // ends at z = 0.
        Devices.Counter(scene, null, pedalAt + new Vector3(-0.04f, 0.1f, 0.16f), Quat.Euler(-70f, 0f, 0f), DevicePalette.Mustard, "Preset Counter");

        // The neon sign over the amp, lit by the switch on the wall.
        var neon = Devices.Tumbler(scene, null, new Vector3(-0.58f, 2.12f, WallZ), Devices.OnWall, DevicePalette.Ebony, name: "Neon Switch");
        var sign = MusicRoomProps.LampSign(scene, new Vector3(ampX + 0.1f, 2.1f, WallZ - 0.08f), 0.55f, "Neon Sign");
        RoomLamp.Follow(scene, sign, neon, MusicRoomPalette.Magenta, proportional: false, 1.6f);
        MusicRoomProps.Poster(scene, new Vector3(1.0f, 1.75f, WallZ - 0.01f), new Vector2(0.42f, 0.6f),
            DevicePalette.Paint("Gig Poster", "#E8D8B0", 0.1f), MusicRoomPalette.Velvet, DevicePalette.Ebony);
        MusicRoomProps.Stool(scene, new Vector3(1.12f, 0f, WallZ - 0.75f), 0.75f, MusicRoomPalette.Velvet, DevicePalette.Chrome);
    }
}

/*
 * Builds the radio shack level as a fixed layout of furniture and controls. Build hands the shared
 * look, the camera view and Room to LevelScenes.Build, and Room then places everything from the
 * back wall forwards, with smaller z nearer the camera. Heights hang on two constants for the
 * shelf and desk tops, and controls on a point just in front of the transceiver's panel. The
 * shelf, transceiver, desk and floor are each matched by a Devices.Surface box given its own
 * coordinates, so moving one means moving the other. The headphone jack ties the two halves
 * together: its lead starts at the desk and its id matches a socket on the shelf.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Workshop;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The radio shack: the transceiver on the shelf (band tuning drum, volume knob, transmit and squelch buttons,
/// the phones and microphone sockets), and on the desk a record player for test records and the headphones,
/// whose jack counts only in the phones socket.
/// </summary>
public static class Workshop05
{
    public const string Name = "Workshop05";

    private const float WallZ = 0.5f;
    /// <summary>
    /// Heights of the tops, not the centres: a slab of thickness t is placed at the height minus t
    /// / 2, as in Shelf - 0.03 for the 0.06 thick shelf.
    /// </summary>
    private const float Shelf = 2.45f;
    private const float Desk = 0.9f;

    /// <summary>The id of the phones socket, and of the one jack that counts in it.</summary>
    public const int PhonesSocket = 1;

    /// <summary>
    /// The camera stands 2.4 above its target and 6.9 in front of it, so it looks down by about 19
    /// degrees and sees the desk top as well as the upright panel.
    /// </summary>
    public static readonly LevelView View = new(new Vector3(0.15f, 4.3f, -6.9f), new Vector3(0f, 1.9f, WallZ - 0.5f), 35.5f,
        Color.Hex("#D6DDD2"), Color.Hex("#A6B0A4"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, WorkshopSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        WorkshopProps.BlockWall(scene, WallZ, 7f, -1f, 7f, DevicePalette.Paint("Block Paint", "#A9B8A6", 0.12f),
            DevicePalette.Paint("Mortar", "#98A795", 0.05f), DevicePalette.Paint("Wall Band", "#44524A", 0.2f), 0.8f);
        WorkshopProps.ConcreteFloor(scene, WallZ, 7f, 5f, DevicePalette.Paint("Linoleum", "#6F6A5E", 0.25f));

        // The shelf and the transceiver on it.
        Furniture.Shelf(scene, new Vector3(0f, Shelf, WallZ - 0.32f), 2.6f, 0.64f, WorkshopProps.Plywood, WorkshopProps.Gunmetal);
        // WithMaterial numbers index the materials listed after the mesh, and parts without one
        // take the first: 0 is the gunmetal case, 1 the front panel, 2 the ebony rails.
        var set = Furniture.Solid(scene, "Transceiver", null, new Vector3(0f, Shelf, WallZ - 0.32f), new Mesh("Transceiver",
            MeshPart.RoundedBox(new Vector3(2.0f, 0.62f, 0.56f), 0.04f).At(new Vector3(0, 0.31f, 0)),
            MeshPart.Box(new Vector3(1.9f, 0.52f, 0.02f)).At(new Vector3(0, 0.31f, -0.28f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.06f, 0.06f, 0.5f)).At(new Vector3(-0.95f, 0.66f, 0)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.06f, 0.06f, 0.5f)).At(new Vector3(0.95f, 0.66f, 0)).WithMaterial(2)),
            WorkshopProps.Gunmetal, DevicePalette.Paint("Front Panel", "#B9BDB4", 0.35f), DevicePalette.Ebony);
        // The panel's front lies at WallZ - 0.32 - 0.28 - 0.01 = WallZ - 0.61, so this point is
        // 0.012 nearer the camera. Change the case's depth or position and this offset must
        // follow, or the controls sink into the panel or float off it.
        var face = new Vector3(0f, Shelf, WallZ - 0.622f);
        Devices.Drum(scene, null, face + new Vector3(-0.5f, 0.25f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.1f, 0.44f, 0f, 240f, "Band Tuning");
        Devices.Knob(scene, null, face + new Vector3(0.14f, 0.36f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.11f, name: "Volume Knob");
        Devices.PushButton(scene, null, face + new Vector3(0.5f, 0.36f, 0), Devices.OnWall, WorkshopProps.SignalRed, 0.085f, name: "Transmit Button");
        Devices.PushButton(scene, null, face + new Vector3(0.78f, 0.36f, 0), Devices.OnWall, WorkshopProps.SafetyYellow, 0.085f, name: "Squelch Button");
        // The node carries the wall rotation for both sockets, whose own offsets are local to it.
        var sockets = Devices.Node(scene, "Front Sockets", null, face + new Vector3(0f, 0.1f, 0), Devices.OnWall);
        Devices.JackSocket(scene, sockets.Transform, new Vector3(0.5f, 0, 0), PhonesSocket, DevicePalette.Teal, "Phones Socket");
        // Its id differs from PhonesSocket, which is what keeps the headphone jack from counting
        // here.
        Devices.JackSocket(scene, sockets.Transform, new Vector3(0.78f, 0, 0), 2, DevicePalette.Red, "Microphone Socket");
        Devices.Surface(scene, "Shelf Surface", new Vector3(0f, Shelf - 0.03f, WallZ - 0.32f), new Vector3(2.6f, 0.06f, 0.64f));
        Devices.Surface(scene, "Transceiver Case", new Vector3(0f, Shelf + 0.31f, WallZ - 0.32f), new Vector3(2.0f, 0.62f, 0.56f));

        // The wall under the shelf: a map of the world and a clock.
        Furniture.Picture(scene, new Vector3(-0.35f, 1.78f, WallZ - 0.01f), new Vector2(1.2f, 0.66f), DevicePalette.Walnut,
            DevicePalette.Paint("Map Sea", "#9CC3D5", 0.1f), DevicePalette.Paint("Map Land", "#B9C98F", 0.1f), DevicePalette.Paint("Map Land 2", "#D9C38F", 0.1f));
        // The hands rest on the dial, whose front is at -0.025; the long one points up and the
        // short one right, so it reads three o'clock.
        Furniture.Solid(scene, "Clock", null, new Vector3(0.75f, 1.8f, WallZ - 0.01f), new Mesh("Clock",
            MeshPart.Cylinder(0.22f, 0.05f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0, 0.0f)),
            MeshPart.Box(new Vector3(0.02f, 0.15f, 0.01f)).At(new Vector3(0, 0.06f, -0.03f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.1f, 0.02f, 0.01f)).At(new Vector3(0.05f, 0, -0.03f)).WithMaterial(1)),
            DevicePalette.Ivory, DevicePalette.Ebony);

        // The desk: the record player, the headphones with their lead, a microphone on its stand.
        Furniture.Desk(scene, new Vector3(0f, Desk, WallZ - 0.75f), 2.9f, 1.5f, Desk, WorkshopProps.Gunmetal, DevicePalette.Chrome);
        // Centred half its thickness down and half its depth out, so its top is at y = 0 and its
        // back edge meets the wall.
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(7f, 0.1f, 5f));
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, Desk - 0.04f, WallZ - 0.75f), new Vector3(2.9f, 0.08f, 1.5f));
        Devices.RecordPlayer(scene, null, new Vector3(-0.4f, Desk, WallZ - 0.82f), Quat.Euler(0f, 4f, 0f), name: "Test Record Player");
        // Lifted 0.003 off the desk, since two faces in one plane would flicker. It repeats the
        // player's x and z and must move with it.
        Furniture.Shadow(scene, new Vector3(-0.4f, Desk + 0.003f, WallZ - 0.82f), new Vector2(1.9f, 1.4f), 0.4f);

        var phonesAt = new Vector3(0.75f, Desk, WallZ - 0.55f);
        Furniture.Solid(scene, "Headphones", null, phonesAt, new Mesh("Headphones",
            MeshPart.Torus(0.16f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0, 0.06f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.09f, 0.06f).At(new Vector3(0, 0.03f, -0.17f)),
            MeshPart.Cylinder(0.09f, 0.06f).At(new Vector3(0, 0.03f, 0.17f))),
            DevicePalette.Ebony, WorkshopProps.Gunmetal);
        // Starts at the rim of the front ear cup, 0.17 + 0.09 = 0.26 from the centre, and is
        // turned half round to point into the room. It has to exist before the plug, which takes
        // its transform.
        var lead = Devices.Node(scene, "Headphone Lead", null, phonesAt + new Vector3(0, 0.03f, -0.26f), Quat.Euler(0f, 180f, 0f));
        Devices.JackPlug(scene, new Vector3(0.35f, Desk + 0.036f, WallZ - 1.35f), 20f, PhonesSocket, lead.Transform, 2.8f, Desk, DevicePalette.Teal, "Headphone Jack");

        // Stacked from the desk up: the base ends at 0.03, where the stem begins, and the stem
        // ends at 0.33, inside the tilted head.
        Furniture.Solid(scene, "Microphone", null, new Vector3(1.1f, Desk, WallZ - 1.05f), new Mesh("Desk Microphone",
            MeshPart.Cylinder(0.12f, 0.03f).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Cylinder(0.012f, 0.3f).At(new Vector3(0, 0.18f, 0)).WithMaterial(1),
            MeshPart.Capsule(0.05f, 0.16f).Rotated(new Vector3(-20f, 0, 0)).At(new Vector3(0, 0.38f, 0)).WithMaterial(1)),
            WorkshopProps.Gunmetal, DevicePalette.Chrome);
        Furniture.Shadow(scene, new Vector3(1.1f, Desk + 0.003f, WallZ - 1.05f), new Vector2(0.4f, 0.4f), 0.35f);
    }
}

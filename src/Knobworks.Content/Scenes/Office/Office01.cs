using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The office's first room, the reception desk: a wall switchboard with three line jacks, two line keys, a ringer
/// knob and the night-service button; on the desk the operator's cord lies ready for any line, beside the visitors'
/// tally counter. The cord and a line key show how they are worked.
/// </summary>
public static class Office01
{
    public const string Name = "Office01";

    private const float WallZ = 0.5f;
    private const float Desk = 0.86f;

    /// <summary>The hint that shows how to carry the operator's cord to a line jack.</summary>
    public const int CordHintId = 300;

    /// <summary>The hint that shows how to flip a line key.</summary>
    public const int LineKeyHintId = 301;

    public static readonly LevelView View = new(new Vector3(0.2f, 2.8f, -7.6f), new Vector3(0.02f, 2.2f, WallZ), 31f,
        Color.Hex("#E6ECEF"), Color.Hex("#B8C3CC"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        OfficeProps.Wall(scene, WallZ, 6f, "#D9DCCF", "#D1D4C6");
        OfficeProps.Carpet(scene, WallZ, 6f, 4f);
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2f), new Vector3(6f, 0.1f, 4f));

        // The switchboard: a grey-green steel cabinet hung on the wall, its face a step in front of the wall.
        const float boardFace = WallZ - 0.14f;
        var board = new Mesh("Switchboard",
            MeshPart.RoundedBox(new Vector3(2.2f, 1.72f, 0.14f), 0.05f).At(new Vector3(0, 0, 0.07f)),
            MeshPart.Box(new Vector3(2.06f, 0.05f, 0.01f)).At(new Vector3(0, 0.45f, -0.004f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.0f, 0.12f, 0.01f)).At(new Vector3(-0.45f, 0.72f, -0.004f)).WithMaterial(2),
            MeshPart.Box(new Vector3(2.2f, 0.06f, 0.2f)).At(new Vector3(0, -0.86f, 0.04f)).WithMaterial(3));
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-1.02f, 0.78f), (1.02f, 0.78f), (-1.02f, -0.78f), (1.02f, -0.78f)])
            board.Add(MeshPart.Cylinder(0.022f, 0.01f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(x, y, -0.004f)).WithMaterial(4));
        Furniture.Solid(scene, "Switchboard", null, new Vector3(0f, 2.32f, boardFace), board,
            OfficeProps.GreyGreen, DevicePalette.Paint("Board Trim", "#5F6B5E", 0.4f), DevicePalette.Paint("Name Plate", "#E7DFC6", 0.3f, "#1A1A14"),
            DevicePalette.Paint("Board Sill", "#6E7B6D", 0.4f), DevicePalette.Chrome);

        // The line jacks along the top, each ringed in its line's colour.
        var jacks = Devices.Node(scene, "Line Jacks", null, new Vector3(0f, 2.86f, boardFace), Devices.OnWall);
        Devices.JackSocket(scene, jacks.Transform, new Vector3(-0.82f, 0, 0), 1, DevicePalette.Red, "Line 1");
        Devices.JackSocket(scene, jacks.Transform, new Vector3(-0.52f, 0, 0), 2, DevicePalette.Mustard, "Line 2");
        Devices.JackSocket(scene, jacks.Transform, new Vector3(-0.22f, 0, 0), 3, DevicePalette.Sky, "Line 3");
        var face = new Vector3(0f, 0f, boardFace);
        Devices.Knob(scene, null, face + new Vector3(0.62f, 2.84f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.15f, name: "Ringer Volume");

        // The line keys and the night-service button below the trim.
        var lineKey = Devices.Tumbler(scene, null, face + new Vector3(-0.68f, 2.02f, 0), Devices.OnWall, OfficeProps.Beige, name: "Line Key A");
        Devices.Tumbler(scene, null, face + new Vector3(-0.05f, 2.02f, 0), Devices.OnWall, OfficeProps.Beige, name: "Line Key B");
        Devices.PushButton(scene, null, face + new Vector3(0.64f, 2.06f, 0), Devices.OnWall, DevicePalette.Tomato, 0.13f, name: "Night Service");

        // The reception desk, the tally counter on it, a stack of forms and a plant.
        Furniture.Desk(scene, new Vector3(0f, Desk, WallZ - 0.45f), 2.7f, 0.9f, Desk, OfficeProps.Laminate, DevicePalette.Chrome);
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, Desk - 0.04f, WallZ - 0.45f), new Vector3(2.7f, 0.08f, 0.9f));
        Devices.Counter(scene, null, new Vector3(-0.5f, Desk + 0.32f, WallZ - 0.5f), Quat.Euler(-80f, 0f, 0f), OfficeProps.Beige, "Visitor Counter");
        Furniture.Shadow(scene, new Vector3(-0.5f, Desk + 0.002f, WallZ - 0.55f), new Vector2(0.8f, 0.5f), 0.35f);
        OfficeProps.PaperStack(scene, new Vector3(0.78f, Desk, WallZ - 0.45f), 7, 8f);
        Furniture.Mug(scene, new Vector3(-1.0f, Desk, WallZ - 0.7f), DevicePalette.Paint("Mug Glaze", "#3F6E8C", 0.5f), DevicePalette.Walnut);

        // The operator's cord runs out of the switchboard's sill; its jack lies on the desk.
        var cord = Devices.Node(scene, "Cord Outlet", null, new Vector3(0.2f, 1.46f, boardFace - 0.1f), Quat.Euler(0f, 180f, 0f));
        var plug = Devices.JackPlug(scene, new Vector3(0.3f, Desk + 0.036f, WallZ - 0.7f), 200f, -1, cord.Transform, 2.2f, Desk, DevicePalette.Ebony, "Operator Cord");


        LevelTutorial.StartShake(scene);
        LevelTutorial.HandHint(scene, plug, CordHintId, new Vector3(0.3f, Desk + 0.05f, WallZ - 0.7f), jacks.Transform.TransformPoint(new Vector3(-0.52f, 0.06f, 0)));
        LevelTutorial.HandHint(scene, lineKey, LineKeyHintId, face + new Vector3(-0.68f, 1.78f, -0.06f), face + new Vector3(-0.68f, 2.26f, -0.06f));
    }
}

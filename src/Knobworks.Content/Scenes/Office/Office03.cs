using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The copier corner: a big beige copier whose sloping panel carries the number of copies on two flip counters
/// (tens and units), the darkness fader, the start key and the two-sided key. Its mains plug lies on the lid, for
/// the two-pin outlet of the double socket on the wall (the three-slot one beside it does not take it).
/// </summary>
public static class Office03
{
    public const string Name = "Office03";

    private const float WallZ = 0.5f;

    public static readonly LevelView View = new(new Vector3(-0.1f, 3.55f, -7.0f), new Vector3(-0.1f, 1.62f, WallZ - 0.3f), 32f,
        Color.Hex("#E3E6E1"), Color.Hex("#B5BEC2"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        OfficeProps.Wall(scene, WallZ, 6f, "#E1D9C4", "#D8D0BA");
        OfficeProps.Carpet(scene, WallZ, 6f, 5f, "#654B38");
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));

        // The copier: a cabinet on castors, the machine on it, the lid on top and the output tray on its left.
        const float x0 = -0.36f;
        const float lid = 1.1f;
        var body = new Mesh("Copier",
            MeshPart.RoundedBox(new Vector3(1.7f, 0.5f, 0.9f), 0.03f).At(new Vector3(0, 0.3f, 0)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(1.7f, 0.52f, 0.9f), 0.04f).At(new Vector3(0, 0.81f, 0)),
            MeshPart.RoundedBox(new Vector3(1.6f, 0.05f, 0.8f), 0.02f).At(new Vector3(0, lid - 0.02f, 0.02f)).WithMaterial(2),
            MeshPart.Box(new Vector3(1.5f, 0.012f, 0.01f)).At(new Vector3(0, 0.3f, -0.451f)).WithMaterial(3),
            MeshPart.Box(new Vector3(0.3f, 0.03f, 0.01f)).At(new Vector3(0, 0.42f, -0.452f)).WithMaterial(4),
            MeshPart.Box(new Vector3(0.4f, 0.03f, 0.6f)).Rotated(new Vector3(0, 0, -12)).At(new Vector3(-1.02f, 0.78f, 0)).WithMaterial(2));
        foreach (var cx in (ReadOnlySpan<float>)[-0.75f, 0.75f])
            body.Add(MeshPart.Cylinder(0.04f, 0.05f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(cx, 0.04f, -0.35f)).WithMaterial(3));
        Furniture.Solid(scene, "Copier", null, new Vector3(x0, 0f, WallZ - 0.75f), body,
            OfficeProps.Beige, OfficeProps.DarkBeige, DevicePalette.Paint("Lid", "#8A8C88", 0.4f), DevicePalette.Bakelite, DevicePalette.Chrome);
        Devices.Surface(scene, "Copier Lid", new Vector3(x0, lid - 0.1f, WallZ - 0.75f), new Vector3(1.7f, 0.2f, 0.9f));
        OfficeProps.PaperStack(scene, new Vector3(x0 - 1.02f, 0.8f, WallZ - 0.75f), 4, 3f);

        // The panel: a wedge along the copier's front edge, its face tilted back towards the ceiling.
        var tilt = Devices.Sloped(60f);
        var faceAt = new Vector3(x0 + 0.05f, lid + 0.1f, WallZ - 1.08f);
        var face = Devices.Node(scene, "Panel Face", null, faceAt, tilt);
        Furniture.Solid(scene, "Panel", face.Transform, new Vector3(0, -0.04f, 0), new Mesh("Copier Panel",
            MeshPart.RoundedBox(new Vector3(1.62f, 0.08f, 0.78f), 0.03f),
            MeshPart.Box(new Vector3(1.62f, 0.3f, 0.4f)).At(new Vector3(0, -0.19f, 0.1f))), OfficeProps.DarkBeige);
        Devices.Counter(scene, face.Transform, new Vector3(-0.5f, 0.0f, 0.02f), Quaternion.Identity, OfficeProps.Beige, "Copies Tens");
        Devices.Counter(scene, face.Transform, new Vector3(-0.02f, 0.0f, 0.02f), Quaternion.Identity, OfficeProps.Beige, "Copies Units");
        Devices.Slider(scene, face.Transform, new Vector3(0.36f, 0f, 0f), Quaternion.Identity, DevicePalette.Bakelite, 0.48f, 0.1f, "Darkness");
        Devices.PushButton(scene, face.Transform, new Vector3(0.62f, 0f, 0.16f), Quaternion.Identity, DevicePalette.Paint("Start Green", "#3FA35B", 0.45f), 0.09f, name: "Start Key");
        Devices.PushButton(scene, face.Transform, new Vector3(0.62f, 0f, -0.17f), Quaternion.Identity, DevicePalette.Mustard, 0.07f, name: "Two-sided Key");

        // The double socket on the wall right of the copier, over a low cabinet where the copier's plug lies.
        var wall = new Vector3(0f, 0f, WallZ);
        Furniture.Solid(scene, "Socket Backplate", null, wall + new Vector3(0.84f, 1.62f, -0.005f), new Mesh("Socket Backplate",
            MeshPart.RoundedBox(new Vector3(0.36f, 0.66f, 0.01f), 0.03f)), DevicePalette.Paint("Backplate", "#CFC8B6", 0.3f));
        Devices.WallSocket(scene, null, wall + new Vector3(0.84f, 1.78f, -0.01f), Devices.OnWall, 1, EConnectorType.PlugSocket2, "Three-slot Socket");
        Devices.WallSocket(scene, null, wall + new Vector3(0.84f, 1.46f, -0.01f), Devices.OnWall, 2, name: "Wall Socket");
        const float cabinet = 0.72f;
        OfficeProps.FilingCabinet(scene, new Vector3(0.84f, 0f, WallZ - 0.55f), 2, OfficeProps.GreyGreen, 0.6f);
        Devices.Surface(scene, "Cabinet Top", new Vector3(0.84f, cabinet - 0.04f, WallZ - 0.55f), new Vector3(0.6f, 0.08f, 0.6f));
        var flex = Devices.Node(scene, "Copier Flex", null, new Vector3(x0 + 0.86f, 0.5f, WallZ - 0.5f), Quat.Euler(0f, 90f, 0f));
        Devices.MainsPlug(scene, new Vector3(0.76f, cabinet + 0.031f, WallZ - 0.72f), 200f, -1, flex.Transform, 1.8f, 0f, name: "Copier Plug");

        // The wall above: the notice board and a binder shelf.
        OfficeProps.Noticeboard(scene, new Vector3(-0.55f, 2.55f, WallZ - 0.02f), new Vector2(1.5f, 0.8f),
            OfficeProps.Paper, DevicePalette.Paint("Blue Note", "#9CC3E6", 0.1f), DevicePalette.Paint("Yellow Note", "#F2DA6B", 0.1f), OfficeProps.Paper);
        Furniture.Shelf(scene, new Vector3(0.7f, 2.6f, WallZ - 0.2f), 0.8f, 0.4f, DevicePalette.Paint("Steel Shelf", "#7E8A7C", 0.4f), DevicePalette.BrushedSteel);
        OfficeProps.Binders(scene, new Vector3(0.5f, 2.6f, WallZ - 0.2f), DevicePalette.Tomato, DevicePalette.Sky, DevicePalette.Sky, OfficeProps.GreyGreen);
    }
}

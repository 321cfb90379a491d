using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Office;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The typing pool: an electric typewriter on a typing desk by the window. Its platen is a drum rolled by the finger,
/// the margin stop slides along a rail on the sloping deck, the line-spacing knob sits at the deck's right end, and
/// the three function keys (shift lock, red ribbon, tab set) latch.
/// </summary>
public static class Office04
{
    public const string Name = "Office04";

    private const float WallZ = 0.5f;
    private const float Desk = 0.78f;

    public static readonly LevelView View = new(new Vector3(0f, 3.1f, -6.6f), new Vector3(0f, 1.2f, WallZ - 0.6f), 32f,
        Color.Hex("#E8EBE4"), Color.Hex("#B7C2C4"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, OfficeSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        OfficeProps.Wall(scene, WallZ, 6f, "#C9D3C6", "#C1CBBD");
        OfficeProps.Carpet(scene, WallZ, 6f, 5f, "#6A4E3A");
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));
        OfficeProps.Window(scene, new Vector3(-0.25f, 2.2f, WallZ - 0.02f), new Vector2(1.6f, 0.8f));

        Furniture.Desk(scene, new Vector3(0f, Desk, WallZ - 0.8f), 2.6f, 1.3f, Desk, OfficeProps.Laminate, DevicePalette.Chrome);
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, Desk - 0.04f, WallZ - 0.8f), new Vector3(2.6f, 0.08f, 1.3f));

        // The typewriter: a low body, the sloping deck at its front, the carriage across its back.
        var at = new Vector3(0.05f, Desk, WallZ - 0.85f);
        var machine = DevicePalette.Paint("Typewriter Blue", "#5E7D8C", 0.45f);
        Furniture.Solid(scene, "Typewriter", null, at, new Mesh("Typewriter",
            MeshPart.RoundedBox(new Vector3(1.7f, 0.24f, 0.95f), 0.06f).At(new Vector3(0, 0.12f, 0.05f)),
            MeshPart.RoundedBox(new Vector3(1.9f, 0.24f, 0.42f), 0.05f).At(new Vector3(0, 0.34f, 0.32f)).WithMaterial(1),
            MeshPart.Box(new Vector3(1.3f, 0.5f, 0.01f)).Rotated(new Vector3(-12, 0, 0)).At(new Vector3(0, 0.68f, 0.42f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.5f, 0.05f, 0.05f)).At(new Vector3(-0.2f, 0.47f, 0.14f)).WithMaterial(3)),
            machine, DevicePalette.Paint("Carriage Grey", "#B9BDB5", 0.5f), OfficeProps.Paper, DevicePalette.Chrome);
        Devices.Surface(scene, "Typewriter Body", at + new Vector3(0, 0.12f, 0.05f), new Vector3(1.7f, 0.24f, 0.95f));
        Furniture.Shadow(scene, at + new Vector3(0, 0.003f, 0.05f), new Vector2(2.0f, 1.2f), 0.4f);

        // The platen rolls in the carriage, the paper standing up behind it.
        Devices.Drum(scene, null, at + new Vector3(0.1f, 0.46f, 0.3f), Devices.OnDesk, DevicePalette.Bakelite, 0.11f, 1.0f, 0.06f, 300f, "Platen");

        var tilt = Devices.Sloped(68f);
        var deck = Devices.Node(scene, "Deck", null, at + new Vector3(0, 0.25f, -0.22f), tilt);
        Furniture.Solid(scene, "Deck Plate", deck.Transform, new Vector3(0, -0.02f, 0), new Mesh("Typewriter Deck",
            MeshPart.RoundedBox(new Vector3(1.6f, 0.04f, 0.66f), 0.03f).At(new Vector3(0, 0, 0.06f))), DevicePalette.Paint("Deck", "#4E6A77", 0.4f));
        Devices.PushButton(scene, deck.Transform, new Vector3(-0.52f, 0, -0.1f), Quaternion.Identity, DevicePalette.Ivory, 0.085f, name: "Shift Lock");
        Devices.PushButton(scene, deck.Transform, new Vector3(-0.2f, 0, -0.1f), Quaternion.Identity, DevicePalette.Red, 0.085f, name: "Red Ribbon");
        Devices.PushButton(scene, deck.Transform, new Vector3(0.12f, 0, -0.1f), Quaternion.Identity, DevicePalette.Paint("Tab Key", "#2E3A40", 0.5f), 0.085f, name: "Tab Set");
        Devices.Knob(scene, deck.Transform, new Vector3(0.56f, 0, 0.02f), Quaternion.Identity, DevicePalette.Bakelite, 0.12f, 0.95f, name: "Line Spacing");
        // The margin stop runs left and right along its rail.
        Devices.Slider(scene, deck.Transform, new Vector3(-0.2f, 0, 0.24f), Quat.Euler(0f, 90f, 0f), DevicePalette.Mustard, 0.72f, 0.05f, "Margin Stop");

        // The desk's clutter: an in-tray of letters, a stack waiting, a cup of pencils.
        OfficeProps.PaperStack(scene, new Vector3(-1.05f, Desk, WallZ - 0.55f), 9, 6f);
        OfficeProps.PaperStack(scene, new Vector3(1.08f, Desk, WallZ - 0.6f), 4, -9f);
        Furniture.Mug(scene, new Vector3(1.05f, Desk, WallZ - 1.2f), DevicePalette.Paint("Mug Glaze", "#C9B458", 0.5f), DevicePalette.Walnut);
        OfficeProps.FilingCabinet(scene, new Vector3(1.55f, 0f, WallZ - 0.4f), 4, OfficeProps.GreyGreen);
        OfficeProps.WasteBin(scene, new Vector3(-0.95f, 0f, WallZ - 1.75f), OfficeProps.GreyGreen);
    }
}

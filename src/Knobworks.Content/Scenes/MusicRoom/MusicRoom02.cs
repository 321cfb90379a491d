using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The DJ booth: two record players turned sideways either side of a small mixer, each with its own hidden mark;
/// on the mixer the crossfader, the two cue buttons and the master gain. Neon level bars glow on the foam wall behind.
/// </summary>
public static class MusicRoom02
{
    public const string Name = "MusicRoom02";

    private const float WallZ = 1.25f;
    private const float Table = 0.95f;

    public static readonly LevelView View = new(new Vector3(0f, 5.2f, -6.3f), new Vector3(0f, 1.45f, -0.1f), 36f,
        Color.Hex("#221C3F"), Color.Hex("#4E2346"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, MusicRoomSetting.Look, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 7f, -1f, 7f, DevicePalette.Paint("Indigo Wall", "#2E2A57", 0.1f),
            DevicePalette.Paint("Indigo Stripe", "#29254F", 0.1f), DevicePalette.Paint("Black Skirting", "#16141C", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 7f, 5f, DevicePalette.Paint("Stage Floor", "#26222E", 0.35f), DevicePalette.Paint("Stage Seam", "#1A1720", 0.2f));
        MusicRoomProps.FoamPanel(scene, new Vector3(0f, 2.5f, WallZ - 0.01f), 9, 4, 0.36f, MusicRoomPalette.Foam);
        MusicRoomProps.NeonSign(scene, new Vector3(0.5f, 2.42f, WallZ - 0.12f), 0.5f, MusicRoomPalette.Magenta);
        MusicRoomProps.NeonSign(scene, new Vector3(-0.65f, 2.2f, WallZ - 0.12f), 0.34f, MusicRoomPalette.StageBlue);

        // The booth's deep table, a velvet skirt hanging down its front.
        const float tableZ = -0.2f;
        Furniture.Desk(scene, new Vector3(0f, Table, tableZ), 2.7f, 2.3f, Table, MusicRoomPalette.PianoBlack, DevicePalette.Chrome);
        Furniture.Solid(scene, "Table Skirt", null, new Vector3(0f, Table - 0.08f, tableZ - 1.16f), new Mesh("Table Skirt",
            MeshPart.Box(new Vector3(2.7f, Table - 0.1f, 0.02f)).At(new Vector3(0, -(Table - 0.1f) * 0.5f, 0))), MusicRoomPalette.Velvet);

        // The decks side by side at the back, turned so their arms stand away from the player.
        Devices.RecordPlayer(scene, null, new Vector3(-0.58f, Table, 0.2f), Quat.Euler(0f, -90f, 0f), MusicRoomPalette.Tolex, MusicRoomPalette.Rose, "Left Deck");
        Devices.RecordPlayer(scene, null, new Vector3(0.58f, Table, 0.2f), Quat.Euler(0f, -90f, 0f), MusicRoomPalette.Tolex, MusicRoomPalette.Lilac, "Right Deck");
        foreach (var x in (ReadOnlySpan<float>)[-0.58f, 0.58f])
            Furniture.Shadow(scene, new Vector3(x, Table + 0.003f, 0.2f), new Vector2(1.3f, 1.7f), 0.45f);

        // The mixer in front of them: the crossfader across its front, a cue button each side, the master gain between.
        var mixerAt = new Vector3(0f, Table, -0.93f);
        Furniture.Solid(scene, "Mixer", null, mixerAt, new Mesh("Mixer",
            MeshPart.RoundedBox(new Vector3(1.1f, 0.12f, 0.7f), 0.03f).At(new Vector3(0, 0.06f, 0)),
            MeshPart.Box(new Vector3(1.02f, 0.006f, 0.62f)).At(new Vector3(0, 0.12f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.012f, 0.008f, 0.44f)).At(new Vector3(-0.3f, 0.124f, 0)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.012f, 0.008f, 0.44f)).At(new Vector3(0.3f, 0.124f, 0)).WithMaterial(2)),
            DevicePalette.Paint("Mixer Case", "#34313E", 0.5f), DevicePalette.Paint("Mixer Face", "#22202A", 0.4f), DevicePalette.Marking);
        Furniture.Shadow(scene, mixerAt + new Vector3(0, 0.003f, 0), new Vector2(1.4f, 0.9f), 0.45f);
        var top = mixerAt + new Vector3(0, 0.124f, 0);
        Devices.Slider(scene, null, top + new Vector3(0, 0, -0.14f), Quat.Euler(0f, 90f, 0f), DevicePalette.Ivory, 0.3f, 0f, "Crossfader");
        Devices.PushButton(scene, null, top + new Vector3(-0.42f, 0, -0.05f), Devices.OnDesk, MusicRoomPalette.Rose, 0.07f, name: "Left Cue");
        Devices.PushButton(scene, null, top + new Vector3(0.42f, 0, -0.05f), Devices.OnDesk, MusicRoomPalette.Lilac, 0.07f, name: "Right Cue");
        Devices.Knob(scene, null, top + new Vector3(0, 0, 0.2f), Devices.OnDesk, DevicePalette.Bakelite, 0.08f, name: "Master Gain");

        MusicRoomProps.Headphones(scene, new Vector3(0.95f, Table, -0.95f), -25f, DevicePalette.Ebony, MusicRoomPalette.Velvet);
        MusicRoomProps.RecordSleeves(scene, new Vector3(-0.95f, Table, -0.95f), 12f);
    }
}

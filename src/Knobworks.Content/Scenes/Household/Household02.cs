using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes.Household;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>
/// The second level, a music corner: an amplifier on the shelf (volume knob, power button), the light switch
/// on the wall, and on the desk a record player with its hidden mark and a toy keyboard of three keys. The record
/// player's cable ends in a mini-jack that belongs in one of the amplifier's three inputs; the speakers' lead
/// belongs in its speaker output, and the speakers play only with both in.
/// </summary>
public static class Household02
{
    public const string Name = "Household02";

    private const float WallZ = 0.5f;

    /// <summary>The id of the amplifier's speaker output, and of the one plug that counts in it.</summary>
    public const int SpeakerOut = 4;

    public static readonly LevelView View = new(new Vector3(0.2f, 4.3f, -6.9f), new Vector3(0f, 1.9f, WallZ - 0.5f), 35.5f,
        Color.Hex("#F1D8C9"), Color.Hex("#C8CFE2"));

    public static void Build(SceneBuilder scene) => LevelScenes.Build(scene, SettingLook.Household, View, Room);

    private static void Room(SceneBuilder scene)
    {
        Furniture.Wall(scene, WallZ, 6f, -1f, 7f, DevicePalette.Paint("Wallpaper", "#D9B8A8", 0.1f),
            DevicePalette.Paint("Wallpaper Stripe", "#D1AE9D", 0.1f), DevicePalette.Paint("Skirting", "#F6F1E8", 0.3f));
        Furniture.Floor(scene, 0f, WallZ, 6f, 5f, DevicePalette.Paint("Floorboards", "#8E6444", 0.25f), DevicePalette.Walnut);

        // The shelf with the amplifier between two speakers.
        const float shelf = 2.5f;
        Furniture.Shelf(scene, new Vector3(0f, shelf, WallZ - 0.3f), 2.7f, 0.6f, DevicePalette.Oak, DevicePalette.Bakelite);
        Furniture.Solid(scene, "Amplifier", null, new Vector3(0f, shelf, WallZ - 0.3f), new Mesh("Amplifier",
            MeshPart.RoundedBox(new Vector3(1.3f, 0.5f, 0.5f), 0.05f).At(new Vector3(0, 0.25f, 0)),
            MeshPart.Box(new Vector3(1.22f, 0.42f, 0.02f)).At(new Vector3(0, 0.25f, -0.25f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.3f, 0.012f, 0.01f)).At(new Vector3(-0.38f, 0.08f, -0.262f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.012f, 0.01f)).At(new Vector3(0.38f, 0.08f, -0.262f)).WithMaterial(2)),
            DevicePalette.Bakelite, DevicePalette.BrushedSteel, DevicePalette.DarkMarking);
        var face = new Vector3(0f, shelf, WallZ - 0.562f);
        Devices.Knob(scene, null, face + new Vector3(-0.36f, 0.25f, 0), Devices.OnWall, DevicePalette.Bakelite, 0.12f, name: "Volume Knob");
        Devices.PushButton(scene, null, face + new Vector3(0.38f, 0.25f, 0), Devices.OnWall, DevicePalette.Tomato, 0.1f, name: "Power Button");
        // The amplifier's three inputs between the knob and the button; the record player's jack counts only in the second.
        var inputs = Devices.Node(scene, "Amplifier Inputs", null, face + new Vector3(0.04f, 0.12f, 0), Devices.OnWall);
        Devices.JackSocket(scene, inputs.Transform, new Vector3(-0.11f, 0, 0), 1, DevicePalette.Red, "Input 1");
        Devices.JackSocket(scene, inputs.Transform, new Vector3(0f, 0, 0), 2, DevicePalette.Ivory, "Input 2");
        Devices.JackSocket(scene, inputs.Transform, new Vector3(0.11f, 0, 0), 3, DevicePalette.Mustard, "Input 3");
        // The speakers' output, at the right end past the power button; only the speaker lead counts in it.
        Devices.JackSocket(scene, inputs.Transform, new Vector3(0.55f, 0, 0), SpeakerOut, DevicePalette.Teal, "Speaker Out");

        // The wall: the light switch and a poster.
        Devices.Tumbler(scene, null, new Vector3(-0.9f, 1.68f, WallZ), Devices.OnWall, DevicePalette.Ivory, name: "Light Switch");
        Furniture.Picture(scene, new Vector3(0.5f, 1.76f, WallZ - 0.01f), new Vector2(0.86f, 0.56f), DevicePalette.Ebony,
            DevicePalette.Paint("Poster", "#F2C14E", 0.1f), DevicePalette.Tomato, DevicePalette.Sky);

        // The desk: the record player and the keyboard.
        const float desk = 0.9f;
        Furniture.Desk(scene, new Vector3(0f, desk, WallZ - 0.75f), 2.9f, 1.5f, desk, DevicePalette.Walnut, DevicePalette.Brass);
        Devices.RecordPlayer(scene, null, new Vector3(-0.48f, desk, WallZ - 0.8f), Quat.Euler(0f, 6f, 0f), name: "Record Player");
        Furniture.Shadow(scene, new Vector3(-0.48f, desk + 0.003f, WallZ - 0.8f), new Vector2(1.9f, 1.4f), 0.4f);
        Devices.PianoKeys(scene, null, new Vector3(0.86f, desk, WallZ - 0.95f), Quat.Euler(0f, -14f, 0f), 3, DevicePalette.Sky, "Toy Keyboard");
        Furniture.Shadow(scene, new Vector3(0.86f, desk + 0.003f, WallZ - 0.8f), new Vector2(1.1f, 1.3f), 0.35f);

        // The record player's audio cable leaves its front; its jack lies on the desk in front of it.
        var lead = Devices.Node(scene, "Record Player Lead", null, new Vector3(-0.12f, desk + 0.06f, WallZ - 1.36f), Quat.Euler(0f, 180f, 0f));
        var recordJack = Devices.JackPlug(scene, new Vector3(-0.62f, desk + 0.036f, WallZ - 1.44f), 0f, 2, lead.Transform, 2.6f, desk, name: "Record Player Jack");

        // The speaker lead runs from the right speaker's side; its jack lies on top of the amplifier.
        var speakerLead = Devices.Node(scene, "Speaker Lead", null, new Vector3(0.8f, shelf + 0.12f, WallZ - 0.3f), Quat.Euler(0f, -90f, 0f));
        var speakerJack = Devices.JackPlug(scene, new Vector3(0.34f, shelf + 0.536f, WallZ - 0.36f), 200f, SpeakerOut, speakerLead.Transform, 1.4f, shelf,
            DevicePalette.Teal, "Speaker Jack");

        // The speakers play the groove once both cables are in where they count.
        var sound = Devices.SpeakerSound(scene, null, new Vector3(0f, shelf + 0.4f, WallZ - 0.3f));
        foreach (var x in (ReadOnlySpan<float>)[-1.05f, 1.05f])
            sound.speakers.Add(Devices.Speaker(scene, new Vector3(x, shelf, WallZ - 0.3f), [recordJack, speakerJack], sound.GetComponent<AudioSource>()!,
                x < 0 ? "Left Speaker" : "Right Speaker"));

        // What a dropped jack rests on: the floor, the desk, the shelf and the amplifier.
        Devices.Surface(scene, "Floor Surface", new Vector3(0f, -0.05f, WallZ - 2.5f), new Vector3(6f, 0.1f, 5f));
        Devices.Surface(scene, "Desk Surface", new Vector3(0f, desk - 0.04f, WallZ - 0.75f), new Vector3(2.9f, 0.08f, 1.5f));
        Devices.Surface(scene, "Shelf Surface", new Vector3(0f, shelf - 0.03f, WallZ - 0.3f), new Vector3(2.7f, 0.06f, 0.6f));
        Devices.Surface(scene, "Amplifier Case", new Vector3(0f, shelf + 0.25f, WallZ - 0.3f), new Vector3(1.3f, 0.5f, 0.5f));
    }
}

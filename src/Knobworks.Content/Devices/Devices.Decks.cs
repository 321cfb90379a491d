using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    private static readonly Material LedGreen = DevicePalette.Paint("Drive LED On", "#7CFF6B", 0.8f, "#5BE04A");
    private static readonly Material LedDark = DevicePalette.Paint("Drive LED Off", "#3B2A22", 0.5f);

    /// <summary>
    /// The busy light in a floppy drive's face, left of its slot: green while a disk sits in the slot, a dark lens
    /// while it is empty. <paramref name="slot"/> is what <see cref="FloppyDrive"/> returns.
    /// </summary>
    public static FloppyAdapterVisualController DriveLamp(ConnectorFemale slot, SceneBuilder scene)
    {
        var drive = slot.Transform.Parent!.Parent!;
        var lens = new Mesh("Drive LED", MeshPart.Box(new Vector3(0.024f, 0.014f, 0.008f)));
        var on = Solid(scene, "LED On", drive, new Vector3(-0.19f, 0.03f, -0.257f), lens, LedGreen);
        var off = Solid(scene, "LED Off", drive, new Vector3(-0.19f, 0.03f, -0.257f), lens, LedDark);
        Halo(scene, on.Transform, Vector3.Zero, 0.1f, Color.Hex("#7CFF6B"));
        var lamp = drive.GameObject.AddComponent<FloppyAdapterVisualController>();
        lamp.lightOn = on.GameObject;
        lamp.lightOff = off.GameObject;
        return lamp;
    }

    /// <summary>
    /// A tape deck's transport panel, a wedge standing on a desk: the play key, and rewind and fast-forward keys
    /// that only work while it plays (greyed until then, their ring lamps lit with the play key), and the tape's
    /// position on a fader that only the wind keys move. The wind keys and the fader are no puzzle targets.
    /// </summary>
    public static PlayPanelController TransportPanel(SceneBuilder scene, Vector3 foot, float yaw = 0f, string name = "Transport Panel")
    {
        var root = Node(scene, name, null, foot, Quat.Euler(0f, yaw, 0f));
        Box(root, new Vector3(0.9f, 0.16f, 0.7f), new Vector3(0, 0.08f, 0));
        Solid(scene, "Case", root.Transform, new Mesh("Transport Panel",
            MeshPart.RoundedBox(new Vector3(0.9f, 0.16f, 0.7f), 0.04f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.RoundedBox(new Vector3(0.9f, 0.06f, 0.8f), 0.03f).Rotated(new Vector3(-40, 0, 0)).At(new Vector3(0, 0.3f, 0.02f))),
            DevicePalette.Paint("Deck Case", "#2F3640", 0.45f));
        var slope = Sloped(50f);
        var face = Node(scene, "Face", root.Transform, new Vector3(0, 0.3f, 0.02f) + Vector3.Transform(new Vector3(0, 0.03f, 0), slope), slope);

        var play = PushButton(scene, face.Transform, new Vector3(-0.28f, 0, 0.1f), Quaternion.Identity, DevicePalette.Mint, 0.07f, name: "Play Key");
        var back = PushButton(scene, face.Transform, new Vector3(-0.28f, 0, -0.16f), Quaternion.Identity, DevicePalette.Sky, 0.055f, name: "Rewind Key");
        var forward = PushButton(scene, face.Transform, new Vector3(-0.08f, 0, -0.16f), Quaternion.Identity, DevicePalette.Sky, 0.055f, name: "Forward Key");
        var tape = Slider(scene, face.Transform, new Vector3(0.24f, 0, 0), Quaternion.Identity, DevicePalette.Mustard, 0.42f, 0f, "Tape Position");
        foreach (var key in (ReadOnlySpan<BaseInteractableObject>)[back, forward])
        {
            // A wind key's lamp shows that it can be used: it follows the play key, not its own latch.
            key.GetComponentInChildren<ControlLamp>()!.control = play;
            Grey(key, key.Transform.Find("Cap")!.GetChild(0).GetComponent<Renderer>()!);
        }
        foreach (var held in (ReadOnlySpan<BaseInteractableObject>)[back, forward, tape])
        {
            // Locked by the panel, not by the level, and never a target of their own.
            held.GameObject.AddComponent<IndirectControll>();
            held.GameObject.AddComponent<GeneratorIgnore>();
        }

        var panel = root.AddComponent<PlayPanelController>();
        panel.playButton = play;
        panel.forwardButton = forward;
        panel.backwardButton = back;
        panel.progressSlider = tape;
        panel.progress = 0.006f;
        return panel;
    }

    /// <summary>Greys <paramref name="part"/> of a control while the control cannot be used.</summary>
    private static InnactiveColor Grey(BaseInteractableObject control, Renderer part)
    {
        var grey = control.GameObject.AddComponent<InnactiveColor>();
        grey.target = part;
        grey.innactiveColor = Color.Hex("#9A9A9A");
        return grey;
    }
}

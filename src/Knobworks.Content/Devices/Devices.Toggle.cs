using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>The notes of the toy keyboard's white keys, left to right.</summary>
    private static readonly string[] WhiteKeyNotes = ["C4", "D4", "E4", "F4", "G4", "A4", "B4", "C5"];

    /// <summary>
    /// A latching push button in a chrome bezel: each completed press (down and up on it) switches it, the cap
    /// stays sunk while on and the ring lamp around it glows.
    /// </summary>
    public static ButtonController PushButton(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? cap = null, float radius = 0.11f, bool on = false, string name = "Push Button")
    {
        var root = Node(scene, name, parent, position, facing);
        Box(root, new Vector3(radius * 2.8f, 0.16f, radius * 2.8f), new Vector3(0, 0.08f, 0));
        var button = root.AddComponent<ButtonController>();
        button.isEnabled = on;

        Solid(scene, "Bezel", root.Transform, new Mesh("Button Bezel",
            MeshPart.Cylinder(radius * 1.42f, 0.03f).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Ring(radius * 1.42f, radius * 1.08f, 0.05f).At(new Vector3(0, 0.025f, 0)),
            MeshPart.Cylinder(radius * 1.08f, 0.02f).At(new Vector3(0, 0.03f, 0)).WithMaterial(1)),
            DevicePalette.Chrome, DevicePalette.Slot);
        var ring = Solid(scene, "Ring Lamp", root.Transform, new Vector3(0, 0.05f, 0),
            new Mesh("Button Ring Lamp", MeshPart.Torus(radius * 1.25f, 0.012f)), DevicePalette.Lamp(name + " Ring", Tint(DevicePalette.GreenGlow)));
        var lamp = ring.GameObject.AddComponent<ControlLamp>();
        lamp.control = button;
        lamp.glass = ring;
        lamp.glow = DevicePalette.GreenGlow;
        lamp.halo = Halo(scene, root.Transform, new Vector3(0, 0.06f, 0), radius * 4.6f, DevicePalette.GreenGlow);
        lamp.haloStrength = 0.6f;

        var capNode = Node(scene, "Cap", root.Transform, Vector3.Zero);
        Solid(scene, "Cap Body", capNode.Transform, new Mesh("Button Cap",
            MeshPart.Cylinder(radius, 0.07f).At(new Vector3(0, 0.035f, 0)),
            MeshPart.Cylinder(radius * 0.92f, 0.02f).At(new Vector3(0, 0.075f, 0)),
            MeshPart.Ring(radius * 0.62f, radius * 0.5f, 0.006f).At(new Vector3(0, 0.086f, 0)).WithMaterial(1)),
            cap ?? DevicePalette.Red, DevicePalette.Marking);

        var visual = root.AddComponent<ButtonVisual>();
        ControlClick.Attach(root, GameSounds.ButtonClick);
        visual.Handle = capNode.Transform;
        visual.offPossition = new Vector3(0, 0.035f, 0);
        visual.onPossition = new Vector3(0, 0.005f, 0);
        visual.duration = 0.1f;
        return button;
    }

    /// <summary>
    /// A toy keyboard of <paramref name="keys"/> white keys (at most eight, from middle C), each a latching
    /// button that tips while pressed, sounds its note, and lights the lamp above it while on. The black keys
    /// are solid blocks: a finger on one presses nothing. Keys run along +X, their fronts towards −Z.
    /// </summary>
    public static ButtonController[] PianoKeys(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        int keys = 4, Material? body = null, string name = "Keyboard")
    {
        if (keys < 1 || keys > WhiteKeyNotes.Length)
        {
            Log.Warning($"PianoKeys '{name}' asked for {keys} keys; it has room for 1 to {WhiteKeyNotes.Length}, so it gets {Math.Clamp(keys, 1, WhiteKeyNotes.Length)}.");
            keys = Math.Clamp(keys, 1, WhiteKeyNotes.Length);
        }
        const float pitch = 0.2f;
        const float keyLength = 0.62f;
        const float keyTop = 0.1f;
        var width = keys * pitch;
        var root = Node(scene, name, parent, position, facing);

        // The case: a bed for the keys, a raised back with a lamp per key, and two little speaker grilles.
        var caseMesh = new Mesh("Keyboard Case",
            MeshPart.RoundedBox(new Vector3(width + 0.3f, 0.06f, keyLength + 0.4f), 0.04f).At(new Vector3(0, 0.03f, 0.14f)),
            MeshPart.RoundedBox(new Vector3(width + 0.3f, 0.16f, 0.3f), 0.05f).At(new Vector3(0, 0.08f, keyLength * 0.5f + 0.2f)),
            MeshPart.RoundedBox(new Vector3(0.12f, 0.1f, keyLength + 0.02f), 0.03f).At(new Vector3(-width * 0.5f - 0.08f, 0.07f, 0)),
            MeshPart.RoundedBox(new Vector3(0.12f, 0.1f, keyLength + 0.02f), 0.03f).At(new Vector3(width * 0.5f + 0.08f, 0.07f, 0)));
        for (var i = 0; i < 4; i++)
        {
            caseMesh.Add(MeshPart.Box(new Vector3(0.012f, 0.006f, 0.16f)).At(new Vector3(-width * 0.5f - 0.03f - i * 0.027f, 0.162f, keyLength * 0.5f + 0.2f)).WithMaterial(1));
            caseMesh.Add(MeshPart.Box(new Vector3(0.012f, 0.006f, 0.16f)).At(new Vector3(width * 0.5f + 0.03f + i * 0.027f, 0.162f, keyLength * 0.5f + 0.2f)).WithMaterial(1));
        }
        Solid(scene, "Case", root.Transform, caseMesh, body ?? DevicePalette.Teal, DevicePalette.Slot);

        var result = new ButtonController[keys];
        for (var i = 0; i < keys; i++)
        {
            var x = -width * 0.5f + pitch * (i + 0.5f);
            // The key's object sits at its hinge at the back; the key reaches forward from it.
            var key = Node(scene, "Key " + WhiteKeyNotes[i], root.Transform, new Vector3(x, keyTop, keyLength * 0.5f));
            Box(key, new Vector3(pitch - 0.01f, 0.1f, keyLength), new Vector3(0, -0.02f, -keyLength * 0.5f));
            var button = key.AddComponent<ButtonController>();
            var tipping = Node(scene, "Key Top", key.Transform, Vector3.Zero);
            Solid(scene, "Key Body", tipping.Transform, new Mesh("White Key",
                MeshPart.RoundedBox(new Vector3(pitch - 0.016f, 0.07f, keyLength), 0.012f).At(new Vector3(0, -0.035f, -keyLength * 0.5f))),
                DevicePalette.Ivory);
            var visual = key.AddComponent<PianoKeyVisual>();
            visual.Handle = tipping.Transform;
            visual.offRotation = Vector3.Zero;
            visual.onRotation = new Vector3(-5f, 0, 0);
            visual.duration = 0.06f;
            key.AddComponent<KeyTone>().note = WhiteKeyNotes[i];
            Lamp(scene, "Key Lamp", root.Transform, new Vector3(x, 0.16f, keyLength * 0.5f + 0.16f), button, DevicePalette.AmberGlow, 0.03f);
            result[i] = button;
        }

        // Black keys between the white ones as in a real octave (none after E and B); they only block.
        for (var i = 0; i < keys - 1; i++)
        {
            var note = WhiteKeyNotes[i][0];
            if (note is 'E' or 'B') continue;
            var blackKey = Node(scene, "Black Key", root.Transform, new Vector3(-width * 0.5f + pitch * (i + 1), keyTop, keyLength * 0.5f - 0.17f));
            Box(blackKey, new Vector3(0.11f, 0.1f, 0.34f), new Vector3(0, 0.03f, 0));
            Solid(scene, "Black Key Body", blackKey.Transform, new Mesh("Black Key",
                MeshPart.RoundedBox(new Vector3(0.1f, 0.07f, 0.32f), 0.012f).At(new Vector3(0, 0.03f, 0))), DevicePalette.Ebony);
        }
        return result;
    }

    /// <summary>
    /// A lever light switch on its wall plate. Drag up across the plate (at least <paramref name="dragRange"/>
    /// along the plate) to flip it on, down to flip it off; the plate carries the collider the drag runs
    /// over, and a pilot lamp above the lever glows while it is on.
    /// </summary>
    public static TumblerController Tumbler(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? plate = null, bool on = false, float dragRange = 0.15f, string name = "Tumbler")
    {
        var root = Node(scene, name, parent, position, facing);
        // The plate's box is what the finger drags across; the lever's box, in front of it, is what it grabs.
        var plateNode = Node(scene, "Plate", root.Transform, Vector3.Zero);
        Box(plateNode, new Vector3(0.62f, 0.04f, 0.96f), new Vector3(0, 0.02f, 0));
        var plateMesh = new Mesh("Switch Plate",
            MeshPart.RoundedBox(new Vector3(0.52f, 0.04f, 0.84f), 0.05f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.RoundedBox(new Vector3(0.15f, 0.03f, 0.3f), 0.035f).At(new Vector3(0, 0.045f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.022f, 0.01f).At(new Vector3(0, 0.045f, 0.36f)).WithMaterial(2),
            MeshPart.Cylinder(0.022f, 0.01f).At(new Vector3(0, 0.045f, -0.36f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.03f, 0.006f, 0.004f)).At(new Vector3(0, 0.051f, 0.36f)).WithMaterial(3),
            MeshPart.Box(new Vector3(0.03f, 0.006f, 0.004f)).At(new Vector3(0, 0.051f, -0.36f)).WithMaterial(3),
            // On at the top in green, off at the bottom in grey.
            MeshPart.Box(new Vector3(0.09f, 0.006f, 0.018f)).At(new Vector3(0, 0.043f, 0.195f)).WithMaterial(4),
            MeshPart.Box(new Vector3(0.09f, 0.006f, 0.018f)).At(new Vector3(0, 0.043f, -0.195f)).WithMaterial(3));
        Solid(scene, "Plate Body", plateNode.Transform, plateMesh, plate ?? DevicePalette.Cream, DevicePalette.Slot,
            DevicePalette.Chrome, DevicePalette.DarkMarking, DevicePalette.Olive);

        Box(root, new Vector3(0.3f, 0.26f, 0.4f), new Vector3(0, 0.15f, 0));
        var tumbler = root.AddComponent<TumblerController>();
        tumbler.dragRange = dragRange;
        tumbler.isEnabled = on;

        var lever = Node(scene, "Lever", root.Transform, new Vector3(0, 0.05f, 0));
        Solid(scene, "Lever Body", lever.Transform, new Mesh("Switch Lever",
            MeshPart.Cylinder(0.06f, 0.03f).At(new Vector3(0, 0.015f, 0)).WithMaterial(1),
            MeshPart.Capsule(0.036f, 0.26f).At(new Vector3(0, 0.14f, 0))),
            DevicePalette.Ivory, DevicePalette.Chrome);
        var visual = root.AddComponent<TumblerVisual>();
        ControlClick.Attach(root, GameSounds.SwitchClick);
        visual.handle = lever.Transform;
        visual.xRange = new Vector2(-32f, 32f);
        visual.duration = 0.1f;

        Lamp(scene, "Pilot Lamp", root.Transform, new Vector3(0, 0.04f, 0.275f), tumbler, DevicePalette.AmberGlow, 0.022f);
        return tumbler;
    }

    /// <summary>
    /// A flip counter: a window in a box where a flap rolls over to the next digit on every tap, and a lamp
    /// beside it that turns green when the shown digit is the hidden one.
    /// </summary>
    public static CounterController Counter(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? housing = null, string name = "Counter")
    {
        const float flapWidth = 0.26f;
        const float flapHeight = 0.34f;
        var root = Node(scene, name, parent, position, facing);
        Box(root, new Vector3(0.56f, 0.26f, 0.62f), new Vector3(0.04f, 0.13f, 0));
        var counter = root.AddComponent<CounterController>();

        // A box open at the front: a dark back, the frame around the window, a lamp cheek on the right.
        var body = housing ?? DevicePalette.Mustard;
        Solid(scene, "Housing", root.Transform, new Mesh("Counter Housing",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.04f, 0.56f), 0.03f).At(new Vector3(0.04f, 0.02f, 0)),
            MeshPart.Box(new Vector3(0.06f, 0.22f, 0.56f)).At(new Vector3(-0.18f, 0.11f, 0)),
            MeshPart.Box(new Vector3(0.16f, 0.22f, 0.56f)).At(new Vector3(0.21f, 0.11f, 0)),
            MeshPart.Box(new Vector3(0.3f, 0.22f, 0.08f)).At(new Vector3(0, 0.11f, 0.24f)),
            MeshPart.Box(new Vector3(0.3f, 0.22f, 0.08f)).At(new Vector3(0, 0.11f, -0.24f)),
            MeshPart.Box(new Vector3(0.3f, 0.01f, 0.4f)).At(new Vector3(0, 0.045f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.3f, 0.012f, 0.012f)).At(new Vector3(0, 0.224f, 0.2f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.3f, 0.012f, 0.012f)).At(new Vector3(0, 0.224f, -0.2f)).WithMaterial(2)),
            body, DevicePalette.Slot, DevicePalette.Chrome);

        var flap = Node(scene, "Flap", root.Transform, new Vector3(0, 0.2f, 0));
        Solid(scene, "Flap Card", flap.Transform, new Mesh("Counter Flap",
            MeshPart.RoundedBox(new Vector3(flapWidth, 0.016f, flapHeight), 0.02f)), DevicePalette.DigitFace);
        var faces = new List<GameObject>(10);
        for (var d = 0; d < 10; d++)
        {
            // Even digits on the front, odd ones on the back upside down: a half turn brings each upright.
            var odd = d % 2 == 1;
            var face = Solid(scene, "Digit " + d, flap.Transform, new Vector3(0, odd ? -0.008f : 0.008f, 0),
                DigitMeshes.Digit(d, 0.15f, 0.24f, 0.034f), DevicePalette.Digit);
            if (odd) face.Transform.LocalRotation = Quat.Euler(180f, 0, 0);
            faces.Add(face.GameObject);
        }

        var indicatorNode = Node(scene, "Indicator", root.Transform, new Vector3(0.21f, 0.22f, 0f));
        var indicator = indicatorNode.AddComponent<CounterIndicator>();
        Solid(scene, "Bezel", indicatorNode.Transform, new Mesh("Indicator Bezel",
            MeshPart.Cylinder(0.05f, 0.014f).At(new Vector3(0, 0.007f, 0))), DevicePalette.Chrome);
        indicator.off = Solid(scene, "Off", indicatorNode.Transform, new Vector3(0, 0.014f, 0), Mesh.Sphere(0.036f),
            DevicePalette.Lamp("Indicator Off", Color.Hex("#5B2A25"))).GameObject;
        indicator.on = Solid(scene, "On", indicatorNode.Transform, new Vector3(0, 0.014f, 0), Mesh.Sphere(0.038f),
            new Material("Indicator On", Color.Hex("#8CFFA8"), DevicePalette.GreenGlow) { Smoothness = 0.8f }).GameObject;
        var onHalo = Halo(scene, indicator.on.Transform, new Vector3(0, 0.02f, 0), 0.3f, DevicePalette.GreenGlow);
        onHalo.Enabled = true;
        onHalo.Material.Color = DevicePalette.GreenGlow.WithAlpha(0.7f);
        // The plunger on top, where a tally counter is pressed.
        var plunger = Node(scene, "Plunger", root.Transform, new Vector3(0.04f, 0.13f, 0.28f), Quat.Euler(90f, 0, 0));
        Solid(scene, "Plunger Body", plunger.Transform, new Mesh("Counter Plunger",
            MeshPart.Cylinder(0.045f, 0.04f).At(new Vector3(0, 0.02f, 0)),
            MeshPart.Cylinder(0.06f, 0.03f).At(new Vector3(0, 0.055f, 0)).WithMaterial(1)), DevicePalette.Chrome, DevicePalette.Red);

        var visual = root.AddComponent<CounterVisual>();
        ControlClick.Attach(root, GameSounds.CounterTick);
        visual.handle = flap.Transform;
        visual.indicator = indicator;
        visual.numbers = faces;
        visual.rotateValue = 180f;
        visual.duration = 0.22f;
        return counter;
    }
}

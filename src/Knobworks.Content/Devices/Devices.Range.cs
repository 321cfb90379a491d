using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>The knob's stops: value 0 at 30° and value 1 at 330° clockwise from straight down, the gap at the bottom.</summary>
    public static readonly Vector2 KnobRange = new(30f, 330f);

    /// <summary>
    /// A round knob on its dial plate, turned by pointing the finger around it. Its frame is turned half a
    /// turn about the surface normal, so heading 0 points down the surface and the headings grow clockwise
    /// as seen from the front: with <see cref="KnobRange"/> the stops sit either side of the bottom.
    /// </summary>
    public static RotaryController Knob(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? cap = null, float radius = 0.2f, float value = 0f, Vector2? range = null, string name = "Knob")
    {
        var stops = range ?? KnobRange;
        var root = Node(scene, name, parent, position, facing * Quat.Euler(0f, 180f, 0f));
        var height = radius * 0.75f;
        Box(root, new Vector3(radius * 2.5f, height + 0.04f, radius * 2.5f), new Vector3(0, (height + 0.04f) * 0.5f, 0));
        var knob = root.AddComponent<RotaryController>();
        knob.Range = stops;
        knob.value = value;

        // The dial: a plate with a fan of marks between the stops, the ends longer and the top one coloured.
        var plate = Solid(scene, "Dial", root.Transform, new Mesh("Dial Plate",
            MeshPart.Cylinder(radius * 1.62f, 0.012f).At(new Vector3(0, 0.006f, 0)),
            MeshPart.Ring(radius * 1.62f, radius * 1.5f, 0.016f).At(new Vector3(0, 0.008f, 0)).WithMaterial(1)),
            DevicePalette.Cream, DevicePalette.BrushedSteel);
        Solid(scene, "Marks", plate.Transform, new Vector3(0, 0.012f, 0),
            Ticks("Dial Marks", radius * 1.14f, radius * 1.3f, radius * 0.05f, 0.004f, Spread(stops.X, stops.Y, 11)), DevicePalette.DarkMarking);
        Solid(scene, "Ends", plate.Transform, new Vector3(0, 0.012f, 0),
            Ticks("Dial Ends", radius * 1.12f, radius * 1.44f, radius * 0.09f, 0.005f, [stops.X, stops.Y]), DevicePalette.Tomato);

        // The cap that turns: a skirt, a fluted body, a pointer line from the centre to the rim.
        var turning = Node(scene, "Cap", root.Transform, Vector3.Zero);
        var body = new Mesh("Knob Cap",
            MeshPart.Cylinder(radius * 1.06f, height * 0.22f).At(new Vector3(0, height * 0.11f + 0.012f, 0)),
            MeshPart.Cylinder(radius * 0.86f, height * 0.8f).At(new Vector3(0, height * 0.62f, 0)),
            MeshPart.Cylinder(radius * 0.8f, 0.012f).At(new Vector3(0, height + 0.02f, 0)),
            MeshPart.Ring(radius * 0.86f, radius * 0.76f, 0.016f).At(new Vector3(0, height + 0.02f, 0)).WithMaterial(1));
        for (var i = 0; i < 18; i++)
        {
            var a = i * 20f;
            var rad = a * Quat.Deg2Rad;
            body.Add(MeshPart.Box(new Vector3(radius * 0.12f, height * 0.7f, radius * 0.12f)).Rotated(new Vector3(0, a + 45f, 0))
                .At(new Vector3(MathF.Sin(rad) * radius * 0.86f, height * 0.62f, MathF.Cos(rad) * radius * 0.86f)));
        }
        body.Add(MeshPart.Box(new Vector3(radius * 0.14f, 0.01f, radius * 0.72f)).At(new Vector3(0, height + 0.028f, radius * 0.42f)).WithMaterial(2));
        body.Add(MeshPart.Box(new Vector3(radius * 0.14f, height * 0.24f, 0.01f)).At(new Vector3(0, height * 0.11f + 0.012f, radius * 1.06f)).WithMaterial(2));
        Solid(scene, "Cap Body", turning.Transform, body, cap ?? DevicePalette.Bakelite, DevicePalette.BrushedSteel, DevicePalette.Marking);

        var visual = root.AddComponent<RotaryVisual>();
        ControlClick.Attach(root, GameSounds.DialTick, step: 0.1f);
        visual.handle = turning.Transform;
        visual.duration = 0.08f;
        visual.localRotation = true;
        return knob;
    }

    /// <summary>
    /// A ribbed thumbwheel standing out of a slot in its housing (a radio's tuning drum). Dragging away from
    /// the screen's bottom-left corner turns it up, towards it turns it down, <paramref name="distance"/> pixels
    /// for the whole span; a pointer beside it shows where it stands.
    /// </summary>
    public static RotarySliderController Drum(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? wheel = null, float radius = 0.16f, float width = 0.5f, float value = 0f, float distance = 260f, string name = "Drum")
    {
        var root = Node(scene, name, parent, position, facing);
        var housing = new Vector3(width + 0.2f, 0.08f, radius * 2f + 0.32f);
        Box(root, new Vector3(housing.X, radius + 0.06f, housing.Z), new Vector3(0, (radius + 0.06f) * 0.5f, 0));
        var drum = root.AddComponent<RotarySliderController>();
        drum.distance = distance;
        // Kept inside a quarter turn each way: the visual tweens Euler angles, which stay a plain roll only there.
        drum.xRange = new Vector2(-80f, 80f);
        drum.value = value;

        Solid(scene, "Housing", root.Transform, new Mesh("Drum Housing",
            MeshPart.RoundedBox(housing, 0.035f).At(new Vector3(0, housing.Y * 0.5f, 0)),
            MeshPart.Box(new Vector3(width + 0.04f, 0.01f, radius * 1.95f)).At(new Vector3(0, housing.Y, 0)).WithMaterial(1)),
            DevicePalette.Cream, DevicePalette.Slot);

        // A scale along the top edge with a pointer that follows the value.
        var scaleZ = radius * 0.75f + 0.09f;
        var scale = new Mesh("Drum Scale");
        for (var i = 0; i <= 10; i++)
        {
            var x = -width * 0.5f + width * i / 10f;
            var tall = i % 5 == 0 ? 0.05f : 0.03f;
            scale.Add(MeshPart.Box(new Vector3(0.008f, 0.004f, tall)).At(new Vector3(x, 0.002f, scaleZ + tall * 0.5f)));
        }
        Solid(scene, "Scale", root.Transform, new Vector3(0, housing.Y, 0), scale, DevicePalette.DarkMarking);
        var pointer = Solid(scene, "Pointer", root.Transform, new Vector3(0, housing.Y, 0),
            new Mesh("Drum Pointer", MeshPart.Box(new Vector3(0.014f, 0.008f, 0.08f)).At(new Vector3(0, 0.004f, scaleZ + 0.03f))), DevicePalette.Red);
        var follower = pointer.GameObject.AddComponent<ValueFollower>();
        follower.control = drum;
        follower.from = new Vector3(-width * 0.5f, housing.Y, 0);
        follower.to = new Vector3(width * 0.5f, housing.Y, 0);

        // The wheel rolls about its own X axis; one rib is painted so the roll shows.
        var turning = Node(scene, "Wheel", root.Transform, new Vector3(0, 0.02f, 0));
        var ribs = new Mesh("Drum Wheel", MeshPart.Cylinder(radius, width).Rotated(new Vector3(0, 0, 90)));
        for (var i = 0; i < 24; i++)
        {
            var a = i * 15f;
            var rad = a * Quat.Deg2Rad;
            ribs.Add(MeshPart.Box(new Vector3(width * 0.96f, 0.024f, 0.024f)).Rotated(new Vector3(a, 0, 0))
                .At(new Vector3(0, MathF.Cos(rad) * radius, MathF.Sin(rad) * radius)).WithMaterial(i == 0 ? 2 : 1));
        }
        ribs.Add(MeshPart.Cylinder(radius * 1.04f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-width * 0.5f, 0, 0)).WithMaterial(1));
        ribs.Add(MeshPart.Cylinder(radius * 1.04f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(width * 0.5f, 0, 0)).WithMaterial(1));
        Solid(scene, "Ribs", turning.Transform, ribs, wheel ?? DevicePalette.Bakelite, DevicePalette.Rubber, DevicePalette.Red);

        var visual = root.AddComponent<RotarySliderVisual>();
        ControlClick.Attach(root, GameSounds.DialTick, step: 0.1f);
        visual.handle = turning.Transform;
        visual.duration = 0.08f;
        return drum;
    }

    /// <summary>
    /// A fader in its slotted plate, the handle following the finger along the slot (local +Z is value 1).
    /// The finger must be over the plate's box; the handle carries no collider of its own.
    /// </summary>
    public static SliderController Slider(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? handle = null, float length = 0.9f, float value = 0f, string name = "Slider")
    {
        var root = Node(scene, name, parent, position, facing);
        var area = Box(root, new Vector3(0.3f, 0.14f, length), new Vector3(0, 0.07f, 0));
        var slider = root.AddComponent<SliderController>();
        slider.handleArea = area;
        slider.interactableMask = TouchLayers;
        slider.value = value;

        var plate = new Mesh("Slider Plate",
            MeshPart.RoundedBox(new Vector3(0.34f, 0.03f, length + 0.24f), 0.03f).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Box(new Vector3(0.045f, 0.01f, length + 0.02f)).At(new Vector3(0, 0.03f, 0)).WithMaterial(1));
        for (var i = 0; i <= 10; i++)
        {
            var z = -length * 0.5f + length * i / 10f;
            var wide = i % 5 == 0 ? 0.07f : 0.04f;
            plate.Add(MeshPart.Box(new Vector3(wide, 0.004f, 0.008f)).At(new Vector3(-0.07f - wide * 0.5f, 0.032f, z)).WithMaterial(2));
            plate.Add(MeshPart.Box(new Vector3(wide, 0.004f, 0.008f)).At(new Vector3(0.07f + wide * 0.5f, 0.032f, z)).WithMaterial(2));
        }
        // A small plus at the top end, a minus at the bottom.
        plate.Add(MeshPart.Box(new Vector3(0.05f, 0.004f, 0.012f)).At(new Vector3(0, 0.032f, length * 0.5f + 0.07f)).WithMaterial(2));
        plate.Add(MeshPart.Box(new Vector3(0.012f, 0.004f, 0.05f)).At(new Vector3(0, 0.032f, length * 0.5f + 0.07f)).WithMaterial(2));
        plate.Add(MeshPart.Box(new Vector3(0.05f, 0.004f, 0.012f)).At(new Vector3(0, 0.032f, -length * 0.5f - 0.07f)).WithMaterial(2));
        Solid(scene, "Plate", root.Transform, plate, DevicePalette.BrushedSteel, DevicePalette.Slot, DevicePalette.DarkMarking);

        var moving = Node(scene, "Handle", root.Transform, Vector3.Zero);
        Solid(scene, "Handle Cap", moving.Transform, new Mesh("Slider Handle",
            MeshPart.Box(new Vector3(0.03f, 0.04f, 0.03f)).At(new Vector3(0, 0.045f, 0)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(0.22f, 0.07f, 0.1f), 0.02f).At(new Vector3(0, 0.09f, 0)),
            MeshPart.Box(new Vector3(0.2f, 0.006f, 0.014f)).At(new Vector3(0, 0.126f, 0)).WithMaterial(2)),
            handle ?? DevicePalette.Bakelite, DevicePalette.Chrome, DevicePalette.Marking);

        var visual = root.AddComponent<SliderVisual>();
        ControlClick.Attach(root, GameSounds.DialTick, step: 0.1f);
        visual.handle = moving.Transform;
        visual.duration = 0.08f;
        return slider;
    }

    /// <summary>
    /// A stick on a rubber-booted base. Dragging up tips it up (value.x rises), dragging right tips it right:
    /// <c>inverse</c> is (1, −1), so value.y falls as the finger goes right and the tilt follows the finger.
    /// </summary>
    public static JoystickController Joystick(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? ball = null, float distance = 180f, string name = "Joystick")
    {
        var root = Node(scene, name, parent, position, facing);
        Box(root, new Vector3(0.62f, 0.5f, 0.62f), new Vector3(0, 0.25f, 0));
        var stick = root.AddComponent<JoystickController>();
        stick.distance = distance;
        stick.range = 28f;
        stick.inverse = new Vector2(1f, -1f);

        var basePlate = new Mesh("Joystick Base",
            MeshPart.RoundedBox(new Vector3(0.62f, 0.09f, 0.62f), 0.06f).At(new Vector3(0, 0.045f, 0)),
            MeshPart.Cylinder(0.17f, 0.02f).At(new Vector3(0, 0.095f, 0)).WithMaterial(1),
            MeshPart.Ring(0.19f, 0.165f, 0.03f).At(new Vector3(0, 0.1f, 0)).WithMaterial(2));
        // A mark in each of the four directions the stick tips.
        foreach (var h in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            var rad = h * Quat.Deg2Rad;
            var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
            basePlate.Add(MeshPart.Box(new Vector3(0.018f, 0.006f, 0.06f)).Rotated(new Vector3(0, h, 0)).At(dir * 0.245f + new Vector3(0, 0.092f, 0)).WithMaterial(3));
        }
        Solid(scene, "Base", root.Transform, basePlate, DevicePalette.Bakelite, DevicePalette.Rubber, DevicePalette.Chrome, DevicePalette.Marking);

        var pivot = Node(scene, "Stick", root.Transform, new Vector3(0, 0.1f, 0));
        Solid(scene, "Stick Body", pivot.Transform, new Mesh("Joystick Stick",
            MeshPart.Sphere(0.12f).At(new Vector3(0, -0.02f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.026f, 0.26f).At(new Vector3(0, 0.15f, 0)),
            MeshPart.Sphere(0.075f).At(new Vector3(0, 0.3f, 0)).WithMaterial(2)),
            DevicePalette.Chrome, DevicePalette.Rubber, ball ?? DevicePalette.Red);

        var visual = root.AddComponent<JoystickVisual>();
        visual.handle = pivot.Transform;
        visual.duration = 0.08f;
        return stick;
    }
}

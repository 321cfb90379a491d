/*
 * Builds two workshop devices from nodes, generated meshes and behaviours: a gauge that only
 * displays and a handwheel that can be turned. Each has a root node at the mount, fixed meshes
 * beneath it and a separate child node for the part that moves, so a behaviour on the root can
 * turn that child while the scale stays still. Node, Solid, Box, Ticks and Spread do the placing.
 * The order of the materials handed to Solid must match the indices the mesh parts take from
 * WithMaterial.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>
    /// A round pressure gauge behind its chrome bezel, reading <paramref name="control"/>: a cream dial with a
    /// scale over two thirds of a turn, the last stretch red, and a needle that swings with the control's value.
    /// It is a display only and takes no touches.
    /// </summary>
    public static GaugeNeedle Gauge(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing, BaseInteractableObject control,
        float radius = 0.2f, Material? face = null, string name = "Gauge")
    {
        var root = Node(scene, name, parent, position, facing);
        // The face disc tops out at 0.052, just above the chrome disc at 0.05, so the face shows
        // instead of sharing a plane with the metal; the ring stands up to 0.07 as a rim around
        // it.
        Solid(scene, "Dial", root.Transform, new Mesh("Gauge Dial",
            MeshPart.Cylinder(radius * 1.16f, 0.05f).At(new Vector3(0, 0.025f, 0)),
            MeshPart.Ring(radius * 1.16f, radius * 1.0f, 0.07f).At(new Vector3(0, 0.035f, 0)),
            MeshPart.Cylinder(radius, 0.052f).At(new Vector3(0, 0.026f, 0)).WithMaterial(1)),
            DevicePalette.Chrome, face ?? DevicePalette.Cream);
        var dial = new Vector3(0, 0.052f, 0);
        // Spread counts both ends, so 25 headings over 240 degrees lie 10 degrees apart, and the 5
        // longer marks below lie 60 apart, each on top of a fine one.
        Solid(scene, "Scale", root.Transform, dial, Ticks("Gauge Scale", radius * 0.74f, radius * 0.84f, radius * 0.025f, 0.004f, Spread(-120f, 120f, 25)), DevicePalette.DarkMarking);
        Solid(scene, "Figures", root.Transform, dial, Ticks("Gauge Figures", radius * 0.62f, radius * 0.86f, radius * 0.05f, 0.005f, Spread(-120f, 120f, 5)), DevicePalette.DarkMarking);
        // Heading 84 is the reading at value (84 + 120) / 240 = 0.85, so the red covers the top 15
        // percent of the range.
        Solid(scene, "Red Zone", root.Transform, dial, Ticks("Gauge Red Zone", radius * 0.78f, radius * 0.9f, radius * 0.09f, 0.006f, Spread(84f, 120f, 5)), DevicePalette.Red);

        // The pivot's height is the dial's 0.052 plus the red marks' 0.006, so the needle passes
        // over the tallest marks.
        var pivot = Node(scene, "Needle", root.Transform, new Vector3(0, 0.058f, 0));
        Solid(scene, "Needle Body", pivot.Transform, new Mesh("Gauge Needle",
            MeshPart.Box(new Vector3(radius * 0.045f, 0.006f, radius * 0.92f)).At(new Vector3(0, 0.003f, radius * 0.3f)),
            MeshPart.Cylinder(radius * 0.1f, 0.012f).At(new Vector3(0, 0.006f, 0)).WithMaterial(1)),
            DevicePalette.Red, DevicePalette.Ebony);
        // The follower's from and to stay at their defaults of -120 and 120, which the three
        // Spread calls above repeat; change one and the needle no longer agrees with the scale.
        var follower = root.AddComponent<GaugeNeedle>();
        follower.control = control;
        follower.needle = pivot.Transform;
        return follower;
    }

    /// <summary>
    /// A valve's handwheel on its flange: a spoked rim with a painted mark, turned like a knob by pointing the
    /// finger around it, over a plate with the knob's fan of marks between the stops.
    /// </summary>
    public static RotaryController ValveWheel(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? wheel = null, float radius = 0.24f, float value = 0f, string name = "Valve Wheel")
    {
        // The extra half turn about the surface's normal makes heading 0 point down the surface,
        // so the marks, bolts and wheel below are all laid out in that turned frame.
        var root = Node(scene, name, parent, position, facing * Quat.Euler(0f, 180f, 0f));
        const float height = 0.12f;
        // Centred at half its own height, the collider starts at the mounting surface and ends
        // 0.05 above the wheel's centre plane.
        Box(root, new Vector3(radius * 2.3f, height + 0.05f, radius * 2.3f), new Vector3(0, (height + 0.05f) * 0.5f, 0));
        var valve = root.AddComponent<RotaryController>();
        valve.Range = KnobRange;
        valve.value = value;

        var plate = Solid(scene, "Flange", root.Transform, new Mesh("Valve Flange",
            MeshPart.Cylinder(radius * 1.3f, 0.02f).At(new Vector3(0, 0.01f, 0)),
            MeshPart.Cylinder(radius * 0.28f, height).At(new Vector3(0, height * 0.5f, 0)).WithMaterial(1)),
            WorkshopProps.MachineGrey, DevicePalette.BrushedSteel);
        // Stops at 300 because 360 would put a second bolt on the one at 0; six headings give
        // steps of 60 degrees.
        foreach (var h in Spread(0f, 300f, 6))
        {
            var rad = h * Quat.Deg2Rad;
            Solid(scene, "Bolt", plate.Transform, new Vector3(MathF.Sin(rad) * radius * 1.18f, 0.02f, MathF.Cos(rad) * radius * 1.18f),
                new Mesh("Flange Bolt", MeshPart.Cylinder(0.016f, 0.02f).At(new Vector3(0, 0.01f, 0))), DevicePalette.Chrome);
        }
        Solid(scene, "Marks", plate.Transform, new Vector3(0, 0.02f, 0),
            Ticks("Valve Marks", radius * 1.0f, radius * 1.1f, radius * 0.04f, 0.004f, Spread(KnobRange.X, KnobRange.Y, 11)), WorkshopProps.SafetyYellow);

        // Only what hangs from this node turns; the flange, bolts and marks belong to the plate
        // and keep still.
        var turning = Node(scene, "Wheel", root.Transform, Vector3.Zero);
        var rim = new Mesh("Handwheel",
            MeshPart.Torus(radius * 0.86f, radius * 0.1f).At(new Vector3(0, height, 0)),
            MeshPart.Cylinder(radius * 0.22f, 0.05f).At(new Vector3(0, height, 0)).WithMaterial(1));
        // Each spoke is 0.8 of the radius long and centred at 0.45, so it runs from 0.05, inside
        // the hub, to 0.85, inside the rim.
        foreach (var h in (ReadOnlySpan<float>)[0f, 120f, 240f])
        {
            var rad = h * Quat.Deg2Rad;
            rim.Add(MeshPart.Box(new Vector3(radius * 0.1f, radius * 0.1f, radius * 0.8f)).Rotated(new Vector3(0, h, 0))
                .At(new Vector3(MathF.Sin(rad) * radius * 0.45f, height, MathF.Cos(rad) * radius * 0.45f)));
        }
        // The mark on the rim at heading 0, where the finger's pointing is read.
        rim.Add(MeshPart.Box(new Vector3(radius * 0.16f, radius * 0.22f, radius * 0.12f)).At(new Vector3(0, height, radius * 0.86f)).WithMaterial(2));
        Solid(scene, "Wheel Body", turning.Transform, rim, wheel ?? WorkshopProps.SignalRed, DevicePalette.Chrome, DevicePalette.Ivory);

        var visual = root.AddComponent<RotaryVisual>();
        ControlClick.Attach(root, GameSounds.DialTick, step: 0.1f);
        visual.handle = turning.Transform;
        visual.duration = 0.08f;
        visual.localRotation = true;
        return valve;
    }
}

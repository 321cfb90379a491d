using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>The tone arm's stops: resting beside the record at value 0, across it towards the spindle and beyond at 1.</summary>
    public static readonly Vector2 ToneArmRange = new(180f, 290f);

    /// <summary>
    /// A turntable on its plinth. The record and the tone arm are controls of their own, each turned by
    /// pointing the finger around its centre (the record's spindle, the arm's pivot); the arm can also be
    /// grabbed by its head. A hidden mark lies on the record; the player is on, and its lamp glows, while
    /// the needle rests over it. Returns the player; its <c>needle</c> and <c>record</c> are the two controls.
    /// </summary>
    public static VinylController RecordPlayer(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing,
        Material? plinth = null, Material? label = null, string name = "Record Player")
    {
        const float top = 0.14f;
        const float armLength = 0.8f;
        var root = Node(scene, name, parent, position, facing);

        var body = new Mesh("Plinth",
            MeshPart.RoundedBox(new Vector3(1.5f, top - 0.02f, 1.1f), 0.04f).At(new Vector3(0, 0.01f + (top - 0.02f) * 0.5f, 0)),
            MeshPart.Box(new Vector3(1.44f, 0.008f, 1.04f)).At(new Vector3(0, top - 0.004f, 0)).WithMaterial(1));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.66f, -0.47f), (0.66f, -0.47f), (-0.66f, 0.47f), (0.66f, 0.47f)])
            body.Add(MeshPart.Cylinder(0.06f, 0.03f).At(new Vector3(x, 0.0f, z)).WithMaterial(2));
        Solid(scene, "Plinth", root.Transform, body, plinth ?? DevicePalette.Walnut, DevicePalette.Bakelite, DevicePalette.Rubber);

        // The platter with strobe dots round its rim, the record on it.
        var centre = new Vector3(-0.2f, top, -0.02f);
        var platter = new Mesh("Platter",
            MeshPart.Cylinder(0.47f, 0.03f).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Cylinder(0.45f, 0.006f).At(new Vector3(0, 0.033f, 0)).WithMaterial(1));
        for (var i = 0; i < 36; i++)
        {
            var rad = i * 10f * Quat.Deg2Rad;
            platter.Add(MeshPart.Box(new Vector3(0.018f, 0.024f, 0.008f)).Rotated(new Vector3(0, i * 10f, 0))
                .At(new Vector3(MathF.Sin(rad) * 0.472f, 0.015f, MathF.Cos(rad) * 0.472f)).WithMaterial(2));
        }
        Solid(scene, "Platter", root.Transform, centre, platter, DevicePalette.BrushedSteel, DevicePalette.Felt, DevicePalette.Slot);

        var recordNode = Node(scene, "Record", root.Transform, centre + new Vector3(0, 0.045f, 0));
        recordNode.AddComponent<GeneratorIgnore>();
        recordNode.AddComponent<IndirectControll>();
        // Thick enough to hold the mark inside it, so a finger on the record never lands on the mark.
        Box(recordNode, new Vector3(0.94f, 0.08f, 0.94f), Vector3.Zero);
        var record = recordNode.AddComponent<RotaryController>();
        record.Range = new Vector2(0f, 360f);

        var disc = Node(scene, "Disc", recordNode.Transform, Vector3.Zero);
        var vinyl = new Mesh("Record",
            MeshPart.Cylinder(0.44f, 0.012f),
            MeshPart.Cylinder(0.14f, 0.014f).WithMaterial(2),
            MeshPart.Box(new Vector3(0.02f, 0.016f, 0.12f)).At(new Vector3(0, 0, 0.07f)).WithMaterial(3),
            MeshPart.Cylinder(0.012f, 0.05f).At(new Vector3(0, 0.02f, 0)).WithMaterial(4));
        foreach (var r in (ReadOnlySpan<float>)[0.19f, 0.25f, 0.3f, 0.34f, 0.38f, 0.42f])
            vinyl.Add(MeshPart.Ring(r + 0.006f, r, 0.0125f).WithMaterial(1));
        Solid(scene, "Vinyl", disc.Transform, vinyl, DevicePalette.Vinyl, DevicePalette.Groove, label ?? DevicePalette.Tomato, DevicePalette.Marking, DevicePalette.Chrome);
        var mark = Node(scene, "Mark", disc.Transform, Vector3.Zero);
        mark.Layer = MarkLayer;
        Box(mark, new Vector3(0.15f, 0.04f, 0.15f), Vector3.Zero);
        var recordVisual = recordNode.AddComponent<RotaryVisual>();
        recordVisual.handle = disc.Transform;
        recordVisual.duration = 0.1f;

        // The tone arm on its pivot at the back right, its rest post in front of the pivot.
        var pivot = new Vector3(0.52f, top, 0.34f);
        Solid(scene, "Arm Rest", root.Transform, pivot + new Vector3(0, 0, -0.6f), new Mesh("Arm Rest",
            MeshPart.Cylinder(0.018f, 0.12f).At(new Vector3(0, 0.06f, 0)),
            MeshPart.Box(new Vector3(0.06f, 0.02f, 0.03f)).At(new Vector3(0, 0.12f, 0)).WithMaterial(1)), DevicePalette.Chrome, DevicePalette.Rubber);
        var armNode = Node(scene, "Tone Arm", root.Transform, pivot);
        armNode.AddComponent<GeneratorIgnore>();
        armNode.AddComponent<IndirectControll>();
        Box(armNode, new Vector3(0.26f, 0.24f, 0.26f), new Vector3(0, 0.12f, 0));
        var needle = armNode.AddComponent<RotaryController>();
        needle.Range = ToneArmRange;
        Solid(scene, "Pedestal", armNode.Transform, new Mesh("Arm Pedestal",
            MeshPart.Cylinder(0.1f, 0.02f).At(new Vector3(0, 0.01f, 0)),
            MeshPart.Cylinder(0.045f, 0.12f).At(new Vector3(0, 0.08f, 0)),
            MeshPart.Ring(0.1f, 0.08f, 0.024f).At(new Vector3(0, 0.012f, 0)).WithMaterial(1)), DevicePalette.Chrome, DevicePalette.Bakelite);

        var arm = Node(scene, "Arm", armNode.Transform, new Vector3(0, 0.14f, 0));
        Solid(scene, "Arm Body", arm.Transform, new Mesh("Tone Arm",
            MeshPart.Sphere(0.04f),
            MeshPart.Cylinder(0.014f, armLength * 0.94f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0, armLength * 0.45f)),
            MeshPart.Cylinder(0.052f, 0.1f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0, -0.13f)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(0.09f, 0.026f, 0.15f), 0.01f).At(new Vector3(0, -0.02f, armLength - 0.02f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.05f, 0.035f, 0.05f)).At(new Vector3(0, -0.05f, armLength)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.012f, 0.006f, 0.06f)).At(new Vector3(0.045f, -0.015f, armLength + 0.05f)).WithMaterial(0)),
            DevicePalette.Chrome, DevicePalette.Bakelite, label ?? DevicePalette.Tomato);
        var tip = Node(scene, "Needle Tip", arm.Transform, new Vector3(0, -0.07f, armLength), Quat.Euler(90f, 0, 0));
        var head = Node(scene, "Head", arm.Transform, new Vector3(0, -0.03f, armLength - 0.02f));
        head.AddComponent<GeneratorIgnore>();
        Box(head, new Vector3(0.18f, 0.12f, 0.26f), Vector3.Zero);
        head.AddComponent<InteractableResend>().to = needle;
        var armVisual = armNode.AddComponent<RotaryVisual>();
        armVisual.handle = arm.Transform;
        armVisual.duration = 0.15f;

        // The lamp that shows the needle has found its place.

        var player = root.AddComponent<VinylController>();
        player.needle = needle;
        player.needlePoint = tip.Transform;
        player.record = record;
        player.correct = mark.Transform;
        player.mask = LayerMask.OfLayer(MarkLayer);
        player.offsetLimits = new Vector2(0.17f, 0.39f);
        Lamp(scene, "Play Lamp", root.Transform, new Vector3(0.24f, top, -0.44f), player, DevicePalette.GreenGlow, 0.028f);
        return player;
    }
}

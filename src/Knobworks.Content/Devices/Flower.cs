/*
 * Builds a potted flower from primitive shapes and wires up two independent motions. A clip on the
 * root scales and straightens the stem, while a state machine on the head plays greetings,
 * reactions and the win dance; the head is the stem's child, so it rides on the growth without
 * either motion writing to the other's transform. Build hands both to a FlowerController along
 * with the names it needs to drive them. Those names are the string constants here, which Moods
 * also uses for its parameters.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Devices;

/// <summary>
/// The desk flower: a potted plant whose stem grows and whose bloom opens with the level's progress, and whose
/// head greets the player, nods happily on a step forward, droops on a step back and dances on the win.
/// </summary>
public static class Flower
{
    public const string Grow = "Grow";
    public const string Hello = "Hello";
    public const string Win = "Win";
    public const string Clip = "Clip";
    public const string Good = "Good";
    public const string Bad = "Bad";
    /// <summary>
    /// Raising either count also needs a matching HappyN or SadN state in Moods, and that state's
    /// name in the list of those that return to Idle.
    /// </summary>
    public const int GoodClips = 3;
    public const int BadClips = 2;

    /// <summary>
    /// Static, so all flowers share these four materials and a change to one shows on each of them;
    /// only the pot's material is chosen per flower.
    /// </summary>
    private static readonly Material Petal = DevicePalette.Paint("Petal", "#F2A541", 0.3f);
    private static readonly Material Heart = DevicePalette.Paint("Flower Heart", "#7A4E33", 0.2f);
    private static readonly Material Stem = DevicePalette.Paint("Stem", "#5E8C4A", 0.25f);
    private static readonly Material Eye = DevicePalette.Paint("Flower Eye", "#1C1C21", 0.6f);

    /// <summary>
    /// The root has no parent, so foot is a world position, and it keeps the identity rotation,
    /// which leaves the face looking along -Z.
    /// </summary>
    public static FlowerController Build(SceneBuilder scene, Vector3 foot, Material pot, string name = "Flower")
    {
        var root = Devices.Node(scene, name, null, foot);
        Devices.Solid(scene, "Pot", root.Transform, new Mesh("Flower Pot",
            MeshPart.Cylinder(0.12f, 0.22f).At(new Vector3(0, 0.11f, 0)),
            MeshPart.Cylinder(0.135f, 0.04f).At(new Vector3(0, 0.22f, 0)),
            MeshPart.Cylinder(0.11f, 0.01f).At(new Vector3(0, 0.24f, 0)).WithMaterial(1)), pot, DevicePalette.Walnut);

        // The stem grows with progress; the head on top of it carries the moods.
        var stem = Devices.Node(scene, "Stem", root.Transform, new Vector3(0, 0.24f, 0));
        // The stalk starts at the stem node's origin, level with the pot's rim, so scaling the
        // node in Y lengthens it upwards and leaves its foot in place.
        Devices.Solid(scene, "Stalk", stem.Transform, new Mesh("Stalk",
            MeshPart.Cylinder(0.014f, 0.4f).At(new Vector3(0, 0.2f, 0)),
            Ellipsoid(new Vector3(0.096f, 0.021f, 0.048f)).Rotated(new Vector3(0, 0, 25f)).At(new Vector3(-0.07f, 0.14f, 0)),
            Ellipsoid(new Vector3(0.096f, 0.021f, 0.048f)).Rotated(new Vector3(0, 0, -25f)).At(new Vector3(0.07f, 0.22f, 0))), Stem);
        // Sits at the stalk's unscaled tip, 0.4 up; as a child of the stem it is carried from 0.4
        // * 0.55 = 0.22 to 0.4 * 1.1 = 0.44 as the stem grows.
        var head = Devices.Node(scene, "Head", stem.Transform, new Vector3(0, 0.4f, 0));
        var bloom = new Mesh("Bloom",
            MeshPart.Cylinder(0.07f, 0.03f).Rotated(new Vector3(-90f, 0, 0)).At(new Vector3(0, 0.08f, 0)).WithMaterial(1),
            MeshPart.Sphere(0.012f).At(new Vector3(-0.025f, 0.095f, -0.018f)).WithMaterial(2),
            MeshPart.Sphere(0.012f).At(new Vector3(0.025f, 0.095f, -0.018f)).WithMaterial(2));
        // Eight petals stand 45 degrees apart on a circle of radius 0.09 around the heart. For i =
        // 2 the centre lies at x = 0.09, level with the heart, and the turn of -90 degrees about Z
        // points the petal's long axis outwards along +X.
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * Quat.Deg2Rad;
            bloom.Add(Ellipsoid(new Vector3(0.05f, 0.08f, 0.02f)).Rotated(new Vector3(0, 0, -i * 45f))
                .At(new Vector3(MathF.Sin(a) * 0.09f, 0.08f + MathF.Cos(a) * 0.09f, 0.004f)));
        }
        Devices.Solid(scene, "Bloom", head.Transform, bloom, Petal, Heart, Eye);

        // The component lives on the root but moves the stem, so the pot is never scaled. It does
        // not start by itself; the controller is given the clip's name instead.
        var grow = root.AddComponent<Animation>();
        grow.Target = stem.Transform;
        grow.PlayAutomatically = false;
        // From 0.55 of full height and a 28 degree lean to 1.1 and upright; ClampForever holds the
        // last pose once the clip has run out.
        grow.AddClip(new AnimationClip(Grow, 1.2f, WrapMode.ClampForever)
            .SetCurve(PoseChannel.ScaleY, Curve.Eased(0.55f, 1.1f, Ease.OutQuad))
            .SetCurve(PoseChannel.EulerZ, Curve.Eased(28f, 0f, Ease.OutQuad)));

        var moods = head.AddComponent<Animator>();
        moods.Controller = Moods();

        var flower = root.AddComponent<FlowerController>();
        flower.emotionsAnimator = moods;
        flower.progressAnimation = grow;
        flower.progressClipName = Grow;
        flower.emotionNames = new FlowerController.AnimSettings
        {
            startTrigger = Hello, winTrigger = Win, randomClip = Clip,
            goodTrigger = Good, goodClipsCount = GoodClips, badTrigger = Bad, badClipsCount = BadClips,
        };
        return flower;
    }

    /// <summary>The head's state machine: a greeting, an idle sway that comes to rest, three happy and two sad reactions, and the win dance.</summary>
    private static AnimatorController Moods()
    {
        // Each pose function gets t from 0 to 1 over its clip. Most poses begin and end near rest,
        // and Twirl ends on a full 360 degree turn, which looks the same as none; Hop, Shake and
        // Dance hold a scale other than 1 and rely on the transition's blend to ease it.
        var c = new AnimatorController { Name = "Flower Moods" }
            .AddTrigger(Hello).AddTrigger(Win).AddTrigger(Good).AddTrigger(Bad).AddInt(Clip)
            // One sway after each greeting or reaction, then the head rests: a level left alone stops moving (and drawing).
            .AddState("Idle", Procedural("Idle", 3f, t => Pose(0f, 4f * MathF.Sin(t * MathF.Tau), 1f)))
            .AddState("Rest", Procedural("Rest", 1f, _ => Pose(0f, 0f, 1f), WrapMode.ClampForever))
            .AddState("Greet", Procedural("Greet", 1.2f, t => Pose(0.05f * MathF.Sin(t * MathF.PI), 0f, 1f + 0.15f * MathF.Sin(t * MathF.PI))))
            .AddState("Happy0", Procedural("Nod", 2f, t => Pose(0.04f * Bump(t), 14f * MathF.Sin(t * 4f * MathF.Tau) * Bump(t), 1f + 0.12f * Bump(t))))
            .AddState("Happy1", Procedural("Hop", 2f, t => Pose(0.09f * MathF.Abs(MathF.Sin(t * 3f * MathF.PI)), 0f, 1.1f)))
            .AddState("Happy2", Procedural("Twirl", 2f, t => Pose(0.03f * Bump(t), 0f, 1f + 0.2f * Bump(t), spin: 360f * Easing.Evaluate(Ease.InOutQuad, t))))
            .AddState("Sad0", Procedural("Droop", 2.4f, t => Pose(-0.06f * Bump(t), 0f, 1f - 0.15f * Bump(t), tilt: 50f * Bump(t))))
            .AddState("Sad1", Procedural("Shake", 2.4f, t => Pose(-0.04f * Bump(t), 10f * MathF.Sin(t * 6f * MathF.Tau) * Bump(t), 0.9f, tilt: 30f * Bump(t))))
            .AddState("Dance", Procedural("Dance", 0.8f, t => Pose(0.06f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 22f * MathF.Sin(t * MathF.Tau), 1.15f), WrapMode.Loop));
        c.AddTransition(AnimatorController.AnyState, "Greet", 0.1f, null, AnimatorCondition.Trigger(Hello));
        // Dance loops and has no transition of its own to leave by, so it goes on until another
        // trigger takes over through AnyState.
        c.AddTransition(AnimatorController.AnyState, "Dance", 0.15f, null, AnimatorCondition.Trigger(Win));
        // Good and Bad share the Clip number, so it must be set to suit the trigger: Good with
        // Clip 1 plays Happy1, Bad with Clip 1 plays Sad1, and Good with Clip 3 matches no
        // transition.
        for (var i = 0; i < GoodClips; i++)
            c.AddTransition(AnimatorController.AnyState, $"Happy{i}", 0.1f, null, AnimatorCondition.Trigger(Good), AnimatorCondition.IntEquals(Clip, i));
        for (var i = 0; i < BadClips; i++)
            c.AddTransition(AnimatorController.AnyState, $"Sad{i}", 0.1f, null, AnimatorCondition.Trigger(Bad), AnimatorCondition.IntEquals(Clip, i));
        // These carry no condition and leave when the clip has played through, which brings the
        // head back to one sway of Idle and then to Rest.
        foreach (var s in (ReadOnlySpan<string>)["Greet", "Happy0", "Happy1", "Happy2", "Sad0", "Sad1"])
            c.AddTransition(s, "Idle", 0.2f, 1f);
        c.AddTransition("Idle", "Rest", 0.2f, 1f);
        return c;
    }

    /// <summary>
    /// The sphere primitive is sized by its full width, hence the doubling: a radius of 0.096
    /// becomes a size of 0.192.
    /// </summary>
    private static MeshPart Ellipsoid(Vector3 radii) => new(PrimitiveShape.Sphere, radii * 2f);

    /// <summary>Up from 0 to 1 and back over a clip, holding near 1 in its middle.</summary>
    private static float Bump(float t) => MathF.Min(1f, 3f * MathF.Sin(t * MathF.PI));

    private static AnimationClip Procedural(string name, float length, Func<float, TransformPose> pose, WrapMode wrap = WrapMode.Once) =>
        AnimationClip.Procedural(name, length, pose, wrap);

    /// <summary>
    /// Tilt turns about X, spin about Y and sway about Z, all in degrees, and the scale is the same
    /// on the three axes.
    /// </summary>
    private static TransformPose Pose(float lift, float sway, float scale, float tilt = 0f, float spin = 0f) =>
        new(new Vector3(0f, lift, 0f), new Vector3(tilt, spin, sway), new Vector3(scale));
}

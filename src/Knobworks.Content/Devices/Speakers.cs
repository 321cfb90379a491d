using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>
    /// A bookshelf speaker standing at <paramref name="foot"/>, facing the player: the cabinet bounces to the beat
    /// and the woofer pumps to the groove's loudness while it plays, notes drifting off its face. It plays only
    /// while every one of <paramref name="cables"/> sits in a socket that counts.
    /// </summary>
    public static SpeakerController Speaker(SceneBuilder scene, Vector3 foot, IEnumerable<ConnectorController> cables, AudioSource groove,
        string name = "Speaker")
    {
        var root = Node(scene, name, null, foot);
        var cabinet = Node(scene, "Cabinet", root.Transform, Vector3.Zero);
        Solid(scene, "Box", cabinet.Transform, new Mesh("Speaker Cabinet",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.76f, 0.46f), 0.04f).At(new Vector3(0, 0.38f, 0)),
            MeshPart.Cylinder(0.17f, 0.03f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0.28f, -0.235f)).WithMaterial(1),
            MeshPart.Cylinder(0.07f, 0.03f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0.6f, -0.235f)).WithMaterial(1)),
            DevicePalette.Walnut, DevicePalette.Ebony);
        var woofer = Node(scene, "Woofer", cabinet.Transform, new Vector3(0, 0.28f, -0.25f));
        Solid(scene, "Cone", woofer.Transform, new Mesh("Woofer Cone",
            MeshPart.Cylinder(0.13f, 0.012f).Rotated(new Vector3(-90, 0, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.07f, 0.04f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0, -0.01f))),
            DevicePalette.BrushedSteel, DevicePalette.Slot);
        var tweeter = Node(scene, "Tweeter", cabinet.Transform, new Vector3(0, 0.6f, -0.25f));
        Solid(scene, "Dome", tweeter.Transform, new Mesh("Tweeter Dome",
            MeshPart.Cylinder(0.03f, 0.04f).Rotated(new Vector3(-90, 0, 0))), DevicePalette.BrushedSteel);
        var pump = woofer.AddComponent<SpeakerPump>();
        pump.groove = groove;
        pump.tweeter = tweeter.Transform;

        var bounce = cabinet.AddComponent<Animator>();
        bounce.Controller = new AnimatorController { Name = "Speaker Bounce" }
            .AddState("Beat", AnimationClip.Procedural("Beat", 60f / SpeakerGroove.Bpm, t =>
            {
                // A quick squash on the beat that springs back before the next.
                var hit = MathF.Exp(-7f * t);
                return new TransformPose(Vector3.Zero, Vector3.Zero, new Vector3(1f + 0.03f * hit, 1f - 0.04f * hit, 1f + 0.03f * hit));
            }));

        var notesNode = Node(scene, "Notes", root.Transform, new Vector3(0, 0.3f, -0.3f), Quat.Euler(0f, 180f, 0f));
        var notes = notesNode.AddComponent<ParticleSystem>();
        notes.PlayOnAwake = false;
        notes.Looping = true;
        notes.RateOverTime = 5f;
        notes.StartLifetime = new FloatRange(1.0f, 1.6f);
        notes.StartSpeed = new FloatRange(0.25f, 0.45f);
        notes.StartSize = new FloatRange(0.05f, 0.08f);
        notes.StartColor = Color.Hex("#F2C14E");
        notes.StartColorAlternative = Color.Hex("#7FC8F8");
        notes.Shape = ParticleShape.Cone;
        notes.ShapeAngle = 35f;
        notes.ShapeRadius = 0.12f;
        notes.GravityModifier = -0.04f;
        notes.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

        var speaker = root.AddComponent<SpeakerController>();
        speaker.connectors = [.. cables];
        speaker.anim = bounce;
        speaker.fx = notes;
        return speaker;
    }

    /// <summary>
    /// The sound of a pair of speakers: one looping source playing <see cref="SpeakerGroove"/> while every listed
    /// speaker plays, silent otherwise. Made before the speakers, which read its playback to pump their cones.
    /// </summary>
    public static SpeakerSound SpeakerSound(SceneBuilder scene, Transform? parent, Vector3 position)
    {
        var node = Node(scene, "Speaker Sound", parent, position);
        var source = node.AddComponent<AudioSource>();
        source.Clip = SpeakerGroove.Clip;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = SpeakerSoundVolume;
        return node.AddComponent<SpeakerSound>();
    }

    /// <summary>The groove sits a little over the background music, which keeps playing under it.</summary>
    public const float SpeakerSoundVolume = 0.5f;
}

/// <summary>Plays its source while every one of its speakers plays, and stops it as soon as one falls silent.</summary>
public sealed class SpeakerSound : Behaviour
{
    public List<SpeakerController> speakers = [];

    private AudioSource? source;

    public AudioSource? Source => source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source is null) return;
        var all = speakers.Count > 0;
        foreach (var speaker in speakers)
            if (speaker is not { IsAlive: true, IsPlaying: true }) all = false;
        if (all && !source.IsPlaying) source.Play();
        else if (!all && source.IsPlaying) source.Stop();
    }
}

/// <summary>Pushes the woofer out and the tweeter with it by the groove's loudness at the point its source is playing.</summary>
public sealed class SpeakerPump : Behaviour
{
    /// <summary>How far (in units) the woofer travels at the loudest moment.</summary>
    public const float Throw = 0.035f;

    public AudioSource? groove;
    public Transform? tweeter;

    private Vector3 rest;
    private Vector3 tweeterRest;

    /// <summary>0 at rest, 1 at the loop's loudest moment.</summary>
    public float Push { get; private set; }

    protected override void Awake()
    {
        rest = Transform.LocalPosition;
        if (tweeter is not null) tweeterRest = tweeter.LocalPosition;
    }

    protected override void LateUpdate()
    {
        var target = groove is { IsAlive: true, IsPlaying: true } source ? SpeakerGroove.LoudnessAt(source.Time) : 0f;
        if (target == 0f && Push == 0f) return;
        // Out with the hit at once, back a little slower, as a real cone settles.
        Push = target > Push ? target : MathF.Max(target, Push - Time.DeltaTime * 6f);
        Transform.LocalPosition = rest + new Vector3(0, 0, -Throw * Push);
        Transform.LocalScale = new Vector3(1f + 0.08f * Push);
        if (tweeter is not null) tweeter.LocalPosition = tweeterRest + new Vector3(0, 0, -0.3f * Throw * Push);
    }
}

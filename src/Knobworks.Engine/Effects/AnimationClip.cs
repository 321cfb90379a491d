using System.Numerics;

namespace Knobworks.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode : byte
{
    /// <summary>Plays to the end (or, backwards, to the start), holds that pose and stops.</summary>
    Once,
    /// <summary>Starts over.</summary>
    Loop,
    /// <summary>Plays back and forth.</summary>
    PingPong,
    /// <summary>Holds the end pose and keeps playing, so a speed change can take it back (a scrubbed clip).</summary>
    ClampForever,
}

/// <summary>A pose relative to a transform's rest pose: a position offset, Euler angles added in degrees, and a scale factor.</summary>
public readonly record struct TransformPose(Vector3 Position, Vector3 Euler, Vector3 Scale)
{
    public static TransformPose Identity => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    public static TransformPose Lerp(TransformPose a, TransformPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Euler, b.Euler, t), Vector3.Lerp(a.Scale, b.Scale, t));

    /// <summary>Both poses at once: offsets and angles add, scales multiply.</summary>
    public TransformPose Then(TransformPose other) => new(Position + other.Position, Euler + other.Euler, Scale * other.Scale);

    /// <summary>Moves <paramref name="target"/> to this pose on top of the rest pose.</summary>
    internal void ApplyTo(Transform target, in RestPose rest)
    {
        target.LocalPosition = rest.Position + Position;
        target.LocalRotation = Euler == Vector3.Zero ? rest.Rotation : rest.Rotation * Quat.Euler(Euler);
        target.LocalScale = rest.Scale * Scale;
    }
}

/// <summary>Where a posed transform stood before any clip moved it.</summary>
internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static RestPose Capture(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);
}

/// <summary>The channels of a <see cref="TransformPose"/> a clip can drive with a curve.</summary>
public enum PoseChannel : byte { PositionX, PositionY, PositionZ, EulerX, EulerY, EulerZ, ScaleX, ScaleY, ScaleZ, Scale }

/// <summary>A procedural animation of a transform: a curve per pose channel, or a function, over the clip's normalized time (0 at its start, 1 at its end).</summary>
public sealed class AnimationClip
{
    private readonly Curve?[] curves = new Curve?[10];
    private readonly Func<float, TransformPose>? sampler;

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name ?? "";
        if (!(length > 0f) || !float.IsFinite(length))
        {
            Log.Warning($"Animation clip '{Name}': length {length} s is not positive; using 1 s.");
            length = 1f;
        }
        Length = length;
        WrapMode = wrapMode;
    }

    private AnimationClip(string name, float length, WrapMode wrapMode, Func<float, TransformPose> sampler) : this(name, length, wrapMode) =>
        this.sampler = sampler;

    /// <summary>A clip whose pose at a normalized time (0 to 1) is computed by code.</summary>
    public static AnimationClip Procedural(string name, float length, Func<float, TransformPose> pose, WrapMode wrapMode = WrapMode.Loop) =>
        new(name, length, wrapMode, pose ?? throw new ArgumentNullException(nameof(pose)));

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>The wrap mode the clip's states start with.</summary>
    public WrapMode WrapMode { get; }

    /// <summary>Drives one channel with a curve over normalized time (0 to 1); <see cref="PoseChannel.Scale"/> scales all three axes.</summary>
    public AnimationClip SetCurve(PoseChannel channel, Curve curve)
    {
        if ((uint)channel < (uint)curves.Length) curves[(int)channel] = curve;
        return this;
    }

    /// <summary>The pose at <paramref name="time"/> seconds into the clip.</summary>
    public TransformPose Sample(float time)
    {
        time = Math.Clamp(time / Length, 0f, 1f);
        if (sampler is not null)
        {
            try { return sampler(time); }
            catch (Exception e)
            {
                Log.Exception(e, $"Animation clip '{Name}'");
                return TransformPose.Identity;
            }
        }
        var uniform = Value(PoseChannel.Scale, time, 1f);
        return new TransformPose(
            new Vector3(Value(PoseChannel.PositionX, time, 0f), Value(PoseChannel.PositionY, time, 0f), Value(PoseChannel.PositionZ, time, 0f)),
            new Vector3(Value(PoseChannel.EulerX, time, 0f), Value(PoseChannel.EulerY, time, 0f), Value(PoseChannel.EulerZ, time, 0f)),
            new Vector3(Value(PoseChannel.ScaleX, time, 1f), Value(PoseChannel.ScaleY, time, 1f), Value(PoseChannel.ScaleZ, time, 1f)) * uniform);
    }

    /// <summary>The clip time in seconds that <paramref name="time"/> maps to under <paramref name="wrap"/>.</summary>
    internal float WrapTime(float time, WrapMode wrap)
    {
        switch (wrap)
        {
            case WrapMode.Loop:
            {
                var t = time % Length;
                return t < 0f ? t + Length : t;
            }
            case WrapMode.PingPong:
            {
                var t = time % (2f * Length);
                if (t < 0f) t += 2f * Length;
                return t <= Length ? t : 2f * Length - t;
            }
            default:
                return Math.Clamp(time, 0f, Length);
        }
    }

    private float Value(PoseChannel channel, float time, float fallback) => curves[(int)channel]?.Evaluate(time) ?? fallback;

    public override string ToString() => $"AnimationClip '{Name}' ({Length} s, {WrapMode})";
}

using System.Numerics;

namespace Knobworks.Engine;

/// <summary>What a tween drives, and so how it reads its start value and writes its current one.</summary>
internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    RotationQuaternion,
    LocalRotationQuaternion,
    BlendableRotate,
    BlendableLocalRotate,
    BlendableMove,
    BlendableLocalMove,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    Color,
    MaterialColor,
    Fill,
    FieldOfView,
    Float,
    Vector3,
    ColorValue,
}

/// <summary>
/// The part of a pooled tween that every frame reads: 64 bytes, so ten thousand of them stream through the cache.
/// Plain data, so starting a tween after warm-up allocates nothing.
/// </summary>
internal struct TweenRecord
{
    /// <summary>A transform, colour/fill/field-of-view target, material, or the getter of a generic tween.</summary>
    public object? Target;
    /// <summary>Start value (vectors in xyz, colours and quaternions in xyzw); for blendables the amount applied so far, for shakes the rest pose.</summary>
    public Vector4 From;
    /// <summary>End value; for blendables the whole amount, for shakes the strength per axis.</summary>
    public Vector4 To;
    public float Elapsed;
    public float Duration;
    public int Generation;
    public bool InUse;
    public bool Started;
    public bool Unscaled;
    public bool Paused;
    /// <summary>The target is a scene object or component: the tween ends silently once it is destroyed.</summary>
    public bool TargetIsObject;
    /// <summary>Some callback or a separate owner lives in the tween's <see cref="TweenExtra"/>.</summary>
    public bool HasExtras;
    /// <summary>A yoyo on an odd loop: the value runs from the end back to the start.</summary>
    public bool Backward;
    public TweenKind Kind;
    /// <summary>0 for all three axes, 1–3 for x, y or z alone.</summary>
    public byte Axis;
    public Ease Ease;
}

/// <summary>The part of a pooled tween read only when it starts and at the end of a loop: delay and loop count.</summary>
internal struct TweenTiming
{
    public float Delay;
    public int Loops;
    public int CompletedLoops;
    public LoopType LoopType;
    public bool Relative;
}

/// <summary>The rarely read part of a pooled tween: callbacks, kill key, owner, setter and shake state.</summary>
internal struct TweenExtra
{
    public object? Setter;
    public string? Property;
    /// <summary>Ends the tween silently once destroyed, when it is not the target itself.</summary>
    public EngineObject? Owner;
    /// <summary>What <see cref="Tweens.Kill"/> matches.</summary>
    public object? KillKey;
    public Action? Completed;
    public Action? Updated;
    public Action? StepCompleted;
    public Vector3 ShakeFrom;
    public Vector3 ShakeTo;
    public Vector3 ShakeDirection;
    public int ShakeSegment;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public uint Seed;
}

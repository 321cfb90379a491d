using System.Numerics;
using System.Runtime.CompilerServices;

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
/// The part of a pooled tween that every frame reads: small, so ten thousand of them stream through the cache.
/// Plain data, so starting a tween after warm-up allocates nothing.
/// </summary>
internal struct TweenRecord
{
    public int Generation;
    public bool InUse;
    public bool Started;
    public bool Unscaled;
    public bool Paused;
    public bool Relative;
    /// <summary>The target is a scene object or component: the tween ends silently once it is destroyed.</summary>
    public bool TargetIsObject;
    /// <summary>Some callback or a separate owner lives in the tween's <see cref="TweenExtra"/>.</summary>
    public bool HasExtras;
    public TweenKind Kind;
    /// <summary>0 for all three axes, 1–3 for x, y or z alone.</summary>
    public byte Axis;
    public Ease Ease;
    public LoopType LoopType;
    public int Loops;
    public int CompletedLoops;
    public float Duration;
    public float Delay;
    public float Elapsed;
    /// <summary>Start value (vectors in xyz, colours and quaternions in xyzw); for blendables the amount applied so far, for shakes the rest pose.</summary>
    public Vector4 From;
    /// <summary>End value; for blendables the whole amount, for shakes the strength per axis.</summary>
    public Vector4 To;
    /// <summary>A transform, colour/fill/field-of-view target, material, or the getter of a generic tween.</summary>
    public object? Target;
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

/// <summary>
/// Runs every tween of a runtime once per frame in the tweens phase, in the order they were started,
/// so of two tweens on the same property the newer one has the last word.
/// </summary>
internal sealed class TweenManager : IFrameSystem
{
    /// <summary>Frame times summed in floats fall a hair short (60 × 1/60 &lt; 1): this close counts as the end.</summary>
    private const float EndTolerance = 1e-5f;

    private readonly record struct Entry(int Slot, int Generation);

    private TweenRecord[] records = new TweenRecord[64];
    private TweenExtra[] extras = new TweenExtra[64];
    private int[] free = new int[64];
    private int freeCount;
    private int used;
    private Entry[] order = new Entry[64];
    private int orderCount;
    private int walking;
    private uint seedCounter = 0x9E3779B9u;

    public TweenManager(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens started and not yet completed or killed.</summary>
    public int ActiveCount { get; private set; }

    internal ref TweenRecord Record(int slot) => ref records[slot];

    /// <summary>The cold part of a tween, for setting it up; marks the tween as having one worth reading.</summary>
    internal ref TweenExtra Extra(int slot)
    {
        records[slot].HasExtras = true;
        return ref extras[slot];
    }

    internal bool IsLive(int slot, int generation) =>
        (uint)slot < (uint)records.Length && records[slot].InUse && records[slot].Generation == generation;

    /// <summary>Takes a record from the pool, filled with the defaults; the caller sets what its kind needs.</summary>
    internal Tween Start(TweenKind kind, object? target, float duration)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = free[--freeCount];
        }
        else
        {
            if (used == records.Length)
            {
                Array.Resize(ref records, records.Length * 2);
                Array.Resize(ref extras, records.Length);
                Array.Resize(ref free, records.Length);
            }
            slot = used++;
        }

        ref var r = ref records[slot];
        var generation = r.Generation;
        r = default;
        r.Generation = generation;
        r.InUse = true;
        r.Kind = kind;
        r.Target = target;
        r.TargetIsObject = target is EngineObject;
        r.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        r.Loops = 1;
        r.Ease = IsShake(kind) ? Ease.Linear : DefaultEase;
        ActiveCount++;

        if (orderCount == order.Length)
        {
            if (walking == 0) Compact();
            if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
        }
        order[orderCount++] = new Entry(slot, generation);
        return new Tween(this, slot, generation);
    }

    private static bool IsShake(TweenKind kind) => kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    private static bool IsBlendable(TweenKind kind) =>
        kind is TweenKind.BlendableRotate or TweenKind.BlendableLocalRotate or TweenKind.BlendableMove or TweenKind.BlendableLocalMove;

    public void Run()
    {
        var time = Runtime.TimeState;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        walking++;
        try
        {
            // Tweens started by callbacks during this walk are appended past n and first run next frame.
            // The try sits outside the loop (a throwing target resumes the walk after it), which keeps the loop tight.
            var n = orderCount;
            var i = 0;
            while (i < n)
            {
                try
                {
                    Walk(ref i, n, scaled, unscaled);
                }
                catch (Exception e)
                {
                    Fault(order[i].Slot, order[i].Generation, e);
                    i++;
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0) Compact();
    }

    private void Walk(ref int i, int n, float scaled, float unscaled)
    {
        for (; i < n; i++)
        {
            var entry = order[i];
            ref var r = ref records[entry.Slot];
            if (!r.InUse || r.Generation != entry.Generation) continue;
            var dt = r.Unscaled ? unscaled : scaled;
            // The common frame of a running tween of a scene object with no callbacks, inside a loop: set the value, done.
            if (r.Started & !r.Paused & !r.HasExtras & r.TargetIsObject)
            {
                var elapsed = r.Elapsed + dt;
                if (elapsed < r.Duration - EndTolerance && Unsafe.As<EngineObject>(r.Target!).IsAlive)
                {
                    r.Elapsed = elapsed;
                    Apply(ref r, entry.Slot, elapsed / r.Duration);
                    continue;
                }
            }
            Advance(entry.Slot, dt);
        }
    }

    /// <summary>A target, getter or setter threw: the tween is dropped, with the reason in the log.</summary>
    private void Fault(int slot, int generation, Exception e)
    {
        Log.Exception(e, $"Tween of {DescribeTarget(records[slot].Target)}");
        if (IsLive(slot, generation)) Free(slot);
    }

    private void Advance(int slot, float dt)
    {
        ref var r = ref records[slot];
        if ((r.TargetIsObject && !Unsafe.As<EngineObject>(r.Target!).IsAlive) || (r.HasExtras && extras[slot].Owner is { IsAlive: false }))
        {
            Free(slot);
            return;
        }
        if (r.Paused) return;

        if (!r.Started)
        {
            if (r.Delay > 0f)
            {
                r.Delay -= dt;
                if (r.Delay > 0f) return;
                dt = -r.Delay;
                r.Delay = 0f;
            }
            Capture(slot);
            r = ref records[slot];
            r.Started = true;
        }

        var finished = false;
        var loopsEnded = 0;
        r.Elapsed += dt;
        if (r.Duration <= 0f)
        {
            finished = true;
            loopsEnded = 1;
        }
        else
        {
            while (r.Elapsed >= r.Duration - EndTolerance)
            {
                loopsEnded++;
                if (r.Loops >= 0 && r.CompletedLoops + 1 >= r.Loops)
                {
                    finished = true;
                    break;
                }
                EndLoop(slot);
                r.Elapsed -= r.Duration;
                r.CompletedLoops++;
            }
        }

        var progress = finished ? 1f : Math.Clamp(r.Elapsed / r.Duration, 0f, 1f);
        if (!r.HasExtras)
        {
            // The common case: nothing to call back, so nothing more to read.
            Apply(ref r, slot, progress);
            if (finished) Free(slot);
            return;
        }

        var generation = r.Generation;
        ref var x = ref extras[slot];
        var updated = x.Updated;
        var stepCompleted = x.StepCompleted;
        var completed = x.Completed;
        Apply(ref r, slot, progress);
        if (finished && IsLive(slot, generation)) Free(slot);
        Invoke(updated, "OnUpdate");
        for (var k = 0; k < loopsEnded; k++) Invoke(stepCompleted, "OnStepComplete");
        if (finished) Invoke(completed, "OnComplete");
    }

    /// <summary>Writes the value at <paramref name="progress"/> of the current loop; false (tween freed) when the target threw.</summary>
    private bool TryApply(int slot, float progress)
    {
        try
        {
            Apply(ref records[slot], slot, progress);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween of {DescribeTarget(records[slot].Target)}");
            if (records[slot].InUse) Free(slot);
            return false;
        }
    }

    private bool TryCapture(int slot)
    {
        try
        {
            Capture(slot);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween of {DescribeTarget(records[slot].Target)}");
            if (records[slot].InUse) Free(slot);
            return false;
        }
    }

    private static string DescribeTarget(object? target) => target switch
    {
        null => "nothing",
        EngineObject o => $"'{o.Name}'",
        Delegate => "a setter",
        _ => target.GetType().Name,
    };

    private static void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} callback"); }
    }

    /// <summary>Reads the start value when the tween starts (after its delay).</summary>
    private void Capture(int slot)
    {
        ref var r = ref records[slot];
        switch (r.Kind)
        {
            case TweenKind.Position: CaptureVector(ref r, ((Transform)r.Target!).Position); break;
            case TweenKind.LocalPosition: CaptureVector(ref r, ((Transform)r.Target!).LocalPosition); break;
            case TweenKind.Scale: CaptureVector(ref r, ((Transform)r.Target!).LocalScale); break;
            case TweenKind.Rotation: CaptureEuler(ref r, ((Transform)r.Target!).EulerAngles); break;
            case TweenKind.LocalRotation: CaptureEuler(ref r, ((Transform)r.Target!).LocalEulerAngles); break;
            case TweenKind.RotationQuaternion: r.From = ToVector4(((Transform)r.Target!).Rotation); break;
            case TweenKind.LocalRotationQuaternion: r.From = ToVector4(((Transform)r.Target!).LocalRotation); break;
            case TweenKind.BlendableRotate:
            case TweenKind.BlendableLocalRotate:
            case TweenKind.BlendableMove:
            case TweenKind.BlendableLocalMove:
                r.From = Vector4.Zero;
                break;
            case TweenKind.ShakePosition: StartShake(ref r, ref extras[slot], ((Transform)r.Target!).LocalPosition); break;
            case TweenKind.ShakeScale: StartShake(ref r, ref extras[slot], ((Transform)r.Target!).LocalScale); break;
            case TweenKind.ShakeRotation:
                StartShake(ref r, ref extras[slot], default);
                r.From = ToVector4(((Transform)r.Target!).LocalRotation);
                break;
            case TweenKind.Color: CaptureColor(ref r, ((IColorTarget)r.Target!).Color); break;
            case TweenKind.MaterialColor: CaptureColor(ref r, ((Material)r.Target!).GetColor(extras[slot].Property!)); break;
            case TweenKind.Fill: CaptureFloat(ref r, ((IFillTarget)r.Target!).FillAmount); break;
            case TweenKind.FieldOfView: CaptureFloat(ref r, ((IFieldOfViewTarget)r.Target!).FieldOfView); break;
            // Getters are user code that may grow the pool: read first, then take the record again.
            case TweenKind.Float:
            {
                var v = ((Func<float>)r.Target!)();
                CaptureFloat(ref records[slot], v);
                break;
            }
            case TweenKind.Vector3:
            {
                var v = ((Func<Vector3>)r.Target!)();
                CaptureVector(ref records[slot], v);
                break;
            }
            case TweenKind.ColorValue:
            {
                var v = ((Func<Color>)r.Target!)();
                CaptureColor(ref records[slot], v);
                break;
            }
        }
    }

    private static void CaptureVector(ref TweenRecord r, Vector3 current)
    {
        if (r.Axis != 0)
        {
            // Single-axis moves keep the scalar in x and leave the other axes to whoever else moves them.
            var c = Component(current, r.Axis);
            r.From = new Vector4(c, 0f, 0f, 0f);
            if (r.Relative) r.To.X += c;
            return;
        }
        r.From = new Vector4(current, 0f);
        if (r.Relative) r.To += r.From;
    }

    private static void CaptureEuler(ref TweenRecord r, Vector3 current)
    {
        r.From = new Vector4(current, 0f);
        if (r.Relative)
        {
            r.To += r.From;
            return;
        }
        // Each axis the shorter way round: 350° to 10° turns through 20°, not back through 340°.
        r.To = new Vector4(
            current.X + Quat.Wrap180(r.To.X - current.X),
            current.Y + Quat.Wrap180(r.To.Y - current.Y),
            current.Z + Quat.Wrap180(r.To.Z - current.Z),
            0f);
    }

    private static void CaptureColor(ref TweenRecord r, Color current)
    {
        r.From = current.ToVector4();
        if (r.Relative) r.To += r.From;
    }

    private static void CaptureFloat(ref TweenRecord r, float current)
    {
        r.From = new Vector4(current, 0f, 0f, 0f);
        if (r.Relative) r.To.X += current;
    }

    /// <remarks>Generic setters are user code that may grow the pool; <paramref name="r"/> is not touched after them.</remarks>
    private void Apply(ref TweenRecord r, int slot, float progress)
    {
        var backward = r.LoopType == LoopType.Yoyo && (r.CompletedLoops & 1) == 1;
        var e = Easing.Evaluate(r.Ease, backward ? 1f - progress : progress);
        switch (r.Kind)
        {
            case TweenKind.LocalPosition:
            {
                var t = (Transform)r.Target!;
                t.LocalPosition = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.LocalPosition, r.Axis, Lerp1(r, e));
                break;
            }
            case TweenKind.Position:
            {
                var t = (Transform)r.Target!;
                t.Position = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.Position, r.Axis, Lerp1(r, e));
                break;
            }
            case TweenKind.Scale:
            {
                var t = (Transform)r.Target!;
                t.LocalScale = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.LocalScale, r.Axis, Lerp1(r, e));
                break;
            }
            case TweenKind.Rotation: ((Transform)r.Target!).Rotation = Quat.Euler(Lerp3(r, e)); break;
            case TweenKind.LocalRotation: ((Transform)r.Target!).LocalRotation = Quat.Euler(Lerp3(r, e)); break;
            case TweenKind.RotationQuaternion: ((Transform)r.Target!).Rotation = Quaternion.Slerp(ToQuaternion(r.From), ToQuaternion(r.To), e); break;
            case TweenKind.LocalRotationQuaternion: ((Transform)r.Target!).LocalRotation = Quaternion.Slerp(ToQuaternion(r.From), ToQuaternion(r.To), e); break;
            case TweenKind.BlendableRotate:
            case TweenKind.BlendableLocalRotate:
            case TweenKind.BlendableMove:
            case TweenKind.BlendableLocalMove:
                ApplyBlendable(ref r, e);
                break;
            case TweenKind.ShakePosition:
                ((Transform)r.Target!).LocalPosition = Xyz(r.From) + ShakeOffset(ref r, ref extras[slot], e);
                break;
            case TweenKind.ShakeScale:
                ((Transform)r.Target!).LocalScale = Xyz(r.From) + ShakeOffset(ref r, ref extras[slot], e);
                break;
            case TweenKind.ShakeRotation:
                ((Transform)r.Target!).LocalRotation = ToQuaternion(r.From) * Quat.Euler(ShakeOffset(ref r, ref extras[slot], e));
                break;
            case TweenKind.Color: ((IColorTarget)r.Target!).Color = LerpColor(r, e); break;
            case TweenKind.MaterialColor: ((Material)r.Target!).SetColor(extras[slot].Property!, LerpColor(r, e)); break;
            case TweenKind.Fill: ((IFillTarget)r.Target!).FillAmount = Lerp1(r, e); break;
            case TweenKind.FieldOfView: ((IFieldOfViewTarget)r.Target!).FieldOfView = Lerp1(r, e); break;
            // Generic setters are user code and may start tweens (growing the pool), so they are called last.
            case TweenKind.Float: ((Action<float>)extras[slot].Setter!)(Lerp1(r, e)); break;
            case TweenKind.Vector3: ((Action<Vector3>)extras[slot].Setter!)(Lerp3(r, e)); break;
            case TweenKind.ColorValue: ((Action<Color>)extras[slot].Setter!)(LerpColor(r, e)); break;
        }
    }

    /// <summary>Adds what changed since the last frame, so blendable tweens on one transform sum up.</summary>
    private static void ApplyBlendable(ref TweenRecord r, float e)
    {
        var wanted = Xyz(r.To) * e;
        var delta = wanted - Xyz(r.From);
        r.From = new Vector4(wanted, 0f);
        var t = (Transform)r.Target!;
        switch (r.Kind)
        {
            case TweenKind.BlendableLocalRotate: t.LocalRotation = t.LocalRotation * Quat.Euler(delta); break;
            case TweenKind.BlendableRotate: t.Rotation = Quat.Euler(delta) * t.Rotation; break;
            case TweenKind.BlendableLocalMove: t.LocalPosition += delta; break;
            default: t.Position += delta; break;
        }
    }

    /// <summary>At a loop boundary: blendables finish the loop's amount, then restart counting; shakes start a new pattern.</summary>
    private void EndLoop(int slot)
    {
        ref var r = ref records[slot];
        if (IsBlendable(r.Kind))
        {
            var forward = r.LoopType == LoopType.Restart || (r.CompletedLoops & 1) == 0;
            ApplyBlendable(ref r, forward ? 1f : 0f);
            if (r.LoopType == LoopType.Restart) r.From = Vector4.Zero;
        }
        else if (IsShake(r.Kind))
        {
            ref var x = ref extras[slot];
            x.ShakeSegment = 0;
            x.ShakeFrom = Vector3.Zero;
            x.ShakeTo = ShakePoint(ref r, ref x, 0, ShakeSegments(r, x));
        }
    }

    private void StartShake(ref TweenRecord r, ref TweenExtra x, Vector3 rest)
    {
        seedCounter = seedCounter * 1664525u + 1013904223u;
        x.Seed = seedCounter | 1u;
        r.From = new Vector4(rest, 0f);
        x.ShakeDirection = RandomUnit(ref x.Seed);
        x.ShakeSegment = 0;
        x.ShakeFrom = Vector3.Zero;
        x.ShakeTo = ShakePoint(ref r, ref x, 0, ShakeSegments(r, x), first: true);
    }

    private static int ShakeSegments(in TweenRecord r, in TweenExtra x) => Math.Max(1, (int)MathF.Round(x.Vibrato * r.Duration));

    /// <summary>The shake's offset: straight runs between random points that swing to alternate sides, the last one back at rest.</summary>
    private static Vector3 ShakeOffset(ref TweenRecord r, ref TweenExtra x, float e)
    {
        var segments = ShakeSegments(r, x);
        var position = Math.Clamp(e, 0f, 1f) * segments;
        var k = Math.Min((int)position, segments - 1);
        while (x.ShakeSegment < k)
        {
            x.ShakeSegment++;
            x.ShakeFrom = x.ShakeTo;
            x.ShakeTo = ShakePoint(ref r, ref x, x.ShakeSegment, segments);
        }
        var u = Math.Clamp(position - x.ShakeSegment, 0f, 1f);
        return Vector3.Lerp(x.ShakeFrom, x.ShakeTo, u);
    }

    private static Vector3 ShakePoint(ref TweenRecord r, ref TweenExtra x, int segment, int segments, bool first = false)
    {
        if (segment >= segments - 1) return Vector3.Zero;
        if (!first)
        {
            // Swing to the other side, off by up to the randomness angle.
            var axis = Vector3.Cross(x.ShakeDirection, RandomUnit(ref x.Seed));
            var angle = (NextFloat(ref x.Seed) * 2f - 1f) * x.Randomness;
            x.ShakeDirection = axis.LengthSquared() > 1e-8f
                ? Vector3.Normalize(Vector3.Transform(-x.ShakeDirection, Quat.AngleAxis(angle, axis)))
                : -x.ShakeDirection;
        }
        var fade = x.FadeOut ? (segments - segment) / (float)segments : 1f;
        return x.ShakeDirection * Xyz(r.To) * fade;
    }

    private static uint NextUInt(ref uint state)
    {
        var v = state;
        v ^= v << 13;
        v ^= v >> 17;
        v ^= v << 5;
        state = v;
        return v;
    }

    private static float NextFloat(ref uint state) => (NextUInt(ref state) >> 8) * (1f / 16777216f);

    private static Vector3 RandomUnit(ref uint state)
    {
        var z = NextFloat(ref state) * 2f - 1f;
        var phi = NextFloat(ref state) * 2f * MathF.PI;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    internal void Kill(int slot, int generation, bool complete)
    {
        if (!IsLive(slot, generation)) return;
        if (complete) Finish(slot);
        else Free(slot);
    }

    /// <summary>Jumps to the end of the last loop, frees the record, then runs the callbacks.</summary>
    private void Finish(int slot)
    {
        ref var r = ref records[slot];
        var generation = r.Generation;
        if (!r.Started)
        {
            if (!TryCapture(slot)) return;
            r = ref records[slot];
            r.Started = true;
        }
        if (r.Loops > 0) r.CompletedLoops = r.Loops - 1;
        Action? updated = null, stepCompleted = null, completed = null;
        if (r.HasExtras)
        {
            ref var x = ref extras[slot];
            updated = x.Updated;
            stepCompleted = x.StepCompleted;
            completed = x.Completed;
        }
        if (!TryApply(slot, 1f)) return;
        if (IsLive(slot, generation)) Free(slot);
        Invoke(updated, "OnUpdate");
        Invoke(stepCompleted, "OnStepComplete");
        Invoke(completed, "OnComplete");
    }

    private object? KillKeyOf(int slot) => records[slot].HasExtras && extras[slot].KillKey is { } key ? key : records[slot].Target;

    /// <summary>Kills every tween whose target is <paramref name="target"/> (or <see cref="Tween.SetTarget"/>); returns how many.</summary>
    internal int KillTarget(object? target, bool complete) => KillWhere(target, all: false, complete);

    internal int KillAll(bool complete) => KillWhere(null, all: true, complete);

    private int KillWhere(object? target, bool all, bool complete)
    {
        var killed = 0;
        walking++;
        try
        {
            var n = orderCount;
            for (var i = 0; i < n; i++)
            {
                var entry = order[i];
                ref var r = ref records[entry.Slot];
                if (!r.InUse || r.Generation != entry.Generation) continue;
                if (!all && !ReferenceEquals(KillKeyOf(entry.Slot), target)) continue;
                killed++;
                if (complete) Finish(entry.Slot);
                else Free(entry.Slot);
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0) Compact();
        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < orderCount; i++)
        {
            var entry = order[i];
            ref var r = ref records[entry.Slot];
            if (r.InUse && r.Generation == entry.Generation && ReferenceEquals(KillKeyOf(entry.Slot), target)) return true;
        }
        return false;
    }

    private void Free(int slot)
    {
        ref var r = ref records[slot];
        var next = r.Generation + 1;
        if (r.HasExtras) extras[slot] = default;
        r = default;
        r.Generation = next;
        free[freeCount++] = slot;
        ActiveCount--;
    }

    /// <summary>Drops the entries of ended tweens from the run order, keeping the others' order.</summary>
    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < orderCount; i++)
        {
            var entry = order[i];
            ref var r = ref records[entry.Slot];
            if (r.InUse && r.Generation == entry.Generation) order[w++] = entry;
        }
        Array.Clear(order, w, orderCount - w);
        orderCount = w;
    }

    private static float Component(Vector3 v, byte axis) => axis switch { 1 => v.X, 2 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, byte axis, float value)
    {
        switch (axis)
        {
            case 1: v.X = value; break;
            case 2: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    private static float Lerp1(in TweenRecord r, float e) => r.From.X + (r.To.X - r.From.X) * e;
    private static Vector3 Lerp3(in TweenRecord r, float e) => Xyz(r.From + (r.To - r.From) * e);

    private static Color LerpColor(in TweenRecord r, float e)
    {
        var v = r.From + (r.To - r.From) * e;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    internal static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

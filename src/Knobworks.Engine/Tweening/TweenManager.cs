using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Knobworks.Engine;

/// <summary>
/// The pool and clock of a runtime's tweens: runs every tween once per frame after Update, in the order they were started, in the order they were started,
/// so of two tweens on the same property the newer one has the last word.
/// </summary>
internal sealed partial class TweenManager : IFrameSystem
{
    /// <summary>Frame times summed in floats fall a hair short (60 × 1/60 &lt; 1): this close counts as the end.</summary>
    private const float EndTolerance = 1e-5f;

    private readonly record struct Entry(int Slot, int Generation);

    private TweenRecord[] records = new TweenRecord[64];
    private TweenExtra[] extras = new TweenExtra[64];
    private TweenTiming[] timings = new TweenTiming[64];
    private int[] free = new int[64];
    private int freeCount;
    private int used;
    private Entry[] order = new Entry[64];
    private int orderCount;
    /// <summary>Entries of the run order whose tween ended since the last <see cref="Compact"/>.</summary>
    private int stale;
    private int walking;
    private uint seedCounter = 0x9E3779B9u;

    internal TweenManager(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens started and not yet completed or killed.</summary>
    public int ActiveCount { get; private set; }

    internal ref TweenRecord Record(int slot) => ref records[slot];

    internal ref TweenTiming Timing(int slot) => ref timings[slot];

    internal void SetLoops(int slot, int loops, LoopType loopType)
    {
        ref var t = ref timings[slot];
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = loopType;
        SyncDirection(slot);
    }

    /// <summary>Keeps the hot record's yoyo direction in step with the loop count.</summary>
    private void SyncDirection(int slot)
    {
        ref var t = ref timings[slot];
        records[slot].Backward = t.LoopType == LoopType.Yoyo && (t.CompletedLoops & 1) == 1;
    }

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
                Array.Resize(ref timings, records.Length);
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
        timings[slot] = new TweenTiming { Loops = 1 };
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
        // A frame where no tween ended has nothing to drop: skip the second pass over every record.
        if (walking == 0 && stale > 0) Compact();
    }

    private void Walk(ref int cursor, int n, float scaled, float unscaled)
    {
        var i = cursor;
        while (i < n)
        {
            // Runs of common tweens go through the tight loop; the tween it stops at takes the general path.
            i = RunCommon(i, n, scaled, unscaled);
            if (i >= n) break;
            // The caller's copy is brought up to date before anything that may throw or call back.
            cursor = i;
            StepGeneral(order[i], scaled, unscaled);
            i++;
        }
        cursor = n;
    }

    /// <summary>
    /// The frame of the commonest tweens, in a loop that calls nothing: a running move or scale of a live transform on
    /// every axis, on the default out-quad curve, with no callbacks, inside its loop. Returns the index of the first live tween it cannot take.
    /// </summary>
    private int RunCommon(int i, int n, float scaled, float unscaled)
    {
        // The run order is re-read on every call: callbacks on the general path may have grown it.
        var entries = new ReadOnlySpan<Entry>(order, 0, n);
        // Slots in the run order always lie inside the pool, which only grows.
        ref var first = ref MemoryMarshal.GetArrayDataReference(records);
        for (; (uint)i < (uint)entries.Length; i++)
        {
            var entry = entries[i];
            ref var r = ref Unsafe.Add(ref first, entry.Slot);
            // A freed record always moved on to a newer generation, so a match alone says the tween is live.
            if (r.Generation != entry.Generation) continue;
            // Plain branches, each going the same way for every common tween: fewer instructions than folding the flags with &.
            var kind = r.Kind;
            if (kind != TweenKind.LocalPosition && kind != TweenKind.Scale) return i;
            if (!r.Started || r.Paused || r.HasExtras || r.Axis != 0 || r.Ease != Ease.OutQuad) return i;
            var elapsed = r.Elapsed + (r.Unscaled ? unscaled : scaled);
            // Both kinds are made only for transforms, so the target is one.
            var target = Unsafe.As<Transform>(r.Target!);
            if (!(elapsed < r.Duration - EndTolerance) || !target.IsAlive) return i;
            r.Elapsed = elapsed;
            // Here 0 ≤ progress < 1, where the default out-quad curve is exactly this.
            var progress = elapsed / r.Duration;
            var p = r.Backward ? 1f - progress : progress;
            var e = p * (2f - p);
            var from = r.From.AsVector128().AsVector3();
            var value = from + (r.To.AsVector128().AsVector3() - from) * e;
            if (kind == TweenKind.LocalPosition) target.LocalPosition = value;
            else target.LocalScale = value;
        }
        return n;
    }

    /// <summary>One tween's frame on the general path: starts, delays, loop ends, callbacks and every other kind.</summary>
    private void StepGeneral(Entry entry, float scaled, float unscaled)
    {
        ref var r = ref records[entry.Slot];
        var dt = r.Unscaled ? unscaled : scaled;
        if (r.Started & !r.Paused & !r.HasExtras & r.TargetIsObject)
        {
            var elapsed = r.Elapsed + dt;
            if (elapsed < r.Duration - EndTolerance && Unsafe.As<EngineObject>(r.Target!).IsAlive)
            {
                r.Elapsed = elapsed;
                Apply(ref r, entry.Slot, elapsed / r.Duration);
                return;
            }
        }
        Advance(entry.Slot, dt);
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
            ref var timing = ref timings[slot];
            if (timing.Delay > 0f)
            {
                timing.Delay -= dt;
                if (timing.Delay > 0f) return;
                dt = -timing.Delay;
                timing.Delay = 0f;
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
                ref var timing = ref timings[slot];
                if (timing.Loops >= 0 && timing.CompletedLoops + 1 >= timing.Loops)
                {
                    finished = true;
                    break;
                }
                EndLoop(slot);
                r.Elapsed -= r.Duration;
                timing.CompletedLoops++;
                SyncDirection(slot);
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
        ref var timing = ref timings[slot];
        if (timing.Loops > 0)
        {
            timing.CompletedLoops = timing.Loops - 1;
            SyncDirection(slot);
        }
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
        if (walking == 0 && stale > 0) Compact();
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
        stale++;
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
        stale = 0;
    }
}

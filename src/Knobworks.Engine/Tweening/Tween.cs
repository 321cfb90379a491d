namespace Knobworks.Engine;

/// <summary>How a tween with several loops starts each new loop.</summary>
public enum LoopType : byte
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate: start to end, then end back to start.</summary>
    Yoyo,
}

/// <summary>
/// A handle to a running tween: configure it fluently right after starting it, ask whether it still runs, kill or complete it.
/// </summary>
/// <remarks>
/// A value type that points into the engine's tween pool; once the tween ends the handle goes stale
/// and every call on it does nothing. The default handle is stale from the start.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenManager? manager;
    private readonly int slot;
    private readonly int generation;

    internal Tween(TweenManager manager, int slot, int generation)
    {
        this.manager = manager;
        this.slot = slot;
        this.generation = generation;
    }

    internal int Slot => slot;

    /// <summary>True while the tween is waiting out its delay, running or paused; false once it completed or was killed.</summary>
    public bool IsActive => manager is not null && manager.IsLive(slot, generation);

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => manager is not null && manager.IsLive(slot, generation) && !manager.Record(slot).Paused;

    /// <summary>Seconds of one loop, or 0 for a stale handle.</summary>
    public float Duration => IsActive ? manager!.Record(slot).Duration : 0f;

    /// <summary>Seconds into the current loop (0 while the delay runs), or 0 for a stale handle.</summary>
    public float Elapsed => IsActive ? manager!.Record(slot).Elapsed : 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => IsActive ? manager!.Timing(slot).CompletedLoops : 0;

    /// <summary>The easing curve; the default is <see cref="Tweens.DefaultEase"/> (out-quad), shakes default to linear.</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive) manager!.Record(slot).Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && !manager!.Record(slot).Started) manager.Timing(slot).Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> loops in all (-1 for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (!IsActive) return this;
        manager!.SetLoops(slot, loops, loopType);
        return this;
    }

    /// <summary>True: the tween runs on unscaled time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (IsActive) manager!.Record(slot).Unscaled = unscaledTime;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (for moves, scales, colours and numbers).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (IsActive && !manager!.Record(slot).Started) manager.Timing(slot).Relative = relative;
        return this;
    }

    /// <summary>What <see cref="Tweens.Kill"/> finds this tween by; a scene object or component also ends it when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (!IsActive) return this;
        ref var x = ref manager!.Extra(slot);
        x.KillKey = target;
        x.Owner = target as EngineObject;
        return this;
    }

    /// <summary>Runs once the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? action)
    {
        if (IsActive) manager!.Extra(slot).Completed = action;
        return this;
    }

    /// <summary>Runs every frame the tween changed its target, after the change.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (IsActive) manager!.Extra(slot).Updated = action;
        return this;
    }

    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (IsActive) manager!.Extra(slot).StepCompleted = action;
        return this;
    }

    public Tween Pause()
    {
        if (IsActive) manager!.Record(slot).Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (IsActive) manager!.Record(slot).Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => manager?.Kill(slot, generation, complete);

    /// <summary>Jumps to the end value and runs the completion callbacks.</summary>
    public void Complete() => manager?.Kill(slot, generation, complete: true);

    public bool Equals(Tween other) => ReferenceEquals(manager, other.manager) && slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

namespace Knobworks.Engine;

/// <summary>The clock the runtime advances: scaled and unscaled time, frame count, fixed step.</summary>
internal sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float TimeScale = 1f;
    public float FixedDeltaTime = DefaultFixedDeltaTime;
    /// <summary>A frame longer than this (a debugger pause, a hitch) advances scaled time by this much only.</summary>
    public float MaximumDeltaTime = 1f / 3f;

    public double ScaledTime;
    public double UnscaledTime;
    public double FixedTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;
    public double SceneLoadTime;

    public void BeginFrame(double unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0) || double.IsInfinity(unscaledSeconds)) unscaledSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        DeltaTime = MathF.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        ScaledTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}

/// <summary>Frame and game time; scaled time stretches with <see cref="TimeScale"/>, unscaled time does not.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.TimeState;

    /// <summary>Seconds of scaled time since the last frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the run began; inside a physics step, the time of that step.</summary>
    public static float CurrentTime => (float)(State.InFixedStep ? State.FixedTime : State.ScaledTime);
    public static double CurrentTimeAsDouble => State.InFixedStep ? State.FixedTime : State.ScaledTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static double UnscaledTimeAsDouble => State.UnscaledTime;
    /// <summary>Unscaled seconds since the run began, as the runtime's clock reports them.</summary>
    public static float RealtimeSinceStartup => (float)State.UnscaledTime;
    public static float FixedTime => (float)State.FixedTime;
    public static int FrameCount => State.FrameCount;
    public static float TimeSinceLevelLoad => (float)(State.ScaledTime - State.SceneLoadTime);

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set
        {
            if (!(value > 0.0001f)) { Log.Warning($"Fixed step {value} is not positive; keeping {State.FixedDeltaTime}."); return; }
            State.FixedDeltaTime = value;
        }
    }

    /// <summary>How fast scaled time runs: 1 normal, 0 paused.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Warning($"Time scale {value} is not a finite non-negative number; keeping {State.TimeScale}."); return; }
            State.TimeScale = value;
        }
    }
}

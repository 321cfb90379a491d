namespace Knobworks.Engine;

/// <summary>
/// Runs the engine without a window: a manual clock, frames stepped on demand and a captured log.
/// Tests drive it directly; the desktop program runs its headless mode and its window on it.
/// </summary>
/// <remarks>
/// The host's runtime is current on the thread that made it, so each test (or each thread) may run a host of its
/// own beside the others: they share no state but the process-wide log sinks.
/// </remarks>
public sealed partial class EngineHost : IDisposable
{
    private bool disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        Runtime = new EngineRuntime(Options);
    }

    public EngineHostOptions Options { get; }
    public EngineRuntime Runtime { get; }

    /// <summary>Every log line of this host's run (when capture is on): those of its thread and of work it started.</summary>
    public CapturedLog Log => Runtime.CapturedLog;

    public int FrameCount => Runtime.TimeState.FrameCount;

    /// <summary>Loads a build-list scene at once, as at the start of a run.</summary>
    public Scene LoadScene(string name) => Runtime.LoadSceneNow(name);
    public Scene LoadScene(int index) => Runtime.LoadSceneNow(index);

    /// <summary>Runs frames of the configured length.</summary>
    public void Step(int frames = 1) => Step(frames, Options.FrameSeconds);

    public void Step(int frames, double secondsPerFrame)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(secondsPerFrame);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-9);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Dispose();
    }
}

namespace Knobworks.Engine;

/// <summary>The log sinks of one run: its captured lines, its console and its log file.</summary>
/// <remarks>
/// A worker thread has no current runtime, so the run also travels with the execution context: work started by
/// the run (Task.Run, thread-pool items, new threads, timers) logs into the run that started it. Work started
/// before any run existed logs to the process-wide sinks only.
/// </remarks>
internal sealed class RunLog
{
    // Follows the work a run starts onto other threads; read only when a line is written, so its cost is no concern.
    private static readonly AsyncLocal<RunLog?> Flowing = new();

    private readonly object gate = new();
    private ILogSink[] sinks = [];

    /// <summary>The sinks of the run this thread's line belongs to, or null.</summary>
    public static RunLog? OfThisThread => EngineRuntime.CurrentOrNull?.LogSinks ?? Flowing.Value;

    public ILogSink[] Sinks => Volatile.Read(ref sinks);

    public void Add(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    /// <summary>Makes this the run of the work the calling code starts from now on.</summary>
    public void FlowIntoWorkStartedHere() => Flowing.Value = this;

    /// <summary>The run ended: lines written later by work it left behind go nowhere of its own.</summary>
    public void Close()
    {
        lock (gate) sinks = [];
        if (ReferenceEquals(Flowing.Value, this)) Flowing.Value = null;
    }
}

namespace Knobworks.Engine;

public sealed partial class EngineRuntime
{
    // The thread the run is current on between frames, 0 while it is let go of.
    private int heldBy = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Lets go of the run on the calling thread, between frames, so that another thread can take it over with
    /// <see cref="TakeOver"/>: a run built and started on a worker while the main thread opens a window.
    /// </summary>
    public void LetGo()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!ReferenceEquals(current, this)) throw new InvalidOperationException("This run is not current on the thread letting it go.");
        if (InFrame) throw new InvalidOperationException("A run cannot be let go of in the middle of a frame.");
        current = null;
        Volatile.Write(ref heldBy, 0);
        if (ReferenceEquals(SynchronizationContext.Current, MainThread)) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>
    /// Makes the calling thread the run's main thread, after the thread that had it let go: the run is current here,
    /// awaited work resumes here between frames, and work started here logs into the run.
    /// </summary>
    public void TakeOver()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (current is { disposed: false } other && !ReferenceEquals(other, this))
            throw new InvalidOperationException("Another engine runtime is still running on this thread; dispose it first.");
        var holder = Volatile.Read(ref heldBy);
        if (holder != 0 && holder != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException($"This run is still held by thread {holder}; it must let go first.");
        heldBy = Environment.CurrentManagedThreadId;
        current = this;
        MainThread.MoveToThisThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        LogSinks.FlowIntoWorkStartedHere();
    }
}

namespace Knobworks.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>How long the end of a run waits for the work on other threads that it was handed.</summary>
    public static readonly TimeSpan BackgroundWorkLimit = TimeSpan.FromSeconds(5);

    private readonly List<Task> backgroundWork = [];

    /// <summary>
    /// Work on another thread that writes into this run's data folder: the end of the run waits for it (at most
    /// <see cref="BackgroundWorkLimit"/>) before it closes its store and log, so nothing lands there after the run is over.
    /// </summary>
    public void KeepUntilDone(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (backgroundWork)
        {
            backgroundWork.RemoveAll(static t => t.IsCompleted);
            backgroundWork.Add(work);
        }
    }

    private void WaitForBackgroundWork()
    {
        Task[] pending;
        lock (backgroundWork)
        {
            pending = [.. backgroundWork.Where(static t => !t.IsCompleted)];
            backgroundWork.Clear();
        }
        if (pending.Length == 0) return;
        try
        {
            if (!Task.WaitAll(pending, BackgroundWorkLimit))
                Log.Warning($"The run ended with {pending.Count(static t => !t.IsCompleted)} background task(s) still running after {BackgroundWorkLimit.TotalSeconds:0} s.");
        }
        catch (AggregateException)
        {
            // A task that failed reports its own failure to whoever awaits it; here it has merely ended.
        }
    }
}

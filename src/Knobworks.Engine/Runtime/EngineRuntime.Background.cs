namespace Knobworks.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>How long the end of a run waits for the work on other threads that it was handed.</summary>
    public static readonly TimeSpan BackgroundWorkLimit = TimeSpan.FromSeconds(5);

    private readonly List<Task> backgroundWork = [];
    private readonly CancellationTokenSource ending = new();

    /// <summary>
    /// Cancelled as the run starts to end: work handed to <see cref="KeepUntilDone"/> that is only waiting (a delay,
    /// a retry) stops on it rather than holding the end of the run up.
    /// </summary>
    public CancellationToken Ending => ending.Token;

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
        ending.Cancel();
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
        finally
        {
            ending.Dispose();
        }
    }
}

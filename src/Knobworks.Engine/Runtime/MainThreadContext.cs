using System.Collections.Concurrent;

namespace Knobworks.Engine;

/// <summary>Runs posted continuations on the main thread, once per frame, so an awaited task resumes there.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private volatile int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The calling thread becomes the one continuations run on (a run handed over to it).</summary>
    public void MoveToThisThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted by those callbacks waits for the next frame.</summary>
    public void Pump()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "Main-thread continuation"); }
        }
    }
}

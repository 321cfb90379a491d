using System.Collections.Concurrent;

namespace Knobworks.Engine;

/// <summary>
/// Runs posted continuations on the main thread, once per frame, so an awaited task resumes there. Once its run
/// has ended it queues nothing more: later work goes to the context that was current before the run (the thread
/// pool when there was none), because code outside the run may have saved this context and put it back.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly SynchronizationContext? outer;
    private volatile int mainThreadId = Environment.CurrentManagedThreadId;
    private volatile bool closed;
    private readonly CancellationTokenSource closing = new();

    /// <param name="outer">The context current on the thread before the run took it; work posted after <see cref="Close"/> goes there.</param>
    public MainThreadContext(SynchronizationContext? outer = null) => this.outer = outer;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The calling thread becomes the one continuations run on (a run handed over to it).</summary>
    public void MoveToThisThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (closed)
        {
            Forward(d, state);
            return;
        }
        queue.Enqueue((d, state));
        // Closed meanwhile: nobody pumps the queue any more, so what raced the close goes out as well.
        if (closed)
            while (queue.TryDequeue(out var item)) Forward(item.Callback, item.State);
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread || closed)
        {
            // Nobody pumps a closed context: waiting for a frame would wait for ever.
            if (closed && outer is not null) outer.Send(d, state);
            else d(state);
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
        try
        {
            done.Wait(closing.Token);
        }
        catch (OperationCanceledException)
        {
            if (!done.IsSet)
            {
                // The run ended with this still queued, and a closed context never runs its queue: it is done elsewhere.
                if (outer is not null) outer.Send(d, state);
                else d(state);
                return;
            }
        }
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted by those callbacks waits for the next frame.</summary>
    public void Pump()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++) Run(item.Callback, item.State);
    }

    /// <summary>
    /// The run has ended: what it still had queued is dropped with it (its objects are gone), and anything
    /// posted from now on is handed to the outer context instead of waiting for a frame that never comes.
    /// </summary>
    public void Close()
    {
        closed = true;
        closing.Cancel();
        queue.Clear();
    }

    private void Forward(SendOrPostCallback d, object? state)
    {
        if (outer is not null) outer.Post(static s => { var (c, st) = ((SendOrPostCallback, object?))s!; Run(c, st); }, (d, state));
        else ThreadPool.UnsafeQueueUserWorkItem(static s => Run(s.Callback, s.State), (Callback: d, State: state), preferLocal: false);
    }

    private static void Run(SendOrPostCallback callback, object? state)
    {
        try { callback(state); }
        catch (Exception e) { Log.Exception(e, "Main-thread continuation"); }
    }
}

using System.Runtime.ExceptionServices;

namespace Knobworks.Engine.Tests;

/// <summary>A run built and started on one thread and carried on by another (the window's start-up).</summary>
public sealed class HandoverTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it, rethrowing what it threw.</summary>
    private static void OnOwnThread(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) ExceptionDispatchInfo.Capture(failure).Throw();
    }

    [Fact]
    public void A_run_let_go_of_on_its_start_up_thread_carries_on_where_it_is_taken_over_with_awaits_and_workers_log_landing_there()
    {
        EngineHost host = null!;
        Waiter waiter = null!;
        var startupThread = 0;
        var afterLettingGo = (Current: (EngineRuntime?)null, Context: (SynchronizationContext?)null);
        OnOwnThread(() =>
        {
            startupThread = Environment.CurrentManagedThreadId;
            host = new EngineHost(new EngineHostOptions { CaptureLog = true });
            waiter = new GameObject("Waiter").AddComponent<Waiter>();
            host.Step(2); // Start runs here and begins waiting for the gate
            host.Runtime.LetGo();
            afterLettingGo = (EngineRuntime.CurrentOrNull, SynchronizationContext.Current);
        });
        Assert.Null(afterLettingGo.Current);
        Assert.Null(afterLettingGo.Context);
        Assert.Equal(startupThread, waiter.StartedThread);

        OnOwnThread(() =>
        {
            var mainThread = Environment.CurrentManagedThreadId;
            host.Runtime.TakeOver();
            try
            {
                Assert.Same(host.Runtime, EngineRuntime.Current);
                Assert.Same(host.Runtime.MainThread, SynchronizationContext.Current);
                // Sent from here it runs at once, as from the main thread; it is not queued for a frame.
                Assert.True(host.Runtime.MainThread.IsMainThread);
                Task.Run(() => waiter.Gate.SetResult()).Wait();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (waiter.ResumedThread == 0 && clock.Elapsed < Patience)
                {
                    Thread.Sleep(2);
                    host.Step();
                }
                // The wait begun on the start-up thread comes back in a frame of the thread that took over.
                Assert.Equal(mainThread, waiter.ResumedThread);
                Assert.True(waiter.ResumedInFrame);

                // Work started after the takeover still logs into the run.
                Task.Run(() => Log.Info("a worker started after the takeover")).Wait();
                Assert.True(host.Log.Contains("a worker started after the takeover", LogLevel.Info));
            }
            finally
            {
                host.Dispose();
            }
            Assert.Null(EngineRuntime.CurrentOrNull);
        });
    }

    [Fact]
    public void A_run_is_taken_over_only_once_let_go_of_and_let_go_of_only_where_it_is_current()
    {
        EngineHost held = null!, released = null!;
        OnOwnThread(() => held = new EngineHost());
        OnOwnThread(() =>
        {
            released = new EngineHost();
            released.Runtime.LetGo();
        });
        try
        {
            // The building thread never let go: nobody else may run it, and nobody else can let it go.
            OnOwnThread(() => Assert.Throws<InvalidOperationException>(held.Runtime.TakeOver));
            Assert.Throws<InvalidOperationException>(held.Runtime.LetGo);
            // A thread running a run of its own cannot take another over.
            OnOwnThread(() =>
            {
                using var other = new EngineHost();
                Assert.Throws<InvalidOperationException>(released.Runtime.TakeOver);
            });
            OnOwnThread(() =>
            {
                released.Runtime.TakeOver();
                Assert.Same(released.Runtime, EngineRuntime.Current);
                released.Dispose();
            });
        }
        finally
        {
            held.Dispose();
            released.Dispose();
        }
    }

    /// <summary>Waits from Start for a gate the test opens, and notes where it came back.</summary>
    private sealed class Waiter : Behaviour
    {
        public readonly TaskCompletionSource Gate = new();
        public int StartedThread;
        public volatile int ResumedThread;
        public bool ResumedInFrame;

        protected override void Start() => _ = WaitAsync();

        private async Task WaitAsync()
        {
            StartedThread = Environment.CurrentManagedThreadId;
            await Gate.Task;
            ResumedInFrame = EngineRuntime.Current.InFrame;
            ResumedThread = Environment.CurrentManagedThreadId;
        }
    }
}

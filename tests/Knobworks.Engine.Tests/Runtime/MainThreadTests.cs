namespace Knobworks.Engine.Tests;

public sealed class MainThreadTests
{
    /// <summary>Real time to wait at most: the continuation comes from the thread pool, which a busy machine may serve late.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Steps frames with a little real time between them until the condition holds or the patience runs out.</summary>
    private static bool StepWithRealWaits(EngineHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !condition())
        {
            Thread.Sleep(2);
            host.Step();
        }
        return condition();
    }

    [Fact]
    public void Awaiting_a_delay_from_a_behaviour_resumes_on_the_main_thread_during_a_later_frame()
    {
        using var host = TestScenes.Host();
        var mainThread = Environment.CurrentManagedThreadId;
        var waiter = new GameObject("Waiter").AddComponent<DelayAwaiter>();
        // The delay runs on a clock the test moves: on the real one a slow frame could outlast it, and the
        // continuation would then rightly run later in the frame that started it.
        var clock = new ManualClock();
        waiter.Clock = clock;

        host.Step(3);
        Assert.Equal(-1, waiter.ResumedFrame); // not before the delay is over
        // Its timer fires on another thread, as a real one does.
        ThreadPool.QueueUserWorkItem(_ => clock.Advance(DelayAwaiter.Delay));

        Assert.True(StepWithRealWaits(host, () => waiter.ResumedFrame > 0), "the awaited delay never resumed");
        Assert.Equal(mainThread, waiter.ResumedThread);
        Assert.True(waiter.ResumedFrame > waiter.StartedFrame);
        Assert.True(waiter.ResumedInFrame);
        Assert.Equal(mainThread, waiter.StartedThread);
    }

    [Fact]
    public void A_continuation_that_throws_is_logged_and_the_frames_go_on()
    {
        using var host = TestScenes.Host();
        var recorder = new GameObject("Ticker").AddComponent<Recorder>();
        recorder.WhenUpdate = () =>
        {
            recorder.WhenUpdate = null;
            FailAfterAYield();
        };

        Assert.True(StepWithRealWaits(host, () => host.Log.Contains("continuation failed", LogLevel.Error)));
        var updates = recorder.Updates;
        host.Step(2);

        Assert.Equal(updates + 2, recorder.Updates);
    }

    [Fact]
    public void After_the_run_ends_its_context_hands_new_work_to_the_one_from_before_and_drops_what_the_run_left()
    {
        var before = SynchronizationContext.Current;
        var outer = new InlineContext();
        SynchronizationContext.SetSynchronizationContext(outer);
        try
        {
            var host = TestScenes.Host();
            // What a caller (a test framework, a host loop) saves around its own work while the run is current.
            var saved = SynchronizationContext.Current!;
            Assert.NotSame(outer, saved);
            var leftOver = false;
            saved.Post(_ => leftOver = true, null);
            // A worker waiting for the main thread to run its work when the run ends is let go, its work done.
            var sending = 0;
            var sentBeforeTheEnd = false;
            using var waitingSendReturned = new ManualResetEventSlim();
            ThreadPool.QueueUserWorkItem(_ =>
            {
                Volatile.Write(ref sending, 1);
                saved.Send(_ => sentBeforeTheEnd = true, null);
                waitingSendReturned.Set();
            });
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref sending) == 1, Patience));
            host.Dispose();
            Assert.True(waitingSendReturned.Wait(Patience), "a send waiting when the run ended never returned");
            Assert.True(sentBeforeTheEnd);
            Assert.Same(outer, SynchronizationContext.Current);

            // The caller puts back what it saved; work it posts or awaits there must still run.
            SynchronizationContext.SetSynchronizationContext(saved);
            var posted = false;
            saved.Post(_ => posted = true, null);
            Assert.True(posted);
            Assert.Equal(1, outer.Posts);

            var gate = new TaskCompletionSource();
            using var resumed = new ManualResetEventSlim();
            _ = ResumeAfter(gate.Task, resumed);
            _ = Task.Run(gate.SetResult);
            Assert.True(resumed.Wait(Patience), "an await through the ended run's context never resumed");
            Assert.Equal(2, outer.Posts);

            // A worker sending to it does not wait for a frame that never comes.
            using var sent = new ManualResetEventSlim();
            ThreadPool.QueueUserWorkItem(_ => { saved.Send(_ => { }, null); sent.Set(); });
            Assert.True(sent.Wait(Patience), "a send to the ended run's context never returned");
            // What the run itself had queued went with it.
            Assert.False(leftOver);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    private static async Task ResumeAfter(Task gate, ManualResetEventSlim resumed)
    {
        await gate;
        resumed.Set();
    }

    /// <summary>Runs posted work at once, on the posting thread, and counts it.</summary>
    private sealed class InlineContext : SynchronizationContext
    {
        private int posts;
        public int Posts => Volatile.Read(ref posts);

        public override void Post(SendOrPostCallback d, object? state)
        {
            Interlocked.Increment(ref posts);
            d(state);
        }
    }

    private static async void FailAfterAYield()
    {
        await Task.Yield();
        throw new InvalidOperationException("continuation failed");
    }

    /// <summary>Starts an awaited delay from Start and notes where and when it came back.</summary>
    private sealed class DelayAwaiter : Behaviour
    {
        public int StartedFrame;
        public int StartedThread;
        public int ResumedFrame = -1;
        public int ResumedThread;
        public bool ResumedInFrame;
        public TimeProvider Clock = TimeProvider.System;
        public static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(20);

        protected override void Start() => _ = WaitAsync();

        private async Task WaitAsync()
        {
            StartedFrame = Time.FrameCount;
            StartedThread = Environment.CurrentManagedThreadId;
            await Task.Delay(Delay, Clock);
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
            ResumedInFrame = EngineRuntime.Current.InFrame;
        }
    }

    /// <summary>A clock that moves only when told; its one-shot timers fire on the thread that moves it.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private readonly object gate = new();
        private readonly List<OneShot> timers = [];
        private long now;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp()
        {
            lock (gate) return now;
        }

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new OneShot(this, callback, state);
            timer.Change(dueTime, period);
            return timer;
        }

        public void Advance(TimeSpan by)
        {
            List<OneShot> due;
            lock (gate)
            {
                now += by.Ticks;
                due = timers.Where(t => t.Due <= now).ToList();
                timers.RemoveAll(due.Contains);
            }
            foreach (var timer in due) timer.Fire();
        }

        private sealed class OneShot(ManualClock clock, TimerCallback callback, object? state) : ITimer
        {
            public long Due;

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                lock (clock.gate)
                {
                    clock.timers.Remove(this);
                    if (dueTime == Timeout.InfiniteTimeSpan) return true;
                    Due = clock.now + dueTime.Ticks;
                    clock.timers.Add(this);
                }
                return true;
            }

            public void Fire() => callback(state);

            public void Dispose()
            {
                lock (clock.gate) clock.timers.Remove(this);
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}

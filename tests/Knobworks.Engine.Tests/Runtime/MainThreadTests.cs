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

        host.Step();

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

        protected override void Start() => _ = WaitAsync();

        private async Task WaitAsync()
        {
            StartedFrame = Time.FrameCount;
            StartedThread = Environment.CurrentManagedThreadId;
            await Task.Delay(20);
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
            ResumedInFrame = EngineRuntime.Current.InFrame;
        }
    }
}

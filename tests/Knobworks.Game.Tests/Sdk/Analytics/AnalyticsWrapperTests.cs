/*
 * Checks that VantorAnalyticsWrapper passes events and session changes to its providers, and that
 * its Init routine starts them in turn. Each test installs its providers with Reset before it
 * touches Instance, because the wrapper is static. Init is a coroutine, so Run puts it on an
 * engine object and host.Step gives it frames. A provider's Start delegate decides when it reports
 * that it has finished: at once, when the test says so, or from another thread.
 */
using System.Collections;
using Knobworks.Engine;
using VantorSdk.Analytics;
using VantorSdk.Settings;

namespace Knobworks.Game.Tests.Sdk.Analytics;

/// <summary>
/// The wrapper is static, so these tests must not run in parallel with others that replace its
/// providers.
/// </summary>
[Collection("Engine statics")]
public sealed class AnalyticsWrapperTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose()
    {
        host.Dispose();
        VantorAnalyticsWrapper.Reset();
    }

    private sealed class First : IVantorAnalyticsService
    {
        public readonly List<string> Seen = [];
        /// <summary>
        /// By default the provider finishes inside Initialize; a test swaps this delegate to hold
        /// the end callback back.
        /// </summary>
        public Action<Action> Start = onEnd => onEnd();
        public void Initialize(VantorSdkSettings settings, Action onEnd) => Start(onEnd);
        public void TrackEvent(string eventName, EventValues values) => Seen.Add($"{eventName}:{string.Join(",", values.Select(kv => $"{kv.Key}={kv.Value}"))}");
        public void PauseSession() => Seen.Add("pause");
        public void ResumeSession() => Seen.Add("resume");
    }

    /// <summary>
    /// A type of its own is needed because the log line names the provider's type; two instances of
    /// First could not be told apart.
    /// </summary>
    private sealed class Second : IVantorAnalyticsService
    {
        public readonly List<string> Seen = [];
        public Action<Action> Start = onEnd => onEnd();
        public void Initialize(VantorSdkSettings settings, Action onEnd) => Start(onEnd);
        public void TrackEvent(string eventName, EventValues values) => Seen.Add(eventName);
        public void PauseSession() => Seen.Add("pause");
        public void ResumeSession() => Seen.Add("resume");
    }

    /// <summary>Runs a routine on a host object, as the publisher start-up does.</summary>
    private sealed class Runner : Behaviour;

    private Coroutine Run(IEnumerator routine) => new GameObject("runner").AddComponent<Runner>().StartCoroutine(routine);

    [Fact]
    public void Events_pause_and_resume_reach_every_provider_in_order()
    {
        var first = new First();
        var second = new Second();
        VantorAnalyticsWrapper.Reset([first, second]);
        var wrapper = VantorAnalyticsWrapper.Instance;

        wrapper.ResumeSession();
        wrapper.TrackEvent("lvl_completed", new EventValues { ["level"] = "3", ["extra"] = 1 });
        wrapper.PauseSession();

        Assert.Equal(["resume", "lvl_completed:level=3,extra=1", "pause"], first.Seen);
        Assert.Equal(["resume", "lvl_completed", "pause"], second.Seen);
    }

    [Fact]
    public void Init_starts_providers_one_after_another_and_logs_each_once()
    {
        Action? finishFirst = null;
        var first = new First { Start = onEnd => finishFirst = onEnd };
        var second = new Second();
        VantorAnalyticsWrapper.Reset([first, second]);
        var initialized = 0;

        Run(VantorAnalyticsWrapper.Instance.Init(new VantorSdkSettings(), () => initialized++));
        host.Step(3);
        Assert.Equal(0, initialized);
        // Second would finish as soon as it was started, so the lack of any isFinished line shows
        // that Init is still waiting for First.
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Info), l => l.Contains("isFinished"));

        finishFirst!();
        host.Step(2);

        Assert.Equal(1, initialized);
        Assert.Equal(
            [$"{typeof(First).FullName} isFinished: True", $"{typeof(Second).FullName} isFinished: True"],
            host.Log.Lines(LogLevel.Info).Where(l => l.Contains("isFinished")));
    }

    [Fact]
    public void Init_with_no_providers_finishes_at_once()
    {
        VantorAnalyticsWrapper.Reset([]);
        var initialized = 0;

        var routine = Run(VantorAnalyticsWrapper.Instance.Init(new VantorSdkSettings(), () => initialized++));

        // No frame has been stepped, so the routine must have run to its end inside
        // StartCoroutine.
        Assert.True(routine.IsDone);
        Assert.Equal(1, initialized);
        // With an empty provider list an event goes nowhere and must not throw.
        VantorAnalyticsWrapper.Instance.TrackEvent("nobody", new EventValues());
    }

    [Fact]
    public void A_provider_finishing_on_a_worker_thread_is_seen_on_a_later_frame()
    {
        // The worker blocks on this event, so the check after two frames cannot lose a race with
        // it.
        using var release = new ManualResetEventSlim();
        var first = new First
        {
            Start = onEnd => Task.Run(() =>
            {
                release.Wait();
                onEnd();
            }),
        };
        VantorAnalyticsWrapper.Reset([first]);
        var initialized = 0;
        Run(VantorAnalyticsWrapper.Instance.Init(new VantorSdkSettings(), () => initialized++));
        host.Step(2);
        Assert.Equal(0, initialized);

        release.Set();

        // Give the worker real time to publish its flag; the routine must notice it on some later frame.
        for (var i = 0; i < 400 && initialized == 0; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.Equal(1, initialized);
    }
}

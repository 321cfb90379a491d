using System.Collections;
using Knobworks.Engine;
using VantorSdk.Settings;

namespace VantorSdk.Analytics;

/// <summary>The values of one analytics event: text keys in the order they were added.</summary>
public sealed class EventValues : OrderedDictionary<string, object?>
{
    public EventValues() : base(StringComparer.Ordinal) { }
}

/// <summary>One analytics service as the publisher layer reaches it.</summary>
public interface IVantorAnalyticsService
{
    /// <summary>Starts the service; <paramref name="onEnd"/> is called once when it has started, possibly on another thread.</summary>
    void Initialize(VantorSdkSettings settings, Action onEnd);
    void TrackEvent(string eventName, EventValues values);
    void PauseSession();
    void ResumeSession();
}

/// <summary>Hands every analytics event, pause and resume to each service, in a fixed order.</summary>
public sealed class VantorAnalyticsWrapper
{
    private static VantorAnalyticsWrapper? instance;

    /// <summary>Makes the providers when the wrapper is first used: the events service, then the attribution service.</summary>
    internal static Func<IEnumerable<IVantorAnalyticsService>> ProviderFactory = static () => [new FirebaseAnalyticsProvider(), new AdjustProvider()];

    internal readonly List<IVantorAnalyticsService> analyticsServices;

    private VantorAnalyticsWrapper(IEnumerable<IVantorAnalyticsService> services) => analyticsServices = [.. services];

    public static VantorAnalyticsWrapper Instance => instance ??= new VantorAnalyticsWrapper(ProviderFactory());

    /// <summary>Replaces the single instance (tests, or a new run in the same process).</summary>
    internal static void Reset(IEnumerable<IVantorAnalyticsService>? services = null) =>
        instance = services is null ? null : new VantorAnalyticsWrapper(services);

    /// <summary>Starts the providers one after the other, each once the one before reported that it started.</summary>
    public IEnumerator Init(VantorSdkSettings settings, Action onInitialized)
    {
        foreach (var service in analyticsServices)
        {
            var finished = new CompletionFlag();
            var name = service.GetType().FullName;
            service.Initialize(settings, () =>
            {
                finished.Set();
                Log.Info(string.Format("{0} isFinished: {1}", name, "True"));
            });
            if (!finished.IsSet) yield return new WaitUntil(finished.IsSetFunc);
        }
        onInitialized();
    }

    public void TrackEvent(string eventName, EventValues values)
    {
        foreach (var service in analyticsServices) service.TrackEvent(eventName, values);
    }

    public void PauseSession()
    {
        foreach (var service in analyticsServices) service.PauseSession();
    }

    public void ResumeSession()
    {
        foreach (var service in analyticsServices) service.ResumeSession();
    }

    /// <summary>Set once, possibly on a worker thread; read by the main thread each frame.</summary>
    private sealed class CompletionFlag
    {
        private int set;

        public CompletionFlag() => IsSetFunc = () => IsSet;

        public Func<bool> IsSetFunc { get; }
        public bool IsSet => Volatile.Read(ref set) == 1;
        public void Set() => Interlocked.Exchange(ref set, 1);
    }
}

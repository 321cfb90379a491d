using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Settings;

namespace VantorSdk.Analytics;

/// <summary>Reaches the event analytics service: a dependency check on start, events with text parameters.</summary>
public sealed class FirebaseAnalyticsProvider : IVantorAnalyticsService
{
    private static object? app;

    private readonly EventsService service;

    public FirebaseAnalyticsProvider() : this(new EventsService()) { }

    internal FirebaseAnalyticsProvider(EventsService service) => this.service = service;

    /// <summary>The started application's handle once the dependency check succeeded; null before.</summary>
    public static object? App => Volatile.Read(ref app);

    internal EventsService Service => service;

    internal static void ResetApp() => Volatile.Write(ref app, null);

    /// <summary>Starts the dependency check; both continuations, and so <paramref name="onEnd"/>, run on a worker thread.</summary>
    public void Initialize(VantorSdkSettings settings, Action onEnd)
    {
        service.CheckAndFixDependenciesAsync()
            .ContinueWith(task =>
            {
                var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
                if (status != DependencyStatus.Available) Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                else Volatile.Write(ref app, service.DefaultApp());
            }, TaskScheduler.Default)
            .ContinueWith(_ => onEnd(), TaskScheduler.Default);
    }

    /// <summary>Sends the event with every value as a text parameter; any other value drops the event with an error line.</summary>
    public void TrackEvent(string eventName, EventValues values)
    {
        try
        {
            var parameters = new EventParameter[values.Count];
            var i = 0;
            foreach (var (key, value) in values)
            {
                parameters[i++] = value switch
                {
                    null => new EventParameter(key, ""),
                    string text => new EventParameter(key, text),
                    _ => throw new InvalidCastException($"'{key}' is a {value.GetType().Name}, not text"),
                };
            }
            service.LogEvent(eventName, parameters);
        }
        catch (Exception)
        {
            Log.Error("[Vantor] Cannot send event " + eventName + " to Firebase");
        }
    }

    public void PauseSession() { }

    public void ResumeSession() { }
}

/*
 * Starts the metrics service and forwards events and session changes to it. All instances share
 * one lazily created service handle, which other code can also reach through Instance without
 * going through this provider.
 */
using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Settings;

namespace VantorSdk.Analytics;

/// <summary>Reaches the metrics service; it implements the analytics interface but the wrapper does not hold it.</summary>
public sealed class AppmetricaAnalyticsProvider : IVantorAnalyticsService
{
    private static MetricsService? s_metrica;
    private static readonly object s_syncRoot = new();

    /// <summary>
    /// These options are read only when Initialize builds the configuration, so set them before
    /// calling it.
    /// </summary>
    public uint SessionTimeoutSec = 20;
    public bool LocationTracking;
    public bool Logs;
    public bool HandleFirstActivationAsUpdate;
    public bool StatisticsSending = true;

    /// <summary>The service handle, made once under the lock.</summary>
    public static MetricsService Instance
    {
        get
        {
            lock (s_syncRoot) return s_metrica ??= new MetricsService();
        }
    }

    public void Initialize(VantorSdkSettings settings, Action onEnd)
    {
        var metrica = Instance;
        // Unsubscribes itself before calling onEnd, so a later activation of the shared service
        // does not report this start again.
        void Activated()
        {
            metrica.OnActivation -= Activated;
            onEnd();
        }
        // Subscribed before Activate, so an activation reported during that call is not missed.
        metrica.OnActivation += Activated;
        metrica.Activate(new MetricsConfig(settings.appmetricaSettings?.androidKey ?? "")
        {
            SessionTimeout = SessionTimeoutSec,
            Logs = Logs,
            HandleFirstActivationAsUpdate = HandleFirstActivationAsUpdate,
            StatisticsSending = StatisticsSending,
            LocationTracking = LocationTracking,
        });
    }

    public void TrackEvent(string eventName, EventValues values)
    {
        try
        {
            Instance.ReportEvent(eventName, values);
        }
        catch (Exception)
        {
            // A failed report costs only this event: the exception stops here and the caller
            // carries on.
            Log.Error("[Vantor] Cannot send event " + eventName + " to Appmetrica");
        }
    }

    public void PauseSession() => Instance.PauseSession();

    public void ResumeSession() => Instance.ResumeSession();
}

/*
 * Turns activation, events and session changes into journal lines, written before each call
 * returns. No method checks that Activate ran first, so lines simply follow the order of calls.
 */
namespace Knobworks.Platform.Analytics;

/// <summary>What the metrics service is activated with.</summary>
public sealed record MetricsConfig(string ApiKey)
{
    public uint SessionTimeout { get; init; } = 10;
    public bool Logs { get; init; }
    public bool HandleFirstActivationAsUpdate { get; init; }
    public bool StatisticsSending { get; init; } = true;
    public bool LocationTracking { get; init; }
}

/// <summary>Stand-in for the metrics service: activation, events and sessions journalled to <c>analytics/metrics.jsonl</c>.</summary>
public sealed class MetricsService
{
    private readonly JsonLinesJournal journal;

    public MetricsService(JsonLinesJournal? journal = null) => this.journal = journal ?? new JsonLinesJournal("metrics");

    public JsonLinesJournal Journal => journal;

    /// <summary>Raised once the service has been activated.</summary>
    public event Action? OnActivation;

    public void Activate(MetricsConfig config)
    {
        // The API key is not among the values written; the default timeout of 10 appears as the
        // JSON number 10.
        journal.Write("init", "activate", [
            new("sessionTimeout", config.SessionTimeout),
            new("statisticsSending", config.StatisticsSending),
            new("locationTracking", config.LocationTracking),
        ]);
        // Runs handlers inside this call, so subscribe before activating; a second Activate raises
        // it again.
        OnActivation?.Invoke();
    }

    /// <summary>
    /// Finite numbers stay JSON numbers; a NaN is written as the text "NaN".
    /// </summary>
    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> values) => journal.Write("event", name, values);

    public void PauseSession() => journal.Write("pause", null);

    public void ResumeSession() => journal.Write("resume", null);
}

using Knobworks.Engine;

namespace Knobworks.Platform.Analytics;

/// <summary>Where the attribution service's traffic is counted.</summary>
public enum AttributionEnvironment { Sandbox, Production }

/// <summary>An install attribution: which network, campaign and creative brought the player.</summary>
public sealed record Attribution(string Network, string Campaign, string Creative);

/// <summary>What the attribution service is started with.</summary>
public sealed class AttributionConfig
{
    public string AppToken { get; init; } = "";
    public AttributionEnvironment Environment { get; init; } = AttributionEnvironment.Production;
    /// <summary>When set, the service writes nothing to the game's log.</summary>
    public bool SuppressLog { get; init; }
    public bool PreinstallTracking { get; init; }
    public string ExternalDeviceId { get; init; } = "";
    /// <summary>Called on the main thread whenever the attribution changes.</summary>
    public Action<Attribution>? AttributionChanged { get; init; }
    /// <summary>The receiver name the callback is registered under.</summary>
    public string CallbackReceiver { get; init; } = "";
}

/// <summary>
/// Stand-in for the attribution service: sessions and events journalled to <c>analytics/attribution.jsonl</c>,
/// and one simulated attribution (network "Organic") delivered on the main thread after the start.
/// </summary>
public sealed class AttributionService
{
    public static readonly Attribution Organic = new("Organic", "", "");

    private readonly JsonLinesJournal journal;
    private AttributionConfig? config;

    public AttributionService(JsonLinesJournal? journal = null) => this.journal = journal ?? new JsonLinesJournal("attribution");

    public JsonLinesJournal Journal => journal;

    public bool Started => config is not null;

    /// <summary>Starts the service; the attribution arrives on a later main-thread turn, never inside this call.</summary>
    public void Start(AttributionConfig startConfig)
    {
        if (config is not null)
        {
            if (!startConfig.SuppressLog) Log.Warning("[Vantor] Attribution service started twice; the second start is ignored.");
            return;
        }
        config = startConfig;
        journal.Write("init", "start", [
            new("environment", startConfig.Environment.ToString()),
            new("preinstallTracking", startConfig.PreinstallTracking),
            new("externalDeviceId", startConfig.ExternalDeviceId),
        ]);

        var context = SynchronizationContext.Current;
        if (context is null)
        {
            // No main-thread loop to come back to (a bare test): deliver now rather than never.
            Deliver(Organic);
            return;
        }
        context.Post(static state => ((AttributionService)state!).Deliver(Organic), this);
    }

    public void TrackEvent(string eventToken) => journal.Write("event", eventToken);

    public void OnPause() => journal.Write("pause", null);

    public void OnResume() => journal.Write("resume", null);

    private void Deliver(Attribution attribution)
    {
        journal.Write("attribution", attribution.Network, [
            new("campaign", attribution.Campaign),
            new("creative", attribution.Creative),
        ]);
        config?.AttributionChanged?.Invoke(attribution);
    }
}

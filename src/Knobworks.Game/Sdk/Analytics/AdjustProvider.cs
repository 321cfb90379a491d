using System.Text.Json;
using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Settings;

namespace VantorSdk.Analytics;

/// <summary>Reaches the attribution service: start with the player id, attribution changes, tokened events, sessions.</summary>
public sealed class AdjustProvider : IVantorAnalyticsService
{
    private readonly AttributionService service;

    /// <summary>Event name → the service's event token; filled from the settings' eventTokensJson when started.</summary>
    internal readonly Dictionary<string, string> eventsTokens = new(StringComparer.Ordinal);

    public AdjustProvider() : this(new AttributionService()) { }

    internal AdjustProvider(AttributionService service) => this.service = service;

    internal AttributionService Service => service;

    public void Initialize(VantorSdkSettings settings, Action onEnd)
    {
        var adjust = settings.adjustSettings ?? new VantorAdjustSettings();
        foreach (var (name, token) in ParseEventTokens(adjust.eventTokensJson, adjust.AssetPath)) eventsTokens[name] = token;
        service.Start(new AttributionConfig
        {
            AppToken = adjust.appToken,
            Environment = adjust.environment == AdjustEnvironment.Sandbox ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production,
            SuppressLog = true,
            PreinstallTracking = true,
            ExternalDeviceId = settings.playerSettings?.UserId ?? "",
            CallbackReceiver = "Adjust",
            // Read at call time: start-up installs its handler before any service starts.
            AttributionChanged = a => settings.onAttributionChanged(a.Network, a.Campaign, a.Creative),
        });
        onEnd();
        Log.Info("[Vantor SDK] Adjust initialized");
    }

    public void TrackEvent(string eventName, EventValues values)
    {
        if (!eventsTokens.TryGetValue(eventName, out var token)) return;
        try
        {
            service.TrackEvent(token);
        }
        catch (Exception)
        {
            Log.Error("[Vantor] Cannot send event " + eventName + " to Adjust");
        }
    }

    public void PauseSession() => service.OnPause();

    public void ResumeSession() => service.OnResume();

    /// <summary>
    /// The event tokens of <c>{"event name":"token", …}</c>. Empty text means none; anything else that is not an
    /// object of texts gives one warning and no tokens.
    /// </summary>
    internal static IReadOnlyDictionary<string, string> ParseEventTokens(string? json, string source)
    {
        var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return tokens;
        var where = string.IsNullOrEmpty(source) ? "the Adjust settings" : $"'{source}'";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) throw new JsonException($"the token of '{entry.Name}' is not text");
                tokens[entry.Name] = entry.Value.GetString()!;
            }
            return tokens;
        }
        catch (JsonException ex)
        {
            Log.Warning($"[Vantor] eventTokensJson in {where} is not a JSON object of event name to token ({ex.Message}); no events go to Adjust.");
            return new Dictionary<string, string>();
        }
    }
}

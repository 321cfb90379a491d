using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Platform.Analytics;
using Knobworks.Platform.Mediation;
using Microsoft.Data.Sqlite;
using VantorSdk.Ads;
using VantorSdk.Analytics;
using VantorSdk.Core;

namespace Knobworks.Game.Tests.Sdk;

/// <summary>
/// A run of the publisher layer over its real stand-ins: settings assets in memory, the data folder in a temp
/// directory (prefs.db and analytics/), the real providers (with a fast dependency check) and the simulated
/// ad network with full fill and no latency.
/// </summary>
internal sealed class PublisherFixture : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "knobworks-sdk-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryAssetSource Assets = DefaultAssets();
    public EngineHost Host { get; private set; } = null!;
    public EventsService Events { get; private set; } = null!;
    public AttributionService Attribution { get; private set; } = null!;
    public SimulatedAdNetwork Network { get; private set; } = null!;

    /// <summary>How long the next launch's dependency check takes on its worker.</summary>
    public TimeSpan CheckDelay = TimeSpan.FromMilliseconds(5);

    public static MemoryAssetSource DefaultAssets() => new()
    {
        ["Vantor/VantorSdkSettings"] = """{ "privacyPolicyLink": "https://example.org/privacy-policy/", "termsOfServiceLink": "https://example.org/terms-of-service/" }""",
        ["Vantor/AdsSettings"] = """{ "sdkKey": "key", "bannerAdId": "b", "interAdId": "i", "rewardAdId": "r" }""",
        ["Vantor/PlayerSettings"] = """{ "UserId": "" }""",
        ["Vantor/AdjustSettings"] = """{ "appToken": "t", "eventTokensJson": "{\"lvl_completed\":\"tok1\"}" }""",
        ["Vantor/AppmetricaSettings"] = "{}",
    };

    /// <summary>Starts a host (a launch of the game) on the same data folder; the previous one is closed first.</summary>
    public EngineHost Launch(ConsentMode consent = ConsentMode.Ask, DependencyStatus status = DependencyStatus.Available, Action<SceneBuilder>? extra = null)
    {
        CloseHost();
        VantorSdkCore.Reset();
        FirebaseAnalyticsProvider.ResetApp();
        Events = new EventsService { SimulatedStatus = status, CheckDelay = CheckDelay };
        Attribution = new AttributionService();
        VantorAnalyticsWrapper.Reset([new FirebaseAnalyticsProvider(Events), new AdjustProvider(Attribution)]);
        Network = new SimulatedAdNetwork(new AdNetworkSettings { fillRate = 1, loadLatency = 0, loadJitter = 0, startLatency = 0, displayFailureRate = 0 }, seed: 1);
        AdsManager.Reset(new AdsManager(new MaxAdsManager(Network)));
        Host = new EngineHost(new EngineHostOptions
        {
            DataDir = DataDir,
            Assets = Assets,
            BuildList = [new SceneDefinition("Startup", s => { s.Create<VantorSdkCore>("Vantor"); extra?.Invoke(s); })],
        });
        PublisherOptions.Give(Host.Runtime, new PublisherOptions { Consent = consent });
        Host.LoadScene(0);
        return Host;
    }

    /// <summary>Steps until start-up has finished, giving the worker thread real time.</summary>
    public bool StepUntilStarted(int frames = 600)
    {
        for (var i = 0; i < frames && !VantorSdkCore.Initialized; i++)
        {
            Host.Step();
            if (i % 4 == 0) Thread.Sleep(2);
        }
        return VantorSdkCore.Initialized;
    }

    public string[] JournalLines(string service)
    {
        var file = Path.Combine(DataDir, "analytics", service + ".jsonl");
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    private void CloseHost()
    {
        Host?.Dispose();
        SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        CloseHost();
        VantorSdkCore.Reset();
        VantorAnalyticsWrapper.Reset();
        AdsManager.Reset();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}

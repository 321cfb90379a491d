/*
 * Stands in for the ad network in tests: show requests are only written to a list as kind and
 * placement, such as "inter:main", and nothing follows until the test raises the outcome itself.
 * Both formats count as loaded until a test clears the flag, and showing an ad does not use it up.
 * Install puts a manager over the fake and makes it the static one.
 */
using VantorSdk.Ads;
using VantorSdk.Settings;

namespace Knobworks.Game.Tests.Sdk.Ads;

/// <summary>An adapter the test drives by hand: what is loaded, what was shown, and the network's notifications.</summary>
internal sealed class FakeAdsService : IAdsService
{
    public readonly List<string> Shown = [];
    public bool InterstitialReady { get; set; } = true;
    public bool RewardReady { get; set; } = true;

    public event Action<AdFormat>? OnReward;
    public event Action<AdFormat>? OnLoaded { add { } remove { } }
    public event Action<AdFormat>? OnShowFail;
    public event Action<AdFormat>? OnLoadFail { add { } remove { } }
    public event Action<AdFormat>? OnShown;
    public event Action<AdFormat, AdRevenue>? OnRevenuePaid;

    public bool IsInterstitialReady => InterstitialReady;
    public bool IsRewardReady => RewardReady;

    /// <summary>A manager over this adapter, made the run's one; started unless told otherwise.</summary>
    public AdsManager Install(bool start = true)
    {
        var manager = new AdsManager(this);
        AdsManager.Reset(manager);
        if (start) manager.Initialize(new VantorSdkSettings(), () => { });
        return manager;
    }

    /// <summary>
    /// Completes before returning, so a manager from Install is started without stepping a frame.
    /// </summary>
    public void Initialize(VantorSdkSettings settings, Action onInitialized) => onInitialized();
    public void ShowInterstitial(string placement) => Shown.Add("inter:" + placement);
    public void LoadInterstitial() { }
    public void ShowReward(string placement) => Shown.Add("reward:" + placement);
    public void LoadReward() { }
    public void ShowBanner(string placement) => Shown.Add("banner:" + placement);
    public void DestroyBanner() { }

    /// <summary>
    /// A close is reported through OnShown, which listeners take as the end of the ad.
    /// </summary>
    public void Close(AdFormat format) => OnShown?.Invoke(format);
    public void FailToShow(AdFormat format) => OnShowFail?.Invoke(format);
    public void Reward() => OnReward?.Invoke(AdFormat.Reward);
    public void Pay(AdFormat format, double revenue, string unit = "unit-1") => OnRevenuePaid?.Invoke(format, new AdRevenue(revenue, "Simulated", unit, "main"));
}

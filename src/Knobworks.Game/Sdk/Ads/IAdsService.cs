using VantorSdk.Settings;

namespace VantorSdk.Ads;

/// <summary>An ad-mediation adapter: five notifications by format, and the loads and shows.</summary>
public interface IAdsService
{
    /// <summary>The player earned the reward of a rewarded ad.</summary>
    event Action<AdFormat> OnReward;
    event Action<AdFormat> OnLoaded;
    event Action<AdFormat> OnShowFail;
    event Action<AdFormat> OnLoadFail;
    /// <summary>A full-screen ad of the format was closed by the player.</summary>
    event Action<AdFormat> OnShown;
    /// <summary>A shown full-screen ad paid: once per ad, with its revenue in US dollars.</summary>
    event Action<AdFormat, AdRevenue> OnRevenuePaid;

    void Initialize(VantorSdkSettings settings, Action onInitialized);
    void ShowInterstitial(string placement);
    void LoadInterstitial();
    void ShowReward(string placement);
    void LoadReward();
    void ShowBanner(string placement);
    void DestroyBanner();

    bool IsInterstitialReady { get; }
    bool IsRewardReady { get; }
}

/// <summary>What one shown ad paid: dollars, the serving network and the ad unit.</summary>
public sealed record AdRevenue(double Revenue, string NetworkName, string AdUnitIdentifier, string Placement);

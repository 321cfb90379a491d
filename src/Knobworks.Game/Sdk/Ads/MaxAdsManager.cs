/*
 * Forwards load and show requests to the mediation network and translates its callbacks into
 * events tagged with an ad format. Initialize must come first: it copies the ad unit ids that the
 * other calls pass on, settles consent and starts the SDK. When the network reports that it is
 * initialized, the banner is created, the full-screen callbacks are wired, the first ads are
 * requested, the banner is shown and the caller is told. Only interstitial and rewarded ads raise
 * events here; the banner raises none.
 */
using Knobworks.Engine;
using Knobworks.Platform.Mediation;
using VantorSdk.Settings;

namespace VantorSdk.Ads;

/// <summary>The adapter to the ad-mediation service: turns its notifications into five of its own, each with a format.</summary>
public sealed class MaxAdsManager : IAdsService
{
    public const string ConsentGivenLine = "[Vantor] HasUserConsent TRUE, data-processing options for FB AudienceNetwork set to none (no restriction)";
    public const string ConsentRefusedLine = "[Vantor] HasUserConsent FALSE, data-processing options for FB AudienceNetwork set to [LDU] (limited data use)";

    private readonly SimulatedAdNetwork network;
    private string sdkKey = "";

    /// <summary>
    /// Empty until Initialize copies them from the ads settings; every load, show and readiness
    /// check reads them at call time.
    /// </summary>
    internal string bannerAdUnitId = "";
    internal string rewardAdUnitId = "";
    internal string interAdUnitId = "";

    public MaxAdsManager(SimulatedAdNetwork network) => this.network = network;

    public event Action<AdFormat>? OnReward;
    public event Action<AdFormat>? OnLoaded;
    public event Action<AdFormat>? OnShowFail;
    public event Action<AdFormat>? OnLoadFail;
    public event Action<AdFormat>? OnShown;
    public event Action<AdFormat, AdRevenue>? OnRevenuePaid;

    /// <summary>The service behind the adapter (revenue reports, the ad on screen).</summary>
    public SimulatedAdNetwork Network => network;

    /// <summary>The SDK key, from the ads settings (a build setting, never written in code nor logged).</summary>
    private string SdkKey => sdkKey;

    public bool IsInterstitialReady => network.IsInterstitialReady(interAdUnitId);
    public bool IsRewardReady => network.IsRewardedAdReady(rewardAdUnitId);

    /// <summary>
    /// Call it once per adapter, because each call adds another initialization handler to the
    /// network. Missing ads settings fall back to a default VantorAdsSettings, and a missing player
    /// id becomes empty text.
    /// </summary>
    public void Initialize(VantorSdkSettings settings, Action onInitialized)
    {
        var ads = settings.adsSettings ?? new VantorAdsSettings();
        bannerAdUnitId = ads.bannerAdId;
        rewardAdUnitId = ads.rewardAdId;
        interAdUnitId = ads.interAdId;
        sdkKey = ads.sdkKey;

        network.SetSdkKey(SdkKey);
        network.SetUserId(settings.playerSettings?.UserId ?? "");
        // Subscribed before InitializeSdk, so the notification is caught even if it is raised
        // during that call. Inside, the callbacks are wired before the first loads; otherwise an
        // early load result would reach no listener.
        network.OnSdkInitialized += () =>
        {
            SetUpBanner();
            SetUpInterstitial();
            SetUpRewarded();
            LoadInterstitial();
            LoadReward();
            ShowBanner("");
            onInitialized();
        };
        // A consent value the network already holds is kept. Otherwise an unanswered consent
        // counts as a refusal: isConsent null becomes false, which sets the LDU option and logs
        // ConsentRefusedLine. This runs before InitializeSdk so that the SDK starts with the
        // choice in place.
        if (!network.IsUserConsentSet) SetUserConsent(settings.isConsent ?? false);
        network.InitializeSdk();
    }

    /// <summary>Gives the service the consent value and the matching data-processing options, and says which were set.</summary>
    internal void SetUserConsent(bool consent)
    {
        network.SetHasUserConsent(consent);
        // Branches on the value read back from the network, so the options and the log line match
        // what it now holds.
        if (network.HasUserConsent)
        {
            network.SetDataProcessingOptions([]);
            Log.Info(ConsentGivenLine);
        }
        else
        {
            // A refusal restricts what the audience network may do with the data.
            network.SetDataProcessingOptions(["LDU"]);
            Log.Info(ConsentRefusedLine);
        }
    }

    private void SetUpBanner()
    {
        network.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        network.SetBannerBackgroundColor(bannerAdUnitId, new Color(1, 1, 1, 1));
    }

    private void SetUpInterstitial()
    {
        var e = network.Interstitial;
        e.OnAdLoaded += (_, _) => OnLoaded?.Invoke(AdFormat.Interstitial);
        e.OnAdLoadFailed += (_, _) => OnLoadFail?.Invoke(AdFormat.Interstitial);
        e.OnAdDisplayFailed += (_, _, _) => OnShowFail?.Invoke(AdFormat.Interstitial);
        // OnShown is raised when the ad is hidden, not when it appears, so listeners can treat it
        // as the end of the ad.
        e.OnAdHidden += (_, _) => OnShown?.Invoke(AdFormat.Interstitial);
        e.OnAdRevenuePaid += (_, info) => OnRevenuePaid?.Invoke(AdFormat.Interstitial, Revenue(info));
    }

    private void SetUpRewarded()
    {
        var e = network.Rewarded;
        e.OnAdLoaded += (_, _) => OnLoaded?.Invoke(AdFormat.Reward);
        e.OnAdLoadFailed += (_, _) => OnLoadFail?.Invoke(AdFormat.Reward);
        e.OnAdDisplayFailed += (_, _, _) => OnShowFail?.Invoke(AdFormat.Reward);
        e.OnAdHidden += (_, _) => OnShown?.Invoke(AdFormat.Reward);
        // The reward has its own callback, separate from hiding, so OnShown alone does not mean
        // that the player earned it.
        e.OnAdReceivedReward += (_, _, _) => OnReward?.Invoke(AdFormat.Reward);
        e.OnAdRevenuePaid += (_, info) => OnRevenuePaid?.Invoke(AdFormat.Reward, Revenue(info));
    }

    private static AdRevenue Revenue(AdInfo info) => new(info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.Placement);

    public void LoadInterstitial() => network.LoadInterstitial(interAdUnitId);

    public void LoadReward() => network.LoadRewardedAd(rewardAdUnitId);

    public void ShowInterstitial(string placement)
    {
        // When no ad is ready the request is dropped without raising OnShowFail, so callers that
        // need to react should check IsInterstitialReady first.
        if (network.IsInterstitialReady(interAdUnitId)) network.ShowInterstitial(interAdUnitId, placement);
    }

    public void ShowReward(string placement)
    {
        if (network.IsRewardedAdReady(rewardAdUnitId)) network.ShowRewardedAd(rewardAdUnitId, placement);
    }

    /// <summary>
    /// The network call takes only the ad unit id, so the placement has no effect and Initialize
    /// can pass empty text.
    /// </summary>
    public void ShowBanner(string placement) => network.ShowBanner(bannerAdUnitId);

    public void DestroyBanner() => network.DestroyBanner(bannerAdUnitId);
}

using System.Collections;
using Knobworks.Engine;
using Knobworks.Platform.Mediation;
using VantorSdk.Core;
using VantorSdk.Settings;

namespace VantorSdk.Ads;

/// <summary>
/// The ad service the game uses: starts the adapter, keeps an interstitial and a rewarded ad loaded (reloading
/// after a close, a display failure or, with a growing wait, a failed load) and runs the reward action.
/// </summary>
public sealed class AdsManager
{
    public const string NetworkSettingsPath = "Vantor/AdNetworkSimulation";

    /// <summary>Longest retry wait is 2^6 = 64 s.</summary>
    public const int MaxRetryExponent = 6;

    private static AdsManager? instance;

    /// <summary>What to run when the next reward is earned; set by the ad policy before each rewarded ad.</summary>
    public static Action? RewardAction;

    public bool isInitialized;

    internal readonly IAdsService adsService;
    internal int rewardRetryAttempt;
    internal int interRetryAttempt;

    private AdRetryRunner? runner;
    private Action<bool>? interFinished;
    private Action<bool>? rewardFinished;
    private bool rewardEarned;

    internal AdsManager(IAdsService service) => adsService = service;

    /// <summary>The single instance, made on first use (main thread only).</summary>
    public static AdsManager Instance => instance ??= new AdsManager(new MaxAdsManager(CreateNetwork()));

    /// <summary>The instance if one was made, without making it.</summary>
    public static AdsManager? Existing => instance;

    /// <summary>Replaces the single instance (tests, or a new run in the same process).</summary>
    internal static void Reset(AdsManager? manager = null)
    {
        instance = manager;
        RewardAction = null;
    }

    /// <summary>A shown full-screen ad paid: once per ad.</summary>
    public event Action<AdFormat, AdRevenue>? OnRevenuePaid;

    /// <summary>Height of the banner band in reference units (1080×1920) while it shows, else 0.</summary>
    public float BannerInset => adsService is MaxAdsManager max ? max.Network.BannerInset : 0;

    public bool IsInterstitialReady => adsService.IsInterstitialReady;
    public bool IsRewardReady => adsService.IsRewardReady;

    public void Initialize(VantorSdkSettings settings, Action onInitialized)
    {
        adsService.Initialize(settings, () =>
        {
            isInitialized = true;
            onInitialized();
        });
        adsService.OnReward += _ =>
        {
            rewardEarned = true;
            RewardAction?.Invoke();
        };
        adsService.OnLoaded += HandleLoaded;
        adsService.OnLoadFail += format => Retry(format);
        adsService.OnShowFail += HandleShowFail;
        adsService.OnShown += HandleClosed;
        adsService.OnRevenuePaid += (format, revenue) => OnRevenuePaid?.Invoke(format, revenue);
    }

    public void ShowInterstitial(string placement) => adsService.ShowInterstitial(placement);
    public void ShowReward(string placement) => adsService.ShowReward(placement);
    public void ShowBanner(string placement) => adsService.ShowBanner(placement);
    public void DestroyBanner() => adsService.DestroyBanner();

    /// <summary>
    /// Shows an interstitial and reports once whether one was shown and closed (true), or none was ready or it
    /// failed to display (false); false comes at once when none is ready.
    /// </summary>
    public void ShowInterstitial(string placement, Action<bool> onFinished)
    {
        if (!adsService.IsInterstitialReady || interFinished is not null)
        {
            onFinished(false);
            return;
        }
        interFinished = onFinished;
        adsService.ShowInterstitial(placement);
    }

    /// <summary>Shows a rewarded ad and reports once, when it closes or fails, whether the reward was earned.</summary>
    public void ShowReward(string placement, Action<bool> onFinished)
    {
        if (!adsService.IsRewardReady || rewardFinished is not null)
        {
            onFinished(false);
            return;
        }
        rewardFinished = onFinished;
        rewardEarned = false;
        adsService.ShowReward(placement);
    }

    /// <summary>Seconds to wait before retry <paramref name="retryAttempt"/>: 2, 4, 8 … and at most 64.</summary>
    public static double WaitDelaySeconds(int retryAttempt) => Math.Pow(2, Math.Min(MaxRetryExponent, Math.Max(0, retryAttempt)));

    private void HandleLoaded(AdFormat format)
    {
        if (format == AdFormat.Interstitial) interRetryAttempt = 0;
        else if (format == AdFormat.Reward) rewardRetryAttempt = 0;
    }

    private void HandleClosed(AdFormat format)
    {
        Reload(format);
        Finish(format, format == AdFormat.Interstitial || rewardEarned);
    }

    // A failed display leaves no ad loaded; loading again keeps one ready, as a close does.
    private void HandleShowFail(AdFormat format)
    {
        Reload(format);
        Finish(format, false);
    }

    private void Reload(AdFormat format)
    {
        if (format == AdFormat.Interstitial) adsService.LoadInterstitial();
        else if (format == AdFormat.Reward) adsService.LoadReward();
    }

    private void Finish(AdFormat format, bool result)
    {
        Action<bool>? done = null;
        if (format == AdFormat.Interstitial) (done, interFinished) = (interFinished, null);
        else if (format == AdFormat.Reward) (done, rewardFinished) = (rewardFinished, null);
        done?.Invoke(result);
    }

    private void Retry(AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                interRetryAttempt++;
                Runner.StartCoroutine(WaitDelay(interRetryAttempt, adsService.LoadInterstitial));
                break;
            case AdFormat.Reward:
                rewardRetryAttempt++;
                Runner.StartCoroutine(WaitDelay(rewardRetryAttempt, adsService.LoadReward));
                break;
        }
    }

    /// <summary>Waits on the unscaled clock without holding the frame, then reloads on the main thread.</summary>
    private static IEnumerator WaitDelay(int retryAttempt, Action reload)
    {
        yield return new WaitForSecondsRealtime((float)WaitDelaySeconds(retryAttempt));
        reload();
    }

    private AdRetryRunner Runner => runner is { IsAlive: true } r ? r : runner = AdRetryRunner.Create();

    private static SimulatedAdNetwork CreateNetwork()
    {
        var settings = Resources.Load<AdNetworkSettings>(NetworkSettingsPath);
        if (settings is null) Log.Warning($"[Vantor] Ad network settings '{NetworkSettingsPath}' are missing or unreadable; using the defaults.");
        return new SimulatedAdNetwork(settings, PublisherOptions.Current.Ads);
    }

    /// <summary>Runs the retry waits; survives scene loads.</summary>
    private sealed class AdRetryRunner : Behaviour
    {
        public static AdRetryRunner Create()
        {
            var go = new GameObject("Ad Retries");
            DontDestroyOnLoad(go);
            return go.AddComponent<AdRetryRunner>();
        }
    }
}

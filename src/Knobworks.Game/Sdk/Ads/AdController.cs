using System.Collections;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using VantorSdk.Core;

namespace VantorSdk.Ads;

/// <summary>
/// The game's ad policy: an interstitial before the player goes on, at most one per <see cref="interDelay"/>
/// seconds and none in the first <see cref="interStartDelay"/> seconds of the first run; a rewarded ad on every
/// request, whose reward runs the request's continuation. One instance lives for the run; it survives scene loads.
/// </summary>
/// <remarks>
/// Requests are events with a continuation (a parameterless callback) as payload. The controller listens from
/// the moment it is created, so a request made before the ad service has started, or when it never starts,
/// still lets the player go on.
/// </remarks>
public sealed class AdController : Behaviour
{
    public const string Placement = "main";
    public const string FirstSessionKey = "FIRST_SESSION";
    public const string RewardedBeforeStartLine = "[Vantor] A rewarded ad was asked for before the ad service started; nothing is shown and nothing is granted.";

    /// <summary>Rewarded Setting: the event that asks for a rewarded ad.</summary>
    public string rewardedTriggerEvent = "";

    private static AdController? _instance;

    /// <summary>Interstitial Settings: the event that asks for an interstitial.</summary>
    public string interTriggerEvent = "";
    /// <summary>Seconds after the application started before the first interstitial; 0 in every run after the first.</summary>
    public float interStartDelay;
    /// <summary>Least seconds between two interstitials.</summary>
    public float interDelay;

    internal PrefsInt? firstSession;
    internal float lastInterShow;

    /// <summary>The instance of this run, or null.</summary>
    public static AdController? Instance => _instance is { IsAlive: true } c ? c : null;

    /// <summary>True once the ad service has started and the policy took over (banner asked for, delays fixed).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Whether a rewarded request now would show an ad: the policy has started and a rewarded ad is loaded.</summary>
    public static bool IsRewardedAvailable => Instance is { IsStarted: true } && AdsManager.Existing is { IsRewardReady: true };

    /// <summary>The payload as a continuation, or null when it is anything else.</summary>
    public static Action? GetAction(object? param) => param as Action;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        FixDelays();
        // Subscribed at once: until the ad service starts, requests run their continuation straight away.
        if (!string.IsNullOrEmpty(rewardedTriggerEvent)) this.Subscribe(rewardedTriggerEvent, ShowRewarded);
        else Log.Warning("[Vantor] AdController has no rewarded trigger event; no rewarded ad will be asked for.");
        if (!string.IsNullOrEmpty(interTriggerEvent)) this.Subscribe(interTriggerEvent, ShowInterstitial);
        else Log.Warning("[Vantor] AdController has no interstitial trigger event; no interstitial will be asked for.");
        StartCoroutine(Init());
    }

    /// <summary>Waits for the ad service, asks for the banner, and fixes the start delay for the rest of the run.</summary>
    public IEnumerator Init()
    {
        if (!AdsStarted) yield return new WaitUntil(() => AdsStarted);
        firstSession = new PrefsInt(FirstSessionKey);
        AdsManager.Instance.ShowBanner(Placement);
        if (firstSession.Value == 1) interStartDelay = 0;
        firstSession.Value = 1;
        IsStarted = true;
    }

    /// <summary>
    /// Shows an interstitial when one is due and loaded, and runs the continuation once it has closed or failed
    /// to show; otherwise runs the continuation at once.
    /// </summary>
    public void ShowInterstitial(Component? sender, object? param)
    {
        var continuation = GetAction(param);
        if (IsStarted)
        {
            var now = Time.UnscaledTime;
            var ads = AdsManager.Instance;
            // Only a shown ad counts towards the gap, so a missed load does not hold back the next one.
            if (now >= interStartDelay && now >= lastInterShow + interDelay && ads.IsInterstitialReady)
            {
                lastInterShow = now;
                ads.ShowInterstitial(Placement, _ => continuation?.Invoke());
                return;
            }
        }
        continuation?.Invoke();
    }

    /// <summary>Shows a rewarded ad; its reward, and only that, runs the continuation.</summary>
    public void ShowRewarded(Component? sender, object? param)
    {
        if (!IsStarted)
        {
            Log.Info(RewardedBeforeStartLine);
            return;
        }
        AdsManager.RewardAction = GetAction(param);
        AdsManager.Instance.ShowReward(Placement);
    }

    private static bool AdsStarted => AdsManager.Existing is { isInitialized: true };

    // The command line may set both delays (tests and the bot use 0); what the scene set must be seconds ≥ 0.
    private void FixDelays()
    {
        if (PublisherOptions.Current.InterstitialDelays is { } seconds)
        {
            interStartDelay = seconds;
            interDelay = seconds;
        }
        interStartDelay = NonNegative(interStartDelay, nameof(interStartDelay));
        interDelay = NonNegative(interDelay, nameof(interDelay));
    }

    private static float NonNegative(float seconds, string name)
    {
        if (float.IsFinite(seconds) && seconds >= 0) return seconds;
        Log.Warning($"[Vantor] AdController.{name} is {seconds}; it must be seconds of 0 or more, so 0 is used.");
        return 0;
    }
}

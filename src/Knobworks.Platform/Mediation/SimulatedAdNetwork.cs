using Knobworks.Engine;

namespace Knobworks.Platform.Mediation;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>Whether the simulated network serves ads at all, and an override of its fill rate.</summary>
public sealed record AdNetworkOptions(bool Enabled = true, double? FillRate = null);

/// <summary>
/// The ad-mediation service on the desktop: a simulated network whose loads succeed or fail (fill rate,
/// latency with jitter), whose full-screen ads are cards drawn over the game with a countdown and a close
/// button, whose banner is a band at the bottom, and which reports revenue and consent. Every timing runs
/// on the unscaled clock; every notification is raised on the main thread.
/// </summary>
public sealed class SimulatedAdNetwork
{
    public const string NetworkName = "Simulated";
    public const int NoFillCode = 204;
    public const int NotStartedCode = -1;
    public const int DisplayFailedCode = -23;

    private readonly AdNetworkSettings settings;
    private readonly Random random;
    private readonly Slot interstitial = new("INTER");
    private readonly Slot rewarded = new("REWARDED");
    private AdNetworkClock? clock;
    private bool starting;
    private string bannerUnit = "";
    private Color bannerColor = Color.White;
    private BannerOverlay? banner;

    public SimulatedAdNetwork(AdNetworkSettings? settings = null, AdNetworkOptions? options = null, int? seed = null)
    {
        Options = options ?? new AdNetworkOptions();
        var s = (settings ?? new AdNetworkSettings()).Sanitized();
        if (Options.FillRate is { } fill) s.fillRate = Math.Clamp(fill, 0, 1);
        this.settings = s;
        random = seed is { } n ? new Random(n) : new Random();
    }

    public AdNetworkOptions Options { get; }
    public AdNetworkSettings Settings => settings;

    public FullScreenAdEvents Interstitial => interstitial.Events;
    public FullScreenAdEvents Rewarded => rewarded.Events;

    /// <summary>Raised when the network has started.</summary>
    public event Action? OnSdkInitialized;

    public bool IsInitialized { get; private set; }
    public bool HasSdkKey { get; private set; }
    public string UserId { get; private set; } = "";

    /// <summary>The consent value given to the network; null until one is given.</summary>
    public bool? UserConsent { get; private set; }
    public bool IsUserConsentSet => UserConsent.HasValue;
    public bool HasUserConsent => UserConsent == true;

    /// <summary>The data-processing options passed on to the audience network: empty means no restriction, "LDU" limited data use.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    /// <summary>The full-screen ad on screen, if any (tests and the pointer find its buttons here).</summary>
    public FullScreenAdOverlay? ShowingAd { get; private set; }

    /// <summary>Height of the banner band in reference units while it shows, else 0.</summary>
    public float BannerInset => banner is { IsAlive: true } b && b.GameObject.ActiveInHierarchy ? settings.bannerHeight : 0;

    public BannerOverlay? Banner => banner is { IsAlive: true } b ? b : null;

    public void SetSdkKey(string key)
    {
        HasSdkKey = !string.IsNullOrWhiteSpace(key);
        if (!HasSdkKey) Log.Warning("[Vantor] The ad network was given no SDK key; it starts anyway in the simulation.");
    }

    public void SetUserId(string id) => UserId = id ?? "";

    public void SetHasUserConsent(bool consent) => UserConsent = consent;

    public void SetDataProcessingOptions(IEnumerable<string> options) => DataProcessingOptions = [.. options];

    /// <summary>Starts the network; <see cref="OnSdkInitialized"/> follows after the start latency.</summary>
    public void InitializeSdk()
    {
        if (starting) return;
        starting = true;
        Clock.After(settings.startLatency, () =>
        {
            IsInitialized = true;
            Log.Info($"[Vantor] Simulated ad network started ({(Options.Enabled ? $"fill {settings.fillRate:0.##}" : "ads off")}).");
            OnSdkInitialized?.Invoke();
        });
    }

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        bannerUnit = adUnit;
        if (position != BannerPosition.BottomCenter) Log.Warning("[Vantor] The simulated banner only sits at the bottom centre.");
    }

    public void SetBannerBackgroundColor(string adUnit, Color color) => bannerColor = color;

    public void ShowBanner(string adUnit)
    {
        if (!Options.Enabled || !IsInitialized) return;
        if (banner is not { IsAlive: true }) banner = BannerOverlay.Create(adUnit, bannerColor, settings.bannerHeight);
        banner.GameObject.SetActive(true);
    }

    public void DestroyBanner(string adUnit)
    {
        if (banner is { IsAlive: true }) EngineObject.Destroy(banner.GameObject);
        banner = null;
    }

    public void LoadInterstitial(string adUnit) => Load(interstitial, adUnit, settings.interstitialEcpm, "INTER");
    public void LoadRewardedAd(string adUnit) => Load(rewarded, adUnit, settings.rewardedEcpm, "REWARDED");

    public bool IsInterstitialReady(string adUnit) => interstitial.Ready is not null && interstitial.Unit == adUnit;
    public bool IsRewardedAdReady(string adUnit) => rewarded.Ready is not null && rewarded.Unit == adUnit;

    public void ShowInterstitial(string adUnit, string placement) => Show(interstitial, adUnit, placement, rewardedAd: false);
    public void ShowRewardedAd(string adUnit, string placement) => Show(rewarded, adUnit, placement, rewardedAd: true);

    private AdNetworkClock Clock => clock is { IsAlive: true } c ? c : clock = AdNetworkClock.Create();

    private void Load(Slot slot, string adUnit, double[] ecpm, string format)
    {
        if (slot.Loading || (slot.Ready is not null && slot.Unit == adUnit)) return;
        slot.Unit = adUnit;
        slot.Ready = null;
        if (!IsInitialized)
        {
            Clock.After(0, () => slot.Events.LoadFailed(adUnit, new AdError(NotStartedCode, "the network has not started")));
            return;
        }
        slot.Loading = true;
        var latency = Math.Max(0, settings.loadLatency + settings.loadJitter * (2 * random.NextDouble() - 1));
        var filled = Options.Enabled && random.NextDouble() < settings.fillRate;
        var revenue = (ecpm[0] + (ecpm[1] - ecpm[0]) * random.NextDouble()) / 1000.0;
        Clock.After(latency, () =>
        {
            slot.Loading = false;
            if (!filled)
            {
                slot.Events.LoadFailed(adUnit, new AdError(NoFillCode, Options.Enabled ? "no fill" : "ads are off"));
                return;
            }
            slot.Ready = new AdInfo(adUnit, NetworkName, "", revenue, format);
            slot.Events.Loaded(adUnit, slot.Ready);
        });
    }

    private void Show(Slot slot, string adUnit, string placement, bool rewardedAd)
    {
        if (slot.Ready is not { } ready || slot.Unit != adUnit || ShowingAd is { IsAlive: true }) return;
        slot.Ready = null;
        var info = ready with { Placement = placement };
        if (random.NextDouble() < settings.displayFailureRate)
        {
            Clock.After(0, () => slot.Events.DisplayFailed(adUnit, new AdError(DisplayFailedCode, "the ad could not be displayed"), info));
            return;
        }
        var countdown = rewardedAd ? settings.rewardedCountdown : settings.interstitialCountdown;
        ShowingAd = FullScreenAdOverlay.Create(info, rewardedAd, countdown,
            onReward: () => slot.Events.ReceivedReward(adUnit, new AdReward("coins", 1), info),
            onClosed: () =>
            {
                ShowingAd = null;
                slot.Events.Hidden(adUnit, info);
            });
        slot.Events.Displayed(adUnit, info);
        slot.Events.RevenuePaid(adUnit, info);
    }

    private sealed class Slot(string format)
    {
        public readonly FullScreenAdEvents Events = new();
        public readonly string Format = format;
        public string Unit = "";
        public bool Loading;
        public AdInfo? Ready;
    }
}

using System.Collections;
using Knobworks.Engine;
using VantorSdk.Ads;
using VantorSdk.Analytics;
using VantorSdk.Consent;
using VantorSdk.Settings;

namespace VantorSdk.Core;

/// <summary>
/// Starts the publisher layer beside the game: player id, consent, analytics, ads, then <see cref="Initialized"/>;
/// and forwards the application's pause and resume to analytics. One instance survives scene loads.
/// </summary>
public sealed class VantorSdkCore : Behaviour
{
    public const string ConsentKey = "isConsent";
    public const string UserIdKey = "vantor_internal_user_id";

    /// <summary>After this long on analytics or ads, start-up says once what it is still waiting for.</summary>
    public const float SlowStepWarningSeconds = 30f;

    private static VantorSdkCore? _instance;
    private static VantorSdkSettings? vantorSdkSettings;

    private readonly ConsentService consentService = new();
    private VantorAnalyticsWrapper analyticsWrapper = VantorAnalyticsWrapper.Instance;
    private bool _actualPauseStatus;

    /// <summary>True once the start-up sequence has run to its end.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>The settings loaded when the last instance was created.</summary>
    public static VantorSdkSettings? Settings => vantorSdkSettings;

    /// <summary>The surviving instance, or null.</summary>
    public static VantorSdkCore? Instance => _instance is { IsAlive: true } i ? i : null;

    public ConsentService ConsentService => consentService;

    /// <summary>Forgets the process's start-up state (tests, or a new run in the same process).</summary>
    internal static void Reset()
    {
        _instance = null;
        vantorSdkSettings = null;
        Initialized = false;
    }

    /// <summary>
    /// Readies, on a worker thread, the JSON readers of the settings the layer reads when it starts (its own and the ad
    /// network's), for a run about to load the start-up scene; returns at once.
    /// </summary>
    public static Task PrepareReaders() => Resources.PrepareReaders(
        typeof(VantorSdkSettings), typeof(VantorAdsSettings), typeof(VantorPlayerSettings), typeof(VantorAdjustSettings),
        typeof(VantorAppmetricaSettings), typeof(Knobworks.Platform.Mediation.AdNetworkSettings));

    protected override void Awake()
    {
        if (Transform.Parent is not null)
        {
            Log.Error("[Vantor SDK] Vantor prefab must be at the Root level.");
            return;
        }
        vantorSdkSettings = VantorSdkSettings.Load();
        if (vantorSdkSettings is null)
        {
            Log.Error("[Vantor SDK] Cannot find Vantor settings file.");
            return;
        }
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        if (_instance is not null)
        {
            // The last instance died with its run (a new run in the same process): start the layer afresh.
            Initialized = false;
            AdsManager.Reset();
            VantorAnalyticsWrapper.Reset();
            analyticsWrapper = VantorAnalyticsWrapper.Instance;
        }
        _instance = this;
        var dialog = consentService.androidConsentDialog;
        // The scene's part of the dialog: the settings' page addresses.
        dialog.PrivacyPolicyLink = vantorSdkSettings.privacyPolicyLink;
        dialog.TermsOfServiceLink = vantorSdkSettings.termsOfServiceLink;
        DontDestroyOnLoad(GameObject);
        StartCoroutine(LoadGame());
    }

    protected override void Start() => analyticsWrapper.ResumeSession();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == _actualPauseStatus) return;
        _actualPauseStatus = paused;
        if (paused) analyticsWrapper.PauseSession();
        else analyticsWrapper.ResumeSession();
    }

    /// <summary>The start-up routine: each step waits, without limit, for the one before.</summary>
    public IEnumerator LoadGame()
    {
        var settings = vantorSdkSettings!;
        InitPlayerSettings();

        RunConsent(consent =>
        {
            PlayerPrefs.SetInt(ConsentKey, consent ? 1 : 0);
            settings.isConsent = consent;
        });
        if (!settings.isConsent.HasValue) yield return new WaitUntil(() => settings.isConsent.HasValue);

        // Run beside this routine rather than nested, so a provider that never finishes can be reported.
        StartCoroutine(analyticsWrapper.Init(settings, () => settings.isAnalyticsInitilized = true));
        if (!settings.isAnalyticsInitilized.HasValue) yield return WaitReporting(() => settings.isAnalyticsInitilized.HasValue, "the analytics services");

        AdsManager.Instance.Initialize(settings, () => settings.AdsInitialized = true);
        if (!settings.AdsInitialized.HasValue) yield return WaitReporting(() => settings.AdsInitialized.HasValue, "the ad service");

        Initialized = true;
        Log.Info("[Vantor SDK] Started.");
    }

    /// <summary>Makes the player id on first launch (a lower-case UUID v4) or reads it back, and installs the attribution handler.</summary>
    public void InitPlayerSettings()
    {
        var settings = vantorSdkSettings!;
        var id = PlayerPrefs.GetString(UserIdKey, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("D").ToLowerInvariant();
            PlayerPrefs.SetString(UserIdKey, id);
        }
        settings.playerSettings ??= new VantorPlayerSettings();
        settings.playerSettings.UserId = id;
        settings.onAttributionChanged = HandleAttribution;
    }

    /// <summary>The stored answer at once, or the dialog's answer later; how the dialog is answered follows the run's options.</summary>
    public void RunConsent(Action<bool> onConsentSet)
    {
        var stored = PlayerPrefs.GetInt(ConsentKey, -1);
        if (stored != -1)
        {
            onConsentSet(stored == 1);
            return;
        }
        switch (PublisherOptions.Current.Consent)
        {
            case ConsentMode.Accept:
                onConsentSet(true);
                break;
            case ConsentMode.Decline:
                onConsentSet(false);
                break;
            default:
                consentService.Ask(onConsentSet);
                break;
        }
    }

    private void HandleAttribution(string network, string campaign, string creative)
    {
        Log.Error("[Vantor] Attribution: network=" + network + " campaign=" + campaign + " creative=" + creative);
        analyticsWrapper.TrackEvent("attribution_info", new EventValues
        {
            ["network"] = network,
            ["campaign"] = campaign,
            ["creative"] = creative,
        });
    }

    // Waits as long as it takes, but says once, after a while, what start-up is waiting for.
    private static IEnumerator WaitReporting(Func<bool> done, string what)
    {
        var since = Time.UnscaledTime;
        var warned = false;
        while (!done())
        {
            if (!warned && Time.UnscaledTime - since >= SlowStepWarningSeconds)
            {
                warned = true;
                Log.Warning($"[Vantor SDK] Start-up has waited {SlowStepWarningSeconds:0} s for {what}; it keeps waiting.");
            }
            yield return null;
        }
    }
}

using System.Text.Json.Serialization;
using Knobworks.Engine;
using Knobworks.Engine.Assets;

namespace VantorSdk.Settings;

/// <summary>The publisher layer's settings, with its four sub-settings and the in-memory start-up flags.</summary>
public sealed class VantorSdkSettings : ConfigAsset
{
    private const string SETTING_RESOURCES_PATH = "Vantor/VantorSdkSettings";
    private const string ADS_SETTING_RESOURCES_PATH = "Vantor/AdsSettings";
    private const string PLAYER_SETTING_RESOURCES_PATH = "Vantor/PlayerSettings";
    private const string ADJUST_SETTING_RESOURCES_PATH = "Vantor/AdjustSettings";
    private const string APPMETRICA_SETTING_RESOURCES_PATH = "Vantor/AppmetricaSettings";

    /// <summary>The data-processing consent of this run; set once by the consent step.</summary>
    [JsonIgnore] public bool? isConsent;
    [JsonIgnore] public bool? AdsInitialized;
    [JsonIgnore] public bool? isAnalyticsInitilized;

    public string facebookAppId = "skip";
    public string privacyPolicyLink = "https://www.knobworks.example/privacy-policy/";
    public string termsOfServiceLink = "https://www.knobworks.example/terms-of-service/";

    [JsonIgnore] public VantorAppmetricaSettings? appmetricaSettings;
    [JsonIgnore] public VantorAdjustSettings? adjustSettings;
    [JsonIgnore] public VantorPlayerSettings? playerSettings;
    [JsonIgnore] public VantorAdsSettings? adsSettings;

    /// <summary>Receives install-attribution changes (network, campaign, creative); start-up replaces it.</summary>
    [JsonIgnore] public Action<string, string, string> onAttributionChanged = static (_, _, _) => Log.Info("[Vantor] Error on changing attr data");

    /// <summary>
    /// The settings asset with its sub-settings filled in, or null when the main asset is missing.
    /// An asset that exists but cannot be read (malformed JSON, wrong types) is logged with its path and
    /// replaced by defaults; a missing sub-settings asset is an error line and an empty sub-settings object.
    /// </summary>
    public static VantorSdkSettings? Load()
    {
        var settings = Resources.Load<VantorSdkSettings>(SETTING_RESOURCES_PATH);
        if (settings is null)
        {
            if (!Exists(SETTING_RESOURCES_PATH)) return null;
            Log.Error($"[Vantor SDK] Settings '{SETTING_RESOURCES_PATH}' cannot be read; using the defaults.");
            settings = new VantorSdkSettings();
        }
        settings.isConsent = null;
        settings.AdsInitialized = null;
        settings.isAnalyticsInitilized = null;
        settings.adsSettings = LoadSub<VantorAdsSettings>(ADS_SETTING_RESOURCES_PATH);
        settings.playerSettings = LoadSub<VantorPlayerSettings>(PLAYER_SETTING_RESOURCES_PATH);
        settings.adjustSettings = LoadSub<VantorAdjustSettings>(ADJUST_SETTING_RESOURCES_PATH);
        settings.appmetricaSettings = LoadSub<VantorAppmetricaSettings>(APPMETRICA_SETTING_RESOURCES_PATH);
        return settings;
    }

    private static T LoadSub<T>(string path) where T : ConfigAsset, new()
    {
        if (Resources.Load<T>(path) is { } found) return found;
        Log.Error(Exists(path)
            ? $"[Vantor SDK] Settings '{path}' cannot be read as {typeof(T).Name}; using an empty one."
            : $"[Vantor SDK] Settings '{path}' is missing; using an empty {typeof(T).Name}.");
        return new T();
    }

    private static bool Exists(string path) => Resources.Source.TryRead(path, out _);
}

/// <summary>The metrics service's API keys; the Android one is used.</summary>
public sealed class VantorAppmetricaSettings : ConfigAsset
{
    public string iosKey = "";
    public string androidKey = "";
}

/// <summary>Environment of the attribution service.</summary>
public enum AdjustEnvironment { Sandbox = 0, Production = 1 }

/// <summary>The attribution service's app token, environment and event tokens.</summary>
public sealed class VantorAdjustSettings : ConfigAsset
{
    public string appToken = "";
    public AdjustEnvironment environment = AdjustEnvironment.Production;
    public string eventTokensJson = "";
}

/// <summary>The player id of the current run.</summary>
public sealed class VantorPlayerSettings : ConfigAsset
{
    public string UserId = "";
}

/// <summary>The ad-mediation SDK key and the ad-unit ids of the three formats.</summary>
public sealed class VantorAdsSettings : ConfigAsset
{
    /// <summary>The ad-mediation SDK key: a setting of the build, kept in the asset rather than in code.</summary>
    public string sdkKey = "";
    public string bannerAdId = "";
    public string interAdId = "";
    public string rewardAdId = "";
}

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

    /// <summary>The settings asset with its sub-settings filled in, or null when the main asset is missing.</summary>
    public static VantorSdkSettings? Load()
    {
        var settings = Resources.Load<VantorSdkSettings>(SETTING_RESOURCES_PATH);
        if (settings is null) return null;
        settings.adsSettings = Resources.Load<VantorAdsSettings>(ADS_SETTING_RESOURCES_PATH);
        settings.playerSettings = Resources.Load<VantorPlayerSettings>(PLAYER_SETTING_RESOURCES_PATH);
        settings.adjustSettings = Resources.Load<VantorAdjustSettings>(ADJUST_SETTING_RESOURCES_PATH);
        settings.appmetricaSettings = Resources.Load<VantorAppmetricaSettings>(APPMETRICA_SETTING_RESOURCES_PATH);
        return settings;
    }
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

/// <summary>Ad-unit ids of the three formats.</summary>
public sealed class VantorAdsSettings : ConfigAsset
{
    public string bannerAdId = "";
    public string interAdId = "";
    public string rewardAdId = "";
}

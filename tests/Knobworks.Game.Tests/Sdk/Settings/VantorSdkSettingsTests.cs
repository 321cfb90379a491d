/*
 * Checks how VantorSdkSettings.Load assembles the main asset and its four sub-settings from JSON,
 * and what it falls back to when one is missing or broken. Assets come from the fixture's
 * in-memory defaults, which each test may alter before loading, and a bare host collects the log.
 */
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using VantorSdk.Settings;

namespace Knobworks.Game.Tests.Sdk.Settings;

[Collection("Engine statics")]
public sealed class VantorSdkSettingsTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly MemoryAssetSource assets = PublisherFixture.DefaultAssets();

    /// <summary>
    /// The host field is initialised before this body runs, so the source is replaced on an engine
    /// that already exists.
    /// </summary>
    public VantorSdkSettingsTests() => Resources.Source = assets;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_asset_has_the_documented_defaults()
    {
        var s = new VantorSdkSettings();
        Assert.Equal("skip", s.facebookAppId);
        Assert.Equal(AdjustEnvironment.Production, new VantorAdjustSettings().environment);
        // The three flags are nullable: null means not settled yet, which differs from a settled
        // false.
        Assert.Null(s.isConsent);
        Assert.Null(s.AdsInitialized);
        Assert.Null(s.isAnalyticsInitilized);
        Assert.EndsWith("/privacy-policy/", s.privacyPolicyLink);
    }

    [Fact]
    public void Load_fills_the_four_sub_settings_and_a_missing_main_asset_loads_nothing()
    {
        var s = VantorSdkSettings.Load()!;
        Assert.Equal("key", s.adsSettings!.sdkKey);
        Assert.Equal("i", s.adsSettings.interAdId);
        Assert.NotNull(s.playerSettings);
        Assert.Equal("t", s.adjustSettings!.appToken);
        Assert.NotNull(s.appmetricaSettings);

        assets.Remove("Vantor/VantorSdkSettings");
        // Unloading makes the second Load go back to the source, where the main asset is now gone,
        // instead of reusing one already loaded.
        Resources.UnloadAll();
        Assert.Null(VantorSdkSettings.Load());
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A null json means the asset is removed; other text replaces it. A broken main asset still
    /// yields an object with its sub-settings filled, unlike a missing one, for which Load returns
    /// null without an error.
    /// </summary>
    [Theory]
    [InlineData("Vantor/AdsSettings", null, "[Vantor SDK] Settings 'Vantor/AdsSettings' is missing; using an empty VantorAdsSettings.")]
    [InlineData("Vantor/AdjustSettings", "{ \"environment\": 12.5 ", "[Vantor SDK] Settings 'Vantor/AdjustSettings' cannot be read as VantorAdjustSettings; using an empty one.")]
    [InlineData("Vantor/PlayerSettings", "{ \"UserId\": [1] }", "[Vantor SDK] Settings 'Vantor/PlayerSettings' cannot be read as VantorPlayerSettings; using an empty one.")]
    [InlineData("Vantor/VantorSdkSettings", "{ \"facebookAppId\": ", "[Vantor SDK] Settings 'Vantor/VantorSdkSettings' cannot be read; using the defaults.")]
    public void A_missing_or_broken_asset_is_an_error_naming_its_path_and_defaults_are_used(string path, string? json, string line)
    {
        if (json is null) assets.Remove(path);
        else assets[path] = json;

        var s = VantorSdkSettings.Load();

        Assert.NotNull(s);
        Assert.NotNull(s.adsSettings);
        Assert.NotNull(s.playerSettings);
        Assert.NotNull(s.adjustSettings);
        Assert.NotNull(s.appmetricaSettings);
        Assert.Contains(line, host.Log.Lines(LogLevel.Error));
    }
}

namespace VantorSdk.Ads;

/// <summary>The three ad formats.</summary>
public enum AdFormat
{
    Reward = 0,
    Interstitial = 1,
    Banner = 2,
}

using Knobworks.Engine.Assets;

namespace Knobworks.Platform.Mediation;

/// <summary>How the simulated ad network behaves: fill, latency, failures, prices, timings. Seconds are unscaled.</summary>
public sealed class AdNetworkSettings : ConfigAsset
{
    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    public double fillRate = 0.9;
    public double loadLatency = 1.5;
    /// <summary>Up to this many seconds are added to or taken from each load (never below zero).</summary>
    public double loadJitter = 0.75;
    /// <summary>Share of shows that fail to display, 0..1.</summary>
    public double displayFailureRate = 0.02;
    public double startLatency = 0.5;
    /// <summary>Price per thousand impressions in US dollars, as [lowest, highest].</summary>
    public double[] interstitialEcpm = [4, 12];
    public double[] rewardedEcpm = [8, 20];
    public double[] bannerEcpm = [0.2, 1];
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double interstitialCountdown = 5;
    /// <summary>Seconds a rewarded ad runs before the reward is earned.</summary>
    public double rewardedCountdown = 15;
    /// <summary>Height of the bottom banner band in reference-screen units (1080×1920).</summary>
    public float bannerHeight = 150;

    /// <summary>A copy with values out of range brought back in (probabilities to 0..1, times to ≥ 0, ranges ordered).</summary>
    public AdNetworkSettings Sanitized()
    {
        static double Unit(double v) => double.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
        static double Seconds(double v, double fallback) => double.IsFinite(v) && v >= 0 ? v : fallback;
        static double[] Range(double[]? r, double[] fallback)
        {
            if (r is not { Length: 2 } || !double.IsFinite(r[0]) || !double.IsFinite(r[1]) || r[0] < 0 || r[1] < 0) return fallback;
            return r[0] <= r[1] ? [r[0], r[1]] : [r[1], r[0]];
        }
        var d = new AdNetworkSettings();
        return new AdNetworkSettings
        {
            fillRate = Unit(fillRate),
            loadLatency = Seconds(loadLatency, d.loadLatency),
            loadJitter = Seconds(loadJitter, d.loadJitter),
            displayFailureRate = Unit(displayFailureRate),
            startLatency = Seconds(startLatency, d.startLatency),
            interstitialEcpm = Range(interstitialEcpm, d.interstitialEcpm),
            rewardedEcpm = Range(rewardedEcpm, d.rewardedEcpm),
            bannerEcpm = Range(bannerEcpm, d.bannerEcpm),
            interstitialCountdown = Seconds(interstitialCountdown, d.interstitialCountdown),
            rewardedCountdown = Seconds(rewardedCountdown, d.rewardedCountdown),
            bannerHeight = float.IsFinite(bannerHeight) && bannerHeight >= 0 ? bannerHeight : d.bannerHeight,
        };
    }
}

using System.Diagnostics;
using Knobworks.Engine;
using Knobworks.Platform.Mediation;
using VantorSdk.Ads;
using VantorSdk.Core;

namespace Knobworks.Autoplay;

/// <summary>
/// Closes a full-screen ad as a player does: waits out its countdown until the close button shows, then taps the
/// button where the UI's own hit test finds it.
/// </summary>
internal static class AdCloser
{
    /// <summary>Frames an ad may take before its close button can be tapped: the longest countdown and a margin.</summary>
    public const int FramesPerAd = 60 * 30;

    /// <summary>Frames the bot lingers over a win, at most, for an interstitial to load.</summary>
    public const int FramesToLoad = 60 * 20;

    /// <summary>Real time the bot gives the publisher layer to start before it stops waiting for ads.</summary>
    private static readonly TimeSpan RealTimeToStart = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Lingers over the win, as a player reads the praise, until the ad service has an interstitial loaded (when ads
    /// are on), so that with no ad delays every "Next" shows one; the bot itself would press it within a few frames.
    /// </summary>
    public static void WaitForInterstitial(Finger finger)
    {
        // A level started on its own (--scene) has no publisher layer, so no ad to wait for.
        if (!PublisherOptions.Current.Ads.Enabled || VantorSdkCore.Instance is null) return;
        // The publisher layer starts partly on worker threads in real time, while the bot runs frames as fast as
        // they go: give it real time to start first.
        var clock = Stopwatch.StartNew();
        while (!VantorSdkCore.Initialized && clock.Elapsed < RealTimeToStart)
        {
            finger.Frame();
            Thread.Sleep(1);
        }
        if (AdsManager.Existing is { } ads) finger.WaitUntil(() => ads.IsInterstitialReady, FramesToLoad);
    }

    /// <summary>The full-screen ad on the screen, if any.</summary>
    public static FullScreenAdOverlay? Showing => Objects.FindFirst<FullScreenAdOverlay>() is { IsAlive: true } ad ? ad : null;

    /// <summary>Closes the ad on the screen, if one shows. False when it could not be closed.</summary>
    public static bool CloseShowing(Finger finger)
    {
        if (Showing is not { } ad) return true;
        var start = finger.Frames;
        if (ad.CloseButton is not { } close || !ButtonPresser.Press(finger, close, FramesPerAd) || !finger.WaitUntil(() => !ad.IsAlive, 10))
        {
            Log.Error($"Autoplay: the {ad.Name} could not be closed within {finger.Frames - start} frames.");
            return false;
        }
        Log.Info($"Autoplay: closed the {ad.Name} ({ad.Info.Format}) after {finger.Frames - start} frames.");
        return true;
    }
}

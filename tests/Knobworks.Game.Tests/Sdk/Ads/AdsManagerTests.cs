/*
 * Checks how AdsManager asks for ads again after failures and closes, and how a full-screen ad
 * behaves from show to close. The retry tests put a RecordingAdapter under the manager, raise its
 * notifications by hand and read the load requests it noted with their times. The consent and
 * overlay tests use MaxAdsManager over a SimulatedAdNetwork, so the countdown, sound and touches
 * are those of the engine. The host supplies the clock, and frames pass only when a test steps it.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Platform.Mediation;
using VantorSdk.Ads;
using VantorSdk.Settings;

namespace Knobworks.Game.Tests.Sdk.Ads;

/// <summary>
/// Tests of one xUnit collection run one after another. These share the static RewardAction, the
/// time scale and the master volume, which parallel tests would disturb.
/// </summary>
[Collection("Engine statics")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose()
    {
        host.Dispose();
        AdsManager.Reset();
    }

    /// <summary>An adapter that records loads with the unscaled time they happened at.</summary>
    private sealed class RecordingAdapter : IAdsService
    {
        public readonly List<(string What, double At)> Loads = [];
        public event Action<AdFormat>? OnReward;
        public event Action<AdFormat>? OnLoaded;
        public event Action<AdFormat>? OnShowFail;
        public event Action<AdFormat>? OnLoadFail;
        public event Action<AdFormat>? OnShown;
        /// <summary>
        /// Subscribers are dropped because this adapter never reports revenue.
        /// </summary>
        public event Action<AdFormat, AdRevenue>? OnRevenuePaid { add { } remove { } }
        /// <summary>
        /// Readiness stays false even after Load is raised, since the tests using this adapter look
        /// at load requests and retry counters, not at shows.
        /// </summary>
        public bool IsInterstitialReady => false;
        public bool IsRewardReady => false;
        public void Initialize(VantorSdkSettings settings, Action onInitialized) => onInitialized();
        public void ShowInterstitial(string placement) { }
        public void LoadInterstitial() => Loads.Add(("inter", Time.UnscaledTimeAsDouble));
        public void ShowReward(string placement) { }
        public void LoadReward() => Loads.Add(("reward", Time.UnscaledTimeAsDouble));
        public void ShowBanner(string placement) { }
        public void DestroyBanner() { }
        public void Fail(AdFormat f) => OnLoadFail?.Invoke(f);
        public void Load(AdFormat f) => OnLoaded?.Invoke(f);
        /// <summary>
        /// OnShown marks the end of a shown ad, which is why the manager answers it with a new
        /// load.
        /// </summary>
        public void Close(AdFormat f) => OnShown?.Invoke(f);
        public void ShowFail(AdFormat f) => OnShowFail?.Invoke(f);
        public void Reward() => OnReward?.Invoke(AdFormat.Reward);
    }

    private (AdsManager, RecordingAdapter) Make()
    {
        var adapter = new RecordingAdapter();
        var ads = new AdsManager(adapter);
        // Start completes inside this call and requests no load by itself; the tests that compare
        // the whole Loads list rely on it beginning empty.
        ads.Initialize(new VantorSdkSettings(), () => { });
        return (ads, adapter);
    }

    /// <summary>Fails a load and returns the seconds until the adapter was asked to load again.</summary>
    private double FailAndTimeRetry(RecordingAdapter adapter, AdFormat format)
    {
        // Counted before the failure is raised, so a reload made inside Fail would be noticed too
        // and come out as 0 seconds.
        var before = adapter.Loads.Count;
        var start = Time.UnscaledTimeAsDouble;
        adapter.Fail(format);
        Assert.True(host.StepUntil(() => adapter.Loads.Count > before, 70 * 60));
        // The load falls on a frame at or slightly after the end of the wait, so the difference is
        // rounded to whole seconds.
        return Math.Round(adapter.Loads[^1].At - start);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_seconds_reset_on_a_load_and_cap_at_64()
    {
        var (ads, adapter) = Make();
        // Select is lazy, so each failure is raised only once the retry before it has been timed.
        // The attempt count grows 1, 2, 3 and the waits are 2, 4 and 8.
        Assert.Equal([2.0, 4.0, 8.0], Enumerable.Range(0, 3).Select(_ => FailAndTimeRetry(adapter, AdFormat.Interstitial)));
        Assert.Equal(3, ads.interRetryAttempt);

        adapter.Load(AdFormat.Interstitial);
        Assert.Equal(0, ads.interRetryAttempt);
        Assert.Equal(2, FailAndTimeRetry(adapter, AdFormat.Interstitial));

        // The wait is 2 to the power of the attempt, held from the sixth on: 2^6 = 64, and
        // attempts 7 and 8 stay at 64.
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], Enumerable.Range(1, 8).Select(AdsManager.WaitDelaySeconds));
    }

    [Fact]
    public void Retry_counters_are_per_format_and_the_waits_ignore_the_time_scale()
    {
        var (ads, adapter) = Make();
        // A wait counted in scaled time would never end at scale 0, so the loads below can come
        // only from unscaled waits.
        Time.TimeScale = 0;
        adapter.Fail(AdFormat.Reward);
        adapter.Fail(AdFormat.Reward);
        adapter.Fail(AdFormat.Interstitial);
        adapter.Fail(AdFormat.Banner);
        Assert.Equal(2, ads.rewardRetryAttempt);
        Assert.Equal(1, ads.interRetryAttempt);
        // The two reward waits are 2 and 4 seconds and the interstitial wait is 2, all running
        // side by side. By 4.1 seconds three loads have been made, and the failed banner adds
        // none.
        host.StepSeconds(4.1);
        Assert.Equal(["reward", "inter", "reward"], adapter.Loads.Select(l => l.What));
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_close_or_a_display_failure_reloads_that_format_at_once_and_the_reward_action_runs_per_reward()
    {
        var (_, adapter) = Make();
        adapter.Close(AdFormat.Interstitial);
        adapter.ShowFail(AdFormat.Reward);
        // No frame is stepped before the check: the two reloads happen inside the notifications,
        // and a closed banner asks for none.
        adapter.Close(AdFormat.Banner);
        Assert.Equal(["inter", "reward"], adapter.Loads.Select(l => l.What));

        var runs = 0;
        AdsManager.RewardAction = () => runs++;
        adapter.Reward();
        adapter.Reward();
        Assert.Equal(2, runs);
        // The action stays set after it runs, so a second reward runs it again until someone
        // replaces or clears it.
        Assert.NotNull(AdsManager.RewardAction);
    }

    /// <summary>
    /// Certain fill, no display failures and no latency or jitter keep chance out of the result.
    /// </summary>
    private static SimulatedAdNetwork Network() =>
        new(new AdNetworkSettings { fillRate = 1, loadLatency = 0, loadJitter = 0, startLatency = 0, displayFailureRate = 0, interstitialCountdown = 5 }, seed: 2);

    [Theory]
    [InlineData(true, MaxAdsManager.ConsentGivenLine, new string[0])]
    [InlineData(false, MaxAdsManager.ConsentRefusedLine, new[] { "LDU" })]
    public void The_consent_line_says_what_was_passed_and_the_true_line_only_when_consent_holds(bool consent, string line, string[] options)
    {
        var network = Network();
        new MaxAdsManager(network).Initialize(new VantorSdkSettings { isConsent = consent }, () => { });
        Assert.Equal(consent, network.HasUserConsent);
        Assert.Equal(options, network.DataProcessingOptions);
        Assert.Contains(line, host.Log.Lines(LogLevel.Info));
        Assert.Equal(consent ? 1 : 0, host.Log.Lines(LogLevel.Info).Count(l => l.Contains("HasUserConsent TRUE")));
    }

    [Fact]
    public void An_interstitial_counts_down_blocks_touches_ducks_sound_and_closes_on_a_tap_paying_once()
    {
        var network = Network();
        var ads = new AdsManager(new MaxAdsManager(network));
        var started = false;
        ads.Initialize(new VantorSdkSettings { isConsent = true, adsSettings = new VantorAdsSettings { interAdId = "i", rewardAdId = "r" } }, () => started = true);
        Assert.True(host.StepUntil(() => started && ads.IsInterstitialReady, 10));
        var paid = new List<AdFormat>();
        ads.OnRevenuePaid += (f, r) => paid.Add(f);
        // Starting from a known volume makes both the ducking and the return to 1 checkable.
        Audio.MasterVolume = 1;
        bool? finished = null;

        ads.ShowInterstitial("main", shown => finished = shown);
        var overlay = network.ShowingAd!;
        host.Step();
        Assert.Equal("Close in 5", overlay.Countdown!.Text);
        Assert.False(overlay.CanClose);
        Assert.Equal(FullScreenAdOverlay.DuckedVolume, Audio.MasterVolume, 3);
        Assert.True(UIEvents.IsPointerOverUI(new Vector2(10, 10)));

        // Killing the tweens and stopping the time scale shows that the countdown depends on
        // neither; 5.1 seconds just exceed its 5.
        Tweens.KillAll();
        Time.TimeScale = 0;
        host.StepSeconds(5.1);
        Time.TimeScale = 1;
        Assert.True(overlay.CanClose);

        // The tap goes to the centre of the button's screen rectangle instead of calling Close, so
        // it also proves that the button can be reached by touch.
        var r = overlay.CloseButton!.GetComponent<UIImage>()!.RectTransform.ScreenRect;
        new Finger(host).Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

        Assert.True(finished);
        Assert.False(overlay.IsAlive);
        Assert.Equal([AdFormat.Interstitial], paid);
        Assert.Equal(1f, Audio.MasterVolume, 3);
        // Closing asked for the next one at once.
        host.Step(2);
        Assert.True(ads.IsInterstitialReady);
    }

    [Fact]
    public void A_rewarded_ad_says_the_reward_is_earned_before_it_can_be_closed()
    {
        var network = new SimulatedAdNetwork(new AdNetworkSettings { fillRate = 1, loadLatency = 0, loadJitter = 0, startLatency = 0, displayFailureRate = 0, rewardedCountdown = 15 }, seed: 3);
        var ads = new AdsManager(new MaxAdsManager(network));
        ads.Initialize(new VantorSdkSettings { adsSettings = new VantorAdsSettings { rewardAdId = "r" } }, () => { });
        Assert.True(host.StepUntil(() => ads.IsRewardReady, 10));
        var rewards = 0;
        AdsManager.RewardAction = () => rewards++;
        bool? earned = null;
        ads.ShowReward("main", e => earned = e);
        var overlay = network.ShowingAd!;
        // 10 of the 15 seconds leave the reward pending. Another 5.1 make 15.1, and the reward is
        // then paid while the overlay is still open; the show callback is checked after the close.
        host.StepSeconds(10);
        Assert.StartsWith("Reward in ", overlay.Countdown!.Text);
        Assert.Equal(0, rewards);
        host.StepSeconds(5.1);
        Assert.Equal("Reward earned!", overlay.Countdown.Text);
        Assert.Equal(1, rewards);
        overlay.Close();
        Assert.True(earned);
    }
}

/*
 * Runs AdController inside an EngineHost and checks when a level event shows an interstitial, when
 * it lets the player go on at once, and when a skip pays out. Each test calls Launch first, which
 * loads a scene holding the controller and returns the live instance; At then moves the clock, and
 * Next or Skip passes an event whose payload is the continuation. In most tests a fake service
 * records the show requests and the test raises the close, failure or reward by hand. A second
 * Launch in a test keeps the data folder, so stored prefs carry over.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Platform.Mediation;
using Microsoft.Data.Sqlite;
using VantorSdk.Ads;
using VantorSdk.Core;

namespace Knobworks.Game.Tests.Sdk.Ads;

/// <summary>
/// The ad policy on the engine's unscaled clock: frames of a quarter second, so the requests fall on whole
/// seconds exactly; "Next" and "Skip" are the events the level buttons post.
/// </summary>
[Collection("Engine statics")]
public sealed class AdControllerTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so summed frames reach whole seconds without rounding drift
    /// and At can compare for equality. 80 frames make 20 seconds.
    /// </summary>
    private const double Frame = 0.25;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-adpolicy-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Launch fills host and ads, so a test must call it before using either.
    /// </summary>
    private EngineHost host = null!;
    private FakeAdsService ads = null!;

    public void Dispose()
    {
        host?.Dispose();
        // Pooled SQLite connections can hold the database file open after the host is gone, which
        // can make the folder delete fail, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        // The manager is static and would otherwise carry over into the next test.
        AdsManager.Reset();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Starts a run (a launch of the game, on the same data folder as the last) with the ad policy in its first scene.</summary>
    private AdController Launch(float startDelay, float gap, bool startAds = true, PublisherOptions? options = null, AdsManager? manager = null)
    {
        // An earlier run must let go of the data folder before a new host opens it; on the first
        // call there is nothing to dispose.
        host?.Dispose();
        SqliteConnection.ClearAllPools();
        ads = new FakeAdsService();
        // With a manager passed in, the fake stays unconnected and its Shown list remains empty.
        // Either way the manager is in place before the scene creates the controller.
        if (manager is null) ads.Install(startAds);
        else AdsManager.Reset(manager);
        host = new EngineHost(new EngineHostOptions
        {
            DataDir = dataDir,
            FrameSeconds = Frame,
            BuildList =
            [
                new SceneDefinition("Startup", s => AddController(s, startDelay, gap)),
                new SceneDefinition("Level", s => AddController(s, startDelay, gap)),
            ],
        });
        // Options are given to a host's runtime, so the host must exist first; they go in before
        // the scene load so that the controller finds them when it starts.
        if (options is not null) PublisherOptions.Give(host.Runtime, options);
        host.LoadScene(0);
        host.Step();
        return AdController.Instance!;
    }

    private static void AddController(SceneBuilder scene, float startDelay, float gap)
    {
        // These values are only the starting point: the controller may replace them, as when a
        // later run turns an interStartDelay of 60 into 0.
        var c = scene.Create<AdController>("AdController");
        c.interTriggerEvent = EventNames.OnPrepareComplete;
        c.rewardedTriggerEvent = EventNames.OnPrepareSkip;
        c.interStartDelay = startDelay;
        c.interDelay = gap;
    }

    /// <summary>
    /// Steps the frames that separate now from the target: from 20 to 60 seconds is 40 / 0.25 = 160
    /// frames. The target must not lie behind the clock.
    /// </summary>
    private void At(double seconds)
    {
        host.Step((int)Math.Round((seconds - Time.UnscaledTimeAsDouble) / Frame));
        Assert.Equal(seconds, Time.UnscaledTimeAsDouble);
    }

    private static void Next(AdController sender, object? payload) => sender.OnEvent(EventNames.OnPrepareComplete, payload);
    private static void Skip(AdController sender, object? payload) => sender.OnEvent(EventNames.OnPrepareSkip, payload);

    /// <summary>
    /// Counts show requests, so an interstitial that then fails to display is included.
    /// </summary>
    private int Interstitials => ads.Shown.Count(s => s == "inter:main");

    [Fact]
    public void First_run_requests_at_20_60_75_90_seconds_go_on_show_go_on_show_and_each_shown_ad_goes_on_when_closed()
    {
        // With a start delay of 60 and a gap of 30, second 20 is too early, 60 is just due, 75 is
        // only 15 after the last show and 90 is exactly 30 after it, so both limits are inclusive.
        // When an ad is shown the continuation waits for the close; otherwise it runs inside the
        // request.
        var policy = Launch(startDelay: 60, gap: 30);
        var completed = 0;
        Action complete = () => completed++;

        At(20);
        Next(policy, complete);
        Assert.Equal((1, 0), (completed, Interstitials));

        At(60);
        Next(policy, complete);
        Assert.Equal((1, 1), (completed, Interstitials));
        ads.Close(AdFormat.Interstitial);
        Assert.Equal(2, completed);

        At(75);
        Next(policy, complete);
        Assert.Equal((3, 1), (completed, Interstitials));

        At(90);
        Next(policy, complete);
        Assert.Equal((3, 2), (completed, Interstitials));
        ads.Close(AdFormat.Interstitial);
        Assert.Equal(4, completed);

        Assert.Equal(1, PlayerPrefs.GetInt(AdController.FirstSessionKey));
        Assert.Contains("banner:main", ads.Shown);
    }

    [Fact]
    public void Later_runs_drop_the_start_delay_but_the_first_interstitial_still_waits_the_gap_from_time_zero()
    {
        // The first launch matters only for the prefs it leaves behind. The last show time starts
        // at 0, so at 10 seconds the gap of 30 is still open and at 30 it has passed.
        Launch(startDelay: 60, gap: 30);
        var policy = Launch(startDelay: 60, gap: 30);
        Assert.Equal(0, policy.interStartDelay);
        var completed = 0;

        At(10);
        Next(policy, (Action)(() => completed++));
        Assert.Equal((1, 0), (completed, Interstitials));

        At(30);
        Next(policy, (Action)(() => completed++));
        Assert.Equal((1, 1), (completed, Interstitials));
    }

    [Fact]
    public void The_ad_delays_option_replaces_both_delays_so_the_first_next_already_shows_one()
    {
        var policy = Launch(startDelay: 60, gap: 30, options: new PublisherOptions { InterstitialDelays = 0 });
        Assert.Equal((0f, 0f), (policy.interStartDelay, policy.interDelay));

        // The clock has barely moved since the launch, so only zero delays can let this request
        // through.
        Next(policy, (Action)(() => { }));
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void Without_an_interstitial_loaded_or_when_one_fails_to_show_the_player_goes_on_and_only_a_shown_one_counts_for_the_gap()
    {
        var policy = Launch(startDelay: 0, gap: 30);
        var completed = 0;
        Action complete = () => completed++;

        At(30);
        ads.InterstitialReady = false;
        Next(policy, complete);
        Assert.Equal((1, 0), (completed, Interstitials));
        // The missed request leaves the last show time at 0, so the next one, a second later, is
        // still due.
        Assert.Equal(0, policy.lastInterShow);

        // Loaded a second later: it is shown, but it fails to display; the level still completes.
        At(31);
        ads.InterstitialReady = true;
        Next(policy, complete);
        Assert.Equal((1, 1), (completed, Interstitials));
        ads.FailToShow(AdFormat.Interstitial);
        Assert.Equal(2, completed);
        // The time comes from the show request at 31 and stays, although the display failed.
        Assert.Equal(31, policy.lastInterShow);
    }

    [Theory]
    [InlineData(5)]
    [InlineData("text")]
    [InlineData(null)]
    public void A_payload_that_is_not_a_continuation_still_asks_for_an_interstitial_when_one_is_due_and_runs_nothing(object? payload)
    {
        var policy = Launch(startDelay: 60, gap: 30);

        // 30 seconds would satisfy the gap but not the start delay of 60, so nothing is shown.
        At(30);
        Next(policy, payload);
        Assert.Equal(0, Interstitials);

        At(60);
        Next(policy, payload);
        Assert.Equal(1, Interstitials);
        ads.Close(AdFormat.Interstitial);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_rewarded_request_runs_its_continuation_on_the_reward_only_and_one_without_a_continuation_clears_it()
    {
        var policy = Launch(startDelay: 60, gap: 30);
        var skipped = 0;

        Skip(policy, (Action)(() => skipped++));
        Assert.Equal(["reward:main"], ads.Shown.Where(s => s.StartsWith("reward", StringComparison.Ordinal)));
        Assert.Equal(0, skipped);
        // The close comes before the reward to prove that closing alone grants nothing.
        ads.Close(AdFormat.Reward);
        Assert.Equal(0, skipped);
        ads.Reward();
        Assert.Equal(1, skipped);

        // The number 7 is no continuation. The earlier one must be dropped, or the next reward
        // would run it a second time.
        Skip(policy, 7);
        Assert.Null(AdsManager.RewardAction);
        ads.Reward();
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void A_second_controller_from_a_later_scene_destroys_itself_and_every_request_is_answered_once()
    {
        var first = Launch(startDelay: 0, gap: 0);
        host.LoadScene("Level");
        host.Step(2);

        var alive = Objects.FindAll<AdController>();
        Assert.Equal([first], alive);
        Assert.True(first.GameObject.IsAlive);

        var completed = 0;
        // With no ad loaded the continuation runs at once, so a request answered twice would make
        // the count 2.
        ads.InterstitialReady = false;
        Next(first, (Action)(() => completed++));
        Assert.Equal(1, completed);
        ads.InterstitialReady = true;
        Next(first, (Action)(() => completed++));
        Assert.Equal(1, Interstitials);
    }

    [Fact]
    public void Before_the_ad_service_starts_next_completes_at_once_and_skip_grants_nothing_with_one_info_line()
    {
        var policy = Launch(startDelay: 0, gap: 0, startAds: false);
        host.Step(10);
        Assert.False(policy.IsStarted);
        var completed = 0;
        var skipped = 0;

        Next(policy, (Action)(() => completed++));
        Skip(policy, (Action)(() => skipped++));
        // The early skip was not kept, so a reward raised by hand finds nothing to run.
        ads.Reward();

        Assert.Equal((1, 0), (completed, skipped));
        Assert.Empty(ads.Shown);
        Assert.Equal(1, host.Log.Count(AdController.RewardedBeforeStartLine, LogLevel.Info));
        Assert.False(AdController.IsRewardedAvailable);
        // The first run is not marked as used while the ad service has not started.
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.FirstSessionKey));
    }

    [Fact]
    public void With_ads_off_the_policy_starts_but_next_completes_at_once_and_skip_is_unavailable()
    {
        var network = new SimulatedAdNetwork(new AdNetworkSettings { startLatency = 0, loadLatency = 0, loadJitter = 0 }, new AdNetworkOptions(Enabled: false), seed: 1);
        var manager = new AdsManager(new MaxAdsManager(network));
        var policy = Launch(startDelay: 0, gap: 0, manager: manager);
        // The manager is initialized after the launch, so the controller has to notice the start
        // while it is already running.
        manager.Initialize(new VantorSdk.Settings.VantorSdkSettings { isConsent = true }, () => { });
        Assert.True(host.StepUntil(() => policy.IsStarted, 20));
        host.Step(4);
        var completed = 0;

        Next(policy, (Action)(() => completed++));

        Assert.Equal(1, completed);
        Assert.Equal(0, policy.lastInterShow);
        Assert.Null(network.ShowingAd);
        Assert.False(AdController.IsRewardedAvailable);
    }
}

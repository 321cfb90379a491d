/*
 * Checks the path of a paid impression: the fake ad service reports revenue, ImpressionAchivements
 * queues it, and the next frame adds it to the totals, writes journal lines and sends each
 * milestone newly reached. Launch wires one run together and must be called first; calling it
 * again keeps the data folder, so totals and flags come back from the prefs. A Recorder captures
 * the milestone events, while the per-impression events are read back from the JSON lines files.
 * Tests therefore call Pay, then step the host, and only then look at the results.
 */
using System.Globalization;
using System.Text.Json;
using Knobworks.Engine;
using Knobworks.Game.Tests.Sdk.Ads;
using Knobworks.Platform.Analytics;
using Microsoft.Data.Sqlite;
using VantorSdk.Ads;
using VantorSdk.Analytics;
using VantorSdk.Settings;
using static VantorSdk.Analytics.ImpressionAchivementType;

namespace Knobworks.Game.Tests.Sdk.Analytics;

/// <summary>
/// Paid impressions reported by the ad service, turned into per-impression events (journals in a temp data
/// folder), running totals in the prefs, and milestone events through the analytics fan-out.
/// </summary>
[Collection("Engine statics")]
public sealed class ImpressionAchivementsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps stored totals and flags from leaking between
    /// tests.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-milestones-" + Guid.NewGuid().ToString("N"));
    private EngineHost host = null!;
    private FakeAdsService ads = null!;
    private Recorder tracked = null!;

    public void Dispose()
    {
        // The host goes first and the SQLite pools next, because a file still held open can make
        // the folder delete fail. The two static services are reset so that the next test does not
        // inherit this one's.
        host?.Dispose();
        SqliteConnection.ClearAllPools();
        AdsManager.Reset();
        VantorAnalyticsWrapper.Reset();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Records what reaches the analytics fan-out; can be told to fail.</summary>
    private sealed class Recorder : IVantorAnalyticsService
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// When set, the event is not recorded and the caller gets an exception, as from a service
        /// that is down.
        /// </summary>
        public bool Throws;
        public void Initialize(VantorSdkSettings settings, Action onEnd) => onEnd();
        public void TrackEvent(string eventName, EventValues values)
        {
            if (Throws) throw new InvalidOperationException("the analytics service is down");
            Events.Add(eventName + " " + string.Join(",", values.Select(kv => $"{kv.Key}={kv.Value}")));
        }
        public void PauseSession() { }
        public void ResumeSession() { }
    }

    /// <summary>A launch of the game on the same data folder as the last, with the milestones in its first scene.</summary>
    private ImpressionAchivements Launch(Action? beforeStart = null)
    {
        host?.Dispose();
        SqliteConnection.ClearAllPools();
        ads = new FakeAdsService();
        ads.Install();
        // A new recorder for each launch means its events belong to the latest run only.
        tracked = new Recorder();
        VantorAnalyticsWrapper.Reset([tracked]);
        host = new EngineHost(new EngineHostOptions
        {
            DataDir = dataDir,
            BuildList =
            [
                new SceneDefinition("Startup", s => s.Create<ImpressionAchivements>("ImpressionAchivements")),
                new SceneDefinition("Level", s => s.Create<ImpressionAchivements>("ImpressionAchivements")),
            ],
        });
        // This slot lies between the creation of the host, which the prefs need, and the scene
        // load, so values stored here are already present when the component starts.
        beforeStart?.Invoke();
        host.LoadScene(0);
        var milestones = ImpressionAchivements.Instance!;
        // The journals are swapped in before the first frame is stepped, so that whatever the
        // impressions write lands in the temp folder where Journal looks for it.
        milestones.firebase = new EventsService(new JsonLinesJournal("events", () => Path.Combine(dataDir, "analytics")));
        milestones.appMetrica = new MetricsService(new JsonLinesJournal("metrics", () => Path.Combine(dataDir, "analytics")));
        host.Step();
        return milestones;
    }

    /// <summary>
    /// The recorder writes the name, a space, then the values, so the text before the first space
    /// is the event name.
    /// </summary>
    private string[] Milestones => [.. tracked.Events.Select(e => e.Split(' ')[0])];

    /// <summary>
    /// A service that has written nothing has no file, which is read as an empty journal.
    /// </summary>
    private JsonElement[] Journal(string service)
    {
        var file = Path.Combine(dataDir, "analytics", service + ".jsonl");
        return File.Exists(file) ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)] : [];
    }

    /// <summary>
    /// The raw JSON text keeps quotes around strings and leaves numbers as written, so a value sent
    /// as text instead of a number would show up.
    /// </summary>
    private static string Params(JsonElement line) => string.Join(",", line.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetRawText()}"));

    /// <summary>
    /// Each row holds the place in the list, type, threshold, number and event name. The number,
    /// not the place, forms the prefs key, and the two differ: 20 impressions sit at place 19 with
    /// number 24, between numbers 18 and 19. Changing a number would lose the flag a player has
    /// already stored.
    /// </summary>
    public static TheoryData<int, ImpressionAchivementType, float, int, string> Table => new()
    {
        { 0, TotalRevenue, 0.5f, 8, "ad_revenue_05_usd" }, { 1, TotalRevenue, 1, 9, "ad_revenue_1_usd" },
        { 2, TotalRevenue, 2, 10, "ad_revenue_2_usd" }, { 3, TotalRevenue, 4, 11, "ad_revenue_4_usd" },
        { 4, TotalRevenue, 6, 12, "ad_revenue_6_usd" }, { 5, TotalRevenue, 7, 13, "ad_revenue_7_usd" },
        { 6, TotalRevenue, 10, 14, "ad_revenue_10_usd" }, { 7, TotalRevenue, 15, 15, "ad_revenue_15_usd" },
        { 8, TotalEcpm, 5, 0, "ecpm_5_usd" }, { 9, TotalEcpm, 15, 1, "ecpm_15_usd" },
        { 10, TotalEcpm, 25, 2, "ecpm_25_usd" }, { 11, TotalEcpm, 35, 3, "ecpm_35_usd" },
        { 12, TotalEcpm, 45, 4, "ecpm_45_usd" }, { 13, TotalEcpm, 65, 5, "ecpm_65_usd" },
        { 14, TotalEcpm, 85, 6, "ecpm_85_usd" }, { 15, TotalEcpm, 100, 7, "ecpm_100_usd" },
        { 16, TotalImpressions, 1, 16, "ad_impressions_1" }, { 17, TotalImpressions, 5, 17, "ad_impressions_5" },
        { 18, TotalImpressions, 10, 18, "ad_impressions_10" }, { 19, TotalImpressions, 20, 24, "ad_impressions_20" },
        { 20, TotalImpressions, 25, 19, "ad_impressions_25" }, { 21, TotalImpressions, 45, 20, "ad_impressions_45" },
        { 22, TotalImpressions, 100, 21, "ad_impressions_100" }, { 23, TotalImpressions, 200, 22, "ad_impressions_200" },
        { 24, TotalImpressions, 500, 23, "ad_impressions_500" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_milestone_has_its_place_type_threshold_number_and_event(int index, ImpressionAchivementType type, float value, int number, string eventName)
    {
        var all = ImpressionAchivements.DefaultAchivements();
        Assert.Equal(25, all.Count);
        var m = all[index];
        // The last value checks that a fresh list starts with nothing achieved.
        Assert.Equal((type, value, number, eventName, false), (m.Type, m.Value, m.NumberOfAchivement, m.EventName, m.Achived));
        Assert.Equal("impressionAchivement_" + number.ToString(CultureInfo.InvariantCulture), m.Key);
    }

    [Fact]
    public void One_impression_that_crosses_every_threshold_tracks_all_25_in_table_order_and_stores_every_flag()
    {
        var milestones = Launch(() =>
        {
            // Stored totals just short of the last milestones.
            PlayerPrefs.SetInt(ImpressionAchivements.RewardedImpressionsKey, 499);
            PlayerPrefs.SetFloat(ImpressionAchivements.RewardedAdRevenueKey, 60);
        });

        ads.Pay(AdFormat.Reward, 0.2);
        host.Step();

        // The order matters as well as the set: revenue first, then eCPM, then impressions, as the
        // table lists them.
        Assert.Equal(Table.Select(row => (string)row[4]), Milestones);
        Assert.All(milestones.Achivements, m => Assert.Equal(1, PlayerPrefs.GetInt(m.Key)));
        Assert.Contains("Achivement unlocked and send: ad_revenue_0.5$", host.Log.Lines(LogLevel.Warning));
        Assert.Contains("Achivement unlocked and send: eCPM > 100$", host.Log.Lines(LogLevel.Warning));
        Assert.Contains("Achivement unlocked and send: ad_impressions_500", host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_first_rewarded_impression_of_two_cents_tracks_two_ecpm_milestones_then_the_first_impression_and_its_own_events()
    {
        var milestones = Launch();

        ads.Pay(AdFormat.Reward, 0.02, unit: "rewarded-unit");
        // Paying only queues the impression; nothing is sent until a frame is stepped.
        Assert.Empty(tracked.Events);
        host.Step();

        // One impression of 0.02 dollars gives an eCPM of 0.02 / 1 * 1000 = 20, which passes 5 and
        // 15 but not 25, and the total is far below the first revenue threshold of 0.5.
        Assert.Equal(["ecpm_5_usd currency=USD,value=5", "ecpm_15_usd currency=USD,value=15", "ad_impressions_1 currency=USD,value=1"], tracked.Events);
        Assert.Equal((1, 0.02f, 20f), (milestones.userRewardedImpressions, milestones.userRewardedAdRevenue, milestones.userRewardedEcpm));
        Assert.Equal((1, 0.02f), (PlayerPrefs.GetInt("userRewardedImpressions"), PlayerPrefs.GetFloat("userRewardedAdRevenue")));
        Assert.Equal(0, PlayerPrefs.GetInt("userInterImpressions"));
        // Number 16 is the first impression, now stored; number 2 is the eCPM of 25, not reached.
        Assert.Equal(1, PlayerPrefs.GetInt("impressionAchivement_16"));
        Assert.Equal(0, PlayerPrefs.GetInt("impressionAchivement_2"));

        var events = Journal("events");
        Assert.Equal(["ad_impression_mediation", "ad_impression", "total_revenue", "ad_reward_mediation"], events.Select(e => e.GetProperty("name").GetString()));
        const string impression = """ad_platform="max",ad_source="Simulated",ad_unit_name="rewarded-unit",ad_format="Reward",currency="USD",value=0.02""";
        // The same impression is written under two names, then the revenue alone, then a reward
        // event without parameters. The trailing space and Trim are there because a raw string
        // cannot end in a quote right before its closing quotes.
        Assert.Equal([impression, impression, """value=0.02,currency="USD" """.Trim(), ""], events.Select(Params));
        // The metrics service gets the mediation event only, not the other three.
        var metrics = Assert.Single(Journal("metrics"));
        Assert.Equal("ad_impression_mediation", metrics.GetProperty("name").GetString());
        Assert.Equal(impression, Params(metrics));

        Assert.Equal(
            ["OnRewardedAdDisplayedEvent: rewarded-unit", "ImpressionSuccessEvent: Reward", "[Vantor SDK] Log Firebase event total_revenue with 0.02$"],
            host.Log.Lines(LogLevel.Info).Where(l => !l.StartsWith("[Vantor] ", StringComparison.Ordinal)));
        Assert.Contains("total rev: 0.02 ecpm: 20 impression: 1", host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_revenue_total_of_exactly_half_a_dollar_reaches_the_first_revenue_milestone()
    {
        Launch();
        // A quarter and a half are exact in binary, so the sum is exactly 0.5 and the test proves
        // that the threshold is inclusive. One payment is an interstitial and the other a reward,
        // so it also shows that both formats feed one total.
        ads.Pay(AdFormat.Interstitial, 0.25);
        host.Step();
        Assert.DoesNotContain("ad_revenue_05_usd", Milestones);

        ads.Pay(AdFormat.Reward, 0.25);
        host.Step();
        Assert.Contains("ad_revenue_05_usd currency=USD,value=0.5", tracked.Events);
        Assert.DoesNotContain("ad_revenue_1_usd", Milestones);
        Assert.Equal(1, PlayerPrefs.GetInt("impressionAchivement_8"));
    }

    [Fact]
    public void The_twentieth_impression_reaches_twenty_and_stores_flag_24()
    {
        Launch();
        // At 0.001 dollars each the eCPM stays near 1 and the total near 0.02, below the lowest
        // thresholds of 5 and 0.5, so only impression milestones can appear. The 19 payments, 10
        // interstitial and 9 rewarded, are all handled in one frame.
        for (var i = 0; i < 19; i++) ads.Pay(i % 2 == 0 ? AdFormat.Interstitial : AdFormat.Reward, 0.001);
        host.Step();
        Assert.Equal(0, PlayerPrefs.GetInt("impressionAchivement_24"));
        Assert.Equal(["ad_impressions_1", "ad_impressions_5", "ad_impressions_10"], Milestones);

        ads.Pay(AdFormat.Interstitial, 0.001);
        host.Step();
        Assert.Equal("ad_impressions_20", Milestones[^1]);
        Assert.Equal(1, PlayerPrefs.GetInt("impressionAchivement_24"));
        // Number 19 belongs to 25 impressions, so it must still be unset although it is the lower
        // number.
        Assert.Equal(0, PlayerPrefs.GetInt("impressionAchivement_19"));
    }

    [Fact]
    public void After_a_restart_the_totals_come_back_and_no_reached_milestone_is_sent_again()
    {
        Launch();
        ads.Pay(AdFormat.Reward, 0.02);
        ads.Pay(AdFormat.Interstitial, 0.01);
        host.Step();
        // The three are eCPM 5, eCPM 15 and the first impression; the second payment brings the
        // eCPM down to 0.03 / 2 * 1000 = 15 and reaches nothing new.
        Assert.Equal(3, tracked.Events.Count);

        var again = Launch();
        Assert.Equal((1, 1), (again.userRewardedImpressions, again.userInterImpressions));
        // The third impression makes 0.05 / 3 * 1000, about 16.7. This again meets 5 and 15, so
        // only the stored flags keep those milestones from being sent twice.
        ads.Pay(AdFormat.Reward, 0.02);
        host.Step();

        Assert.Empty(tracked.Events);
        Assert.Equal(2, again.userRewardedImpressions);
        Assert.True(again.Achivements.Single(m => m.NumberOfAchivement == 16).Achived);
    }

    [Fact]
    public void An_impression_whose_handling_fails_is_counted_once_and_the_next_one_is_still_handled()
    {
        var milestones = Launch();
        tracked.Throws = true;

        ads.Pay(AdFormat.Reward, 0.02);
        ads.Pay(AdFormat.Interstitial, 0.01);
        // Three frames for two impressions: one left in the queue after its failure would be
        // handled again, raising the counts and adding more than two errors.
        host.Step(3);

        Assert.Empty(milestones.impressionsQueue);
        Assert.Equal((1, 1), (milestones.userRewardedImpressions, milestones.userInterImpressions));
        Assert.Equal(2, host.Log.Count("could not be handled", LogLevel.Error));

        // The milestones that failed to go out are tried again with the next impression.
        tracked.Throws = false;
        ads.Pay(AdFormat.Reward, 0.02);
        host.Step();
        // The total is now 0.05 dollars over 3 impressions, an eCPM of about 16.7, so the same
        // three milestones are still met.
        Assert.Equal(["ecpm_5_usd", "ecpm_15_usd", "ad_impressions_1"], Milestones);
    }

    /// <summary>
    /// A single NaN or infinity added to a running total would spoil each later sum and the stored
    /// value, and a negative amount would lower it.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-0.01)]
    public void Revenue_that_is_not_a_finite_non_negative_amount_is_ignored_with_a_warning(double revenue)
    {
        var milestones = Launch();
        ads.Pay(AdFormat.Interstitial, revenue);
        host.Step();

        Assert.Equal(0, milestones.userInterImpressions);
        Assert.Empty(tracked.Events);
        Assert.Equal(1, host.Log.Count("it is not counted", LogLevel.Warning));
    }

    [Fact]
    public void A_second_instance_from_a_later_scene_destroys_itself_so_each_impression_counts_once()
    {
        var first = Launch();
        host.LoadScene("Level");
        host.Step(2);
        // The first instance outlives the scene change, and the one created by the Level scene is
        // gone after two frames.
        Assert.Equal([first], Objects.FindAll<ImpressionAchivements>());

        ads.Pay(AdFormat.Interstitial, 0.01);
        host.Step();
        Assert.Equal(1, first.userInterImpressions);
        // The line is logged for each handled display, so a second subscriber left behind would
        // make it appear twice.
        Assert.Equal(1, host.Log.Count("OnInterstitialDisplayedEvent: ", LogLevel.Info));
    }

    [Fact]
    public void A_locale_with_a_decimal_comma_writes_the_same_events_and_lines()
    {
        // Collects everything one run writes, namely milestone events, log lines and journal
        // lines. Each run has to begin without stored flags, since those of the first would hold
        // back the milestones of the second.
        string[] RunOnce()
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            Launch();
            ads.Pay(AdFormat.Reward, 0.5);
            ads.Pay(AdFormat.Interstitial, 0.25);
            host.Step();
            var lines = host.Log.Entries.Where(e => e.Level != LogLevel.Info || !e.Message.StartsWith("[Vantor] ", StringComparison.Ordinal)).Select(e => e.Message);
            var journals = Journal("events").Concat(Journal("metrics")).Select(e => e.GetProperty("name").GetString() + " " + Params(e));
            return [.. tracked.Events, .. lines, .. journals];
        }

        // This run uses whatever culture the machine has; the checks after the finally block pin
        // its text to decimal points.
        var invariant = RunOnce();
        var before = CultureInfo.CurrentCulture;
        // The shared invariant culture is read-only, so a clone is changed. This also avoids
        // relying on a comma locale being installed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            // Proves that the comma culture is in force; without it, equal output from both runs
            // would mean nothing.
            Assert.Equal("0,5", 0.5f.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(invariant, RunOnce());
        }
        finally
        {
            // Restored even when a check fails, so that later code on this thread does not format
            // with commas.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Contains("ad_revenue_05_usd currency=USD,value=0.5", invariant);
        // 0.5 + 0.25 = 0.75 dollars over 2 impressions is an eCPM of 375.
        Assert.Contains("total rev: 0.75 ecpm: 375 impression: 2", invariant);
        Assert.Contains("[Vantor SDK] Log Firebase event total_revenue with 0.25$", invariant);
    }
}

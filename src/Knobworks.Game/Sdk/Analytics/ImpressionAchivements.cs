using System.Globalization;
using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Ads;

namespace VantorSdk.Analytics;

/// <summary>Which lifetime total a revenue milestone watches.</summary>
public enum ImpressionAchivementType
{
    TotalRevenue = 0,
    TotalEcpm = 1,
    TotalImpressions = 2,
}

/// <summary>
/// Turns the ad service's paid impressions into analytics: per-impression revenue events, per-format running
/// totals kept in the prefs, and a milestone event once a lifetime total first reaches one of 25 thresholds.
/// One instance lives for the run; it survives scene loads.
/// </summary>
public sealed class ImpressionAchivements : Behaviour
{
    public const string RewardedImpressionsKey = "userRewardedImpressions";
    public const string RewardedAdRevenueKey = "userRewardedAdRevenue";
    public const string RewardedEcpmKey = "userRewardedECPM";
    public const string InterImpressionsKey = "userInterImpressions";
    public const string InterAdRevenueKey = "userInterAdRevenue";
    public const string InterEcpmKey = "userInterECPM";
    public const string AchivementKeyPrefix = "impressionAchivement_";

    /// <summary>One revenue milestone: the total it watches, its threshold, whether it was reported, and its number.</summary>
    public sealed class ImpressionAchivement
    {
        public ImpressionAchivementType Type { get; set; }
        public float Value { get; set; }
        public bool Achived { get; set; }
        public int NumberOfAchivement { get; set; }

        /// <summary>The threshold's text without its decimal point: "05" for 0.5.</summary>
        public string ValueWithoutComma() => ValueText(Value).Replace(",", "").Replace(".", "");

        /// <summary>The prefs key of the reported flag.</summary>
        public string Key => AchivementKeyPrefix + NumberOfAchivement.ToString(CultureInfo.InvariantCulture);

        /// <summary>The analytics event tracked when the milestone is reached.</summary>
        public string EventName => Type switch
        {
            ImpressionAchivementType.TotalRevenue => "ad_revenue_" + ValueWithoutComma() + "_usd",
            ImpressionAchivementType.TotalEcpm => "ecpm_" + ValueText(Value) + "_usd",
            _ => "ad_impressions_" + ValueText(Value),
        };

        /// <summary>The warning line written when the milestone is reached.</summary>
        public string UnlockedLine => Type switch
        {
            ImpressionAchivementType.TotalRevenue => "Achivement unlocked and send: ad_revenue_" + ValueText(Value) + "$",
            ImpressionAchivementType.TotalEcpm => "Achivement unlocked and send: eCPM > " + ValueText(Value) + "$",
            _ => "Achivement unlocked and send: ad_impressions_" + ValueText(Value),
        };
    }

    /// <summary>One paid impression waiting to be handled.</summary>
    public sealed class ImpressionData
    {
        public double Revenue { get; set; }
        public AdFormat AdFormat { get; set; }
        public string NetworkName { get; set; } = "";
        public string AdUnitIdentifier { get; set; } = "";
    }

    public int userRewardedImpressions;
    public int userInterImpressions;
    public float userRewardedAdRevenue;
    public float userRewardedEcpm;
    public float userInterAdRevenue;
    public float userInterEcpm;
    public readonly List<ImpressionData> impressionsQueue = [];

    private static ImpressionAchivements? instance;

    public List<ImpressionAchivement> Achivements = DefaultAchivements();

    /// <summary>Where the per-impression events go: the event analytics service and the metrics service, reached directly.</summary>
    internal EventsService firebase = new();
    internal MetricsService appMetrica = AppmetricaAnalyticsProvider.Instance;

    private AdsManager? subscribedTo;

    /// <summary>The instance of this run, or null.</summary>
    public static ImpressionAchivements? Instance => instance is { IsAlive: true } i ? i : null;

    /// <summary>The 25 milestones in the order they are checked, none reached.</summary>
    public static List<ImpressionAchivement> DefaultAchivements()
    {
        static ImpressionAchivement M(ImpressionAchivementType type, float value, int number) => new() { Type = type, Value = value, NumberOfAchivement = number };
        const ImpressionAchivementType rev = ImpressionAchivementType.TotalRevenue;
        const ImpressionAchivementType ecpm = ImpressionAchivementType.TotalEcpm;
        const ImpressionAchivementType imp = ImpressionAchivementType.TotalImpressions;
        return
        [
            M(rev, 0.5f, 8), M(rev, 1, 9), M(rev, 2, 10), M(rev, 4, 11), M(rev, 6, 12), M(rev, 7, 13), M(rev, 10, 14), M(rev, 15, 15),
            M(ecpm, 5, 0), M(ecpm, 15, 1), M(ecpm, 25, 2), M(ecpm, 35, 3), M(ecpm, 45, 4), M(ecpm, 65, 5), M(ecpm, 85, 6), M(ecpm, 100, 7),
            M(imp, 1, 16), M(imp, 5, 17), M(imp, 10, 18), M(imp, 20, 24), M(imp, 25, 19), M(imp, 45, 20), M(imp, 100, 21), M(imp, 200, 22), M(imp, 500, 23),
        ];
    }

    /// <summary>
    /// A number as the events and log lines write it: general form, at most 7 significant digits, and always a
    /// "." as the decimal point, so the events are the same on every locale.
    /// </summary>
    public static string ValueText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // A second instance would count every impression again.
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        subscribedTo = AdsManager.Instance;
        subscribedTo.OnRevenuePaid += HandleRevenuePaid;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.OnRevenuePaid -= HandleRevenuePaid;
        subscribedTo = null;
    }

    /// <summary>Restores the totals and the reported flags, or writes them all as 0 on the first launch.</summary>
    protected override void Start()
    {
        if (PlayerPrefs.HasKey(RewardedImpressionsKey))
        {
            userRewardedImpressions = PlayerPrefs.GetInt(RewardedImpressionsKey);
            userRewardedAdRevenue = PlayerPrefs.GetFloat(RewardedAdRevenueKey);
            userRewardedEcpm = PlayerPrefs.GetFloat(RewardedEcpmKey);
            userInterImpressions = PlayerPrefs.GetInt(InterImpressionsKey);
            userInterAdRevenue = PlayerPrefs.GetFloat(InterAdRevenueKey);
            userInterEcpm = PlayerPrefs.GetFloat(InterEcpmKey);
            foreach (var a in Achivements) a.Achived = PlayerPrefs.GetInt(a.Key, 0) != 0;
        }
        else
        {
            PlayerPrefs.SetInt(RewardedImpressionsKey, userRewardedImpressions);
            PlayerPrefs.SetFloat(RewardedAdRevenueKey, userRewardedAdRevenue);
            PlayerPrefs.SetFloat(RewardedEcpmKey, userRewardedEcpm);
            PlayerPrefs.SetInt(InterImpressionsKey, userInterImpressions);
            PlayerPrefs.SetFloat(InterAdRevenueKey, userInterAdRevenue);
            PlayerPrefs.SetFloat(InterEcpmKey, userInterEcpm);
            foreach (var a in Achivements) PlayerPrefs.SetInt(a.Key, 0);
        }
        PlayerPrefs.Save();
    }

    /// <summary>Handles the impressions reported since the last frame, in arrival order.</summary>
    protected override void Update()
    {
        // Each entry leaves the queue before it is handled, so one that fails is reported once and never counted twice.
        while (impressionsQueue.Count > 0)
        {
            var entry = impressionsQueue[0];
            impressionsQueue.RemoveAt(0);
            try
            {
                HandleImpression(entry);
            }
            catch (Exception e)
            {
                Log.Error($"[Vantor SDK] A {entry.AdFormat} impression of {entry.Revenue.ToString(CultureInfo.InvariantCulture)}$ could not be handled ({e.GetType().Name}: {e.Message}); going on with the next.");
            }
        }
    }

    private void HandleRevenuePaid(AdFormat format, AdRevenue revenue)
    {
        switch (format)
        {
            case AdFormat.Reward:
                Log.Info("OnRewardedAdDisplayedEvent: " + revenue.AdUnitIdentifier);
                break;
            case AdFormat.Interstitial:
                Log.Info("OnInterstitialDisplayedEvent: " + revenue.AdUnitIdentifier);
                break;
            default:
                return;
        }
        if (!double.IsFinite(revenue.Revenue) || revenue.Revenue < 0)
        {
            Log.Warning($"[Vantor SDK] A {format} impression reported the revenue {revenue.Revenue.ToString(CultureInfo.InvariantCulture)}; it is not counted.");
            return;
        }
        impressionsQueue.Add(new ImpressionData
        {
            Revenue = revenue.Revenue,
            AdFormat = format,
            NetworkName = revenue.NetworkName,
            AdUnitIdentifier = revenue.AdUnitIdentifier,
        });
    }

    private void HandleImpression(ImpressionData impression)
    {
        var formatName = impression.AdFormat.ToString();
        Log.Info("ImpressionSuccessEvent: " + formatName);

        List<KeyValuePair<string, object?>> parameters =
        [
            new("ad_platform", "max"),
            new("ad_source", impression.NetworkName),
            new("ad_unit_name", impression.AdUnitIdentifier),
            new("ad_format", formatName),
            new("currency", "USD"),
            new("value", impression.Revenue),
        ];
        firebase.LogEvent("ad_impression_mediation", parameters);
        firebase.LogEvent("ad_impression", parameters);
        List<KeyValuePair<string, object?>> revenueParameters = [new("value", impression.Revenue), new("currency", "USD")];
        firebase.LogEvent("total_revenue", revenueParameters);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Vantor SDK] Log Firebase event total_revenue with {0}$", impression.Revenue));

        appMetrica.ReportEvent("ad_impression_mediation", new EventValues
        {
            ["ad_platform"] = "max",
            ["ad_source"] = impression.NetworkName,
            ["ad_unit_name"] = impression.AdUnitIdentifier,
            ["ad_format"] = impression.AdFormat,
            ["currency"] = "USD",
            ["value"] = impression.Revenue,
        });

        if (impression.AdFormat == AdFormat.Interstitial)
        {
            userInterImpressions++;
            userInterAdRevenue += (float)impression.Revenue;
            userInterEcpm = userInterAdRevenue / userInterImpressions * 1000;
            firebase.LogEvent("ad_inter_mediation");
            PlayerPrefs.SetInt(InterImpressionsKey, userInterImpressions);
            PlayerPrefs.SetFloat(InterAdRevenueKey, userInterAdRevenue);
            PlayerPrefs.SetFloat(InterEcpmKey, userInterEcpm);
        }
        else
        {
            userRewardedImpressions++;
            userRewardedAdRevenue += (float)impression.Revenue;
            userRewardedEcpm = userRewardedAdRevenue / userRewardedImpressions * 1000;
            firebase.LogEvent("ad_reward_mediation");
            PlayerPrefs.SetInt(RewardedImpressionsKey, userRewardedImpressions);
            PlayerPrefs.SetFloat(RewardedAdRevenueKey, userRewardedAdRevenue);
            PlayerPrefs.SetFloat(RewardedEcpmKey, userRewardedEcpm);
        }
        PlayerPrefs.Save();

        var revenue = userRewardedAdRevenue + userInterAdRevenue;
        var impressions = userRewardedImpressions + userInterImpressions;
        var ecpm = revenue / impressions * 1000;
        Log.Warning("total rev: " + ValueText(revenue) + " ecpm: " + ValueText(ecpm) + " impression: " + impressions.ToString(CultureInfo.InvariantCulture));

        foreach (var achivement in Achivements)
        {
            if (achivement.Achived) continue;
            var total = achivement.Type switch
            {
                ImpressionAchivementType.TotalRevenue => revenue,
                ImpressionAchivementType.TotalEcpm => ecpm,
                _ => impressions,
            };
            Unlock(achivement, total);
            if (achivement.Achived) PlayerPrefs.SetInt(achivement.Key, 1);
        }
    }

    /// <summary>Reports the milestone when its total has reached it; otherwise nothing happens.</summary>
    private static void Unlock(ImpressionAchivement achivement, float total)
    {
        if (total < achivement.Value) return;
        VantorAnalyticsWrapper.Instance.TrackEvent(achivement.EventName, new EventValues
        {
            ["currency"] = "USD",
            ["value"] = ValueText(achivement.Value),
        });
        Log.Warning(achivement.UnlockedLine);
        achivement.Achived = true;
    }
}

/*
 * Plays headless games inside the test process by calling Program.Main, then judges them by the
 * lines on stdout, the analytics events and the log. Run gives a game its own data folder and
 * returns that path; EventNames and LogLines read the files there once Main has returned. Run also
 * swaps the process-wide console writers, so it must put them back before the next test. The last
 * two tests only parse options and start no game.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Knobworks.Desktop.Tests;

/// <summary>Whole headless runs through the ad policy: "Next" shows the interstitials, the bot closes them, the milestones go out.</summary>
[Collection("Window")]
public sealed class AdPolicyRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the folders of one case: ten
    /// for the seed loop, one for the run without ads.
    /// </summary>
    private readonly List<string> dataDirs = [];

    public void Dispose()
    {
        // Pooled connections can keep a database file open after they are closed, and some systems
        // refuse to delete an open file, so the pools are emptied before the folders go.
        SqliteConnection.ClearAllPools();
        foreach (var dir in dataDirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private (int Code, string[] Lines, string DataDir) Run(params string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "knobworks-adrun-" + Guid.NewGuid().ToString("N"));
        // Noted before the game starts, so Dispose removes the folder even when Main throws.
        dataDirs.Add(dataDir);
        var stdout = Console.Out;
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            Console.SetError(TextWriter.Null);
            var code = Program.Main([.. args, "--data-dir", dataDir]);
            // Trimming and dropping empty entries copes with both line endings and the final
            // newline: "a\r\nb\r\n" gives two lines.
            return (code, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), dataDir);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private static string[] EventNames(string dataDir)
    {
        var file = Path.Combine(dataDir, "analytics", "events.jsonl");
        return [.. File.ReadAllLines(file).Select(l =>
        {
            // Each line is a JSON document of its own. The name is read out as a string before the
            // document is disposed; a line without a name fails the test.
            using var doc = JsonDocument.Parse(l);
            return doc.RootElement.GetProperty("name").GetString() ?? "";
        })];
    }

    private static string[] LogLines(string dataDir) => File.ReadAllLines(Path.Combine(dataDir, "logs", "knobworks.log"));

    [Fact]
    public void Over_ten_seeds_with_no_ad_delays_every_level_completes_through_interstitials_the_bot_closes()
    {
        for (var seed = 1; seed <= 10; seed++)
        {
            var (code, lines, dataDir) = Run("--headless", "--autoplay", "6", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--consent", "accept", "--ad-delays", "0");
            var context = $"seed {seed}:\n" + string.Join("\n", lines);

            Assert.True(code == 0, context);
            Assert.Equal(6, lines.Length);
            Assert.All(lines, l => Assert.Contains("\"won\":true", l));
            var events = EventNames(dataDir);
            Assert.Equal(6, events.Count(e => e == "lvl_completed"));

            // Every interstitial shown paid once and was closed by the bot's tap; with no delays there is one
            // at nearly every "Next" (the first may come before the ad service has started).
            var shown = events.Count(e => e == "ad_inter_mediation");
            var closed = LogLines(dataDir).Count(l => l.Contains("Autoplay: closed the Interstitial Ad", StringComparison.Ordinal));
            Assert.True(shown is >= 4 and <= 6, context + "\n" + string.Join("\n", LogLines(dataDir)));
            Assert.Equal(shown, closed);
            // Two events per interstitial, counted over both names together: 5 shown must give 10.
            Assert.Equal(2 * shown, events.Count(e => e is "ad_impression" or "ad_impression_mediation"));
            // Milestones go out once per run, however many interstitials follow the one that
            // reached them.
            foreach (var milestone in new[] { "ecpm_5_usd", "ad_impressions_1" })
                Assert.Equal(1, events.Count(e => e == milestone));
            // The five-impression milestone depends on the run: 4 shown gives none, 5 or 6 give
            // exactly one.
            Assert.Equal(shown >= 5 ? 1 : 0, events.Count(e => e == "ad_impressions_5"));
        }
    }

    [Fact]
    public void With_ads_off_every_next_completes_at_once_and_no_ad_shows()
    {
        // The delays are zero here too, so a waiting time cannot be the reason that no ad appears.
        var (code, lines, dataDir) = Run("--headless", "--autoplay", "4", "--seed", "3", "--ads", "off", "--ad-delays", "0");

        Assert.True(code == 0, string.Join("\n", lines));
        var events = EventNames(dataDir);
        Assert.Equal(4, events.Count(e => e == "lvl_completed"));
        Assert.DoesNotContain("ad_impression", events);
        Assert.DoesNotContain(LogLines(dataDir), l => l.Contains("Autoplay: closed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("-1")]
    [InlineData("soon")]
    [InlineData("NaN")]
    public void Ad_delays_need_seconds_of_zero_or_more(string? value)
    {
        // Null stands for the option coming last with no value after it. "NaN" is a case of its
        // own because it parses as a float, and a plain "less than zero" test would let it
        // through.
        Assert.Null(CommandLine.Parse(value is null ? ["--ad-delays"] : ["--ad-delays", value], out var error));
        Assert.Equal("--ad-delays needs seconds, 0 or more", error);
    }

    [Fact]
    public void Ad_delays_reach_the_publisher_options_and_are_left_unset_without_the_option()
    {
        // Null means that no delay was asked for, which differs from an explicit 0.
        Assert.Null(CommandLine.Parse([], out _)!.Publisher(headless: true).InterstitialDelays);
        Assert.Equal(2.5f, CommandLine.Parse(["--ad-delays", "2.5"], out _)!.Publisher(headless: true).InterstitialDelays);
    }
}

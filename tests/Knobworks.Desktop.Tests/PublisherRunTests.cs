/*
 * Runs the program headless with the publisher options set, then reads the journals it wrote under
 * analytics in the data directory. The other tests stop at CommandLine: they check refused
 * options, and how Publisher turns parsed options into consent and ad settings.
 */
using Microsoft.Data.Sqlite;
using VantorSdk.Core;

namespace Knobworks.Desktop.Tests;

/// <summary>Whole headless runs with the publisher layer starting beside the game.</summary>
[Collection("Window")]
public sealed class PublisherRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-publisher-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Autoplay_with_consent_accepted_wins_and_the_journals_hold_the_completed_levels()
    {
        var stdout = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "3", "--consent", "accept", "--seed", "4", "--data-dir", dataDir]));
        }
        finally
        {
            Console.SetOut(stdout);
            // Only the standard output writer was saved, so standard error gets a new writer over
            // the real stream, flushing at each write.
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        Assert.True(VantorSdkCore.Initialized);
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl"));
        // One line per level of --autoplay 3. The text match relies on the journal having no space
        // after the colon.
        Assert.Equal(3, events.Count(l => l.Contains("\"name\":\"lvl_completed\"")));
        var attribution = File.ReadAllLines(Path.Combine(dataDir, "analytics", "attribution.jsonl"));
        Assert.Contains(attribution, l => l.Contains("\"kind\":\"attribution\""));
        // Each line must be a complete JSON document by itself; Parse throws on a line that was
        // cut short.
        Assert.All(events.Concat(attribution), l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [Theory]
    [InlineData(new[] { "--consent", "maybe" }, "--consent needs accept, decline or ask")]
    [InlineData(new[] { "--ads", "on" }, "--ads needs sim or off")]
    [InlineData(new[] { "--ad-fill", "1.5" }, "--ad-fill needs a number from 0 to 1")]
    [InlineData(new[] { "--ad-fill" }, "--ad-fill needs a number from 0 to 1")]
    public void Bad_publisher_options_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Consent_defaults_to_ask_in_the_window_and_accept_headless_and_the_ad_options_pass_through()
    {
        // The same parsed options give a different consent depending on the headless argument, so
        // the default is chosen in Publisher. An explicit "decline" below still holds in a
        // headless run.
        var none = CommandLine.Parse([], out _)!;
        Assert.Equal(ConsentMode.Ask, none.Publisher(headless: false).Consent);
        Assert.Equal(ConsentMode.Accept, none.Publisher(headless: true).Consent);
        var given = CommandLine.Parse(["--consent", "decline", "--ads", "off", "--ad-fill", "0.25"], out _)!.Publisher(headless: true);
        Assert.Equal(ConsentMode.Decline, given.Consent);
        Assert.False(given.Ads.Enabled);
        Assert.Equal(0.25, given.Ads.FillRate);
    }
}

/*
 * Tests how analytics events travel from the wrapper through the two providers, judged by the
 * engine log and by the JSON lines the services leave in the fixture's data folder. Several tests
 * launch a host, step it until start-up is done and then compare log and journal. The token parser
 * and the journal class are called directly, with a bare host to collect their warnings. The
 * wrapper is reached through static members, so the class joins the shared collection, whose tests
 * do not run in parallel.
 */
using System.Text.Json;
using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Analytics;
using VantorSdk.Core;

namespace Knobworks.Game.Tests.Sdk.Analytics;

[Collection("Engine statics")]
public sealed class ProvidersTests : IDisposable
{
    private readonly PublisherFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_wrapper_made_on_first_use_holds_the_events_then_the_attribution_provider()
    {
        // Reset without arguments supplies no providers, so the next read of Instance has to build
        // its own list. The comparison is by position, so swapping the two fails the test.
        VantorAnalyticsWrapper.Reset();
        Assert.Equal([typeof(FirebaseAnalyticsProvider), typeof(AdjustProvider)], VantorAnalyticsWrapper.Instance.analyticsServices.Select(s => s.GetType()));
    }

    [Fact]
    public void An_integer_value_is_dropped_only_by_the_events_provider()
    {
        var host = fx.Launch(ConsentMode.Accept);
        Assert.True(fx.StepUntilStarted());

        // The same event is sent with the integer 3 and then with the string "4". Only the second
        // may reach the events journal, while the attribution journal must hold both.
        VantorAnalyticsWrapper.Instance.TrackEvent("lvl_completed", new EventValues { ["level"] = 3 });
        VantorAnalyticsWrapper.Instance.TrackEvent("lvl_completed", new EventValues { ["level"] = "4" });
        VantorAnalyticsWrapper.Instance.TrackEvent("no_token_event", new EventValues());

        Assert.Contains("[Vantor] Cannot send event lvl_completed to Firebase", host.Log.Lines(LogLevel.Error));
        Assert.DoesNotContain(host.Log.Lines(LogLevel.Error), l => l.Contains("to Adjust"));
        var events = fx.JournalLines("events").Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("kind").GetString() == "event").ToList();
        // Start-up has already tracked attribution_info, so it comes first. The integer event left
        // no line, which makes events[1] the one sent with "4".
        Assert.Equal(["attribution_info", "lvl_completed", "no_token_event"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("4", events[1].GetProperty("params").GetProperty("level").GetString());
        // Both level events reach the attribution service through their token; the untokened one does not.
        Assert.Equal(2, fx.JournalLines("attribution").Count(l => l.Contains("\"name\":\"tok1\"")));
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_on_the_worker_and_start_up_goes_on()
    {
        var host = fx.Launch(ConsentMode.Accept, DependencyStatus.UnavailableMissing);
        Assert.True(fx.StepUntilStarted());
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", host.Log.Lines(LogLevel.Error));
        Assert.Null(FirebaseAnalyticsProvider.App);
    }

    [Fact]
    public void A_run_that_ends_during_the_dependency_check_abandons_it_and_nothing_lands_later()
    {
        // The check must outlast one step and the disposal of the host, so that the run ends while
        // the worker is still busy.
        fx.CheckDelay = TimeSpan.FromMilliseconds(1500);
        var host = fx.Launch(ConsentMode.Accept);
        host.Step();
        host.Dispose();

        // Neither written while the run ends (which would hold its end up for the whole check) nor once the check's
        // time is up (when the run has let go of its data folder).
        Assert.DoesNotContain(fx.JournalLines("events"), l => l.Contains("\"name\":\"dependencies\"", StringComparison.Ordinal));
        // 2,000 ms is longer than the 1,500 ms check, so a late write would be on disk by the
        // second look.
        Thread.Sleep(2000);
        Assert.DoesNotContain(fx.JournalLines("events"), l => l.Contains("\"name\":\"dependencies\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_attribution_arrives_once_on_the_main_thread_and_is_tracked_as_attribution_info()
    {
        var host = fx.Launch(ConsentMode.Accept);
        Assert.True(fx.StepUntilStarted());
        // Five more frames after start-up give a repeated delivery the chance to show before the
        // single-line checks.
        host.Step(5);
        Assert.Single(host.Log.Lines(LogLevel.Error), "[Vantor] Attribution: network=Organic campaign= creative=");
        Assert.Single(fx.JournalLines("attribution"), l => l.Contains("\"kind\":\"attribution\""));
        var line = JsonDocument.Parse(fx.JournalLines("events").Single(l => l.Contains("attribution_info"))).RootElement;
        Assert.Equal("Organic", line.GetProperty("params").GetProperty("network").GetString());
    }

    /// <summary>
    /// One bad value spoils the whole object: {"a":5} yields no tokens and a warning, because 5 is
    /// not a string. Empty text counts as no tokens and stays silent.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("{\"a\":\"x\",\"b\":\"y\"}", 2, false)]
    [InlineData("{\"a\":", 0, true)]
    [InlineData("[\"a\"]", 0, true)]
    [InlineData("{\"a\":5}", 0, true)]
    public void Event_tokens_come_from_a_json_object_and_anything_else_warns_once(string json, int count, bool warns)
    {
        using var host = new EngineHost();
        Assert.Equal(count, AdjustProvider.ParseEventTokens(json, "Vantor/AdjustSettings").Count);
        Assert.Equal(warns ? 1 : 0, host.Log.Lines(LogLevel.Warning).Count(l => l.Contains("eventTokensJson")));
    }

    [Fact]
    public void Journal_lines_are_whole_json_under_parallel_writes_and_an_unwritable_folder_warns_once()
    {
        using var host = new EngineHost();
        var folder = Path.Combine(fx.DataDir, "j");
        var journal = new JsonLinesJournal("events", () => folder);
        // The text holds a quote and a line break. Unless both are escaped, 200 writes would give
        // more than 200 lines or lines that do not parse.
        Parallel.For(0, 200, i => journal.Write("event", "e" + i, [new("i", i), new("text", "a\"b\n")]));
        var lines = File.ReadAllLines(journal.FilePath);
        Assert.Equal(200, lines.Length);
        foreach (var l in lines) Assert.Equal("event", JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        Assert.Equal(20, journal.Tail(20).Count);

        Directory.CreateDirectory(fx.DataDir);
        // An ordinary file stands where the journal expects its folder, so both writes fail, yet
        // only one warning may be logged.
        var blocker = Path.Combine(fx.DataDir, "file-not-folder");
        File.WriteAllText(blocker, "");
        var broken = new JsonLinesJournal("events", () => blocker);
        broken.Write("event", "a");
        broken.Write("event", "b");
        Assert.Single(host.Log.Lines(LogLevel.Warning), l => l.Contains("cannot be written"));
    }
}

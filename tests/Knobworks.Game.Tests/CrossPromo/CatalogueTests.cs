/*
 * Runs the cross-promotion catalogue and its video downloads against a local HTTP server and
 * checks rotation, caching, limits and faults. PromoRun owns the server, a temporary sandbox
 * folder and the engine host, and its Start method can replace the host while server and folder
 * stay, which imitates a restart of the game. A test first registers routes, then steps frames:
 * the controller's first frame requests the catalogue, whose entries lead to downloads into the
 * cache folder. The loaded catalogue is static, so PromoRun resets it on each start and on
 * Dispose. Waits run frames until a condition holds, within a limit of real time.
 */
using System.Diagnostics;
using System.Text;
using Knobworks.Engine;
using Knobworks.Game.CrossPromo;
using Knobworks.Tests.Net;

namespace Knobworks.Game.Tests.CrossPromo;

/// <summary>
/// A run of the game against a catalogue served on the loopback interface: the data folder sits inside a
/// sandbox folder, so anything written outside the cache shows up beside it.
/// </summary>
internal sealed class PromoRun : IDisposable
{
    /// <summary>
    /// Longest real time one wait may take; a wait that runs out gives false, which the tests
    /// assert on.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Lives as long as this object, not as long as one host, so request counts add up over several
    /// calls of Start.
    /// </summary>
    public readonly LoopbackHttpServer Server = new();
    public readonly string Sandbox = Directory.CreateTempSubdirectory("knobworks-promo-").FullName;
    /// <summary>
    /// One level below the sandbox, so that an id such as "../escape" would land where Files still
    /// sees it.
    /// </summary>
    public readonly string Cache;
    public EngineHost Host { get; private set; } = null!;
    /// <summary>
    /// Null keeps the controller's own limits. A value reaches only controllers added after it is
    /// set, so a test that changes these must call Start again.
    /// </summary>
    public HttpLimits? CatalogueLimits;
    public HttpLimits? VideoLimits;

    public PromoRun()
    {
        // Has to come before Start, which hands this path to the host as its data folder.
        Cache = Path.Combine(Sandbox, "data");
        Start();
    }

    /// <summary>A fresh run of the game on the same data folder (prefs and cached files kept).</summary>
    public void Start()
    {
        // Null only on the first call, from the constructor. Later the old host goes first, so
        // that two hosts never hold the same data folder.
        Host?.Dispose();
        // The catalogue is static; left in place, it would stop the new run from behaving like a
        // fresh one.
        ConfigController.ResetRun();
        VideoWindowMediator.ResetRun();
        Host = new EngineHost(new EngineHostOptions
        {
            DataDir = Cache,
            ApplicationIdentifier = "com.knobworks.game", // the catalogue names this game by the end of its id
            BuildList = [new SceneDefinition("Menu", s => Controller = AddController(s.Create("Cross Promo")))],
        });
        // Runs the scene's set-up action, which assigns Controller. No frame is stepped here, so a
        // test can still register routes or change the URL before the first request.
        Host.LoadScene("Menu");
    }

    public ConfigController Controller { get; private set; } = null!;

    public ConfigController AddController(GameObject go)
    {
        // URL and limits are set right after the component is added, ahead of its first frame,
        // when it would use them.
        var c = go.AddComponent<ConfigController>();
        c.URL = Server.Url(ConfigController.CataloguePath);
        if (CatalogueLimits is { } cl) c.catalogueLimits = cl;
        if (VideoLimits is { } vl) c.videoLimits = vl;
        return c;
    }

    public static string Entry(string id, string? v, string s = "https://store.example.com/app", string m = "market://details?id=x", string? name = null) =>
        $$"""{ "id": {{Json(id)}}, "name": {{Json(name ?? id)}}, "v": {{Json(v)}}, "s": {{Json(s)}}, "m": {{Json(m)}} }""";

    /// <summary>
    /// Serialising the text escapes quotes, backslashes and control characters, so odd ids arrive
    /// as given; null becomes the JSON literal null.
    /// </summary>
    private static string Json(string? text) => text is null ? "null" : System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>
    /// Entries are joined as raw JSON, so a test may pass a malformed entry or the word null.
    /// Calling this again replaces the catalogue that is served.
    /// </summary>
    public void ServeCatalogue(params string[] entries) => Server.Serve(ConfigController.CataloguePath, $$"""{ "ads": [ {{string.Join(", ", entries)}} ] }""");

    /// <summary>
    /// Registers the route and returns its address. The content is filler, since these tests look
    /// only at whether a file arrives and how large it may be.
    /// </summary>
    public string Video(string id, int bytes = 1500)
    {
        var path = "/videos/" + id + ".mp4";
        Server.Serve(path, Encoding.ASCII.GetBytes(new string('v', bytes)));
        return Server.Url(path);
    }

    /// <summary>Runs frames until the catalogue request is over and no download runs or waits.</summary>
    public bool Settle(Func<bool>? also = null) =>
        Host.StepUntilReal(() => Host.Runtime.Http.FilesInFlight == 0 && Server.Requests.Count > 0 && (also?.Invoke() ?? true), Bound)
        && Host.StepUntilReal(() => Host.Runtime.Http.FilesInFlight == 0, Bound);

    /// <summary>Every file under the sandbox, relative to it, logs and prefs left out.</summary>
    public string[] Files() => Directory.Exists(Sandbox)
        ? Directory.GetFiles(Sandbox, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Sandbox, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("data/logs/", StringComparison.Ordinal) && !f.StartsWith("data/prefs.db", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray()
        : [];

    public void Dispose()
    {
        // The host stops before its server and the folder is deleted last, because the host keeps
        // logs and prefs inside it.
        Host.Dispose();
        Server.Dispose();
        ConfigController.ResetRun();
        VideoWindowMediator.ResetRun();
        Directory.Delete(Sandbox, recursive: true);
    }
}

/// <summary>
/// Shares its collection with the other tests that use the engine's statics, because the catalogue,
/// the platform and the prefs are reached through static members.
/// </summary>
[Collection("Engine statics")]
public sealed class CatalogueTests : IDisposable
{
    private readonly PromoRun run = new();

    public void Dispose() => run.Dispose();

    private void ServeRotation()
    {
        // Out of order on purpose; "game" is this game itself (com.knobworks.game ends with it), "nostore" has no link here.
        run.ServeCatalogue(
            PromoRun.Entry("R", run.Video("R")),
            PromoRun.Entry("game", run.Video("game")),
            PromoRun.Entry("P", run.Video("P")),
            PromoRun.Entry("nostore", run.Video("nostore"), s: " "),
            PromoRun.Entry("Q", run.Video("Q")));
    }

    /// <summary>
    /// The candidates are P, Q and R. A stored "R" wraps round to P, and a stored "P" gives Q. With
    /// nothing stored, or an id that is no longer listed, the walk also begins at Q, as if P had
    /// been shown last.
    /// </summary>
    public static TheoryData<string?, string[]> Rotations => new()
    {
        { null, ["Q", "R", "P", "Q"] },
        { "R", ["P", "Q", "R"] },
        { "gone", ["Q", "R"] },
        { "P", ["Q", "R", "P"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_rotation_walks_the_candidates_in_id_order_and_remembers_the_last_one(string? stored, string[] expected)
    {
        if (stored is not null) PlayerPrefs.SetString(ConfigController.LastShowedAdKey, stored);
        ServeRotation();
        Assert.Null(run.Controller.GetRandomData); // nothing before the catalogue arrives
        run.Host.Step(); // first frame: the controller starts the routine
        // Waits for the catalogue only, not for the videos: the rotation itself needs no finished
        // download.
        Assert.True(run.Host.StepUntilReal(() => ConfigController.Catalogue is not null, PromoRun.Bound));

        // Each read of GetRandomData moves the rotation on and stores the id it gave, so the
        // sequence is read exactly once, into an array.
        var given = expected.Select(_ => run.Controller.GetRandomData?.id).ToArray();

        Assert.Equal(expected, given);
        Assert.Equal(expected[^1], PlayerPrefs.GetString(ConfigController.LastShowedAdKey));
        // Every entry is cached, the game's own and the one without a store link included.
        Assert.True(run.Settle(() => run.Files().Length == 5));
        // Ordinal order puts capitals before small letters, hence P, Q, R ahead of "game" and
        // "nostore".
        Assert.Equal(["data/P.mp4", "data/Q.mp4", "data/R.mp4", "data/game.mp4", "data/nostore.mp4"], run.Files());
    }

    [Fact]
    public void A_catalogue_of_only_this_game_gives_nothing_and_an_empty_android_link_is_never_given_on_android()
    {
        // The id is in capitals and still counts as this game, so the match with the end of the
        // application identifier ignores case.
        run.ServeCatalogue(PromoRun.Entry("KNOBWORKS.GAME", run.Video("self")));
        run.Host.Step();
        Assert.True(run.Host.StepUntilReal(() => ConfigController.Catalogue is not null, PromoRun.Bound));
        Assert.Null(run.Controller.GetRandomData);

        var before = Application.Platform;
        try
        {
            run.ServeCatalogue(PromoRun.Entry("a", run.Video("a"), m: ""), PromoRun.Entry("b", run.Video("b"), s: ""));
            run.Controller.DownloadConfig();
            // Settle wants at least one request on record, no file in flight and the given
            // condition, then waits once more for the downloads to end. Naming both files keeps it
            // from returning before they have started.
            Assert.True(run.Settle(() => run.Files().Contains("data/a.mp4") && run.Files().Contains("data/b.mp4")));
            Assert.Equal("a", run.Controller.GetRandomData?.id);
            Application.Platform = RuntimePlatform.Android;
            // "a" has no Android link and "b" no other link, so each platform has one candidate,
            // and a lone candidate is given again on the next read.
            Assert.Equal("b", run.Controller.GetRandomData?.id);
            Assert.Equal("b", run.Controller.GetRandomData?.id);
        }
        finally
        {
            Application.Platform = before;
        }
    }

    [Fact]
    public void Videos_are_fetched_two_at_a_time_once_per_run_and_never_again_once_cached()
    {
        var ids = new[] { "v1", "v2", "v3", "v4", "v5" };
        // The delay keeps each response open long enough for downloads to overlap; without it the
        // highest count might never reach two.
        foreach (var id in ids) run.Server.Serve("/videos/" + id + ".mp4", new byte[2000], delay: TimeSpan.FromMilliseconds(150));
        run.ServeCatalogue(ids.Select(id => PromoRun.Entry(id, run.Server.Url("/videos/" + id + ".mp4"))).ToArray());
        // A second controller in the same run (another scene) starts nothing of its own.
        run.AddController(new GameObject("Second"));

        Assert.True(run.Settle(() => run.Files().Length == 5));
        Assert.Equal(1, run.Server.CountOf(ConfigController.CataloguePath));
        // Equality checks both sides: downloads do overlap, and a third never joins them.
        Assert.Equal(2, run.Server.MaxConcurrent);
        Assert.All(ids, id => Assert.Equal(1, run.Server.CountOf("/videos/" + id + ".mp4")));

        // A second catalogue load finds every video cached; so does the next run.
        run.Controller.DownloadConfig();
        Assert.True(run.Host.StepUntilReal(() => run.Server.CountOf(ConfigController.CataloguePath) == 2, PromoRun.Bound));
        // Ten more frames give an unwanted download time to show up in the counts below.
        run.Host.Step(10);
        run.Start();
        // The server outlived the restart, so the new run's request is the third.
        Assert.True(run.Host.StepUntilReal(() => run.Server.CountOf(ConfigController.CataloguePath) == 3 && ConfigController.Catalogue is not null, PromoRun.Bound));
        run.Host.Step(10);
        Assert.All(ids, id => Assert.Equal(1, run.Server.CountOf("/videos/" + id + ".mp4")));
    }

    [Fact]
    public void Without_an_address_cross_promotion_is_off_with_one_info_line()
    {
        // Cleared before the first frame, so the controller never sees the address that
        // AddController gave it.
        run.Controller.URL = "";
        run.Host.Step(5);
        run.AddController(new GameObject("Second")).URL = "";
        run.Host.Step(5);
        // Two controllers ran without an address, yet the line appears once.
        Assert.Equal(1, run.Host.Log.Count("Cross-promotion is off", LogLevel.Info));
        Assert.Empty(run.Server.Requests);
    }

    /// <summary>What the fault leaves: the catalogue loaded or not, the files in the sandbox, and a line the log must hold.</summary>
    public static TheoryData<string, bool, string[], string, LogLevel> Faults => new()
    {
        { "catalogue 500", false, [], "Ads request error: HTTP/1.1 500", LogLevel.Info },
        { "catalogue stalls", false, [], "Ads request error: timed out after 0.5 s", LogLevel.Info },
        { "catalogue oversized", false, [], "Ads request error: the body is over the cap", LogLevel.Info },
        { "catalogue truncated", false, [], "Ads request error: the body was cut short", LogLevel.Info },
        { "malformed json", false, [], "Getting video ads error: ", LogLevel.Error },
        { "no ads list", false, [], "Getting video ads error: the catalogue has no \"ads\" list", LogLevel.Error },
        { "traversal and rooted ids", true, ["data/ok.mp4"], "is skipped: an id may only hold", LogLevel.Warning },
        { "duplicate id", true, ["data/twice.mp4"], "'TWICE' is skipped: the id appears twice", LogLevel.Warning },
        { "missing id or v", true, ["data/later.mp4"], "is skipped: it has no \"id\" or no \"v\"", LogLevel.Warning },
        { "video redirect to file:", true, ["data/ok.mp4"], "Promo video 'evil' was not downloaded (redirect to 'file:' refused", LogLevel.Info },
        { "video truncated", true, ["data/ok.mp4"], "Promo video 'cut' was not downloaded (the body was cut short: 10 of 3000 bytes)", LogLevel.Info },
        { "video stalls", true, ["data/ok.mp4"], "Promo video 'stall' was not downloaded (timed out after 0.5 s)", LogLevel.Info },
        { "video empty", true, ["data/ok.mp4"], "Promo video 'empty' was not downloaded (the body is empty)", LogLevel.Info },
        { "video oversized", true, ["data/ok.mp4"], "Promo video 'big' was not downloaded (the body is over the cap", LogLevel.Info },
        { "video 404", true, ["data/ok.mp4"], "Promo video 'lost' was not downloaded (HTTP/1.1 404", LogLevel.Info },
        { "too many entries", true, Enumerable.Range(0, 20).Select(i => $"data/e{i:00}.mp4").ToArray(), "more than 20 entries", LogLevel.Warning },
    };

    /// <summary>
    /// Each row's fault name must equal a case label in the switch, which sets up the server; the
    /// other values are the expected outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_catalogue_or_video_ends_in_bounded_time_with_a_log_line_and_nothing_outside_the_cache(
        string fault, bool loaded, string[] files, string line, LogLevel level)
    {
        // Keeps the normal size cap for the catalogue but cuts the timeout to half a second, so
        // stalls end quickly.
        run.CatalogueLimits = new HttpLimits(ConfigController.CatalogueLimits.MaxBytes, TimeSpan.FromSeconds(0.5));
        // The cap of 4096 bytes lets the usual 1500-byte videos through and stops the 100,000-byte
        // one.
        run.VideoLimits = new HttpLimits(4096, TimeSpan.FromSeconds(0.5));
        // Builds a new controller that takes the limits just set; the first one was created
        // without them and has not run a frame.
        run.Start();
        var path = ConfigController.CataloguePath;
        // A good entry served beside the bad ones: its file must still arrive, which shows that
        // one failure does not stop the rest.
        var ok = PromoRun.Entry("ok", run.Video("ok"));
        switch (fault)
        {
            case "catalogue 500": run.Server.Serve(path, "{}", 500); break;
            case "catalogue stalls": run.Server.Stall(path); break;
            case "catalogue oversized": run.Server.Unsized(path, 300 * 1024); break;
            case "catalogue truncated": run.Server.Truncate(path, 4000, 40); break;
            case "malformed json": run.Server.Serve(path, """{ "ads": [ { "id": "x", """); break;
            case "no ads list": run.Server.Serve(path, """{ "games": [] }"""); break;
            case "traversal and rooted ids":
                // Parent paths, rooted and drive paths, a separator, leading dots, 65 characters
                // and a NUL are all refused, which leaves only "ok".
                run.ServeCatalogue(
                    PromoRun.Entry("../escape", run.Video("a")), PromoRun.Entry("/etc/rooted", run.Video("b")),
                    PromoRun.Entry("C:\\\\win", run.Video("c")), PromoRun.Entry("sub/dir", run.Video("d")),
                    PromoRun.Entry("..", run.Video("e")), PromoRun.Entry(".hidden", run.Video("f")),
                    PromoRun.Entry(new string('x', 65), run.Video("g")), PromoRun.Entry("nul\u0000byte", run.Video("h")), ok);
                break;
            case "duplicate id":
                // The ids differ only in case, which would name one file on a case-insensitive
                // file system. The first entry wins.
                run.ServeCatalogue(PromoRun.Entry("twice", run.Video("twice")), PromoRun.Entry("TWICE", run.Video("twice2")));
                break;
            case "missing id or v":
                // One entry has no id, one a null address and one is a bare null; the valid entry
                // after them must still be read.
                run.ServeCatalogue("""{ "name": "no id", "v": "http://127.0.0.1:1/x.mp4" }""", PromoRun.Entry("nov", null), "null",
                    PromoRun.Entry("later", run.Video("later")));
                break;
            case "video redirect to file:":
                run.Server.Redirect("/videos/evil.mp4", "file:///etc/passwd");
                run.ServeCatalogue(PromoRun.Entry("evil", run.Server.Url("/videos/evil.mp4")), ok);
                break;
            case "video truncated":
                // Announces 3000 bytes and sends 10, the two numbers in the expected log line.
                run.Server.Truncate("/videos/cut.mp4", 3000, 10);
                run.ServeCatalogue(PromoRun.Entry("cut", run.Server.Url("/videos/cut.mp4")), ok);
                break;
            case "video stalls":
                run.Server.Stall("/videos/stall.mp4");
                run.ServeCatalogue(PromoRun.Entry("stall", run.Server.Url("/videos/stall.mp4")), ok);
                break;
            case "video empty":
                run.Server.Serve("/videos/empty.mp4", []);
                run.ServeCatalogue(PromoRun.Entry("empty", run.Server.Url("/videos/empty.mp4")), ok);
                break;
            case "video oversized":
                run.Server.Unsized("/videos/big.mp4", 100_000);
                run.ServeCatalogue(PromoRun.Entry("big", run.Server.Url("/videos/big.mp4")), ok);
                break;
            case "video 404":
                // No route is registered for this address, so the server answers 404.
                run.ServeCatalogue(PromoRun.Entry("lost", run.Server.Url("/videos/lost.mp4")), ok);
                break;
            case "too many entries":
                // Of e00 to e24 the first 20 are kept, up to e19. Two-digit numbers make ordinal
                // file order match numeric order.
                run.ServeCatalogue(Enumerable.Range(0, 25).Select(i => PromoRun.Entry($"e{i:00}", run.Video($"e{i:00}", 100))).ToArray());
                break;
        }
        // Started after the routes are set up and before the first frame, so it times only the run
        // itself.
        var clock = Stopwatch.StartNew();

        Assert.True(run.Host.StepUntilReal(() => run.Host.Log.Contains(line, level), PromoRun.Bound), $"{fault}: no line '{line}'");
        // The log line can appear before the good video is complete, so the files get a wait of
        // their own. The test is "at least", so a surplus file ends the wait and then fails the
        // exact comparison below.
        Assert.True(run.Settle(() => run.Files().Length >= files.Length));
        run.Host.Step(3);

        // Tighter than the limit of a single wait, so a fault that is handled but slowly still
        // fails.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"{fault}: took {clock.Elapsed}");
        Assert.Equal(loaded, ConfigController.Catalogue is not null);
        Assert.Equal(files, run.Files());
        Assert.DoesNotContain(run.Files(), f => f.EndsWith(".part", StringComparison.Ordinal));
    }
}

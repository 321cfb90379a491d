/*
 * Tests how Resources turns JSON into config assets: reading, caching, references between assets,
 * error reports and the limits on paths. Most tests put JSON into the in-memory source that the
 * host was built with, call Resources.Load, and then check both the result and the host's log. The
 * directory tests replace Resources.Source with one that reads a temporary AssetTree. The log
 * matters as much as the result, because a missing asset gives null silently while bad content
 * gives null with an error.
 */
using Knobworks.Engine.Assets;

namespace Knobworks.Engine.Tests;

/// <summary>
/// The order counts: a number in JSON is taken as the position, so 2 must stay Stiff.
/// </summary>
public enum DialFeel { Smooth, Notched, Stiff }

/// <summary>
/// Mixes public fields with a property, because the reader has to fill both.
/// </summary>
public sealed class DialConfig : ConfigAsset
{
    public string label = "";
    public int notches;
    public float sweep = 270f;
    public DialFeel feel;
    public int[] stops = [];
    public int Priority { get; set; }
}

/// <summary>
/// Refers to other assets by path, singly, in a list and to its own type, which lets levels form a
/// chain.
/// </summary>
public sealed class LevelConfig : ConfigAsset
{
    public string title = "";
    public AssetRef<DialConfig>? dial;
    public List<AssetRef<DialConfig>> spares = [];
    public AssetRef<LevelConfig>? next;
}

/// <summary>A type the JSON reader cannot describe: two members answer to one name when case is ignored.</summary>
public sealed class UnreadableConfig : ConfigAsset
{
    public string label = "";
    public string Label { get; set; } = "";
}

public sealed class AssetTests : IDisposable
{
    private readonly EngineHost host;
    private readonly CapturedLog log;
    /// <summary>
    /// Shared with the host, so a test can add or change content even after an earlier load.
    /// </summary>
    private readonly MemoryAssetSource source = new();

    public AssetTests()
    {
        host = new EngineHost(new EngineHostOptions { Assets = source });
        log = host.Log;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Three spellings of the same enum value: exact name, name in another case, and number.
    /// </summary>
    [Theory]
    [InlineData("\"Stiff\"")]
    [InlineData("\"stiff\"")]
    [InlineData("2")]
    public void Fields_and_properties_load_from_relaxed_json(string feel)
    {
        // Everything strict JSON or exact naming would reject is in here: a comment, trailing
        // commas, and names whose case differs from the member's. The doubled dollar sign makes
        // only {{feel}} a placeholder, so the JSON's own braces stay as they are.
        source["dials/red"] = $$"""
            {
              // authors comment their tuning
              "Label": "Red",
              "notches": 12,
              "sweep": 180.5,
              "feel": {{feel}},
              "stops": [0, 6, 11,],
              "priority": 3,
            }
            """;

        var dial = Resources.Load<DialConfig>("dials/red");

        Assert.NotNull(dial);
        Assert.Equal(("Red", 12, 180.5f, DialFeel.Stiff, 3), (dial.label, dial.notches, dial.sweep, dial.feel, dial.Priority));
        Assert.Equal([0, 6, 11], dial.stops);
        // The path is not part of the JSON; loading fills it in.
        Assert.Equal("dials/red", dial.AssetPath);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void References_by_path_resolve_to_the_cached_assets_they_name()
    {
        source["dials/red"] = """{ "label": "Red" }""";
        source["dials/blue"] = """{ "label": "Blue" }""";
        source["levels/one"] = """
            { "title": "One", "dial": "dials/red", "spares": ["dials/blue", "dials/red"], "next": "levels/two" }
            """;
        // Both null and an empty string stand for no reference, and neither may log anything.
        source["levels/two"] = """{ "title": "Two", "next": null, "dial": "" }""";

        var one = Resources.Load<LevelConfig>("levels/one")!;

        Assert.Equal("dials/red", one.dial!.Path);
        // The reference leads to the very object that a direct load returns, so there is one copy
        // of each asset however it is reached.
        Assert.Same(Resources.Load<DialConfig>("dials/red"), one.dial.Asset);
        Assert.Equal(["Blue", "Red"], one.spares.Select(s => s.Asset!.label));
        Assert.Same(one.dial.Asset, one.spares[1].Asset);

        var two = one.next!.Asset!;
        Assert.Equal(("Two", "levels/two"), (two.title, two.AssetPath));
        Assert.Null(two.next);
        Assert.Null(two.dial);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_reference_to_a_missing_asset_is_null_and_names_both_paths_once()
    {
        source["levels/one"] = """{ "dial": "dials/gone" }""";
        var level = Resources.Load<LevelConfig>("levels/one")!;

        Assert.Null(level.dial!.Asset);
        // Asked a second time to show that the failure is reported once and not on every access;
        // the single error below depends on it.
        Assert.Null(level.dial.Asset);

        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("'levels/one'", error);
        Assert.Contains("'dials/gone'", error);

        // Once the asset exists and the cache is let go, the same reference finds it.
        source["dials/gone"] = """{ "label": "Back" }""";
        // The level object is kept across this call. Only its reference is resolved anew.
        Resources.UnloadAll();
        Assert.Equal("Back", level.dial.Asset?.label);
    }

    [Fact]
    public void One_instance_per_path_until_unloaded_and_never_as_two_types()
    {
        source["dials/red"] = """{ "label": "Red" }""";

        var first = Resources.Load<DialConfig>("dials/red");
        // The generic and the Type-based call share one cache.
        Assert.Same(first, Resources.Load("dials/red", typeof(DialConfig)));

        // The path is already cached as a DialConfig, so asking for another type gives null and an
        // error, not a failed cast or a second object.
        Assert.Null(Resources.Load<LevelConfig>("dials/red"));
        Assert.True(log.Contains("'dials/red'", LogLevel.Error));

        Resources.UnloadAll();
        var reloaded = Resources.Load<DialConfig>("dials/red");
        Assert.NotNull(reloaded);
        Assert.NotSame(first, reloaded);
    }

    [Fact]
    public void A_missing_asset_is_null_and_not_logged()
    {
        Assert.Null(Resources.Load<DialConfig>("dials/nowhere"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first two are broken syntax and the third is an array where an object is needed; for
    /// these the path is enough. A wrong value or an unknown enum name must also name the member.
    /// The literal null is valid JSON but yields no asset, so it counts as an error too.
    /// </summary>
    [Theory]
    [InlineData("{ \"notches\": }", "dials/bad")]
    [InlineData("{ \"notches\": 3", "dials/bad")]
    [InlineData("[1, 2, 3]", "dials/bad")]
    [InlineData("{ \"notches\": \"many\" }", "notches")]
    [InlineData("{ \"feel\": \"Wobbly\" }", "feel")]
    [InlineData("null", "null")]
    public void Json_that_does_not_fit_is_logged_with_the_path_and_gives_null(string json, string reasonFragment)
    {
        source["dials/bad"] = json;

        Assert.Null(Resources.Load<DialConfig>("dials/bad"));

        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("'dials/bad'", error);
        Assert.Contains(reasonFragment, error);

        // A failed load is not cached: fixed content loads.
        source["dials/bad"] = """{ "notches": 4 }""";
        Assert.Equal(4, Resources.Load<DialConfig>("dials/bad")?.notches);
    }

    [Fact]
    public void A_reference_that_is_not_a_path_string_fails_the_load()
    {
        // A number where a path belongs makes the whole load fail, unlike an unknown name, which
        // only costs a warning.
        source["levels/one"] = """{ "dial": 5 }""";

        Assert.Null(Resources.Load<LevelConfig>("levels/one"));
        Assert.True(log.Contains("'levels/one'", LogLevel.Error));
    }

    [Fact]
    public void Names_the_type_does_not_have_are_warned_about_and_the_rest_loads()
    {
        source["dials/red"] = """{ "label": "Red", "notchez": 12 }""";

        Assert.Equal("Red", Resources.Load<DialConfig>("dials/red")?.label);
        Assert.True(log.Contains("notchez", LogLevel.Warning));
    }

    [Fact]
    public void The_directory_source_reads_nested_paths_below_its_root()
    {
        using var tree = new AssetTree();
        tree.Write("Resources/levels/one.json", """{ "title": "From disk" }""");
        // Asset paths are relative to this folder and carry no extension: levels/one is read from
        // levels/one.json.
        Resources.Source = new DirectoryAssetSource(Path.Combine(tree.Root, "Resources"));

        Assert.Equal("From disk", Resources.Load<LevelConfig>("levels/one")?.title);
    }

    /// <summary>
    /// Some of these stay inside the root once tidied up, such as ./levels/one and levels//one.
    /// They are refused as well: a path has to be plain as written, and is not cleaned first.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("levels/../../secret")]
    [InlineData("levels/..")]
    [InlineData("/tmp/secret")]
    [InlineData("..\\secret")]
    [InlineData("levels\\one")]
    [InlineData("C:/secret")]
    [InlineData("levels//one")]
    [InlineData("./levels/one")]
    public void Paths_that_could_leave_the_root_are_refused_with_a_warning(string path)
    {
        using var tree = new AssetTree();
        // Both files exist, so ../secret and ./levels/one have something to find. The warning then
        // proves a refusal, since a merely missing asset logs nothing.
        tree.Write("secret.json", """{ "title": "outside" }""");
        tree.Write("Resources/levels/one.json", """{ "title": "inside" }""");
        Resources.Source = new DirectoryAssetSource(Path.Combine(tree.Root, "Resources"));

        Assert.Null(Resources.Load<LevelConfig>(path));
        Assert.True(log.Contains("refused", LogLevel.Warning), path);
    }

    [Fact]
    public void Readied_readers_change_nothing_a_load_gives_or_reports()
    {
        // Off the run's thread and before any load: nothing is logged or thrown, not even for a type that cannot be read.
        // Polled, not awaited: this thread's context runs continuations only between frames.
        var ready = Resources.PrepareReaders(typeof(DialConfig), typeof(UnreadableConfig), typeof(LevelConfig));
        // The wait is bounded, so readers that never become ready fail the test instead of hanging
        // it.
        Assert.True(SpinWait.SpinUntil(() => ready.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.True(ready.IsCompletedSuccessfully);
        Assert.Empty(log.Entries);

        source["dials/red"] = """{ "label": "Red", "notches": 4, "feel": "Notched" }""";
        source["broken/one"] = """{ "label": "Never" }""";
        var dial = Resources.Load<DialConfig>("dials/red");
        // Loading after the preparation gives the same values as without it.
        Assert.Equal(("Red", 4, DialFeel.Notched), (dial?.label, dial?.notches, dial?.feel));
        Assert.Empty(log.Entries);

        // The real load is the one that says what is wrong, with the asset's path.
        Assert.Null(Resources.Load<UnreadableConfig>("broken/one"));
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("'broken/one'", error);
    }

    /// <summary>
    /// A temporary folder tree on disk. Write creates the folders it needs, Root included, so at
    /// least one file has to be written before Dispose, which expects Root to exist.
    /// </summary>
    private sealed class AssetTree : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "knobworks-assets-" + Guid.NewGuid().ToString("N"));

        public void Write(string relative, string text)
        {
            var file = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}

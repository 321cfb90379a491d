/*
 * Runs the whole program in-process by calling Program.Main with an argument list, then judges the
 * run by its exit code and by what it left in its data directory: rows in prefs.db and lines in
 * logs/knobworks.log. HeadlessRunTests gives each test a private directory and reaches the
 * database over its own short-lived connections, so two runs on one directory show what is kept
 * between them. CommandLineTests mostly calls CommandLine.Parse without starting anything. Where
 * it does run the program, it swaps the process-wide console writers and puts them back in a
 * finally block.
 */
using Microsoft.Data.Sqlite;

namespace Knobworks.Desktop.Tests;

/// <summary>Whole runs of the program without a window, as a player's machine or CI starts it.</summary>
[Collection("Window")]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets a directory of its own and
    /// starts without stored prefs. The field only names the path, which is why Dispose checks that
    /// it exists.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A pooled SQLite connection keeps its file open after it is disposed. Clearing the pools
        // first lets the directory be deleted on systems that refuse to remove an open file.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Returns null when the key has no row. Read-only mode makes a missing database an error
    /// instead of creating an empty one, and the value comes back as a long, hence the 0L and 2L in
    /// the assertions.
    /// </summary>
    private (string Type, long Value)? Row(string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetInt64(1)) : null;
    }

    /// <summary>
    /// Changes a row that a run has already stored and leaves its type column alone. An UPDATE on
    /// an absent key touches 0 rows, so the assertion stops the test there rather than letting it
    /// go on without the change.
    /// </summary>
    private void Write(string key, int value)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE prefs SET value = $value WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    [Fact]
    public void A_headless_run_stores_the_players_place_and_the_next_run_reads_it_back()
    {
        // The directory is still empty here, so the zeros read below were put there by this run
        // and not left by an earlier one.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", dataDir]));
        Assert.Equal(("int", 0L), Row("CUR_LVL"));
        Assert.Equal(("int", 0L), Row("CUR_SETTING"));
        Assert.True(File.Exists(Path.Combine(dataDir, "logs", "knobworks.log")));

        // A player further on: the next run must keep that place, not write the defaults over it.
        Write("CUR_LVL", 2);
        Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", dataDir]));

        Assert.Equal(("int", 2L), Row("CUR_LVL"));
        Assert.Equal(("int", 0L), Row("CUR_SETTING"));
    }

    [Fact]
    public void A_headless_level_played_to_the_win_logs_one_line_per_vibration_and_keeps_the_sound_switch()
    {
        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "1", "--seed", "4", "--data-dir", dataDir]));

        var log = File.ReadAllLines(Path.Combine(dataDir, "logs", "knobworks.log"));
        var patterns = log.Where(l => l.Contains("Haptics: ")).ToArray();
        // One light impact or more is enough here, but Assert.Single needs exactly one success
        // line, so a win reported twice fails the test.
        Assert.Contains(patterns, l => l.Contains("Haptics: light impact (frame "));
        Assert.Single(patterns, l => l.Contains("Haptics: success (frame "));
        Assert.Equal(("int", 0L), Row("SOUNDS_MUTED"));
    }

    [Fact]
    public void A_run_that_starts_in_an_unknown_scene_fails()
    {
        // The options themselves parse, so the failure comes from the run and gives 1, apart from
        // the 2 that refused options give.
        Assert.Equal(1, Program.Main(["--headless", "--frames", "2", "--data-dir", dataDir, "--scene", "Nowhere"]));
    }
}

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--window", "540by960" }, "--window needs a size like 540x960")]
    [InlineData(new[] { "--window", "10x10" }, "--window needs a size like 540x960")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name")]
    [InlineData(new[] { "--promo-host" }, "--promo-host needs an http or https address (or \"\" for off)")]
    [InlineData(new[] { "--promo-host", "ftp://127.0.0.1:8765" }, "--promo-host needs an http or https address such as http://127.0.0.1:8765")]
    [InlineData(new[] { "--promo-host", "http://127.0.0.1:8765/?q=1" }, "--promo-host needs an http or https address such as http://127.0.0.1:8765")]
    public void Malformed_options_are_refused_with_a_reason(string[] args, string reason)
    {
        // A refusal is a null result plus a reason, compared in full. The cases mix missing,
        // unreadable and out-of-range values: "10x10" has the right form and is still refused, and
        // "-3" is taken as the value of --frames, not as another option.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Every_documented_option_is_read()
    {
        // Each value differs from what leaving the option out would give, so a dropped option
        // shows up. The spaces around the promo host must be trimmed, and a negative seed is
        // accepted although a negative frame count is not.
        var options = CommandLine.Parse(
            ["--headless", "--frames", "30", "--scene", "Menu", "--data-dir", "/tmp/d", "--seed", "-7", "--autoplay", "3",
             "--screenshot", "shot.png", "--window", "600x1000", "--fullscreen", "--promo-host", " http://127.0.0.1:8765 ", "--offline",
             "--list-levels"], out var error);

        Assert.Null(error);
        // Compares against a second instance, so CommandLine has to compare by value. A property
        // not listed here must have kept its default.
        Assert.Equal(
            new CommandLine
            {
                Headless = true, Frames = 30, Scene = "Menu", DataDir = "/tmp/d", Seed = -7, Autoplay = 3,
                Screenshot = "shot.png", Window = (600, 1000), Fullscreen = true, PromoHost = "http://127.0.0.1:8765", Offline = true,
                ListLevels = true,
            },
            options);
    }

    [Fact]
    public void An_empty_promo_host_turns_cross_promotion_off_and_no_option_keeps_the_setting()
    {
        // "" is a value of its own here (off), not a missing one.
        Assert.Equal("", CommandLine.Parse(["--promo-host", "", "--offline"], out _)!.PromoHost);
        Assert.Null(CommandLine.Parse([], out _)!.PromoHost);
        Assert.False(CommandLine.Parse([], out _)!.Offline);
    }

    [Fact]
    public void The_level_listing_names_every_level_of_every_setting_in_play_order()
    {
        // Console.Out belongs to the whole process, so it is restored even when the run throws;
        // otherwise later output would go into this writer.
        var stdout = Console.Out;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetOut(captured);
            code = Program.Main(["--list-levels"]);
        }
        finally
        {
            Console.SetOut(stdout);
        }

        Assert.Equal(0, code);
        // The content's own list of settings, which a content test holds to the configuration the listing reads.
        var expected = Content.Scenes.GameSettings.All.SelectMany(s => s.SceneNames.Select(scene => $"{s.Name}\t{scene}"));
        // Trimming the entries removes the carriage return of Windows line ends. The sequences are
        // compared in order, so a level in the wrong place fails as a missing one does.
        Assert.Equal(expected, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--window", "wide" }, 2)]
    public void The_program_exits_with_the_documented_codes(string[] args, int code)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        try
        {
            // Help and error text is thrown away, since only the exit code counts: 0 for help, 2
            // for options that are refused.
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            Assert.Equal(code, Program.Main(args));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}

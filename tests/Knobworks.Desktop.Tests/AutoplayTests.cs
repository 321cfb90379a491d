/*
 * Runs the built-in bot through Program.Main in the test process and checks the exit code, the
 * JSON line per level and the level counter left in the preferences database. Run captures stdout
 * by swapping the process-wide console writers and restores them afterwards. NewDataDir supplies
 * an empty folder per game and notes it for Dispose; StoredInt reads the database after the game
 * has ended.
 */
using System.Text.Json;
using Knobworks.Autoplay;
using Microsoft.Data.Sqlite;

namespace Knobworks.Desktop.Tests;

/// <summary>Whole autoplay runs from the command line: the bot starts the game from the menu, one JSON line per level, the exit code.</summary>
[Collection("Window")]
public sealed class AutoplayTests : IDisposable
{
    private readonly List<string> dataDirs = [];

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var dir in dataDirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knobworks-autoplay-" + Guid.NewGuid().ToString("N"));
        dataDirs.Add(dir);
        return dir;
    }

    /// <summary>Runs the program in-process; returns its exit code and what it wrote to stdout, line by line.</summary>
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        // Kept so that the finally block can restore them even when Main throws; otherwise later
        // tests would write into this capture.
        var stdout = Console.Out;
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            Console.SetError(TextWriter.Null);
            var code = Program.Main(args);
            return (code, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private static long? StoredInt(string dataDir, string key)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one, and
        // without pooling the file is released on return.
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as long. A missing row, a NULL or a value stored as text gives
        // null.
        return cmd.ExecuteScalar() is long value ? value : null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    [InlineData(-31337)]
    public void The_bot_wins_the_three_household_levels_and_the_game_stores_level_three(int seed)
    {
        var dataDir = NewDataDir();

        // A negative seed starts with a dash, as an option does, and must still be taken as the
        // value of --seed.
        var (code, lines) = Run("--headless", "--autoplay", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir);

        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal(3, lines.Length);
        for (var i = 0; i < 3; i++)
        {
            using var line = JsonDocument.Parse(lines[i]);
            var r = line.RootElement;
            Assert.Equal(i, r.GetProperty("level").GetInt32());
            // Levels count from 0 but scene names from 1: level 0 is Household01.
            Assert.Equal($"Household0{i + 1}", r.GetProperty("scene").GetString());
            Assert.True(r.GetProperty("won").GetBoolean(), lines[i]);
            Assert.InRange(r.GetProperty("controls").GetInt32(), 3, 8);
            Assert.InRange(r.GetProperty("frames").GetInt32(), 1, AutoplayBot.FramesPerLevel);
        }
        // The counter names the next level to play, so after levels 0, 1 and 2 it stands at 3.
        Assert.Equal(3L, StoredInt(dataDir, "CUR_LVL"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // Separate folders, so the second game cannot pick up the progress stored by the first.
        var first = Run("--headless", "--autoplay", "3", "--seed", "5", "--data-dir", NewDataDir());
        var second = Run("--headless", "--autoplay", "3", "--seed", "5", "--data-dir", NewDataDir());

        Assert.Equal(0, first.Code);
        // Compared line by line as text, so the reported frame counts must match too, not just the
        // wins.
        Assert.Equal(first.Lines, second.Lines);
    }
}

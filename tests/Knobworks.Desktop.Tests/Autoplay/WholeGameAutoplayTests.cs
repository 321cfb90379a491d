using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Level;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Knobworks.Desktop.Tests.Autoplay;

/// <summary>
/// The whole game, every level of every setting, played by the bot in the built program as a player starts it,
/// for twenty seeds: every level won, in the order the configuration implies, and the player's place stored; rooms
/// a round passes by are won on their own.
/// </summary>
[Collection("Window")] // alone: twenty games at once would crowd the window tests' frames
public sealed class WholeGameAutoplayTests(ITestOutputHelper output) : IDisposable
{
    private const int Seeds = 20;

    /// <summary>Games at once: enough to keep the machine busy, few enough that each still gets a core.</summary>
    private static readonly int Parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(4);

    private readonly string root = Path.Combine(Path.GetTempPath(), "knobworks-wholegame-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private sealed record Setting(string Name, IReadOnlyList<string> Scenes);

    /// <summary>The game configuration's settings in play order, as the game itself loads them.</summary>
    private static IReadOnlyList<Setting> ConfiguredSettings()
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Assets = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        });
        var config = GameConfig.Load(MenuScene.ConfigPath, ShowroomScene.Name) ?? throw new Xunit.Sdk.XunitException("the game configuration does not load");
        return [.. config.GetSettings().Select(s => new Setting(s!.Name, [.. s.scenes]))];
    }

    private sealed record GameRun(int Seed, int Exit, string[] Reports, string Output, string DataDir, TimeSpan Took);

    [Fact]
    public void Every_level_of_every_setting_is_won_in_order_for_twenty_seeds_and_the_place_is_stored()
    {
        var settings = ConfiguredSettings();
        var round = GameRound.Of([.. settings.Select(s => s.Scenes)]);
        Assert.NotEmpty(round);
        var levels = round.Count;

        var clock = Stopwatch.StartNew();
        var runs = new ConcurrentBag<GameRun>();
        System.Threading.Tasks.Parallel.For(1, Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, seed => runs.Add(Play(seed, levels)));
        output.WriteLine($"{Seeds} games of {levels} levels, {Parallel} at a time: {clock.Elapsed.TotalSeconds:F1} s "
            + $"(one game {runs.Min(r => r.Took.TotalSeconds):F1}–{runs.Max(r => r.Took.TotalSeconds):F1} s).");

        var faults = new List<string>();
        foreach (var run in runs.OrderBy(r => r.Seed))
        {
            var lost = Check(run, round, settings);
            if (lost is not null) faults.Add($"seed {run.Seed}: {lost}");
        }

        // A setting entered past its first scene (settings of different sizes) is left before its first scenes come
        // round: those rooms are played on their own, for the same seeds.
        var passedBy = settings.SelectMany(s => s.Scenes).Distinct().Except(round.Select(l => l.Scene)).ToList();
        var alone = new ConcurrentBag<(string Scene, GameRun Run)>();
        System.Threading.Tasks.Parallel.ForEach(passedBy.SelectMany(scene => Enumerable.Range(1, Seeds).Select(seed => (scene, seed))),
            new ParallelOptions { MaxDegreeOfParallelism = Parallel }, job => alone.Add((job.scene, Play(job.seed, 1, job.scene))));
        foreach (var (scene, run) in alone.OrderBy(a => a.Scene, StringComparer.Ordinal).ThenBy(a => a.Run.Seed))
        {
            if (run.Exit != 0 || run.Reports.Length != 1 || !run.Reports[0].Contains($"\"scene\":\"{scene}\"", StringComparison.Ordinal) || !run.Reports[0].Contains("\"won\":true", StringComparison.Ordinal))
                faults.Add($"{scene} on its own, seed {run.Seed}: exit {run.Exit}, {string.Join(" ", run.Reports)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>One game from the start-up scene, or from <paramref name="scene"/> when given, in a data folder of its own.</summary>
    private GameRun Play(int seed, int levels, string? scene = null)
    {
        var dataDir = Path.Combine(root, $"{scene ?? "game"}-{seed.ToString(CultureInfo.InvariantCulture)}");
        var clock = Stopwatch.StartNew();
        string[] args = ["--headless", "--autoplay", levels.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir];
        using var game = GameProcess.Start(scene is null ? args : [.. args, "--scene", scene]);
        var exit = game.WaitForExit(GameTimeout) ? game.ExitCode : -1;
        // The report lines go to stdout, the log to stderr; both arrive in the one output.
        var reports = game.Output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("{\"level\"", StringComparison.Ordinal)).ToArray();
        return new GameRun(seed, exit, reports, game.Output, dataDir, clock.Elapsed);
    }

    /// <summary>What is wrong with one game, or null.</summary>
    private static string? Check(GameRun run, IReadOnlyList<RoundLevel> round, IReadOnlyList<Setting> settings)
    {
        // What the game said about it: its errors and the bot's own lines (not the haptics chatter).
        string Tail() => string.Join("\n", run.Output.Split('\n').Where(l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains("Autoplay:", StringComparison.Ordinal)).TakeLast(10));
        if (run.Exit != 0) return $"exit {run.Exit}, {run.Reports.Length} of {round.Count} levels reported\n{Tail()}";
        if (run.Reports.Length != round.Count) return $"{run.Reports.Length} of {round.Count} levels reported\n{Tail()}";
        for (var i = 0; i < round.Count; i++)
        {
            using var line = JsonDocument.Parse(run.Reports[i]);
            var r = line.RootElement;
            var expected = round[i];
            if (r.GetProperty("level").GetInt32() != expected.Counter || r.GetProperty("scene").GetString() != expected.Scene)
                return $"level {i} played {run.Reports[i]}; the configuration puts {expected.Scene} at counter {expected.Counter} there";
            if (!r.GetProperty("won").GetBoolean()) return $"not won: {run.Reports[i]}";
        }

        // The place after a whole round: the counter past every level, the first setting current again, every other setting open.
        if (StoredInt(run.DataDir, "CUR_LVL") is not { } counter || counter != round.Count) return $"CUR_LVL is {StoredInt(run.DataDir, "CUR_LVL")}, not {round.Count}";
        if (StoredInt(run.DataDir, "CUR_SETTING") is not 0) return $"CUR_SETTING is {StoredInt(run.DataDir, "CUR_SETTING")}, not 0";
        // The first setting is never locked, so nothing is stored to open it.
        foreach (var setting in settings.Skip(1))
            if (StoredInt(run.DataDir, setting.Name) is not 1) return $"the setting '{setting.Name}' is stored as {StoredInt(run.DataDir, setting.Name)?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}, not 1 (unlocked)";
        return null;
    }

    private static long? StoredInt(string dataDir, string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() is long value ? value : null;
    }
}

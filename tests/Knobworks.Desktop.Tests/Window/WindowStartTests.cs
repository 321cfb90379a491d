/*
 * Runs the game as a separate process and judges its start by exit code, output and the files it
 * leaves. Each test points the game at the Data folder below a temporary directory, or at a plain
 * file in its place, and passes a small frame count so that a good run ends by itself. FirstScene
 * picks the scene out of the first-frame line; runs that must fail are checked for the absence of
 * that line.
 */
using System.Text.RegularExpressions;

namespace Knobworks.Desktop.Tests;

/// <summary>
/// The window's start, where the run begins on a thread of its own while the window opens: the first picture is
/// the scene asked for, a wrong scene name still ends the run, and a damaged prefs file is still set aside.
/// </summary>
[Collection("Window")]
public sealed partial class WindowStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("knobworks-start-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Not created beforehand, so most runs begin without a data folder; the damaged prefs test
    /// makes it itself.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Group 1 is the scene name: "First frame presented 812 ms after start (scene Menu" gives
    /// Menu.
    /// </summary>
    [GeneratedRegex(@"First frame presented \d+ ms after start \(scene (\w+)")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Requires exactly one such line, so a run that reports a second first frame fails just like
    /// one that reports none.
    /// </summary>
    private static string FirstScene(string output)
    {
        var shown = FirstFrame().Matches(output);
        Assert.True(shown.Count == 1, $"expected one first-frame line:\n{output}");
        return shown[0].Groups[1].Value;
    }

    [DisplayTheory]
    [InlineData(new[] { "--consent", "accept" }, "Menu")]
    [InlineData(new[] { "--consent", "accept", "--scene", "Household02" }, "Household02")]
    public void The_first_picture_is_the_scene_the_run_opens_on_and_the_run_goes_on_to_its_last_frame(string[] args, string scene)
    {
        // Exit 0 shows that the run got through its 20 frames; the scene name alone would only
        // prove the first.
        var (exit, output) = GameProcess.Run([.. args, "--frames", "20", "--data-dir", Data]);
        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.Equal(scene, FirstScene(output));
        Assert.Contains("Knobworks; data in", output);
        Assert.DoesNotMatch(@"\w+Exception: ", output); // nothing thrown on either thread
    }

    [DisplayFact]
    public void An_unknown_scene_ends_the_run_with_exit_code_1_naming_the_scenes_and_nothing_is_shown()
    {
        var (exit, output) = GameProcess.Run(["--scene", "Attic01", "--frames", "20", "--data-dir", Data]);
        Assert.True(exit == 1, $"the game exited with {exit}:\n{output}");
        Assert.Contains("Unknown scene 'Attic01'. Scenes: Startup, Menu,", output);
        Assert.DoesNotContain("First frame presented", output);
    }

    [DisplayFact]
    public void A_damaged_prefs_file_is_moved_aside_intact_and_the_game_opens_on_the_menu_with_a_fresh_one()
    {
        // The folder has to exist before the file can be written. The text lacks the header of an
        // SQLite file, so opening it as a database fails.
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, "prefs.db");
        File.WriteAllText(prefs, "not a database");

        var (exit, output) = GameProcess.Run(["--consent", "accept", "--frames", "20", "--data-dir", Data]);

        Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
        Assert.Equal("Menu", FirstScene(output));
        // Exactly one file set aside, still holding the original text, shows that the old content
        // was moved and not overwritten by the fresh file.
        var aside = Assert.Single(Directory.GetFiles(Data, "prefs.db.corrupt-*"));
        Assert.Equal("not a database", File.ReadAllText(aside));
        Assert.Contains($"it was moved to '{aside}'", output);
    }

    /// <summary>
    /// A null display leaves the environment as it is, while an empty one replaces DISPLAY for the
    /// run. Both must give the same message and exit code.
    /// </summary>
    public static TheoryData<string, string?> UnusableFolderDisplays() => new()
    {
        { "a display", null },
        { "no display", "" }, // the folder is said first, as before a window is asked for
    };

    [DisplayTheory]
    [MemberData(nameof(UnusableFolderDisplays))]
    public void An_unusable_data_dir_ends_a_window_run_with_2_in_one_line_and_nothing_is_shown(string what, string? display)
    {
        // An ordinary file stands where the data folder should be, so it can be neither created
        // nor opened as one.
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "not a folder");
        var environment = display is null ? null : new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var (exit, output) = GameProcess.Run(["--consent", "accept", "--frames", "20", "--data-dir", file], environment);

        Assert.True(exit == DataFolder.UnusableExitCode, $"{what}: exit {exit}\n{output}");
        // Other output is allowed, but only one line may begin with "knobworks: ", and it has to
        // give the folder and the reason.
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("knobworks: ", StringComparison.Ordinal));
        Assert.StartsWith($"knobworks: the data folder '{file}' cannot be used: it is a file", line);
        Assert.DoesNotContain("First frame presented", output);
        Assert.DoesNotMatch(@"\w+Exception: ", output);
    }

    [DisplayFact]
    public void A_window_run_on_a_folder_another_copy_holds_exits_with_4_and_leaves_the_other_copy_running()
    {
        // The headless copy needs no window. Waiting for its first message matters: without it the
        // second run could get to the folder before the first copy holds it.
        using var first = GameProcess.Start(["--headless", "--data-dir", Data]);
        Assert.True(first.WaitForOutput("Knobworks headless run", TimeSpan.FromSeconds(60)), first.Output);

        var (exit, output) = GameProcess.Run(["--consent", "accept", "--frames", "20", "--data-dir", Data]);

        Assert.True(exit == DataFolder.InUseExitCode, $"exit {exit}\n{output}");
        Assert.Contains($"the game is already running with the data folder '{Data}'", output);
        Assert.DoesNotContain("First frame presented", output);
        Assert.DoesNotMatch(@"\w+Exception: ", output);
        // A zero wait returns at once, and false means that the first copy has not exited.
        Assert.False(first.WaitForExit(TimeSpan.Zero));
    }
}

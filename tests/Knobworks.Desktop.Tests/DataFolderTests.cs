/*
 * Checks how the program picks, refuses and locks its data folder, mostly by starting it as a
 * separate process and reading its exit code and output. A folder named on the command line that
 * cannot be used ends the run with 2, an unusable default falls back to memory with a warning, and
 * a folder already in use gives 4. The last test calls DataFolder.Open directly to look at the
 * path and the lock file.
 */
namespace Knobworks.Desktop.Tests;

/// <summary>Where a run keeps its data, and what it does when it cannot, as the program runs on a player's machine.</summary>
[Collection("Window")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("knobworks-folder-test").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Makes a plain file where a folder is expected. The method's name hides the File class in
    /// here, hence System.IO.File written in full.
    /// </summary>
    private string File(string name)
    {
        var path = Path.Combine(root, name);
        System.IO.File.WriteAllText(path, "not a folder");
        return path;
    }

    /// <summary>
    /// The second value is a key that the test turns into a path, because this static table cannot
    /// reach the root folder of a test instance. The /proc paths need no root and are used as they
    /// stand.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders() => new()
    {
        { "a file", "file" },
        { "a folder under a file", "file/data" },
        { "a name too long", "long" },
        { "a folder that refuses new files", "/proc/self" },
        { "a folder that cannot be made", "/proc/self/knobworks" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_dir_on_the_command_line_is_named_in_one_line_and_ends_the_run_with_2(string what, string shape)
    {
        // The long name has 300 characters, above the 255 that common file systems allow for one
        // name.
        var dir = shape switch
        {
            "file" => File("file"),
            "file/data" => Path.Combine(File("file"), "data"),
            "long" => Path.Combine(root, new string('n', 300)),
            _ => shape,
        };

        var (exit, output) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);

        Assert.True(exit == 2, $"{what}: exit {exit}\n{output}");
        // The output holds stdout and stderr together, so a stack trace or log line on either
        // would fail this.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"knobworks: the data folder '{dir}' cannot be used: ", line);
        Assert.DoesNotContain("Could not find", line); // said in the player's terms
    }

    [Engine.Tests.SmallDiskFact]
    public void A_data_dir_on_a_read_only_mount_ends_the_run_with_2()
    {
        using var disk = new Engine.Tests.SmallDisk(readOnly: true);

        var (exit, output) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", disk.Folder]);

        Assert.True(exit == 2, $"exit {exit}\n{output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"knobworks: the data folder '{disk.Folder}' cannot be used: Read-only file system", line);
    }

    public static TheoryData<string, string, string> UnusableDefaults() => new()
    {
        { "no home to be found (a relative one)", "relative-home", "no home folder was found" },
        { "a home that refuses new folders", "/proc/self", "cannot be used" },
    };

    [Theory]
    [MemberData(nameof(UnusableDefaults))]
    public void An_unusable_default_folder_runs_the_game_in_memory_with_a_warning_and_never_a_relative_folder(string what, string home, string reason)
    {
        // A null value takes the variable out of the child's environment, so XDG_DATA_HOME from
        // the test machine cannot supply a folder and HOME alone decides.
        var (exit, output) = GameProcess.Run(["--headless", "--frames", "30"],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });

        Assert.True(exit == 0, $"{what}: exit {exit}\n{output}");
        Assert.Contains("data in memory only", output);
        var warning = Assert.Single(output.Split('\n'), l => l.StartsWith("WARN ", StringComparison.Ordinal) && l.Contains("progress will not be kept"));
        Assert.Contains(reason, warning);
        // The child inherits this working folder, so a relative home would resolve here. For the
        // rooted "/proc/self", Path.Combine drops the working folder and checks /proc/self/.local.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, home, ".local")), "a data folder was made under the working folder");
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_running_and_exits_with_4()
    {
        var dir = Path.Combine(root, "data");
        // Started without --frames, so it is still running when the second copy comes.
        using var first = GameProcess.Start(["--headless", "--data-dir", dir]);
        // Without this wait the second copy could reach the folder first and be the one that runs.
        Assert.True(first.WaitForOutput("Knobworks headless run", TimeSpan.FromSeconds(60)), first.Output);

        var (exit, output) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);

        Assert.True(exit == 4, $"exit {exit}\n{output}");
        Assert.Contains($"the game is already running with the data folder '{dir}'", output);
        // The first copy is untouched and still running; once it is gone the folder is free again.
        Assert.False(first.WaitForExit(TimeSpan.Zero));
        // Kills the first copy now; the call at the end of the using scope then does nothing.
        first.Dispose();
        // The first copy was killed, not closed, so this also shows that what it leaves behind
        // does not block the next run.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]).Exit);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_and_holds_the_lock_file_while_the_run_lasts()
    {
        // The working folder belongs to the whole process, so it must be restored before root is
        // deleted and other tests run.
        var before = Environment.CurrentDirectory;
        Environment.CurrentDirectory = root;
        try
        {
            using var folder = DataFolder.Open("rel", () => null, TextWriter.Null, out var exit);
            Assert.Equal(0, exit);
            Assert.Equal(Path.Combine(root, "rel"), folder!.Path);
            Assert.True(System.IO.File.Exists(Path.Combine(root, "rel", DataFolder.LockFileName)));
            // The same folder by its absolute path, while the first handle is still open: refused
            // even within one process.
            Assert.Null(DataFolder.Open(Path.Combine(root, "rel"), () => null, TextWriter.Null, out var second));
            Assert.Equal(DataFolder.InUseExitCode, second);
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
    }
}

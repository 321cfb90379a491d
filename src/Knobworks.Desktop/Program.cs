namespace Knobworks.Desktop;

/// <summary>The game's entry point: parses the command line and starts a headless or windowed run.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, DataFolder.DefaultLocation);

    /// <summary>One run; <paramref name="defaultDataFolder"/> says where data goes when --data-dir is not given.</summary>
    internal static int Run(string[] args, Func<string?> defaultDataFolder)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"knobworks: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ListLevels) return LevelList.Print(Console.Out, Console.Error);
        // The bot plays on the headless clock, frame by frame, whether or not a window was asked for.
        if (options.Headless || options.Autoplay is not null)
        {
            HeadlessRunner.StartEarly();
            // Checked and locked before anything opens a file in it; held until the run ends.
            using var dataFolder = DataFolder.Open(options.DataDir, defaultDataFolder, Console.Error, out var folderExit);
            if (dataFolder is null) return folderExit;
            return HeadlessRunner.Run(options, dataFolder);
        }
        // The window's run checks and locks the folder beside the window's opening.
        return WindowRunner.Run(options, defaultDataFolder);
    }
}

namespace Knobworks.Desktop;

/// <summary>The game's entry point: parses the command line and starts a headless or windowed run.</summary>
public static class Program
{
    public static int Main(string[] args)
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
        // The bot plays on the headless clock, frame by frame, whether or not a window was asked for.
        if (options.Headless || options.Autoplay is not null) return HeadlessRunner.Run(options);
        return WindowRunner.Run(options);
    }
}

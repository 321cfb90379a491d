namespace Knobworks.Desktop.Tests;

/// <summary>A display that is named but not there: one line and exit 3, never a crash inside window creation.</summary>
[Collection("Window")]
public sealed class UnreachableDisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("knobworks-display-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, string?, string?, string> Displays() => new()
    {
        { "no X server at a free display number", FreeX, null, "the X display '{0}' cannot be reached" },
        { "a dead Wayland display", null, "wayland-77", "the Wayland display 'wayland-77'" },
        { "no display at all", null, null, "DISPLAY is not set" },
    };

    // Stands for a display number no X server holds, picked when the case runs: any fixed one may be taken on a shared machine.
    private const string FreeX = "free";

    /// <summary>A local display (":N") with no server: no socket file, no lock file and no abstract socket of that number.</summary>
    private static string FreeDisplay()
    {
        var sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        for (var n = 7077; n < 7577; n++)
        {
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{n}-lock") || sockets.Contains(socket + "\n", StringComparison.Ordinal)) continue;
            return ":" + n;
        }
        throw new InvalidOperationException("every display from :7077 to :7576 has a server");
    }

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_that_cannot_be_used_is_said_in_one_line_and_the_run_exits_with_3(string what, string? x, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (x == FreeX)
        {
            x = FreeDisplay();
            reason = string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, x);
        }
        var (exit, output) = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = dir });

        Assert.True(exit == 3, $"{what}: exit {exit}\n{output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
    }
}

/*
 * Starts the game as a separate process, sends it a Unix signal through libc and checks that it
 * shuts down in order. QuitsOn holds the whole sequence; the tests supply the signal, the
 * arguments and the output line that shows the run is under way.
 */
using System.Runtime.InteropServices;

namespace Knobworks.Desktop.Tests;

/// <summary>A desktop that wants the game gone (log-out, Ctrl+C, a closed terminal) gets the same quit as closing the window.</summary>
[Collection("Window")]
public sealed class QuitSignalTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SigTerm = 15, SigInt = 2, SigHup = 1;

    [Theory]
    [InlineData("SIGTERM", SigTerm)]
    [InlineData("SIGINT", SigInt)]
    [InlineData("SIGHUP", SigHup)]
    public void A_quit_signal_ends_a_headless_run_through_its_quit_callbacks_with_exit_code_zero(string name, int signal) =>
        QuitsOn(name, signal, ["--headless", "--data-dir", dataDir], "headless run; data in");

    [DisplayFact]
    public void A_quit_signal_ends_a_window_run_through_its_quit_callbacks_with_exit_code_zero() =>
        QuitsOn("SIGTERM", SigTerm, ["--data-dir", dataDir, "--window", "270x480"], "First frame presented");

    private static void QuitsOn(string name, int signal, string[] args, string running)
    {
        using var game = GameProcess.Start(args);
        // Waits for that line first, so the signal reaches a game that is running and not one
        // still starting.
        Assert.True(game.WaitForOutput(running, TimeSpan.FromSeconds(60)), game.Output);

        // Zero only says that the signal was sent; what the game did with it is checked below.
        Assert.Equal(0, Kill(game.Id, signal));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"still running after {name}:\n{game.Output}");
        // A process killed by the signal's default action would not exit with 0.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"{name} received; quitting as when the window is closed.", game.Output);
        Assert.Contains("Quitting: the quit callbacks run.", game.Output);
    }
}

/*
 * Starts the game's assembly under the dotnet host and gathers its stdout and stderr into one
 * text. Reader callbacks append lines on other threads while a test polls or waits, so the shared
 * buffer is used under a lock. Call WaitForExit before reading ExitCode, and dispose the object to
 * end a game that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace Knobworks.Desktop.Tests;

/// <summary>The game started as its own process, as a player starts it, with its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Also serves as the lock object for its own content.
    /// </summary>
    private readonly StringBuilder output = new();
    private bool disposed;

    private GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        process = Process.Start(start)!;
        // The two streams are read independently, so the order of a stdout line against a stderr
        // line is not guaranteed.
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) => new(args, environment);

    /// <summary>Runs the game to its end; exit -1 when it did not end within two minutes.</summary>
    public static (int Exit, string Output) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var game = Start(args, environment);
        // The tuple is evaluated from left to right, so the output is read after the wait. On a
        // timeout it holds what has arrived so far, and the using then kills the game.
        return (game.WaitForExit(TimeSpan.FromMinutes(2)) ? game.ExitCode : -1, game.Output);
    }

    public int Id => process.Id;
    public int ExitCode => process.ExitCode;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        // The timed wait can return while the last lines are still on their way to the callbacks,
        // so a second wait follows.
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Waits until the output contains <paramref name="text"/>; false after the timeout or when the game ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            // Looks once more, since the text may have arrived between the first look and the
            // exit.
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    public void Dispose()
    {
        // A test may dispose early inside a using; without this, the second call would query a
        // disposed process.
        if (disposed) return;
        disposed = true;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>
    /// Prefers the host named by the environment, then the running program if it is dotnet itself,
    /// then a search of the PATH. A test runner with another name, such as testhost, falls through
    /// to the last.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}

using System.Runtime.InteropServices;
using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>Turns the signals a desktop sends a program it wants gone (log-out, Ctrl+C, a closed terminal) into the game's own quit.</summary>
/// <remarks>
/// The first signal only asks: the running loop finishes its frame and quits as when the window is closed, so the
/// quit callbacks run (a level won a moment ago is kept) and the window's place is remembered. A second signal is
/// left to its default, so a game that hangs while quitting can still be stopped.
/// </remarks>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Caught = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> registrations = [];
    // The signal taken, as its PosixSignal value (never 0); 0 while none came. Set on the runtime's signal thread.
    private int received;
    private bool noticed;

    private QuitSignals() { }

    /// <summary>Starts catching the quit signals this platform has; on one without them nothing is caught.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in Caught)
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({e.Message}); it ends the game without its quit.");
            }
        }
        return signals;
    }

    /// <summary>True once a quit signal came; the first call that sees it says so in the log.</summary>
    public bool Noticed()
    {
        var signal = Volatile.Read(ref received);
        if (signal == 0) return false;
        if (!noticed)
        {
            noticed = true;
            Log.Info($"{(PosixSignal)signal} received; quitting as when the window is closed.");
        }
        return true;
    }

    private void Handle(PosixSignalContext context)
    {
        // The second signal keeps its default action: the process ends at once.
        if (Interlocked.CompareExchange(ref received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

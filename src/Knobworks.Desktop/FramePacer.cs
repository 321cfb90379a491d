using System.Diagnostics;

namespace Knobworks.Desktop;

/// <summary>
/// Holds the window's loop to one frame per period by sleeping, never spinning: a frame that was not drawn then
/// costs next to nothing, and one that ran late starts the next period from now instead of racing to catch up.
/// </summary>
internal sealed class FramePacer(double framesPerSecond)
{
    private readonly double period = 1.0 / Math.Max(1.0, framesPerSecond);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double deadline;

    /// <summary>Sleeps until this frame's period is over.</summary>
    public void Wait()
    {
        deadline += period;
        var now = clock.Elapsed.TotalSeconds;
        if (deadline <= now)
        {
            if (now - deadline > period) deadline = now;
            return;
        }
        var ms = (int)((deadline - now) * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}

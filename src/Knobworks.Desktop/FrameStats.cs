/*
 * Each call to Add feeds two sets of figures: running sums for the current second, and histograms
 * and totals for the whole run. The first frame to end a second or more after the last line makes
 * LogSecond write averages and clear only the per-second sums. Summary reads the run-long figures
 * and resets nothing. The fields are shared without locking, so calls to Add and Summary must not
 * overlap.
 */
using System.Diagnostics;
using System.Globalization;
using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>
/// The window's frame timing for <c>--stats</c>: every second a log line with fps, frames drawn, main-thread and
/// present times and the process's CPU use; at exit one summary line. Allocates nothing per frame.
/// </summary>
internal sealed class FrameStats
{
    private const double BucketMs = 0.1;
    private const int Buckets = 2000; // 0 to 200 ms; slower frames land in the last bucket

    private readonly Func<TimeSpan> cpuTime;
    private readonly int[] mainHistogram = new int[Buckets];
    private readonly int[] presentHistogram = new int[Buckets];
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private double secondStart;
    private TimeSpan secondCpu;
    private int secondFrames;
    private int secondDrawn;
    private double secondMain;
    private double secondMainMax;
    private double secondPresent;
    /// <summary>
    /// Holds the latest frame's counts, not a sum, so the log line shows the last frame of its
    /// second.
    /// </summary>
    private (int DrawCalls, int Triangles) secondCounts;

    private readonly TimeSpan startCpu;
    private int frames;
    private int drawn;

    public FrameStats(Func<TimeSpan>? cpuTime = null)
    {
        this.cpuTime = cpuTime ?? (static () => Environment.CpuUsage.TotalTime);
        startCpu = secondCpu = this.cpuTime();
    }

    /// <summary>Adds one frame: its main-thread milliseconds (the game's frame and draw calls) and present milliseconds.</summary>
    public void Add(double mainMs, double presentMs, bool presented, (int DrawCalls, int Triangles) counts = default)
    {
        secondCounts = counts;
        frames++;
        secondFrames++;
        // Present time counts only for drawn frames; otherwise skipped ones would pull the average
        // and median down.
        if (presented)
        {
            drawn++;
            secondDrawn++;
            presentHistogram[Bucket(presentMs)]++;
            secondPresent += presentMs;
        }
        mainHistogram[Bucket(mainMs)]++;
        secondMain += mainMs;
        secondMainMax = Math.Max(secondMainMax, mainMs);

        var now = clock.Elapsed.TotalSeconds;
        if (now - secondStart >= 1.0) LogSecond(now);
    }

    private void LogSecond(double now)
    {
        var cpu = cpuTime();
        var seconds = now - secondStart;
        // Processor time over real time, so several busy threads can pass 100: 1.5 s used in 1 s
        // gives 150%.
        var load = (cpu - secondCpu).TotalSeconds / seconds * 100;
        var present = secondDrawn > 0 ? secondPresent / secondDrawn : 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame stats: {secondFrames / seconds:0.0} fps, {secondDrawn} drawn, main {secondMain / secondFrames:0.00} ms (max {secondMainMax:0.00}), present {present:0.00} ms, CPU {load:0.0}% of one core, {secondCounts.DrawCalls} draw calls, {secondCounts.Triangles} triangles"));
        secondStart = now;
        secondCpu = cpu;
        secondFrames = secondDrawn = 0;
        secondMain = secondMainMax = secondPresent = 0;
    }

    /// <summary>The one-line summary of the whole run.</summary>
    public string Summary()
    {
        // The floor keeps the divisions below from dividing by zero.
        var seconds = Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        var load = (cpuTime() - startCpu).TotalSeconds / seconds * 100;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame stats summary: {frames} frames in {seconds:0.0} s ({frames / seconds:0.0} fps, {drawn} drawn), main {Percentile(mainHistogram, frames, 0.5):0.0} ms median / {Percentile(mainHistogram, frames, 0.95):0.0} ms 95th, present {Percentile(presentHistogram, drawn, 0.5):0.0} ms median, CPU {load:0.0}% of one core");
    }

    /// <summary>
    /// Truncates to a bucket index: 16.67 ms goes to 166, and 250 ms is clamped to 1999.
    /// </summary>
    private static int Bucket(double ms) => Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1);

    private static double Percentile(int[] histogram, int count, double share)
    {
        if (count == 0) return 0;
        // Rounding up keeps the rank at 1 or more, so empty leading buckets never match: 10 frames
        // at 0.95 give rank 10.
        var rank = (int)Math.Ceiling(count * share);
        var seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            // Answers with the bucket's middle, so index 166 reads as 16.65 ms.
            if (seen >= rank) return (i + 0.5) * BucketMs;
        }
        return Buckets * BucketMs;
    }
}

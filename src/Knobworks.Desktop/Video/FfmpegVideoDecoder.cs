using System.Diagnostics;
using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>
/// Decodes videos by running the ffmpeg program on the file: raw RGBA frames of the target size at a fixed
/// rate come through a pipe. Without ffmpeg on PATH every preparation fails with a warning.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>The rate ffmpeg is asked to deliver frames at, whatever the file's own.</summary>
    public const float FrameRate = 30f;

    private FfmpegVideoDecoder(string program) => Program = program;

    /// <summary>The ffmpeg executable in use.</summary>
    public string Program { get; }

    public string Name => "ffmpeg";

    /// <summary>The ffmpeg decoder when the program is on PATH (or <paramref name="searchPath"/>); otherwise a decoder whose preparations fail.</summary>
    public static IVideoDecoder Create(string? searchPath = null)
    {
        var program = FindProgram(searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "");
        if (program is not null) return new FfmpegVideoDecoder(program);
        Log.Info("The ffmpeg program is not on PATH; promo videos cannot be played.");
        return new NullVideoDecoder("the ffmpeg program is not on PATH");
    }

    public IVideoStream Open(VideoRequest request) => new FfmpegVideoStream(Program, request);

    /// <summary>Looks for the program in each folder of a PATH-style list, without running a shell.</summary>
    internal static string? FindProgram(string searchPath)
    {
        var names = OperatingSystem.IsWindows() ? new[] { "ffmpeg.exe" } : ["ffmpeg"];
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var name in names)
            {
                string candidate;
                try { candidate = Path.Combine(folder, name); }
                catch (ArgumentException) { continue; }
                if (!File.Exists(candidate)) continue;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>
/// One ffmpeg process decoding one file. A reader thread pulls whole frames off stdout into a few pooled
/// buffers (waiting while they are full, which holds ffmpeg back); another drains stderr so it never blocks.
/// Disposing kills the process and reaps it.
/// </summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    private const int QueuedFrames = 3;
    private const int StderrLines = 20;

    private readonly object gate = new();
    private readonly Queue<byte[]> ready = new();
    private readonly Stack<byte[]> spare = new();
    private readonly Queue<string> stderrTail = new();
    private readonly int frameBytes;
    private readonly Thread reader;
    private Thread? drainer;
    private Process? process;
    private volatile VideoStreamState state = VideoStreamState.Preparing;
    private volatile string? error;
    private bool disposed;
    private int buffersMade;

    public FfmpegVideoStream(string program, VideoRequest request)
    {
        Request = request;
        frameBytes = checked(request.Width * request.Height * 4);
        Arguments = BuildArguments(request);
        reader = new Thread(() => ReadFrames(program)) { IsBackground = true, Name = "ffmpeg frames" };
        reader.Start();
    }

    public VideoRequest Request { get; }

    /// <summary>The arguments ffmpeg is started with, one element each: no shell ever parses them.</summary>
    public IReadOnlyList<string> Arguments { get; }

    public VideoStreamState State => state;
    public string? Error => error;
    public float FrameRate => FfmpegVideoDecoder.FrameRate;

    /// <summary>The ffmpeg process id once started, for checks that it ended.</summary>
    internal int? ProcessId { get; private set; }

    internal static IReadOnlyList<string> BuildArguments(VideoRequest request)
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        if (request.Loop) args.AddRange(["-stream_loop", "-1"]);
        // "file:" keeps ffmpeg from reading anything in the name as a protocol or an option.
        args.AddRange(["-i", "file:" + Path.GetFullPath(request.Path)]);
        args.AddRange(["-an", "-sn", "-dn", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{request.Width}x{request.Height}",
            "-r", FfmpegVideoDecoder.FrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1"]);
        return args;
    }

    public bool TryReadFrame(Span<byte> rgba)
    {
        lock (gate)
        {
            if (!ready.TryDequeue(out var frame)) return false;
            frame.AsSpan(0, Math.Min(frame.Length, rgba.Length)).CopyTo(rgba);
            spare.Push(frame);
            Monitor.PulseAll(gate);
            return true;
        }
    }

    private void ReadFrames(string program)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            foreach (var a in Arguments) info.ArgumentList.Add(a);
            Process p;
            lock (gate)
            {
                if (disposed) return;
                p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
                process = p;
                ProcessId = p.Id;
            }
            drainer = new Thread(() => Drain(p.StandardError)) { IsBackground = true, Name = "ffmpeg stderr" };
            drainer.Start();

            var output = p.StandardOutput.BaseStream;
            var frames = 0;
            while (true)
            {
                var buffer = TakeBuffer();
                if (buffer is null) return; // disposed
                if (!ReadWhole(output, buffer))
                {
                    lock (gate) spare.Push(buffer);
                    break;
                }
                lock (gate)
                {
                    if (disposed) return;
                    ready.Enqueue(buffer);
                }
                frames++;
                if (frames == 1) state = VideoStreamState.Ready;
            }

            p.WaitForExit();
            drainer.Join(1000);
            if (frames > 0 && p.ExitCode == 0)
            {
                state = VideoStreamState.Ended;
                return;
            }
            Fail(frames == 0 ? $"ffmpeg gave no frame (exit code {p.ExitCode}){StderrSummary()}" : $"ffmpeg stopped with exit code {p.ExitCode}{StderrSummary()}");
        }
        catch (Exception e) when (!IsDisposed)
        {
            Fail($"ffmpeg could not be run: {e.Message}");
        }
        catch
        {
            // Disposed while reading: the pipe closing under us is the expected way out.
        }
    }

    /// <summary>A free frame buffer, waiting while the queue is full; null once disposed.</summary>
    private byte[]? TakeBuffer()
    {
        lock (gate)
        {
            while (!disposed)
            {
                if (spare.TryPop(out var b)) return b;
                if (buffersMade < QueuedFrames + 1)
                {
                    buffersMade++;
                    return new byte[frameBytes];
                }
                Monitor.Wait(gate);
            }
            return null;
        }
    }

    private static bool ReadWhole(Stream stream, byte[] buffer)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n <= 0) return false;
            filled += n;
        }
        return true;
    }

    private void Drain(StreamReader stderr)
    {
        try
        {
            while (stderr.ReadLine() is { } line)
            {
                lock (stderrTail)
                {
                    stderrTail.Enqueue(line);
                    if (stderrTail.Count > StderrLines) stderrTail.Dequeue();
                }
            }
        }
        catch
        {
            // The process was killed; what was read is enough.
        }
    }

    private string StderrSummary()
    {
        lock (stderrTail)
            return stderrTail.Count == 0 ? "" : ": " + string.Join(" | ", stderrTail.TakeLast(3));
    }

    private bool IsDisposed
    {
        get { lock (gate) return disposed; }
    }

    private void Fail(string why)
    {
        error = why;
        state = VideoStreamState.Failed;
    }

    public void Dispose()
    {
        Process? p;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            p = process;
            Monitor.PulseAll(gate);
        }
        if (p is not null)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(2000); // reap it, so no zombie is left behind
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
        }
        reader.Join(2000);
        drainer?.Join(1000);
        p?.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Knobworks.Engine;

namespace Knobworks.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests, built on a TcpListener so it can misbehave on purpose:
/// stall in the middle of a body, cut a body short, lie about its length, redirect anywhere.
/// Every response closes its connection.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private int running;
    private int maxRunning;

    public LoopbackHttpServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + path;

    /// <summary>Paths asked for, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int CountOf(string path) => Requests.Count(p => p == path);

    /// <summary>The most responses that were being sent at the same time.</summary>
    public int MaxConcurrent => Volatile.Read(ref maxRunning);

    /// <summary>A plain answer; <paramref name="delay"/> holds the body back that long, <paramref name="until"/> until it completes.</summary>
    public void Serve(string path, byte[] body, int status = 200, TimeSpan delay = default, Task? until = null) =>
        routes[path] = async (s, ct) =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, ct);
            if (until is not null) await until.WaitAsync(ct);
            await Head(s, status, body.Length);
            await s.WriteAsync(body, ct);
        };

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>Headers promising <paramref name="declared"/> bytes, a few of them, then nothing until the test ends.</summary>
    public void Stall(string path, int declared = 1000) =>
        routes[path] = async (s, ct) =>
        {
            await Head(s, 200, declared);
            await s.WriteAsync(new byte[10], ct);
            await s.FlushAsync(ct);
            await Task.Delay(Timeout.Infinite, ct);
        };

    /// <summary>Promises <paramref name="declared"/> bytes, sends <paramref name="sent"/> and closes.</summary>
    public void Truncate(string path, int declared, int sent) =>
        routes[path] = async (s, ct) =>
        {
            await Head(s, 200, declared);
            await s.WriteAsync(new byte[sent], ct);
        };

    /// <summary>A body of <paramref name="bytes"/> with no length given, ended by closing.</summary>
    public void Unsized(string path, int bytes) =>
        routes[path] = async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), ct);
            var chunk = new byte[8192];
            for (var left = bytes; left > 0; left -= chunk.Length) await s.WriteAsync(chunk.AsMemory(0, Math.Min(left, chunk.Length)), ct);
        };

    public void Redirect(string path, string location, int status = 302) =>
        routes[path] = async (s, ct) =>
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), ct);

    private static Task Head(Stream s, int status, long length) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n")).AsTask();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                if (path is null) return;
                Requests.Enqueue(path);
                var now = Interlocked.Increment(ref running);
                InterlockedMax(ref maxRunning, now);
                try
                {
                    if (routes.TryGetValue(path, out var respond)) await respond(stream, stop.Token);
                    else await Head(stream, 404, 0);
                    await stream.FlushAsync(stop.Token);
                }
                finally
                {
                    Interlocked.Decrement(ref running);
                }
            }
            catch (Exception)
            {
                // The client went away or the test ended.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        while (bytes.Count < 16384)
        {
            if (await stream.ReadAsync(buffer) == 0) return null;
            bytes.Add(buffer[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        var first = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>Runs host frames on the real clock, for waits on the network.</summary>
internal static class RealTimeSteps
{
    /// <summary>Steps frames, a few milliseconds apart, until the condition holds; false when <paramref name="within"/> ran out.</summary>
    public static bool StepUntilReal(this EngineHost host, Func<bool> condition, TimeSpan within)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }
}

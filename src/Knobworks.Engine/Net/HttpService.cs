using System.Net;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;

namespace Knobworks.Engine;

/// <summary>
/// HTTP GET of text and of files over <see cref="HttpClient"/>, bounded: each request has a size cap enforced
/// while the body streams and a time-out that covers the whole exchange. Only http and https are fetched,
/// redirects included. A file is streamed to "&lt;file&gt;.part" and renamed when the body is complete, so a
/// failed download leaves nothing behind; one download per file at a time. A run's service completes requests
/// on the run's main thread, between frames, as a coroutine yield; a service of its own completes them on the
/// thread that started them when it has a synchronization context.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int MaxRedirects = 5;
    private static readonly TimeSpan ReachabilityRecheck = TimeSpan.FromSeconds(1);

    private readonly HttpMessageHandler? givenHandler;
    private HttpClient? client; // made at the first request: most runs never fetch anything, and making it costs start-up time
    private readonly TimeProvider clock;
    private readonly Func<bool> interfacesUp;
    private readonly SynchronizationContext? mainThread;
    private readonly CancellationTokenSource shutdown = new();
    private readonly HashSet<string> filesInFlight = new(PathComparer);
    private readonly object gate = new();
    private long lastProbeTicks = long.MinValue;
    private bool lastProbe;
    private bool disposed;

    public HttpService(HttpOptions options) : this(options, null) { }

    /// <param name="mainThread">Where every request completes, whatever context the code that started it had: the run's main thread.</param>
    internal HttpService(HttpOptions options, SynchronizationContext? mainThread)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.mainThread = mainThread;
        Offline = options.Offline;
        clock = options.Clock ?? TimeProvider.System;
        interfacesUp = options.InterfacesUp ?? NetworkInterface.GetIsNetworkAvailable;
        givenHandler = options.Handler;
    }

    /// <summary>The client, made on first use; throws <see cref="ObjectDisposedException"/> once the service has shut down.</summary>
    private HttpClient Client
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                if (client is not null) return client;
                // Redirects are followed here, not by the handler, so every hop's scheme is checked.
                var handler = givenHandler ?? new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None };
                var made = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
                made.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Knobworks", "1.0"));
                return client = made;
            }
        }
    }

    private static StringComparer PathComparer => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    /// <summary>True when the run was told the network is unreachable (--offline).</summary>
    public bool Offline { get; }

    /// <summary>True when some network interface other than loopback is up (re-checked at most once a second), and not offline.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (Offline) return false;
            var now = clock.GetTimestamp();
            if (lastProbeTicks != long.MinValue && clock.GetElapsedTime(lastProbeTicks, now) < ReachabilityRecheck) return lastProbe;
            try { lastProbe = interfacesUp(); }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException) { lastProbe = true; }
            lastProbeTicks = now;
            return lastProbe;
        }
    }

    /// <summary>Whether a request to <paramref name="url"/> can be tried now: a loopback or local-network host always can (unless offline); others need <see cref="IsNetworkReachable"/>.</summary>
    public bool IsReachable(string url)
    {
        if (Offline) return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsLocalHost(uri)) return true;
        return IsNetworkReachable;
    }

    /// <summary>Downloads being written right now.</summary>
    public int FilesInFlight
    {
        get { lock (gate) return filesInFlight.Count; }
    }

    /// <summary>True while <paramref name="path"/> is being downloaded.</summary>
    public bool IsDownloading(string path)
    {
        var full = Path.GetFullPath(path);
        lock (gate) return filesInFlight.Contains(full);
    }

    /// <summary>Starts a GET whose body is read as UTF-8 text into <see cref="WebRequest.Text"/>.</summary>
    public WebRequest GetText(string url, HttpLimits limits)
    {
        var request = new WebRequest(url, null);
        Start(request, limits, null);
        return request;
    }

    /// <summary>
    /// Starts a GET whose body becomes the file <paramref name="destination"/>: written to a ".part" file beside
    /// it and renamed over it only when the whole, non-empty body has arrived. Fails at once when the file is
    /// already being downloaded.
    /// </summary>
    public WebRequest GetFile(string url, string destination, HttpLimits limits)
    {
        string full;
        try { full = Path.GetFullPath(destination); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            var bad = new WebRequest(url, destination);
            bad.Complete(WebRequestResult.ConnectionError, 0, $"the file name '{destination}' is not valid", null, 0);
            return bad;
        }
        var request = new WebRequest(url, full);
        bool claimed;
        lock (gate) claimed = !disposed && filesInFlight.Add(full);
        if (!claimed)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, disposed ? "the network service has shut down" : $"'{full}' is already being downloaded", null, 0);
            return request;
        }
        Start(request, limits, full);
        return request;
    }

    private void Start(WebRequest request, HttpLimits limits, string? destination)
    {
        var problem = disposed ? "the network service has shut down"
            : Offline ? "the network is offline"
            : limits.MaxBytes <= 0 || limits.Timeout <= TimeSpan.Zero ? "the request has no room (size cap or time-out not positive)"
            : CheckAddress(request.Url, out _);
        if (problem is not null)
        {
            Release(destination);
            request.Complete(WebRequestResult.ConnectionError, 0, problem, null, 0);
            return;
        }
        // Not simply the caller's context: code outside a frame may run under one the run does not pump.
        var context = mainThread ?? SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var outcome = await Fetch(new Uri(request.Url), limits, destination).ConfigureAwait(false);
            Release(destination);
            // Once shut down, no frame will come for it: the request just ends where it is.
            if (context is null || Volatile.Read(ref disposed)) Finish(request, outcome);
            else context.Post(static s => { var (r, o) = ((WebRequest, Outcome))s!; Finish(r, o); }, (request, outcome));
        });
    }

    private static void Finish(WebRequest request, Outcome o) => request.Complete(o.Result, o.Status, o.Error, o.Text, o.Bytes);

    private void Release(string? destination)
    {
        if (destination is null) return;
        lock (gate) filesInFlight.Remove(destination);
    }

    private readonly record struct Outcome(WebRequestResult Result, int Status, string? Error, string? Text, long Bytes);

    private static Outcome Failed(string error, int status = 0, long bytes = 0) => new(WebRequestResult.ConnectionError, status, error, null, bytes);

    private async Task<Outcome> Fetch(Uri uri, HttpLimits limits, string? destination)
    {
        using var deadline = new CancellationTokenSource(limits.Timeout, clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, shutdown.Token);
        var token = linked.Token;
        var part = destination is null ? null : destination + ".part";
        var complete = false;
        long received = 0;
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return Failed($"more than {MaxRedirects} redirects", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme is not ("http" or "https"))
                        return Failed($"redirect to '{next.Scheme}:' refused (only http and https are fetched)", status);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return new Outcome(WebRequestResult.ProtocolError, status, $"HTTP/1.1 {status} {response.ReasonPhrase}".TrimEnd(), null, 0);

                var declared = response.Content.Headers.ContentLength;
                if (declared > limits.MaxBytes)
                    return Failed($"the body of {declared} bytes is over the cap of {limits.MaxBytes}", status);

                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                Stream sink = part is null ? new MemoryStream() : new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                await using (sink.ConfigureAwait(false))
                {
                    var buffer = new byte[1 << 16];
                    while (true)
                    {
                        int n;
                        try { n = await body.ReadAsync(buffer, token).ConfigureAwait(false); }
                        catch (IOException) when (declared is { } promised && !token.IsCancellationRequested)
                        {
                            return Failed($"the body was cut short: {received} of {promised} bytes", status, received);
                        }
                        if (n == 0) break;
                        received += n;
                        if (received > limits.MaxBytes)
                            return Failed($"the body is over the cap of {limits.MaxBytes} bytes", status, received);
                        await sink.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                    }
                    if (declared is { } length && received != length)
                        return Failed($"the body was cut short: {received} of {length} bytes", status, received);
                    if (part is null)
                    {
                        var text = Encoding.UTF8.GetString(((MemoryStream)sink).GetBuffer(), 0, (int)sink.Length);
                        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
                        complete = true;
                        return new Outcome(WebRequestResult.Success, status, null, text, received);
                    }
                    if (received == 0) return Failed("the body is empty", status);
                    await sink.FlushAsync(token).ConfigureAwait(false);
                }
                File.Move(part, destination!, overwrite: true);
                complete = true;
                return new Outcome(WebRequestResult.Success, status, null, null, received);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed($"timed out after {limits.Timeout.TotalSeconds:0.###} s", 0, received);
        }
        catch (OperationCanceledException)
        {
            return Failed("cancelled: the network service shut down", 0, received);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or UnauthorizedAccessException or ObjectDisposedException or InvalidOperationException)
        {
            return Failed(Describe(e), 0, received);
        }
        finally
        {
            if (!complete && part is not null) TryDelete(part);
        }
    }

    private static string Describe(Exception e)
    {
        var inner = e.InnerException is { } i && !string.IsNullOrEmpty(i.Message) && i.Message != e.Message ? $" ({i.Message})" : "";
        return e.Message + inner;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished download '{path}': {e.Message}");
        }
    }

    /// <summary>Null when <paramref name="url"/> is an absolute http or https address with a host; else why not.</summary>
    internal static string? CheckAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "no address was given";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return $"'{url}' is not an absolute address";
        if (parsed.Scheme is not ("http" or "https")) return $"the scheme '{parsed.Scheme}:' is refused (only http and https are fetched)";
        if (string.IsNullOrEmpty(parsed.Host)) return $"'{url}' has no host";
        uri = parsed;
        return null;
    }

    /// <summary>Loopback and local-network hosts: reachable without a route to the internet.</summary>
    internal static bool IsLocalHost(Uri uri)
    {
        var host = uri.IdnHost;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".local", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!IPAddress.TryParse(host.Trim('[', ']'), out var ip)) return false;
        if (IPAddress.IsLoopback(ip)) return true;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == AddressFamily.InterNetworkV6) return ip.IsIPv6LinkLocal || ip.IsIPv6UniqueLocal || ip.IsIPv6SiteLocal;
        var b = ip.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }

    /// <summary>Cancels what is running (unfinished files are removed) and lets the connections go.</summary>
    public void Dispose()
    {
        HttpClient? made;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            made = client;
        }
        // Callbacks of the cancellation run on the thread pool, never inline on the thread shutting down.
        _ = shutdown.CancelAsync();
        if (made is not null) made.Dispose();
        else givenHandler?.Dispose(); // the client would have disposed it
    }
}

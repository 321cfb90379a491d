/*
 * Checks HttpService against a loopback server and, where no network is wanted, against a handler
 * that answers by itself. Get calls return a WebRequest at once; the transfer runs in the
 * background, and its completion is delivered when the host runs a frame. Tests therefore wait
 * with host.StepUntilReal, while requests refused up front are done without a step. Downloads go
 * to a temporary folder, whose contents show whether anything was left behind. The class is in the
 * "Engine statics" collection, so it does not run alongside other tests.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Knobworks.Tests.Net;

namespace Knobworks.Engine.Tests.Net;

[Collection("Engine statics")]
public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Upper limit for a wait in real time. A wait ends as soon as its condition holds, so a
    /// passing test does not spend the ten seconds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// A cap of 4096 bytes and a time-out of half a second, small enough for a test to exceed both
    /// quickly.
    /// </summary>
    private static readonly HttpLimits Small = new(4096, TimeSpan.FromSeconds(0.5));

    private readonly LoopbackHttpServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("knobworks-http-").FullName;
    private readonly EngineHost host = new(new EngineHostOptions { BuildList = [new SceneDefinition("Net", static _ => { })] });

    /// <summary>
    /// The scene is empty; it gives the coroutine test a place for its GameObject.
    /// </summary>
    public HttpServiceTests() => host.LoadScene("Net");

    public void Dispose()
    {
        // The host goes first, before the server it talks to and the folder it writes in.
        host.Dispose();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private HttpService Http => host.Runtime.Http;

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = [];

        /// <summary>
        /// Yields the request itself, so the second step is recorded only after the coroutine has
        /// been resumed.
        /// </summary>
        public IEnumerator Fetch(WebRequest request)
        {
            Steps.Add("asked");
            yield return request;
            Steps.Add(request.Succeeded ? "got " + request.Text : "failed");
        }
    }

    [Fact]
    public void A_request_completes_on_the_main_thread_between_frames_and_a_coroutine_can_wait_for_it()
    {
        // The body starts with a byte order mark, which must not turn up in request.Text.
        server.Serve("/hello.txt", "\uFEFFhello, loopback");
        var request = Http.GetText(server.Url("/hello.txt"), Small);

        // The reply arrives on a worker, but the request only completes when a frame pumps the main thread.
        Assert.True(SpinWait.SpinUntil(() => server.CountOf("/hello.txt") == 1, Bound));
        // Gives the reply time to arrive. The request must still be open afterwards, because no
        // frame has run since it was made.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.True(host.StepUntilReal(() => request.IsDone, Bound));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello, loopback", request.Text);

        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Fetch(Http.GetText(server.Url("/hello.txt"), Small)));
        // StartCoroutine runs as far as the first yield straight away, so "asked" is there before
        // any frame.
        Assert.Equal(["asked"], waiter.Steps);
        Assert.True(host.StepUntilReal(() => waiter.Steps.Count == 2, Bound));
        Assert.Equal("got hello, loopback", waiter.Steps[1]);
    }

    [Fact]
    public void A_file_arrives_whole_under_its_name_after_following_an_http_redirect()
    {
        // The cast wraps, so the values run from 0 to 255 and start again. At 3000 bytes the body
        // stays under the cap of 4096.
        var body = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        // The answer waits for the check below: on loopback the whole download can be over before it.
        var answer = new TaskCompletionSource();
        server.Serve("/v/real.mp4", body, until: answer.Task);
        server.Redirect("/v/moved.mp4", "/v/real.mp4", 301);
        var file = Path.Combine(folder, "clip.mp4");

        var request = Http.GetFile(server.Url("/v/moved.mp4"), file, Small);
        // The download is known by its final file name while it is still in progress.
        Assert.True(Http.IsDownloading(file));
        answer.SetResult();
        Assert.True(host.StepUntilReal(() => request.IsDone, Bound));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, File.ReadAllBytes(file));
        // Finding just this name also shows that no partial file stayed behind.
        Assert.Equal(["clip.mp4"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.False(Http.IsDownloading(file));
        Assert.Equal(0, Http.FilesInFlight);
    }

    /// <summary>
    /// Pairs the fault that the test's switch sets up with a fragment that the request's error must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "status 500", "HTTP/1.1 500" },
        { "stalled body", "timed out after 0.5 s" },
        { "declared oversize", "over the cap of 4096" },
        { "streamed oversize", "over the cap of 4096 bytes" },
        { "truncated body", "cut short: 100 of 2000 bytes" },
        { "empty body", "the body is empty" },
        { "redirect to file:", "redirect to 'file:' refused" },
        { "redirect loop", "more than 5 redirects" },
        { "file: address", "the scheme 'file:' is refused" },
        { "nobody listening", "refused" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_download_ends_in_bounded_time_with_a_reason_and_leaves_no_file(string fault, string reason)
    {
        var url = server.Url("/v/fault.mp4");
        switch (fault)
        {
            case "status 500": server.Serve("/v/fault.mp4", "boom", 500); break;
            case "stalled body": server.Stall("/v/fault.mp4"); break;
            case "declared oversize": server.Serve("/v/fault.mp4", new byte[5000]); break;
            case "streamed oversize": server.Unsized("/v/fault.mp4", 50_000); break;
            case "truncated body": server.Truncate("/v/fault.mp4", 2000, 100); break;
            case "empty body": server.Serve("/v/fault.mp4", []); break;
            case "redirect to file:": server.Redirect("/v/fault.mp4", "file:///etc/passwd"); break;
            case "redirect loop": server.Redirect("/v/fault.mp4", "/v/fault.mp4"); break;
            // This case and the next replace the address, so the loopback server plays no part in
            // them.
            case "file: address": url = "file:///etc/passwd"; break;
            case "nobody listening": url = "http://127.0.0.1:1/v/fault.mp4"; break;
        }
        var file = Path.Combine(folder, "fault.mp4");
        var clock = Stopwatch.StartNew();

        // Only the stall is about the time-out; the others get room for a loaded machine (six redirects are six round trips).
        var limits = fault == "stalled body" ? Small : new HttpLimits(Small.MaxBytes, TimeSpan.FromSeconds(3));
        var request = Http.GetFile(url, file, limits);
        Assert.True(host.StepUntilReal(() => request.IsDone, Bound), $"{fault}: still running");

        // Tighter than Bound: it leaves room for one full time-out of 3 seconds but not for two in
        // a row.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{fault}: took {clock.Elapsed}");
        Assert.False(request.Succeeded);
        Assert.Contains(reason, request.Error);
        // Covers partial files as well as the final one, since the folder must be completely
        // empty.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal(0, Http.FilesInFlight);
    }

    [Fact]
    public void A_request_started_under_another_context_still_completes_on_the_runs_main_thread()
    {
        server.Serve("/hello.txt", "hello");
        // Code outside a frame may run under a context of its own (a test framework's, a host's); the run
        // does not pump it and may be gone before it runs anything.
        var before = SynchronizationContext.Current;
        // Stands in as the current context just while the request is started, which is when a
        // service could capture it.
        var foreign = new HoldingContext();
        SynchronizationContext.SetSynchronizationContext(foreign);
        WebRequest request;
        try
        {
            request = Http.GetText(server.Url("/hello.txt"), Small);
        }
        finally
        {
            // Restored even if the call throws, so that the rest of the test and the runner do not
            // post to a context that runs nothing.
            SynchronizationContext.SetSynchronizationContext(before);
        }

        Assert.True(host.StepUntilReal(() => request.IsDone, Bound));
        Assert.Equal("hello", request.Text);
        // Nothing was posted to the foreign context, so the completion came by way of the host's
        // frames alone.
        Assert.Equal(0, foreign.Held);
    }

    /// <summary>Keeps what is posted to it and never runs it.</summary>
    private sealed class HoldingContext : SynchronizationContext
    {
        /// <summary>
        /// Counted with Interlocked and read with Volatile because a post may come from a worker
        /// thread.
        /// </summary>
        private int held;
        public int Held => Volatile.Read(ref held);
        /// <summary>
        /// Does not call the base method, which would run the callback on the thread pool.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref held);
    }

    [Fact]
    public void A_file_already_downloading_is_not_fetched_twice_and_shutting_down_removes_the_unfinished_part()
    {
        server.Stall("/v/slow.mp4", 100_000);
        var file = Path.Combine(folder, "slow.mp4");
        // The wide limits, 1 MiB and 30 seconds, keep this download from failing by itself before
        // the service is shut down.
        var first = Http.GetFile(server.Url("/v/slow.mp4"), file, new HttpLimits(1 << 20, TimeSpan.FromSeconds(30)));
        // Waits for the ".part" file, so the first download is really under way and there is
        // something to clean up.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file + ".part"), Bound));

        // The extra "." makes the path text differ while naming the same file, so the service has
        // to compare resolved paths.
        var second = Http.GetFile(server.Url("/v/slow.mp4"), Path.Combine(folder, ".", "slow.mp4"), Small);
        Assert.True(second.IsDone);
        Assert.Contains("already being downloaded", second.Error);
        // The second request was turned down before it reached the server, which has still been
        // asked once.
        Assert.Equal(1, server.CountOf("/v/slow.mp4"));

        // Shuts down the service but not the host, whose frames are still needed to complete the
        // first request.
        Http.Dispose();
        Assert.True(host.StepUntilReal(() => first.IsDone, Bound));
        Assert.Contains("shut down", first.Error);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_text_body_over_the_cap_fails_and_one_at_the_cap_arrives()
    {
        // The cap is inclusive: 4096 bytes arrive in full, while 4097 fail and leave Text null
        // instead of a shortened body.
        server.Serve("/at-cap", new string('a', 4096));
        server.Unsized("/over-cap", 4097);
        var atCap = Http.GetText(server.Url("/at-cap"), Small);
        var overCap = Http.GetText(server.Url("/over-cap"), Small);
        Assert.True(host.StepUntilReal(() => atCap.IsDone && overCap.IsDone, Bound));
        Assert.Equal(4096, atCap.Text?.Length);
        Assert.Contains("over the cap", overCap.Error);
        Assert.Null(overCap.Text);
    }

    public static TheoryData<bool, bool, string, bool> ReachabilityCases => new()
    {
        // offline, interfaces up, address, reachable
        { false, true, "https://promo.example.com/ads/ads.json", true },
        { false, false, "https://promo.example.com/ads/ads.json", false },
        { false, false, "http://127.0.0.1:8765/ads/ads.json", true },
        { false, false, "http://localhost/ads/ads.json", true },
        { false, false, "http://[::1]:80/", true },
        { false, false, "http://192.168.1.20/ads/ads.json", true },
        { false, false, "http://10.0.0.7/", true },
        { false, false, "http://172.32.0.1/", false },
        { true, true, "http://127.0.0.1:8765/ads/ads.json", false },
        { true, true, "https://promo.example.com/", false },
    };

    [Theory]
    [MemberData(nameof(ReachabilityCases))]
    public void Reachability_follows_the_interfaces_with_local_hosts_always_reachable_unless_offline(bool offline, bool up, string url, bool reachable)
    {
        // InterfacesUp supplies the answer, so the result does not depend on the network of the
        // machine running the test.
        using var http = new HttpService(new HttpOptions { Offline = offline, InterfacesUp = () => up });
        Assert.Equal(reachable, http.IsReachable(url));
        // This property makes no exception for local hosts: with the interfaces down it is false
        // even where the address itself is reachable.
        Assert.Equal(!offline && up, http.IsNetworkReachable);
    }

    [Fact]
    public void Offline_requests_fail_at_once_without_touching_the_network()
    {
        using var http = new HttpService(new HttpOptions { Offline = true });
        server.Serve("/x", "x");
        var request = http.GetText(server.Url("/x"), Small);
        // Done without a step, so a caller can see the failure straight after the call.
        Assert.True(request.IsDone);
        Assert.Equal("the network is offline", request.Error);
        // The server is running and could have answered, so an empty list shows that the offline
        // check came first.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_test_can_hand_the_service_its_own_handler()
    {
        var handler = new RecordingHandler();
        // This service is separate from the host's own, yet stepping the host still completes its
        // requests.
        using var http = new HttpService(new HttpOptions { Handler = handler });
        var request = http.GetText("https://promo.example.com/ads/ads.json", Small);
        Assert.True(host.StepUntilReal(() => request.IsDone, Bound));
        Assert.Equal("from the handler", request.Text);
        Assert.Equal("https://promo.example.com/ads/ads.json", handler.Asked.Single());
    }

    [Fact]
    public void The_handler_it_was_given_is_let_go_at_shut_down_whether_or_not_a_request_was_made()
    {
        var unused = new RecordingHandler();
        // No request is made here, so the handler must be released even when the service never
        // used it.
        new HttpService(new HttpOptions { Handler = unused }).Dispose();
        Assert.True(unused.Disposed);

        var used = new RecordingHandler();
        var http = new HttpService(new HttpOptions { Handler = used });
        var request = http.GetText("https://promo.example.com/a", Small);
        Assert.True(host.StepUntilReal(() => request.IsDone, Bound));
        http.Dispose();
        Assert.True(used.Disposed);
        Assert.Single(used.Asked);

        // After shut down a request still returns an object, already done and carrying its error,
        // and the handler is not asked again.
        var late = http.GetText("https://promo.example.com/b", Small);
        Assert.True(late.IsDone);
        Assert.Contains("shut down", late.Error);
        Assert.Single(used.Asked);
    }

    private sealed class RecordingHandler : HttpMessageHandler
    {
        public readonly List<string> Asked = [];
        public bool Disposed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }

        /// <summary>
        /// Answers any address with the same text in an already completed task, so no network is
        /// involved. Asked keeps the addresses in the order they came.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked.Add(request.RequestUri!.ToString());
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes("from the handler")) });
        }
    }
}

using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.CrossPromo;
using Knobworks.Tests.Net;

namespace Knobworks.Game.Tests.CrossPromo;

[Collection("Engine statics")]
public sealed class VideoWindowTests : IDisposable
{
    private readonly PromoRun run = new();
    private readonly ScriptedDecoder decoder = new();
    private readonly List<string> opened = [];
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body installs the recorder.
    /// </summary>
    private readonly IUrlOpener previousOpener = Application.UrlOpener;
    private readonly RuntimePlatform previousPlatform = Application.Platform;
    private VideoWindowView view = null!;
    private VideoWindowMediator mediator = null!;

    public VideoWindowTests()
    {
        Application.UrlOpener = new Recorder(opened);
        Video.UseDecoder(decoder);
        var go = new GameObject("Promo");
        view = go.AddComponent<VideoWindowView>();
        view._container = new GameObject("Window");
        // The window starts hidden, so a shown state later can only come from the code under test.
        view._container.SetActive(false);
        view._texture = new RenderTexture(4, 4);
        view._videoPlayer = go.AddComponent<VideoPlayer>();
        mediator = go.AddComponent<VideoWindowMediator>();
        mediator.videoWindowView = view;
        mediator.configController = run.Controller;
        // No test asks for the first show itself; it comes from the components wired here once
        // frames run.
        go.AddComponent<ExampleCrossPromoCall>();
    }

    public void Dispose()
    {
        Application.UrlOpener = previousOpener;
        Application.Platform = previousPlatform;
        run.Dispose();
    }

    /// <summary>
    /// Notes the address and reports success, so a tap opens nothing on the machine running the
    /// tests.
    /// </summary>
    private sealed class Recorder(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }

    private sealed class ScriptedDecoder : IVideoDecoder
    {
        /// <summary>
        /// One stream per opened video, in order: the last is the current show, and the count tells
        /// how many shows got as far as the decoder.
        /// </summary>
        public readonly List<ScriptedStream> Streams = [];
        public string Name => "scripted";

        public IVideoStream Open(VideoRequest request)
        {
            var s = new ScriptedStream();
            Streams.Add(s);
            return s;
        }
    }

    private sealed class ScriptedStream : IVideoStream
    {
        /// <summary>
        /// Stays at Preparing until a test changes it, which decides the exact frame on which a
        /// video becomes ready or fails.
        /// </summary>
        public VideoStreamState State { get; set; } = VideoStreamState.Preparing;
        public string? Error { get; set; }
        public float FrameRate => 10f;
        public bool Disposed;
        /// <summary>
        /// Reports a frame whenever the stream is ready but leaves the buffer as it is; no test
        /// looks at pixels.
        /// </summary>
        public bool TryReadFrame(Span<byte> rgba) => State == VideoStreamState.Ready;
        public void Dispose() => Disposed = true;
    }

    private void LoadCatalogue(bool cached = true)
    {
        run.ServeCatalogue(
            PromoRun.Entry("alpha", run.Video("alpha"), s: "https://store.example.com/alpha", m: "market://details?id=alpha"),
            PromoRun.Entry("beta", run.Video("beta"), s: "https://store.example.com/beta", m: "market://details?id=beta"));
        if (!cached)
        {
            // Replaces the working route that run.Video registered just above, so both downloads
            // fail and the cache stays empty.
            run.Server.Serve("/videos/alpha.mp4", "x", 404);
            run.Server.Serve("/videos/beta.mp4", "x", 404);
            return;
        }
        // Already in the cache, as after an earlier run: the rotation may hand out an entry the moment the catalogue
        // arrives, and a file still downloading then would not be shown.
        foreach (var id in new[] { "alpha", "beta" })
            File.WriteAllBytes(Path.Combine(run.Cache, id + ".mp4"), new byte[1500]);
    }

    private void WaitForCatalogueAndFiles(int files) =>
        Assert.True(run.Host.StepUntilReal(() => ConfigController.Catalogue is not null && run.Settle(() => run.Files().Length == files), PromoRun.Bound));

    // The waiting show notices the files on its next frame, which a loaded machine may not have run yet.
    private void WaitForStream() => Assert.True(run.Host.StepUntilReal(() => decoder.Streams.Count > 0, PromoRun.Bound), "the show never opened a stream");

    [Fact]
    public void A_show_waiting_for_the_catalogue_shows_the_window_only_when_the_video_is_prepared_and_a_tap_opens_the_platform_link()
    {
        LoadCatalogue();
        run.Host.Step(); // first frame: the catalogue is asked for, and the show waits for it
        WaitForCatalogueAndFiles(2);
        WaitForStream();
        Assert.False(view.IsShown);
        var stream = Assert.Single(decoder.Streams);
        // The wait's last test gave "beta" and the show took the one after: "alpha".
        Assert.Equal("alpha", view.Id);

        run.Host.Step(5);
        Assert.False(view.IsShown); // still preparing
        // The player learns of the change on the next frame, hence the single step before the
        // window is expected.
        stream.State = VideoStreamState.Ready;
        run.Host.Step();
        Assert.True(view.IsShown);
        Assert.True(view._videoPlayer!.IsPlaying);

        view.OnPlayClick();
        Application.Platform = RuntimePlatform.Android;
        mediator.ShowVideo(); // the next entry, for Android
        // The second stream is still preparing, yet the tap opens the link: it follows the entry
        // given to the view, not the state of its video. "beta" comes next in the rotation, now
        // with its Android link.
        view.OnPlayClick();
        Assert.Equal(["https://store.example.com/alpha", "market://details?id=beta"], opened);
    }

    [Fact]
    public void A_level_start_hides_the_window_for_good_even_while_the_video_prepares_and_stops_the_decoder()
    {
        LoadCatalogue();
        run.Host.Step();
        WaitForCatalogueAndFiles(2);
        WaitForStream();
        var stream = Assert.Single(decoder.Streams);

        EventManagerEntityExtension.EventManager.PostNotification(EventNames.OnLevelStart, run.Controller, 1);
        // Checked without stepping a frame: the notification must stop the decoder at once.
        Assert.True(stream.Disposed);
        // Becoming ready after the hide must not bring the window back.
        stream.State = VideoStreamState.Ready;
        run.Host.Step(5);
        Assert.False(view.IsShown);

        // Shown again, then the level starts while it plays: down at once, decoder stopped.
        mediator.ShowVideo();
        decoder.Streams[^1].State = VideoStreamState.Ready;
        run.Host.Step();
        Assert.True(view.IsShown);
        EventManagerEntityExtension.EventManager.PostNotification(EventNames.OnLevelStart, run.Controller, 2);
        Assert.False(view.IsShown);
        Assert.True(decoder.Streams[^1].Disposed);

        // A hide before the catalogue arrives keeps the waiting show from popping up.
        ConfigController.ResetRun();
        // The reset has cleared the catalogue, so this show has to wait and the hide reaches it
        // while it does.
        mediator.ShowVideo();
        mediator.HideVideo();
        run.Controller.DownloadConfig();
        Assert.True(run.Host.StepUntilReal(() => ConfigController.Catalogue is not null, PromoRun.Bound));
        run.Host.Step(5);
        // Still the two streams from the earlier shows: the cancelled one never reached the
        // decoder.
        Assert.Equal(2, decoder.Streams.Count);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void An_uncached_video_is_never_shown_and_a_cached_file_that_cannot_be_played_is_removed()
    {
        LoadCatalogue(cached: false);
        run.Host.Step();
        // One line for each of the two videos answered with 404.
        Assert.True(run.Host.StepUntilReal(() => run.Host.Log.Count("was not downloaded") == 2, PromoRun.Bound));
        run.Host.Step(10);
        Assert.False(view.IsShown);
        Assert.Empty(decoder.Streams); // nothing to prepare: the file is not there
        Assert.True(run.Host.Log.Contains("the file does not exist", LogLevel.Warning));

        // The earlier show used up "alpha", so the next one takes "beta" and the planted file must
        // carry that name.
        var broken = run.Controller.GetPath("beta");
        File.WriteAllText(broken, "not a video");
        mediator.ShowVideo();
        var stream = Assert.Single(decoder.Streams);
        // The failure comes from the stream's state; the scripted decoder never reads the text in
        // the file.
        stream.State = VideoStreamState.Failed;
        stream.Error = "no frame";
        run.Host.Step(3);
        Assert.False(view.IsShown);
        Assert.False(File.Exists(broken));
        Assert.True(run.Host.Log.Contains("Cached promo video 'beta' cannot be played", LogLevel.Warning));
    }

    [Fact]
    public void A_destroyed_window_stops_its_player()
    {
        LoadCatalogue();
        run.Host.Step();
        WaitForCatalogueAndFiles(2);
        WaitForStream();
        decoder.Streams[0].State = VideoStreamState.Ready;
        run.Host.Step();
        Assert.True(view.IsShown);
        // View, player and mediator share this object, so all go together, and the stream must be
        // released without another frame.
        EngineObject.DestroyImmediate(view.GameObject);
        Assert.True(decoder.Streams[0].Disposed);
    }
}

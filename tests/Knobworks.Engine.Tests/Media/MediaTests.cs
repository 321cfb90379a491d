/*
 * Checks VideoPlayer from preparation to release, using a scripted decoder in place of a real one.
 * A test installs the decoder with Video.UseDecoder, starts a player, changes the State and
 * Available of the stream it opened, and steps the host so that the player notices. Pixel values
 * then tell which frame was shown, and Disposed tells whether the stream was let go. The host must
 * exist before the decoder is installed and the player is made.
 */
namespace Knobworks.Engine.Tests;

public sealed class MediaVideoPlayerTests : IDisposable
{
    /// <summary>
    /// Length of one stepped frame in seconds, so 60 steps make one second.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly string file = Path.Combine(Path.GetTempPath(), $"knobworks-video-{Guid.NewGuid():N}.mp4");

    /// <summary>
    /// The file has to exist for the player to accept it, but its content does not matter because
    /// the scripted decoder never opens it.
    /// </summary>
    public MediaVideoPlayerTests() => File.WriteAllBytes(file, [0, 0, 0, 24]);

    public void Dispose() => File.Delete(file);

    /// <summary>A decoder whose stream the test drives: frames are filled with their number.</summary>
    private sealed class ScriptedDecoder : IVideoDecoder
    {
        /// <summary>
        /// Requests and Streams grow together, so the same index in both belongs to the same Open
        /// call.
        /// </summary>
        public readonly List<VideoRequest> Requests = [];
        public readonly List<ScriptedStream> Streams = [];
        public string Name => "scripted";

        public IVideoStream Open(VideoRequest request)
        {
            Requests.Add(request);
            var s = new ScriptedStream();
            Streams.Add(s);
            return s;
        }
    }

    private sealed class ScriptedStream : IVideoStream
    {
        public VideoStreamState State { get; set; } = VideoStreamState.Preparing;
        public string? Error { get; set; }
        public float FrameRate => 10f;
        /// <summary>
        /// Available is how many frames the test has released so far and Read how many the player
        /// has taken. With Available at 1, the first read succeeds and the next returns false until
        /// the test raises it.
        /// </summary>
        public int Available;
        public int Read;
        public bool Disposed;

        public bool TryReadFrame(Span<byte> rgba)
        {
            if (Read >= Available) return false;
            Read++;
            // Frames count from 1, so a first pixel of 1 means that the first frame reached the
            // texture.
            rgba.Fill((byte)Read);
            return true;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Loads an empty scene by name, so that the tests can add their own GameObjects to it.
    /// </summary>
    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Video", static _ => { })] });
        host.LoadScene("Video");
        return host;
    }

    /// <summary>
    /// Sets a valid file as the source and an 8 by 6 target, the size that the decoder is later
    /// asked for. Nothing is prepared yet.
    /// </summary>
    private VideoPlayer Player(out RenderTexture texture)
    {
        var player = new GameObject("Promo").AddComponent<VideoPlayer>();
        texture = new RenderTexture(8, 6);
        player.TargetTexture = texture;
        player.Url = file;
        return player;
    }

    [Fact]
    public void Without_a_decoder_preparation_fails_with_one_warning()
    {
        using var host = Host();
        var player = Player(out _);
        var prepared = 0;
        var errors = new List<string>();
        player.PrepareCompleted += _ => prepared++;
        player.ErrorReceived += (_, why) => errors.Add(why);

        player.Prepare();
        // Thirty frames leave time for a repeated attempt or a second warning to show up.
        host.Step(30, Frame);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, prepared);
        Assert.Single(errors);
        var warnings = host.Log.Lines(LogLevel.Warning).ToArray();
        Assert.Single(warnings);
        Assert.Contains("cannot be played: no video decoder", warnings[0]);
        Assert.Equal("none", Video.DecoderName);
    }

    [Theory]
    [InlineData("", "no source is set")]
    [InlineData("https://example.invalid/promo.mp4", "only files on this machine")]
    [InlineData("/nowhere/promo.mp4", "the file does not exist")]
    public void Sources_that_are_not_cached_files_fail_before_any_decoding(string url, string reason)
    {
        using var host = Host();
        var decoder = new ScriptedDecoder();
        Video.UseDecoder(decoder);
        var player = Player(out _);
        player.Url = url;
        player.Prepare();
        host.Step(5, Frame);
        // No request at all means that the source was turned down before the decoder was asked to
        // open it.
        Assert.Empty(decoder.Requests);
        Assert.Equal(1, host.Log.Count(reason, LogLevel.Warning));
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void Preparation_completes_with_the_first_frame_and_playback_follows_unscaled_time()
    {
        using var host = Host();
        var decoder = new ScriptedDecoder();
        Video.UseDecoder(decoder);
        var player = Player(out var texture);
        player.Url = new Uri(file).AbsoluteUri; // a file:// URL names the same file
        var prepared = 0;
        // The handler takes itself off the event while the event is being raised, which the player
        // has to allow.
        void OnPrepared(VideoPlayer p)
        {
            prepared++;
            p.PrepareCompleted -= OnPrepared;
        }
        player.PrepareCompleted += OnPrepared;

        player.Prepare();
        player.Prepare(); // already preparing: nothing new
        host.Step(3, Frame);
        Assert.Single(decoder.Requests);
        Assert.Equal(new VideoRequest(Path.GetFullPath(file), 8, 6, false), decoder.Requests[0]);
        // The stream still says Preparing, so three frames have passed without the player becoming
        // ready.
        Assert.False(player.IsPrepared);

        var stream = decoder.Streams[0];
        stream.State = VideoStreamState.Ready;
        stream.Available = 100;
        host.Step(1, Frame);
        Assert.True(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, prepared);
        Assert.Equal(1, texture.Pixels[0]);

        player.Play();
        // Scaled time now stands still, so the picture can advance only if the player goes by
        // unscaled time.
        Time.TimeScale = 0f;
        host.Step(60, Frame); // one second at 10 frames a second
        // Frame 1 was shown during preparation and one second at 10 frames a second adds about
        // ten, giving 11, with one either way for timing.
        Assert.InRange(texture.Pixels[0], 10, 12);

        stream.State = VideoStreamState.Ended;
        // Leaves no unread frame, so the player has nothing more to show before it reaches the
        // end.
        stream.Available = stream.Read;
        var ended = 0;
        player.LoopPointReached += _ => ended++;
        host.Step(10, Frame);
        Assert.Equal(1, ended);
        Assert.False(player.IsPlaying);
        Assert.True(stream.Disposed);
        Assert.Equal(1, prepared);
    }

    [Fact]
    public void Play_prepares_first_and_stop_destroy_and_shutdown_release_the_decoder()
    {
        // Created outside the using block so that its streams can still be inspected after the
        // host has shut down.
        var decoder = new ScriptedDecoder();
        using (var host = Host())
        {
            Video.UseDecoder(decoder);
            var looping = Player(out _);
            looping.IsLooping = true;
            looping.Play();
            // Play was called without Prepare, and the stream must already be open here, before
            // any frame has run.
            decoder.Streams[0].State = VideoStreamState.Ready;
            decoder.Streams[0].Available = 1;
            host.Step(1, Frame);
            Assert.True(looping.IsPlaying);
            Assert.True(decoder.Requests[0].Loop);
            looping.Stop();
            Assert.True(decoder.Streams[0].Disposed);
            Assert.False(looping.IsPrepared);

            var destroyed = Player(out _);
            destroyed.Prepare();
            EngineObject.Destroy(destroyed.GameObject);
            // The stream is checked after a frame has run, not straight after the Destroy call.
            host.Step(1, Frame);
            Assert.True(decoder.Streams[1].Disposed);

            // Left preparing on purpose, so that disposing the host is what must release this
            // third stream.
            Player(out _).Prepare();
        }
        Assert.True(decoder.Streams[2].Disposed);
    }

    [Fact]
    public void A_stream_that_fails_while_playing_stops_the_player_with_a_warning()
    {
        using var host = Host();
        var decoder = new ScriptedDecoder();
        Video.UseDecoder(decoder);
        var player = Player(out _);
        // Playback starts by itself once the first frame is in, without a call to Play.
        player.PlayWhenPrepared = true;
        player.Prepare();
        var stream = decoder.Streams[0];
        stream.State = VideoStreamState.Ready;
        stream.Available = 1;
        host.Step(1, Frame);
        Assert.True(player.IsPlaying);

        stream.State = VideoStreamState.Failed;
        stream.Error = "pipe closed";
        host.Step(1, Frame);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, host.Log.Count("playback stopped: pipe closed", LogLevel.Warning));
        Assert.True(stream.Disposed);
    }
}

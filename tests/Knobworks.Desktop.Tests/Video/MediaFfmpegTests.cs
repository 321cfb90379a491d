/*
 * Tests video playback through the ffmpeg program, from the argument list up to VideoPlayer and
 * its RenderTexture. Tests that need the real program carry FfmpegFact and make their own clip
 * with MakeVideo; the others run without it. Decoding happens in a separate process, so the tests
 * poll against a time limit, stepping the host or retrying a read, instead of counting on a fixed
 * number of frames. Files live in a temporary folder that belongs to one test instance.
 */
using System.Diagnostics;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests;

/// <summary>A test that runs the ffmpeg program: skipped, saying why, where it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped instead of running
    /// it. An unset PATH is searched as an empty string.
    /// </summary>
    public FfmpegFactAttribute()
    {
        if (FfmpegVideoDecoder.FindProgram(Environment.GetEnvironmentVariable("PATH") ?? "") is null)
            Skip = "Needs the ffmpeg program on PATH (apt-get install ffmpeg; the CI script installs it).";
    }
}

[Collection("Window")]
public sealed class MediaFfmpegTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives every test its
    /// own folder, made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"knobworks-ffmpeg-{Guid.NewGuid():N}");

    public MediaFfmpegTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A one-second 64×48 test picture made by ffmpeg itself.</summary>
    private string MakeVideo()
    {
        var path = Path.Combine(folder, "promo.mp4");
        var info = new ProcessStartInfo(FfmpegVideoDecoder.FindProgram(Environment.GetEnvironmentVariable("PATH") ?? "")!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-t", "1", "-pix_fmt", "yuv420p", path })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Reading starts before the wait, because a child that fills the error pipe blocks until
        // someone drains it and would then never exit.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "ffmpeg did not make the test video in time");
        Assert.True(p.ExitCode == 0, $"ffmpeg failed to make the test video: {err.Result}");
        return path;
    }

    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Video", static _ => { })] });
        host.LoadScene("Video");
        return host;
    }

    /// <summary>Steps frames with a little real time between them, as a window would, until the condition holds.</summary>
    private static bool Until(EngineHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        // One last look, in case the condition came true during the final step or sleep.
        return condition();
    }

    private static bool HasExited(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            // GetProcessById throws ArgumentException when no running process has the id, which
            // here means that it has ended.
            return true;
        }
    }

    [Fact]
    public void The_arguments_are_a_list_with_no_stdin_and_raw_rgba_frames_of_the_target_size()
    {
        // The file name begins with a dash and contains a space on purpose. It must stay one list
        // entry behind the file: prefix, so that ffmpeg cannot take it for options. Loop adds
        // -stream_loop -1, which has to precede -i to apply to the input.
        var args = FfmpegVideoStream.BuildArguments(new VideoRequest("/cache/-rm -rf.mp4", 320, 180, Loop: true));
        Assert.Equal(["-nostdin", "-hide_banner", "-loglevel", "error", "-stream_loop", "-1", "-i", "file:/cache/-rm -rf.mp4",
            "-an", "-sn", "-dn", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", "320x180", "-r", "30", "pipe:1"], args);
    }

    [Fact]
    public void Without_ffmpeg_preparation_fails_with_one_warning()
    {
        using var host = Host();
        var file = Path.Combine(folder, "cached.mp4");
        File.WriteAllBytes(file, [1, 2, 3]);
        // The search path is this test's own folder, which holds only the three-byte file, so the
        // program is not found even on a machine that has it.
        Video.UseDecoder(FfmpegVideoDecoder.Create(searchPath: folder));
        var player = new GameObject("Promo").AddComponent<VideoPlayer>();
        player.TargetTexture = new RenderTexture(16, 16);
        player.Url = file;
        player.Prepare();
        // Ten frames give a repeated warning time to show up; only one may be logged.
        host.Step(10);
        Assert.False(player.IsPrepared);
        var warnings = host.Log.Lines(LogLevel.Warning).ToArray();
        Assert.Single(warnings);
        Assert.Contains("ffmpeg program is not on PATH", warnings[0]);
    }

    [FfmpegFact]
    public void A_real_video_is_decoded_into_the_texture_and_the_process_ends_with_the_player()
    {
        var path = MakeVideo();
        using var host = Host();
        Video.UseDecoder(FfmpegVideoDecoder.Create());
        Assert.Equal("ffmpeg", Video.DecoderName);
        var texture = new RenderTexture(64, 48);
        var player = new GameObject("Promo").AddComponent<VideoPlayer>();
        player.TargetTexture = texture;
        player.Url = path;
        var prepared = 0;
        // Subscribed before Play so that the completion cannot be missed.
        player.PrepareCompleted += _ => prepared++;
        player.Play();

        Assert.True(Until(host, () => player.IsPlaying), $"not prepared: {string.Join(" / ", host.Log.Lines(LogLevel.Warning))}");
        Assert.Equal(1, prepared);
        // A copy, because the texture's pixels go on changing and are compared with this picture
        // later.
        var first = texture.Pixels.ToArray();
        Assert.Contains(first, b => b != 0);
        Assert.Equal(255, first[3]); // opaque RGBA

        // The test picture moves: later frames differ from the first.
        var version = texture.Version;
        // The clip has 10 pictures a second and is decoded at 30, so a picture can repeat for
        // three frames. Waiting for the version to rise by at least four gets past such repeats.
        Assert.True(Until(host, () => texture.Version > version + 3));
        Assert.False(first.AsSpan().SequenceEqual(texture.Pixels));

        // One second of video at 30 frames a second, then the end.
        var ended = 0;
        player.LoopPointReached += _ => ended++;
        Assert.True(Until(host, () => ended == 1));
        Assert.False(player.IsPlaying);
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
    }

    [FfmpegFact]
    public void Stopping_a_looping_video_kills_and_reaps_ffmpeg()
    {
        var path = MakeVideo();
        var decoder = FfmpegVideoDecoder.Create();
        using var stream = (FfmpegVideoStream)decoder.Open(new VideoRequest(path, 64, 48, Loop: true));
        // Four bytes for each RGBA pixel: 64 × 48 × 4 = 12,288.
        var frame = new byte[64 * 48 * 4];
        var clock = Stopwatch.StartNew();
        var read = 0;
        // A looping video never ends: read past its one second of frames.
        while (read < 60 && clock.Elapsed.TotalSeconds < 20)
        {
            if (stream.TryReadFrame(frame)) read++;
            else Thread.Sleep(1);
        }
        // Sixty frames at 30 a second are two seconds of video, twice the clip's length, so the
        // stream must have looped.
        Assert.Equal(60, read);
        Assert.Equal(VideoStreamState.Ready, stream.State);
        // Taken while the stream is open, so the process can still be looked up after Dispose.
        var pid = stream.ProcessId!.Value;
        Assert.False(HasExited(pid));

        // Disposed by hand so the exit can be checked at once. The using declaration disposes it
        // again at the end, so Dispose has to accept a second call.
        stream.Dispose();
        Assert.True(HasExited(pid));
    }
}

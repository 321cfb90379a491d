namespace Knobworks.Engine;

/// <summary>How far a decoding stream has got.</summary>
public enum VideoStreamState : byte
{
    /// <summary>Started; no frame decoded yet.</summary>
    Preparing,
    /// <summary>Frames are coming.</summary>
    Ready,
    /// <summary>The video ran out; frames already decoded can still be read.</summary>
    Ended,
    /// <summary>It cannot be played; <see cref="IVideoStream.Error"/> says why.</summary>
    Failed,
}

/// <summary>What a video player asks a decoder for: a local file, decoded to RGBA frames of a known size.</summary>
public readonly record struct VideoRequest(string Path, int Width, int Height, bool Loop);

/// <summary>Turns video files into frames; the desktop runs the ffmpeg program, headless runs have none.</summary>
public interface IVideoDecoder
{
    /// <summary>What the log calls it.</summary>
    string Name { get; }

    /// <summary>Starts decoding in the background and returns at once; the stream reports when frames are ready.</summary>
    IVideoStream Open(VideoRequest request);
}

/// <summary>One video being decoded. Its state may be read from any thread; frames are read on the main thread.</summary>
public interface IVideoStream : IDisposable
{
    VideoStreamState State { get; }

    /// <summary>Why it failed, or null.</summary>
    string? Error { get; }

    /// <summary>Frames per second of what <see cref="TryReadFrame"/> gives.</summary>
    float FrameRate { get; }

    /// <summary>Copies the next decoded frame (width × height × 4 bytes, rows top to bottom) into <paramref name="rgba"/>; false when none is ready.</summary>
    bool TryReadFrame(Span<byte> rgba);
}

/// <summary>A stream that failed before it began, for decoders that cannot play a request.</summary>
public sealed class FailedVideoStream(string error) : IVideoStream
{
    public VideoStreamState State => VideoStreamState.Failed;
    public string? Error => error;
    public float FrameRate => 0f;
    public bool TryReadFrame(Span<byte> rgba) => false;
    public void Dispose() { }
}

/// <summary>The decoder of runs without one: every preparation fails.</summary>
public sealed class NullVideoDecoder(string reason = "no video decoder is available") : IVideoDecoder
{
    public string Name => "none";
    public IVideoStream Open(VideoRequest request) => new FailedVideoStream(reason);
}

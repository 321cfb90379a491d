namespace Knobworks.Engine;

/// <summary>
/// Plays a cached video file into a <see cref="RenderTexture"/>: prepare (asynchronous, with a notification),
/// play, pause, stop, loop. Decoding is the decoder's (see <see cref="Video.UseDecoder"/>); without one every
/// preparation fails with a warning. Time runs unscaled, like sound.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public const int DefaultWidth = 512;
    public const int DefaultHeight = 512;

    private string? url;
    private IVideoStream? stream;
    private double time;
    private int framesShown;
    private bool playRequested;
    private bool looping;

    internal int SystemIndex = -1;

    /// <summary>The file to play: a path, or a file:// URL, of a file on this machine. Changing it stops the player.</summary>
    public string? Url
    {
        get => url;
        set
        {
            if (url == value) return;
            Stop();
            url = value;
        }
    }

    /// <summary>Start over at the end. Changing it while prepared takes effect from the next preparation.</summary>
    public bool IsLooping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Where frames go; its size is the size frames are decoded at. When missing, preparing makes a 512×512 one.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Start playing as soon as a preparation completes.</summary>
    public bool PlayWhenPrepared { get; set; }

    public bool IsPreparing => stream is { State: VideoStreamState.Preparing };
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time => time;

    /// <summary>Raised on the main thread once the first frame is ready.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised when preparation or playback fails, with the reason.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when a video that does not loop reaches its end.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Starts preparing the file; <see cref="PrepareCompleted"/> follows on a later frame, or one warning when it cannot be played.</summary>
    public void Prepare()
    {
        if (!IsAlive || stream is not null) return;
        var path = LocalPath(url, out var problem);
        if (path is null)
        {
            Fail(problem!);
            return;
        }
        var target = TargetTexture;
        if (target is null)
        {
            Log.Warning($"Video player on '{Name}' has no target texture; drawing into a new {DefaultWidth}x{DefaultHeight} one.");
            TargetTexture = target = new RenderTexture(DefaultWidth, DefaultHeight, $"{Name} video");
        }
        var system = EngineRuntime.Current.Video;
        try
        {
            stream = system.Decoder.Open(new VideoRequest(path, target.Width, target.Height, looping));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Video decoder '{system.Decoder.Name}'");
            stream = new FailedVideoStream(e.Message);
        }
        time = 0;
        framesShown = 0;
        system.Add(this);
    }

    /// <summary>Plays from where it stands, preparing first when needed.</summary>
    public void Play()
    {
        if (!IsAlive) return;
        if (IsPrepared)
        {
            IsPlaying = true;
            IsPaused = false;
            return;
        }
        playRequested = true;
        Prepare();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and lets the decoder go (the ffmpeg process ends); the texture keeps its last frame.</summary>
    public void Stop()
    {
        playRequested = false;
        IsPlaying = false;
        IsPaused = false;
        IsPrepared = false;
        time = 0;
        framesShown = 0;
        Release();
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Once per frame while a stream is open: completes preparation, shows due frames, notices the end.</summary>
    internal void Tick(float dt)
    {
        var s = stream;
        if (s is null) return;
        if (!IsAlive)
        {
            Stop();
            return;
        }
        switch (s.State)
        {
            case VideoStreamState.Failed:
                var error = s.Error ?? "the decoder failed";
                var wasPrepared = IsPrepared;
                Stop();
                Fail(wasPrepared ? $"playback stopped: {error}" : error);
                return;
            case VideoStreamState.Preparing:
                return;
        }

        if (!IsPrepared)
        {
            // Show the first frame at once, so the texture is not blank when the window opens.
            if (!ShowFrame(s)) return;
            framesShown = 1;
            IsPrepared = true;
            if (playRequested || PlayWhenPrepared) IsPlaying = true;
            playRequested = false;
            Raise(PrepareCompleted);
            return;
        }
        if (!IsPlaying) return;

        time += dt;
        var due = (int)(time * s.FrameRate) + 1;
        var shown = false;
        while (framesShown < due && TryRead(s))
        {
            framesShown++;
            shown = true;
        }
        if (shown) TargetTexture?.MarkChanged();
        if (!shown && framesShown < due && s.State == VideoStreamState.Ended)
        {
            IsPlaying = false;
            Release();
            IsPrepared = false;
            Raise(LoopPointReached);
        }
    }

    private bool ShowFrame(IVideoStream s)
    {
        if (!TryRead(s)) return false;
        TargetTexture?.MarkChanged();
        return true;
    }

    private bool TryRead(IVideoStream s)
    {
        var target = TargetTexture;
        return target is not null && s.TryReadFrame(target.Pixels);
    }

    private void Fail(string why)
    {
        Log.Warning($"Video '{url}' on '{Name}' cannot be played: {why}.");
        var handlers = ErrorReceived;
        if (handlers is null) return;
        try { handlers(this, why); }
        catch (Exception e) { Log.Exception(e, $"Video player on '{Name}' error handler"); }
    }

    private void Raise(Action<VideoPlayer>? handlers)
    {
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, $"Video player on '{Name}' handler"); }
    }

    private void Release()
    {
        var s = stream;
        stream = null;
        EngineRuntime.CurrentOrNull?.Video.Remove(this);
        if (s is null) return;
        try { s.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"Closing the video of '{Name}'"); }
    }

    /// <summary>The full path of a local file named by a path or a file:// URL; null with the reason for anything else.</summary>
    internal static string? LocalPath(string? source, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(source))
        {
            problem = "no source is set";
            return null;
        }
        var path = source;
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1)
        {
            if (!uri.IsFile)
            {
                problem = $"only files on this machine are played, not {uri.Scheme} addresses";
                return null;
            }
            path = uri.LocalPath;
        }
        try
        {
            path = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the path is not valid";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "the file does not exist";
            return null;
        }
        return path;
    }
}

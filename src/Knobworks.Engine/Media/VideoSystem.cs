namespace Knobworks.Engine;

/// <summary>Runs the open video players once per frame and owns the decoder.</summary>
internal sealed class VideoSystem : IFrameSystem, IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly List<VideoPlayer> players = [];

    public VideoSystem(EngineRuntime runtime, IVideoDecoder decoder)
    {
        this.runtime = runtime;
        Decoder = decoder;
    }

    public IVideoDecoder Decoder { get; set; }

    public void Add(VideoPlayer p)
    {
        if (p.SystemIndex >= 0) return;
        p.SystemIndex = players.Count;
        players.Add(p);
    }

    public void Remove(VideoPlayer p)
    {
        var i = p.SystemIndex;
        if (i < 0) return;
        p.SystemIndex = -1;
        var last = players.Count - 1;
        if (i != last)
        {
            players[i] = players[last];
            players[i].SystemIndex = i;
        }
        players.RemoveAt(last);
    }

    public void Run()
    {
        var dt = runtime.TimeState.UnscaledDeltaTime;
        // Backwards: a player that ends or fails leaves the list, and its handlers may stop others.
        for (var i = players.Count - 1; i >= 0; i--)
        {
            if (i >= players.Count) continue;
            var p = players[i];
            try { p.Tick(dt); }
            catch (Exception e) { Log.Exception(e, $"Video player on '{p.Name}'"); }
        }
    }

    /// <summary>Ends every decoder process with the runtime.</summary>
    public void Dispose()
    {
        for (var i = players.Count - 1; i >= 0; i--)
        {
            if (i < players.Count) players[i].Stop();
        }
        players.Clear();
    }
}

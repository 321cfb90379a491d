using Knobworks.Engine;

namespace Knobworks.Platform.Mediation;

/// <summary>
/// The simulated network's timers: callbacks due after a number of unscaled seconds, run from this object's
/// update on the main thread. It survives scene loads and ignores the time scale and the tweens.
/// </summary>
internal sealed class AdNetworkClock : Behaviour
{
    private readonly List<(double Due, Action Run)> timers = [];
    private readonly List<(double Due, Action Run)> due = [];

    public static AdNetworkClock Create()
    {
        var go = new GameObject("Ad Network");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<AdNetworkClock>();
    }

    public int Pending => timers.Count;

    public void After(double seconds, Action run) => timers.Add((Time.UnscaledTimeAsDouble + Math.Max(0, seconds), run));

    protected override void Update()
    {
        if (timers.Count == 0) return;
        var now = Time.UnscaledTimeAsDouble;
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            if (timers[i].Due > now) continue;
            due.Add(timers[i]);
            timers.RemoveAt(i);
        }
        // Earliest first, so two loads that finish in one frame report in the order they were due.
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var (_, run) in due)
        {
            try { run(); }
            catch (Exception e) { Log.Exception(e, "Ad network notification"); }
        }
        due.Clear();
    }
}

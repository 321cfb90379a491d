using Knobworks.Engine;

namespace Knobworks.Platform.Haptics;

/// <summary>One pattern that was played, and the frame it was played in.</summary>
public readonly record struct HapticEvent(int Frame, HapticKind Kind);

/// <summary>
/// The haptics of runs without a device to shake (headless runs, tests): keeps every pattern with its frame
/// and writes one log line per pattern, so a run's feel can be read back.
/// </summary>
public sealed class HapticsRecorder : IHaptics
{
    private readonly List<HapticEvent> played = [];

    public bool Enabled { get; set; } = true;

    /// <summary>Every pattern played while enabled, oldest first.</summary>
    public IReadOnlyList<HapticEvent> Played => played;

    public void Play(HapticKind kind)
    {
        if (!Enabled) return;
        var frame = EngineRuntime.CurrentOrNull is null ? 0 : Time.FrameCount;
        played.Add(new HapticEvent(frame, kind));
        Log.Info($"Haptics: {kind.Describe()} (frame {frame}).");
    }

    /// <summary>How many times <paramref name="kind"/> was played.</summary>
    public int Count(HapticKind kind)
    {
        var n = 0;
        foreach (var e in played)
            if (e.Kind == kind) n++;
        return n;
    }

    public void Clear() => played.Clear();
}

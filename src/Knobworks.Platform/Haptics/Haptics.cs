using Knobworks.Engine;

namespace Knobworks.Platform.Haptics;

/// <summary>
/// Where the game finds the run's haptics. The program installs one per run (the desktop's rumble and edge glow,
/// a recorder for headless runs and tests); a run with none installed has no vibration.
/// </summary>
public static class Haptics
{
    private static readonly PerRun<IHaptics> installed = new();

    /// <summary>The haptics installed on the current run, or null.</summary>
    public static IHaptics? Current => installed.Current;

    /// <summary>Makes <paramref name="haptics"/> the run's haptics.</summary>
    public static void Install(EngineRuntime runtime, IHaptics haptics) => installed.Set(runtime, haptics);
}

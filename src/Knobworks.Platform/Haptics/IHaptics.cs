namespace Knobworks.Platform.Haptics;

/// <summary>The vibration patterns the game names; how strong and long each feels is the device's business.</summary>
public enum HapticKind
{
    LightImpact,
    MediumImpact,
    Success,
    Failure,
}

/// <summary>The phone's vibration motor, or what stands in for it: four patterns and one switch for them all.</summary>
public interface IHaptics
{
    /// <summary>While off, every pattern is dropped.</summary>
    bool Enabled { get; set; }

    /// <summary>Starts <paramref name="kind"/>, replacing a pattern still running.</summary>
    void Play(HapticKind kind);
}

/// <summary>The words the log uses for each pattern.</summary>
public static class HapticKindNames
{
    public static string Describe(this HapticKind kind) => kind switch
    {
        HapticKind.LightImpact => "light impact",
        HapticKind.MediumImpact => "medium impact",
        HapticKind.Success => "success",
        HapticKind.Failure => "failure",
        _ => "unknown pattern " + (int)kind,
    };
}

using System.Numerics;

namespace Knobworks.Autoplay;

/// <summary>A window of values, bounds included, that the bot works a control into; it aims for the middle.</summary>
internal readonly record struct RangeGoal(float Lower, float Upper)
{
    /// <summary>The window of a range trigger, cut to what the control can reach.</summary>
    public static RangeGoal Within(Vector2 window, float min, float max) =>
        new(Math.Clamp(window.X, min, max), Math.Clamp(MathF.Max(window.X, window.Y), min, max));

    /// <summary>A window of <paramref name="halfWidth"/> either side of one value.</summary>
    public static RangeGoal Around(float value, float halfWidth) => new(value - halfWidth, value + halfWidth);

    public float Aim => 0.5f * (Lower + Upper);

    public bool Contains(float value) => value >= Lower && value <= Upper;
}

/// <summary>A toggle control's wanted state.</summary>
internal readonly record struct ToggleGoal(bool On);

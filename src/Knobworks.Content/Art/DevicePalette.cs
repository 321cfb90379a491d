/*
 * Builds one set of named materials and glow colours when the class is first used, and holds them
 * in static fields for the life of the process. The fixed surfaces come from Paint, which turns
 * hex strings into a material. Paint is also open to callers that need a one-off surface, as the
 * kettle's water window and the pegboard's holes do. Lamp makes a separate material per call, so
 * one lamp can light without changing another.
 */
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>
/// The shared surfaces of the household devices and rooms. Renderers share these; anything that changes at
/// run time (a lamp's glow) gets its own material from <see cref="Lamp"/>.
/// </summary>
public static class DevicePalette
{
    /// <summary>
    /// Readonly fixes only the reference: changing a property of one of these materials shows on
    /// everything that shares it. An exception in any initialiser here would make the whole class
    /// unusable for the rest of the process.
    /// </summary>
    public static readonly Material Bakelite = Paint("Bakelite", "#2A2B31", 0.55f);
    public static readonly Material Rubber = Paint("Rubber", "#3B3C42", 0.12f);
    public static readonly Material Chrome = Paint("Chrome", "#C9CED6", 0.8f);
    public static readonly Material BrushedSteel = Paint("Brushed Steel", "#A9AFB8", 0.5f);
    public static readonly Material Brass = Paint("Brass", "#C9A25A", 0.65f);
    public static readonly Material Cream = Paint("Cream Plastic", "#EFE6D3", 0.4f);
    public static readonly Material Ivory = Paint("Ivory", "#F8F4EA", 0.55f);
    public static readonly Material Ebony = Paint("Ebony", "#1C1C21", 0.6f);
    public static readonly Material Marking = Paint("Marking", "#F4F1EA", 0.2f);
    public static readonly Material DarkMarking = Paint("Dark Marking", "#3A3A40", 0.2f);
    public static readonly Material Slot = Paint("Slot", "#141418", 0.1f);
    public static readonly Material Walnut = Paint("Walnut", "#7A4E33", 0.3f);
    public static readonly Material Oak = Paint("Oak", "#C08D5E", 0.28f);
    public static readonly Material Vinyl = Paint("Vinyl", "#131316", 0.85f);
    public static readonly Material Groove = Paint("Groove", "#2B2B31", 0.7f);
    public static readonly Material Felt = Paint("Felt", "#3B4A3F", 0.05f);
    public static readonly Material DigitFace = Paint("Digit Face", "#23252B", 0.3f);
    /// <summary>
    /// Passes an emission colour as well, so the digits keep a faint glow of their own against
    /// DigitFace, which has none.
    /// </summary>
    public static readonly Material Digit = Paint("Digit", "#F3EEDF", 0.25f, "#3A362C");
    public static readonly Material LampOff = Paint("Lamp Off", "#4A4540", 0.6f);

    public static readonly Material Red = Paint("Red", "#D8432F", 0.5f);
    public static readonly Material Tomato = Paint("Tomato", "#E4572E", 0.45f);
    public static readonly Material Mustard = Paint("Mustard", "#E6B341", 0.45f);
    public static readonly Material Teal = Paint("Teal", "#2F9C95", 0.45f);
    public static readonly Material Sky = Paint("Sky", "#4F86C6", 0.45f);
    public static readonly Material Mint = Paint("Mint", "#9AD3BC", 0.4f);
    public static readonly Material Sage = Paint("Sage", "#8DA47E", 0.3f);
    public static readonly Material Olive = Paint("Olive", "#5E7352", 0.35f);

    /// <summary>The glow of a lit lamp in warm white, amber, green and red.</summary>
    public static readonly Color WarmGlow = Color.Hex("#FFC46B");
    public static readonly Color AmberGlow = Color.Hex("#FF9A2E");
    public static readonly Color GreenGlow = Color.Hex("#4CFF7A");
    public static readonly Color RedGlow = Color.Hex("#FF4A3A");

    /// <summary>
    /// Returns a new material on each call, even for a name already used, so keep the result where
    /// it is to be shared. Leaving out emission passes null to the constructor rather than black.
    /// </summary>
    public static Material Paint(string name, string hex, float smoothness = 0.35f, string? emission = null) =>
        new(name, Color.Hex(hex), emission is null ? null : Color.Hex(emission)) { Smoothness = smoothness };

    /// <summary>A lamp's own glass, unlit until something sets its emission.</summary>
    public static Material Lamp(string name, Color glass) => new(name, glass) { Smoothness = 0.8f };
}

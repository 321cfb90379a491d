using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>
/// The office's pictures: a floppy disk as its icon (shutter and label cut out), the plain disk as the cut-out
/// the gauge fills, and the disk's rim as the gauge's outline.
/// </summary>
public static class OfficeArt
{
    public const string Icon = "icons/floppy";
    public const string Cutout = "icons/floppy-cutout";
    public const string Outline = "ui/floppy-outline";

    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    /// <summary>The disk's shell: a square with its top-right corner cut off, the corners rounded (texture rows run down).</summary>
    private static float Shell(Vector2 p) =>
        Polygon(p, [new(18, 14), new(96, 14), new(114, 32), new(114, 114), new(18, 114)]) - 4f;

    /// <summary>The paper label across the lower half.</summary>
    private static float Label(Vector2 p) => RoundedRect(p, new Vector2(66, 88), new Vector2(34, 20), 5);

    /// <summary>The shutter's outline, a groove round the metal slide at the top.</summary>
    private static float ShutterGroove(Vector2 p) => MathF.Abs(RoundedRect(p, new Vector2(62, 34), new Vector2(28, 22), 3)) - 2.5f;

    /// <summary>The window in the shutter where the disk shows through.</summary>
    private static float ShutterWindow(Vector2 p) => RoundedRect(p, new Vector2(72, 34), new Vector2(7, 14), 2);

    private static Sprite[] Draw() =>
    [
        Sprites.Draw(Icon, 128, 128, t => Shape(t, Color.White,
            p => MathF.Max(Shell(p), -MathF.Min(MathF.Min(Label(p), ShutterGroove(p)), ShutterWindow(p))))),
        Sprites.Draw(Cutout, 128, 128, t => Shape(t, Color.White, p => MathF.Max(Shell(p), -MathF.Min(Label(p), ShutterWindow(p))))),
        Sprites.Draw(Outline, 128, 128, t => Shape(t, Color.White, p => MathF.Abs(Shell(p) + 3f) - 4f)),
    ];
}

using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The workshop's pictures: a cog for the menu card, its solid silhouette for the gauge and the silhouette's outline.</summary>
public static class WorkshopArt
{
    public const string Icon = "icons/workshop-cog";
    public const string CutoutIcon = "icons/workshop-cog-cutout";
    public const string CutoutOutline = "ui/workshop-cog-outline";

    private const int Teeth = 8;
    private static readonly Vector2 Centre = new(64, 64);

    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers the workshop's pictures in the current run unless they already are (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw() =>
    [
        // The menu's cog has a bore and a keyway, so it reads as a machine part and not a flower.
        Sprites.Draw(Icon, 128, 128, t => Shape(t, Color.White, p => MathF.Max(Cog(p), -Bore(p)))),
        Sprites.Draw(CutoutIcon, 128, 128, t => Shape(t, Color.White, Cog)),
        Sprites.Draw(CutoutOutline, 128, 128, t => Shape(t, Color.White, p => MathF.Abs(Cog(p)) - 3f)),
    ];

    /// <summary>The cog's signed distance: a round body with square-cut teeth around it.</summary>
    private static float Cog(Vector2 p)
    {
        var d = Circle(p, Centre, 44);
        var local = p - Centre;
        for (var i = 0; i < Teeth; i++)
        {
            var a = i * MathF.Tau / Teeth;
            var (sin, cos) = MathF.SinCos(a);
            // The point in the tooth's own frame: its axis runs out from the centre along +X.
            var q = new Vector2(local.X * cos + local.Y * sin, -local.X * sin + local.Y * cos);
            d = MathF.Min(d, RoundedRect(q, new Vector2(48, 0), new Vector2(12, 10), 3));
        }
        return d;
    }

    private static float Bore(Vector2 p) =>
        MathF.Min(Circle(p, Centre, 16), RoundedRect(p, Centre + new Vector2(0, -16), new Vector2(5, 6), 1));
}

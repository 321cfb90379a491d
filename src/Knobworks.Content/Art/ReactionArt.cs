using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The faces that react to the level's progress: two for a rise, two for a fall, drawn once and registered by name.</summary>
/// <remarks>Painted in their own colours, so they are shown untinted (white).</remarks>
public static class ReactionArt
{
    public const string Happy = "faces/happy";
    public const string Delighted = "faces/delighted";
    public const string Unsure = "faces/unsure";
    public const string Sad = "faces/sad";

    private static readonly Color Skin = Color.Hex("#FFC94A");
    private static readonly Color Rim = Color.Hex("#E39B1B");
    private static readonly Color Feature = Color.Hex("#2B2A33");
    private static readonly Color Blush = Color.Hex("#F2795A").WithAlpha(0.55f);
    private static readonly Color Tongue = Color.Hex("#F06A6A");
    private static readonly Color Tear = Color.Hex("#5AA9E6");

    private static readonly Vector2 C = new(64, 64);
    private static readonly Vector2 LeftEye = new(45, 52);
    private static readonly Vector2 RightEye = new(83, 52);



    /// <summary>Registers the faces unless they already are (cheap to call again).</summary>
    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw()
    {
        return
        [
            Sprites.Draw(Happy, 128, 128, t =>
            {
                Face(t);
                Eyes(t);
                Shape(t, Feature, p => Arc(p, new Vector2(64, 66), 27, 25, 155, 8));
            }),
            Sprites.Draw(Delighted, 128, 128, t =>
            {
                Face(t);
                // Eyes screwed up with joy, rosy cheeks and a wide open laugh.
                Shape(t, Feature, p => Arc(p, LeftEye + new Vector2(0, 6), 11, 200, 340, 7));
                Shape(t, Feature, p => Arc(p, RightEye + new Vector2(0, 6), 11, 200, 340, 7));
                Shape(t, Blush, p => Circle(p, new Vector2(30, 74), 9));
                Shape(t, Blush, p => Circle(p, new Vector2(98, 74), 9));
                Shape(t, Feature, p => MathF.Max(Circle(p, new Vector2(64, 70), 30), 70 - p.Y));
                Shape(t, Tongue, p => MathF.Max(Circle(p, new Vector2(64, 98), 14), Circle(p, new Vector2(64, 70), 26)));
            }),
            Sprites.Draw(Unsure, 128, 128, t =>
            {
                Face(t);
                Eyes(t);
                Shape(t, Feature, p => Capsule(p, new Vector2(74, 34), new Vector2(92, 30), 3.5f));
                Shape(t, Feature, p => Capsule(p, new Vector2(46, 90), new Vector2(82, 84), 4.5f));
            }),
            Sprites.Draw(Sad, 128, 128, t =>
            {
                Face(t);
                Eyes(t);
                Shape(t, Feature, p => Capsule(p, new Vector2(34, 38), new Vector2(52, 33), 3.5f));
                Shape(t, Feature, p => Capsule(p, new Vector2(76, 33), new Vector2(94, 38), 3.5f));
                Shape(t, Feature, p => Arc(p, new Vector2(64, 108), 24, 220, 320, 8));
                Shape(t, Tear, p => MathF.Min(Circle(p, new Vector2(40, 78), 7), Polygon(p, [new(40, 62), new(46.5f, 76), new(33.5f, 76)])));
            }),
        ];
    }

    private static void Face(Texture2D t)
    {
        Shape(t, Rim, p => Circle(p, C, 60));
        Shape(t, Skin, p => Circle(p, C, 54));
    }

    private static void Eyes(Texture2D t)
    {
        Shape(t, Feature, p => Circle(p, LeftEye, 7.5f));
        Shape(t, Feature, p => Circle(p, RightEye, 7.5f));
    }

    /// <summary>A stroke along a circle from <paramref name="fromDeg"/> to <paramref name="toDeg"/> with round ends.</summary>
    /// <remarks>Angles run clockwise from +X, as texture rows run down: 90 is straight below the centre.</remarks>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float fromDeg, float toDeg, float thickness)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (angle < 0f) angle += 360f;
        if (angle >= fromDeg && angle <= toDeg) return MathF.Abs(d.Length() - radius) - thickness * 0.5f;
        var a = EndPoint(centre, radius, fromDeg);
        var b = EndPoint(centre, radius, toDeg);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness * 0.5f;
    }

    private static Vector2 EndPoint(Vector2 centre, float radius, float deg)
    {
        var r = deg * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
    }
}

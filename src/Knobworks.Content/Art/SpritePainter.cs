using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>Paints antialiased shapes into a texture from signed distances: negative inside, positive outside, in pixels.</summary>
internal static class SpritePainter
{
    /// <summary>Blends <paramref name="color"/> over every pixel by the coverage of the shape <paramref name="distance"/> describes.</summary>
    public static void Shape(Texture2D t, Color color, Func<Vector2, float> distance, float softness = 1f)
    {
        var px = t.Pixels;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(px, (y * t.Width + x) * 4, color, coverage);
            }
        }
    }

    /// <summary>Source-over blending of straight-alpha colours.</summary>
    private static void Blend(byte[] px, int i, Color c, float coverage)
    {
        var sa = c.A * coverage;
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        px[i] = ToByte(Mix(c.R, px[i]));
        px[i + 1] = ToByte(Mix(c.G, px[i + 1]));
        px[i + 2] = ToByte(Mix(c.B, px[i + 2]));
        px[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    public static float RoundedRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to a segment with round caps of <paramref name="radius"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>Distance to a convex or star polygon given by its corners, by the even-odd rule.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The corners of a five-pointed star around <paramref name="centre"/>, point up (texture rows run down).</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>A soft radial glow: full at the centre, fading to nothing at <paramref name="radius"/>.</summary>
    public static void Glow(Texture2D t, Color color, Vector2 centre, float radius)
    {
        var px = t.Pixels;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (r >= 1f) continue;
                var k = (1 - r) * (1 - r);
                Blend(px, (y * t.Width + x) * 4, color, k);
            }
        }
    }
}

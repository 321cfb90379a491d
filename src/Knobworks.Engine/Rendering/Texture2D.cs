namespace Knobworks.Engine;

/// <summary>An image in main memory, RGBA with 8 bits a channel, row 0 at the top.</summary>
/// <remarks>Backends upload it again whenever <see cref="Version"/> moves on.</remarks>
public class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, RGBA, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        MarkChanged();
    }

    /// <summary>Tells the backends the pixels changed.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>A texture that something renders into each frame (a video player, a camera).</summary>
public sealed class RenderTexture(int width, int height, string name = "") : Texture2D(width, height, name);

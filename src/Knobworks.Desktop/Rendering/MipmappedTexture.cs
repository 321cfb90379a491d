using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Knobworks.Desktop.Rendering;

/// <summary>Uploads textures with a mipmap chain built on the CPU.</summary>
/// <remarks>
/// Asking the driver to build mipmaps costs a shader compile on software OpenGL the first time (well
/// over 100 ms at start-up); a box filter here is a few milliseconds and can run on any thread.
/// </remarks>
internal static unsafe class MipmappedTexture
{
    /// <summary>The base image followed by every smaller level down to 1×1, each half the size (rounded down) of the one before.</summary>
    public static byte[] BuildChain(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        var total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int srcOffset = 0, sw = width, sh = height, dstOffset = width * height * channels;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(y * 2, sh - 1);
                var y1 = Math.Min(y * 2 + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(x * 2, sw - 1);
                    var x1 = Math.Min(x * 2 + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[srcOffset + (y0 * sw + x0) * channels + c] + chain[srcOffset + (y0 * sw + x1) * channels + c]
                                + chain[srcOffset + (y1 * sw + x0) * channels + c] + chain[srcOffset + (y1 * sw + x1) * channels + c];
                        chain[dstOffset + (y * dw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            srcOffset = dstOffset;
            dstOffset += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>Uploads a chain from <see cref="BuildChain"/> as one trilinear-filtered texture.</summary>
    public static RlTexture Upload(byte[] chain, int width, int height, int levels, PixelFormat format)
    {
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, format, levels);
        var t = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }

    public static RlTexture UploadRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = BuildChain(rgba, width, height, 4, out var levels);
        return Upload(chain, width, height, levels, PixelFormat.UncompressedR8G8B8A8);
    }
}

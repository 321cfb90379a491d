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
        fixed (byte* start = chain)
        {
            byte* src = start;
            int sw = width, sh = height;
            for (var level = 1; level < levels; level++)
            {
                var dst = src + sw * sh * channels;
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                Halve(src, sw, sh, dst, dw, dh, channels);
                src = dst;
                sw = dw;
                sh = dh;
            }
        }
        return chain;
    }

    /// <summary>
    /// One level from the one above: each pixel the rounded mean of a 2×2 block, the last row or column repeated
    /// where the size above is odd or 1. Runs on the atlases before the first picture, so the loop is kept tight.
    /// </summary>
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        var rowBytes = sw * channels;
        for (var y = 0; y < dh; y++)
        {
            var row0 = src + Math.Min(y * 2, sh - 1) * rowBytes;
            var row1 = src + Math.Min(y * 2 + 1, sh - 1) * rowBytes;
            var d = dst + y * dw * channels;
            // Where the row above has two columns for every one here, neither column is past its end.
            var paired = Math.Min(dw, sw / 2);
            var pairedBytes = paired * channels;
            for (int i = 0, j = 0; i < pairedBytes; i += channels, j += 2 * channels)
            {
                for (var c = 0; c < channels; c++)
                    d[i + c] = (byte)((row0[j + c] + row0[j + channels + c] + row1[j + c] + row1[j + channels + c] + 2) >> 2);
            }
            for (var x = paired; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1) * channels;
                var x1 = Math.Min(x * 2 + 1, sw - 1) * channels;
                for (var c = 0; c < channels; c++)
                    d[x * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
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

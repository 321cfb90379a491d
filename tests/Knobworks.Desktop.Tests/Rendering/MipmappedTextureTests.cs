/*
 * Checks MipmappedTexture.BuildChain against a slow, plain version of the same halving. The test
 * fills an image with random bytes, halves it with Halve down to 1x1, and expects the same bytes,
 * level after level with the full size first, and the same level count.
 */
using Knobworks.Desktop.Rendering;
using Xunit;

namespace Knobworks.Desktop.Tests;

public class MipmappedTextureTests
{
    // Sizes that halve evenly, oddly, down a single row or column, and the font atlas's shape; grey+alpha and RGBA.
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(2, 2, 2)]
    [InlineData(8, 4, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(5, 7, 4)]
    [InlineData(1, 9, 2)]
    [InlineData(9, 1, 4)]
    [InlineData(3, 3, 1)]
    [InlineData(2048, 320, 2)]
    public void Every_level_is_the_rounded_mean_of_the_2x2_block_above(int width, int height, int channels)
    {
        // Seeded from the case itself, so a failure repeats with the same pixels.
        var random = new Random(width * 1000 + height * 10 + channels);
        var pixels = new byte[width * height * channels];
        random.NextBytes(pixels);

        var chain = MipmappedTexture.BuildChain(pixels, width, height, channels, out var levels);

        var expected = new List<byte>(pixels);
        var (level, w, h) = (pixels, width, height);
        var expectedLevels = 1;
        // 7x5 goes to 3x2 and then 1x1, three levels in all; a 1x1 image has just one.
        while (w > 1 || h > 1)
        {
            (level, w, h) = (Halve(level, w, h, channels), Math.Max(1, w / 2), Math.Max(1, h / 2));
            expected.AddRange(level);
            expectedLevels++;
        }
        Assert.Equal(expectedLevels, levels);
        Assert.Equal(expected.ToArray(), chain);
    }

    // Written the plain way: clamped coordinates for every pixel and channel.
    private static byte[] Halve(byte[] src, int sw, int sh, int channels)
    {
        int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
        var dst = new byte[dw * dh * channels];
        for (var y = 0; y < dh; y++)
        for (var x = 0; x < dw; x++)
        for (var c = 0; c < channels; c++)
        {
            // Clamping matters only where a side is already 1. On longer odd sides the last row or
            // column is left out: 7 columns become 3 from columns 0 to 5.
            int At(int px, int py) => src[(Math.Min(py, sh - 1) * sw + Math.Min(px, sw - 1)) * channels + c];
            // Adding 2 before the shift rounds to nearest: a sum of 7 gives 9 >> 2 = 2.
            dst[(y * dw + x) * channels + c] = (byte)((At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1) + 2) >> 2);
        }
        return dst;
    }
}

using Knobworks.Desktop.Rendering;
using Raylib_cs;

namespace Knobworks.Desktop.Tests;

/// <summary>The part of a font atlas that is uploaded: every glyph's rows with their padding, and no more than the atlas.</summary>
public sealed class FontAtlasTests
{
    [Theory]
    [InlineData(588f, 1024, 640)]  // the usual face: 40% of the atlas stays behind
    [InlineData(636f, 1024, 640)]  // the padding below the lowest glyph still fits
    [InlineData(637f, 1024, 704)]  // one row more and the next step is taken
    [InlineData(1000f, 1024, 1024)] // never more than the atlas
    [InlineData(10f, 1024, 64)]
    public void Only_the_rows_that_hold_glyphs_are_kept_in_whole_steps_of_64(float lowestBottom, int atlasHeight, int rows)
    {
        Rectangle[] glyphs = [new(0, 0, 90, 8), new(100, lowestBottom - 8, 60, 8), new(200, 4, 50, 6)];
        Assert.Equal(rows, PreparedFace.UsedHeight(glyphs, atlasHeight));
    }
}

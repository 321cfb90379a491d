using System.Numerics;
using Knobworks.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Knobworks.Desktop.Rendering;

/// <summary>One loaded face: its atlas, a codepoint table and its metrics.</summary>
internal sealed unsafe class RaylibFace
{
    private readonly Dictionary<int, int> indexOf = new();
    private readonly float[] asciiAdvance = new float[128];
    private readonly int questionMark;

    public RaylibFace(Font font, bool scalable, float ascent)
    {
        Font = font;
        Scalable = scalable;
        Ascent = ascent;
        for (var i = 0; i < font.GlyphCount; i++) indexOf.TryAdd(font.Glyphs[i].Value, i);
        questionMark = indexOf.TryGetValue('?', out var q) ? q : 0;
        for (var c = 0; c < 128; c++) asciiAdvance[c] = AdvanceOfIndex(IndexOf(c));
    }

    public Font Font { get; private set; }

    // Glyphs from this index on are not in the atlas on the GPU yet; drawing one first uploads the rest.
    private int uploadedGlyphs = int.MaxValue;
    private Action? uploadRest;

    /// <summary>Gives the face its atlas once uploaded (the metrics are usable before).</summary>
    internal void AttachAtlas(Raylib_cs.Texture2D texture)
    {
        var font = Font;
        font.Texture = texture;
        Font = font;
        uploadedGlyphs = int.MaxValue;
        uploadRest = null;
    }

    /// <summary>Gives the face the top of its atlas, holding its first <paramref name="glyphs"/> glyphs; <paramref name="rest"/> uploads the whole one.</summary>
    internal void AttachFirstRows(Raylib_cs.Texture2D texture, int glyphs, Action rest)
    {
        AttachAtlas(texture);
        uploadedGlyphs = glyphs;
        uploadRest = rest;
    }

    /// <summary>A TrueType face drawn at any size; false for the built-in bitmap font, drawn at whole multiples.</summary>
    public bool Scalable { get; }

    /// <summary>Top of the glyph cell to the baseline, as a share of the font size.</summary>
    public float Ascent { get; }

    public int IndexOf(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : questionMark;

    public float Advance(int codepoint) =>
        (uint)codepoint < 128 ? asciiAdvance[codepoint] : AdvanceOfIndex(IndexOf(codepoint));

    private float AdvanceOfIndex(int i)
    {
        var g = Font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv / (float)Font.BaseSize;
    }

    /// <summary>Draws one glyph with its cell's top-left corner at <paramref name="topLeft"/> (raylib pixels, y down).</summary>
    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, RlColor tint)
    {
        var (src, dst) = GlyphQuad(codepoint, topLeft, size);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>The atlas region of one glyph and where it goes on screen; uploads the rest of the atlas first if the glyph is not up yet.</summary>
    public (Rectangle Source, Rectangle Dest) GlyphQuad(int codepoint, Vector2 topLeft, float size)
    {
        var i = IndexOf(codepoint);
        if (i >= uploadedGlyphs) uploadRest?.Invoke();
        var rec = Font.Recs[i];
        var g = Font.Glyphs[i];
        var k = size / Font.BaseSize;
        float pad = Font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(topLeft.X + (g.OffsetX - pad) * k, topLeft.Y + (g.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        return (src, dst);
    }
}

/// <summary>The fonts texts are drawn with: a system TrueType face (regular and bold) when one is found, else raylib's own font.</summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    // Large enough that titles are drawn smaller than the atlas, with mipmaps for small text.
    internal const int AtlasSize = 96;

    private readonly bool ownsFonts;
    private PreparedFonts? awaitingUpload;
    private PreparedFonts? awaitingRest;
    private bool disposed;

    private RaylibFonts(RaylibFace regular, RaylibFace bold, float lineHeight, bool owns, string description)
    {
        Regular = regular;
        BoldFace = bold;
        LineHeight = lineHeight;
        ownsFonts = owns;
        Description = description;
    }

    public RaylibFace Regular { get; }
    public RaylibFace BoldFace { get; }
    public string Description { get; }

    public float LineHeight { get; }
    public float Ascent => Regular.Ascent;

    public float Advance(int codepoint, bool bold) => (bold ? BoldFace : Regular).Advance(codepoint);

    public RaylibFace Face(bool bold) => bold ? BoldFace : Regular;

    /// <summary>Loads the system face, or falls back to raylib's font with a warning.</summary>
    public static RaylibFonts Load() => Load(Prepare());

    /// <summary>
    /// Finishes <paramref name="prepared"/> on the window's thread (uploads the atlases), or falls back to
    /// raylib's font with a warning when no face was found or loaded.
    /// </summary>
    public static RaylibFonts Load(PreparedFonts? prepared)
    {
        if (prepared is not null)
        {
            var fonts = WithoutAtlases(prepared);
            fonts.UploadAtlases();
            return fonts;
        }
        Log.Warning("No TrueType font was found (looked for DejaVu Sans and the usual system fonts); texts use raylib's built-in font.");
        var builtIn = Raylib.GetFontDefault();
        var face = new RaylibFace(builtIn, scalable: false, ascent: 0.8f);
        return new RaylibFonts(face, face, 1.25f, false, "raylib built-in font");
    }

    /// <summary>
    /// The prepared faces with their metrics and no atlases yet: texts can be measured (laid out) on any thread
    /// before the window exists, and drawn once <see cref="UploadAtlases"/> ran on the window's thread.
    /// </summary>
    public static RaylibFonts WithoutAtlases(PreparedFonts prepared)
    {
        var regular = prepared.Regular.ToFace();
        var bold = prepared.Bold?.ToFace() ?? regular;
        return new RaylibFonts(regular, bold, prepared.LineHeight, true, prepared.Description) { awaitingUpload = prepared };
    }

    /// <summary>
    /// Uploads the atlases of faces made by <see cref="WithoutAtlases"/> (on the window's thread; once): only their
    /// top rows, which hold the plain Latin letters, figures, signs and common punctuation most texts are made of. The rest follows with
    /// <see cref="UploadRemainingAtlases"/>, or as soon as a glyph from it is drawn.
    /// </summary>
    /// <remarks>Uploading is paid by the byte on a software renderer, and it stands between the window and the first picture.</remarks>
    public void UploadAtlases()
    {
        if (awaitingUpload is not { } prepared) return;
        awaitingUpload = null;
        awaitingRest = prepared;
        prepared.Regular.UploadFirstRows(Regular, UploadRemainingAtlases);
        if (prepared.Bold is { } bold) bold.UploadFirstRows(BoldFace, UploadRemainingAtlases);
    }

    /// <summary>Uploads the whole atlases in place of their top rows (on the window's thread; after <see cref="UploadAtlases"/>, once).</summary>
    public void UploadRemainingAtlases()
    {
        if (awaitingRest is not { } prepared) return;
        awaitingRest = null;
        // Texts already queued in this frame's batch still point at the first rows' textures.
        Rlgl.DrawRenderBatchActive();
        prepared.Regular.UploadAtlas(Regular);
        if (prepared.Bold is { } bold) bold.UploadAtlas(BoldFace);
    }

    /// <summary>The part of loading that needs no window: finding the files and rasterising the glyphs. Safe on a worker thread.</summary>
    public static PreparedFonts? Prepare()
    {
        var path = FontFiles.FindRegular();
        if (path is null) return null;
        // The two faces are rasterised side by side: each takes a while, and they share nothing.
        var boldPath = FontFiles.FindBold(path);
        var boldReady = boldPath is null ? Task.FromResult<PreparedFace?>(null) : Task.Run(() => PreparedFace.Rasterize(boldPath));
        var regular = PreparedFace.Rasterize(path);
        var bold = boldReady.Result;
        if (regular is null) return null;
        var metrics = FontFiles.ReadVerticalMetrics(path);
        var lineHeight = 1.18f;
        if (metrics is { } m && m.Ascender - m.Descender > 0)
            lineHeight = MathF.Max(1.12f, (m.Ascender - m.Descender + m.LineGap) / (float)(m.Ascender - m.Descender) + 0.08f);
        return new PreparedFonts(regular, bold, lineHeight, Path.GetFileName(path));
    }

    // Dashes, curly quotes, the bullet and the ellipsis: the menu's texts use them beside plain Latin.
    private static readonly int[] CommonPunctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026];

    /// <summary>
    /// Every glyph the atlases hold, in the order they are packed: plain Latin and the common punctuation first
    /// (<see cref="FirstRowsGlyphs"/> of them, the first upload's), then the Latin-1 letters and the signs.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(260);
        for (var c = 32; c < 127; c++) list.Add(c);
        list.AddRange(CommonPunctuation);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x25B6, 0x25C0, 0x2713, 0x2715, 0x2212]);
        return [.. list];
    }

    /// <summary>How many of <see cref="Codepoints"/> (from the start) go into the atlases' first upload.</summary>
    internal static int FirstRowsGlyphs => 127 - 32 + CommonPunctuation.Length;

    /// <summary>False until the whole atlases are on the GPU, not only their first rows.</summary>
    public bool WholeAtlasesUp => awaitingUpload is null && awaitingRest is null;

    public void Dispose()
    {
        // Once, while the window still exists.
        // Faces whose atlases were never uploaded (no window opened) have nothing on the GPU to let go of.
        if (!ownsFonts || disposed || awaitingUpload is not null) return;
        disposed = true;
        if (awaitingRest is { } rest)
        {
            rest.Regular.DropImage();
            rest.Bold?.DropImage();
        }
        Raylib.UnloadFont(Regular.Font);
        if (!ReferenceEquals(BoldFace, Regular)) Raylib.UnloadFont(BoldFace.Font);
    }
}

/// <summary>Fonts rasterised off the window's thread, waiting for their atlases to be uploaded.</summary>
internal sealed record PreparedFonts(PreparedFace Regular, PreparedFace? Bold, float LineHeight, string Description);

/// <summary>One face's glyphs and atlas image in main memory.</summary>
internal sealed unsafe class PreparedFace
{
    private const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private int count;
    private Image atlas;
    private byte[] mipChain = [];
    private int height;
    private int mipLevels;
    private byte[] firstRowsChain = [];
    private int firstRowsHeight;
    private int firstRowsLevels;
    private int firstRowsGlyphs;
    private Raylib_cs.Texture2D firstRows;
    private float ascent;

    public static PreparedFace? Rasterize(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font '{path}' could not be read: {e.Message}");
            return null;
        }
        var codepoints = RaylibFonts.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, RaylibFonts.AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            Log.Warning($"The font '{path}' could not be loaded.");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RaylibFonts.AtlasSize, Padding, 0);
        // As raylib does itself: each glyph keeps its own image cut from the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // The atlas is grey and alpha, two bytes a pixel.
        var channels = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var height = UsedHeight(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), atlas.Height);
        var chain = MipmappedTexture.BuildChain(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * height * channels), atlas.Width, height, channels, out var levels);
        // The glyphs are packed in order, so the first codepoints fill the atlas's top rows.
        var firstGlyphs = Math.Min(RaylibFonts.FirstRowsGlyphs, codepoints.Length);
        var firstHeight = UsedHeight(new ReadOnlySpan<Rectangle>(recs, firstGlyphs), height);
        var firstChain = MipmappedTexture.BuildChain(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * firstHeight * channels), atlas.Width, firstHeight, channels, out var firstLevels);
        var metrics = FontFiles.ReadVerticalMetrics(path);
        var face = new PreparedFace
        {
            mipChain = chain,
            mipLevels = levels,
            height = height,
            firstRowsChain = firstChain,
            firstRowsHeight = firstHeight,
            firstRowsLevels = firstLevels,
            firstRowsGlyphs = firstGlyphs,
            glyphs = glyphs,
            recs = recs,
            count = codepoints.Length,
            atlas = atlas,
            ascent = metrics is { } m && m.Ascender - m.Descender > 0 ? m.Ascender / (float)(m.Ascender - m.Descender) : 0.8f,
        };
        return face;
    }

    /// <summary>
    /// The rows of the atlas that hold glyphs, rounded up to a multiple of 64 so the mipmap levels a text is drawn
    /// from halve exactly: raylib leaves the rest of its power-of-two atlas empty (about 40% of it here), and
    /// uploading is paid by the byte.
    /// </summary>
    internal static int UsedHeight(ReadOnlySpan<Rectangle> recs, int atlasHeight)
    {
        var bottom = 0f;
        foreach (var r in recs) bottom = MathF.Max(bottom, r.Y + r.Height);
        var rows = ((int)MathF.Ceiling(bottom) + Padding + 63) / 64 * 64;
        return Math.Clamp(rows, 1, atlasHeight);
    }

    /// <summary>Hands the glyphs over to a raylib font whose atlas comes with <see cref="UploadAtlas"/> (any thread).</summary>
    public RaylibFace ToFace()
    {
        var font = new Font
        {
            BaseSize = RaylibFonts.AtlasSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new RaylibFace(font, scalable: true, ascent);
    }

    /// <summary>Uploads the atlas into <paramref name="face"/>, made by <see cref="ToFace"/> (on the window's thread).</summary>
    public void UploadAtlas(RaylibFace face)
    {
        var texture = MipmappedTexture.Upload(mipChain, atlas.Width, height, mipLevels, atlas.Format);
        face.AttachAtlas(texture);
        DropAtlas();
    }

    /// <summary>
    /// Uploads only the atlas's top rows into <paramref name="face"/> (on the window's thread); its glyph rectangles
    /// stay right, as texture coordinates are taken against the texture's own height.
    /// </summary>
    public void UploadFirstRows(RaylibFace face, Action rest)
    {
        if (firstRowsHeight >= height)
        {
            UploadAtlas(face);
            return;
        }
        firstRows = MipmappedTexture.Upload(firstRowsChain, atlas.Width, firstRowsHeight, firstRowsLevels, atlas.Format);
        // Its last rows hold glyphs (the whole atlas's are empty): a sample just above a top-row glyph must not wrap round to them.
        Raylib.SetTextureWrap(firstRows, TextureWrap.Clamp);
        firstRowsChain = [];
        face.AttachFirstRows(firstRows, firstRowsGlyphs, rest);
    }

    /// <summary>Lets go of the atlas in main memory and of the top rows' texture, now that the whole atlas is up.</summary>
    private void DropAtlas()
    {
        DropImage();
        if (firstRows.Id != 0) Raylib.UnloadTexture(firstRows);
        firstRows = default;
    }

    /// <summary>Lets go of the atlas in main memory (the face's texture goes with the face).</summary>
    public void DropImage()
    {
        if (atlas.Data is not null) Raylib.UnloadImage(atlas);
        atlas = default;
        mipChain = [];
        firstRowsChain = [];
    }
}

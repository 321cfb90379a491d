using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Knobworks.Desktop.Tests.Rendering;

/// <summary>
/// Before the first picture only the top rows of the fonts' atlases go to the GPU: the plain Latin glyphs draw from
/// them, and any other glyph brings the whole atlas up before it is drawn, so it looks as it always does.
/// </summary>
[Collection("Window")]
public sealed class FontFirstRowsWindowTests
{
    private const int Size = 64;

    [DisplayFact]
    public void Plain_latin_glyphs_draw_from_the_first_rows_and_any_other_glyph_brings_up_the_whole_atlas_first()
    {
        using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
        Assert.NotNull(window);
        if (RaylibFonts.Prepare() is not { } early || RaylibFonts.Prepare() is not { } whole) return; // no TrueType face here: nothing is split
        using var fonts = RaylibFonts.WithoutAtlases(early);
        using var reference = RaylibFonts.WithoutAtlases(whole);
        fonts.UploadAtlases();
        reference.UploadAtlases();
        reference.UploadRemainingAtlases();

        var firstRows = fonts.Regular.Font.Texture;
        Assert.True(firstRows.Height < reference.Regular.Font.Texture.Height,
            $"the first upload is {firstRows.Height} rows, the whole atlas {reference.Regular.Font.Texture.Height}");

        // The window's first frame is not yet the size it settles at.
        Draw(reference.Regular, 'A');
        foreach (var latin in "Ag?")
        {
            Assert.Equal(Draw(reference.Regular, latin), Draw(fonts.Regular, latin));
            Assert.Equal(firstRows.Id, fonts.Regular.Font.Texture.Id);
        }

        // Letters beyond plain Latin, for both faces: the first one drawn brings the whole atlas up.
        foreach (var (bold, glyph) in new[] { (false, 'é'), (true, '★') })
        {
            var expected = Draw(reference.Face(bold), glyph);
            Assert.True(expected.Count(p => p > 128) > 50, $"'{glyph}' draws almost nothing");
            Assert.Equal(expected, Draw(fonts.Face(bold), glyph));
            Assert.Equal(reference.Face(bold).Font.Texture.Height, fonts.Face(bold).Font.Texture.Height);
        }
    }

    [DisplayFact]
    public void The_menus_first_picture_draws_only_glyphs_from_the_first_rows()
    {
        var dataDir = Directory.CreateTempSubdirectory("knobworks-first-rows").FullName;
        try
        {
            using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
            Assert.NotNull(window);
            using var fonts = RaylibFonts.Load();
            if (fonts.WholeAtlasesUp) return; // raylib's own font: nothing is split
            using var renderer = new RaylibRenderer(() => window.Area, fonts) { SkipUnchangedFrames = true };
            using var host = new EngineHost(new EngineHostOptions
            {
                BuildList = GameScenes.BuildList,
                Seed = 5,
                DataDir = dataDir,
                Backends = new EngineBackends { Render = renderer, Fonts = fonts },
            });
            Screen.SetSize(window.Area.Width, window.Area.Height);
            host.LoadScene(MenuScene.Name);
            for (var i = 0; i < 30 && !(renderer.Presented && renderer.ShownContent); i++)
            {
                host.Step();
                renderer.EndFrame();
            }
            Assert.True(renderer.Presented && renderer.ShownContent, "the menu showed nothing in 30 frames");
            // A glyph beyond the first rows would have brought the whole atlases up inside the first picture.
            Assert.False(fonts.WholeAtlasesUp, "the menu's first picture drew a glyph that is not in the atlases' first rows");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The red channel of a glyph drawn white on black at the window's top-left corner.</summary>
    private static byte[] Draw(RaylibFace face, int codepoint)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        face.DrawGlyph(codepoint, new Vector2(8, 8), Size, Color.White);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var red = new byte[(Size + 16) * (Size + 16)];
            for (var y = 0; y < Size + 16; y++)
                for (var x = 0; x < Size + 16; x++)
                    red[y * (Size + 16) + x] = Raylib.GetImageColor(image, x, y).R;
            return red;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

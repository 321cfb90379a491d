/*
 * Draws the same room three times and compares the pictures: with a renderer that has already
 * shown the menu, with a fresh renderer, and with one told not to use the lit shader. The first
 * two must match closely and the third must differ clearly, which shows that the lit shader was in
 * use after the menu. Hosting, stepping, pixel reading and PSNR come from StaticMergeWindowTests.
 */
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests.Rendering;

/// <summary>
/// The lit shaders are compiled when the first surface is drawn, not with the renderer: a room drawn after the
/// menu (which draws no surfaces) is lit exactly as one drawn first, and not in flat unlit colours.
/// </summary>
[Collection("Window")]
public sealed class LitShaderLoadingWindowTests
{
    private const int Frames = 60;

    [DisplayFact]
    public void A_room_drawn_after_the_menu_is_lit_as_a_room_drawn_first()
    {
        var dataDir = Directory.CreateTempSubdirectory("knobworks-lit-loading").FullName;
        try
        {
            using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
            Assert.NotNull(window);
            using var fonts = RaylibFonts.Load();

            byte[] afterMenu;
            using (var renderer = new RaylibRenderer(() => window.Area, fonts))
            {
                // The menu's host is disposed before the room's is made, but the renderer lives
                // on, so what it loaded or put off during the menu carries over.
                using (var menu = StaticMergeWindowTests.Host(renderer, fonts, Path.Combine(dataDir, "menu")))
                {
                    Screen.SetSize(window.Area.Width, window.Area.Height);
                    menu.LoadScene("Menu");
                    StaticMergeWindowTests.Run(menu, renderer, 10);
                }
                Assert.True(renderer.Lit);
                afterMenu = Room(window, renderer, fonts, Path.Combine(dataDir, "after-menu"));
            }
            byte[] first;
            using (var renderer = new RaylibRenderer(() => window.Area, fonts))
                first = Room(window, renderer, fonts, Path.Combine(dataDir, "first"));
            byte[] unlit;
            using (var renderer = new RaylibRenderer(() => window.Area, fonts, useLitShader: false))
            {
                unlit = Room(window, renderer, fonts, Path.Combine(dataDir, "unlit"));
                Assert.False(renderer.Lit);
            }

            // A higher PSNR means more alike. For 8-bit samples 45 dB is a root-mean-square error
            // of about 1.4 levels and 35 dB about 4.5, so the two limits leave a clear gap.
            var same = StaticMergeWindowTests.Psnr(first, afterMenu);
            Assert.True(same >= 45, $"the room drawn after the menu differs from the room drawn first (PSNR {same:0.0} dB)");
            var flat = StaticMergeWindowTests.Psnr(unlit, afterMenu);
            Assert.True(flat < 35, $"the room drawn after the menu looks unlit (PSNR {flat:0.0} dB against the unlit picture)");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static byte[] Room(GameWindow window, RaylibRenderer renderer, RaylibFonts fonts, string dataDir)
    {
        using var host = StaticMergeWindowTests.Host(renderer, fonts, dataDir);
        Screen.SetSize(window.Area.Width, window.Area.Height);
        host.LoadScene("Household01");
        // All frames but the last are run to the end. The last is stepped and its pixels read
        // before EndFrame, so each picture shows the same frame number.
        StaticMergeWindowTests.Run(host, renderer, Frames - 1);
        host.Step();
        var pixels = StaticMergeWindowTests.Pixels(renderer, dataDir + ".png");
        renderer.EndFrame();
        return pixels;
    }
}

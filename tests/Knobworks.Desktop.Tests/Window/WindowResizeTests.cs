/*
 * Resizes, moves and full-screens the real game window with xdotool, then checks the screenshot
 * the run writes. A test calls Run, which starts the game, waits for its first frame, sends the
 * xdotool actions and returns the screenshot's path; AssertPictureFits then compares that picture
 * with Letterbox.Fit and with a camera worked out in this process by TableFront. Runs within one
 * test share a data folder, so what one run stores in prefs.db is there for the next. StoredPlace
 * reads that file only after the game has exited.
 */
using System.Diagnostics;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests;

/// <summary>The real window reshaped while the game runs (with xdotool, as a player drags its edge): the picture stays where the game's hit tests and rays put it.</summary>
[Collection("Window")]
public sealed class WindowResizeTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so every case starts with an empty folder
    /// and no remembered window.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("knobworks-resize-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The first pair is the size asked of xdotool, the second the size the expected game area is
    /// computed from. All four shapes are wider than 9:16, so the game area is a column narrower
    /// than the window: 1000x700 leaves about 394x700.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Shapes() => new()
    {
        { "portrait", 600, 1000, 600, 1000 },
        { "landscape", 1000, 700, 1000, 700 },
        { "tiny", 200, 200, 200, 200 },
        { "huge", 1280, 1900, 1280, 1900 },
    };

    [DisplayFact]
    public void The_window_can_be_reshaped_by_xdotool_here()
    {
        // Run on its own so that a machine without xdotool fails with the install hint; Xdotool
        // returns -1 there instead of throwing.
        Assert.True(Xdotool("version").Exit == 0, "xdotool is needed for the window tests (apt-get install xdotool)");
    }

    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void A_resized_window_draws_the_game_where_the_hit_tests_and_rays_put_it(string shape, int width, int height, int expectW, int expectH)
    {
        // %1 is the window found by the search that Run puts before the action, and --sync makes
        // xdotool wait until the new size has taken effect.
        var shot = Run([$"windowsize --sync %1 {width} {height}"]);
        AssertPictureFits(shot, Letterbox.Fit(expectW, expectH), shape);
    }

    [DisplayFact]
    public void A_short_F11_tap_goes_full_screen_and_the_picture_fills_the_screen_in_the_right_place()
    {
        // A 12 ms tap: pressed and released between two frames.
        var shot = Run(["keydown --window %1 F11 sleep 0.012 keyup --window %1 F11"]);
        var (sw, sh) = ScreenSize();
        AssertPictureFits(shot, Letterbox.Fit(sw, sh), "full screen");
    }

    [DisplayFact]
    public void The_window_opens_where_the_last_run_left_it_unless_the_command_line_says_otherwise()
    {
        // Passing null leaves --window off the command line. The last part of this test shows that
        // a --window size is not remembered, so these runs must go without it.
        Run(["windowsize --sync %1 600 800", "windowmove --sync %1 100 50"], window: null);
        Assert.Equal((600, 800, 100, 50, 0), StoredPlace());

        // No xdotool action has to fit into this run, so 40 frames are enough.
        var again = Run([], window: null, frames: 40);
        AssertPictureFits(again, Letterbox.Fit(600, 800), "the remembered window");
        Assert.Equal((600, 800, 100, 50, 0), StoredPlace());

        // Full screen is remembered too, with the windowed size to return to.
        Run(["key --window %1 F11"], window: null);
        // The size stays 600x800 although the window now covers the screen; only the last value
        // turns to 1.
        Assert.Equal((600, 800, 100, 50, 1), StoredPlace());
        var (sw, sh) = ScreenSize();
        AssertPictureFits(Run([], window: null, frames: 40), Letterbox.Fit(sw, sh), "the remembered full screen");

        // --window wins, and does not replace what is remembered.
        AssertPictureFits(Run([], window: "540x960", frames: 40), Letterbox.Fit(540, 960), "--window");
        Assert.Equal((600, 800, 100, 50, 1), StoredPlace());
    }

    /// <summary>
    /// Reads the place the last run stored, as width, height, x, y and full-screen flag. ReadOnly
    /// mode makes a missing file an error instead of creating an empty one, and without pooling the
    /// file is closed on return, before the next run or the folder's deletion.
    /// </summary>
    private (long, long, long, long, long) StoredPlace()
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "data", "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        long Get(string key)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            // SQLite integers arrive as long. A missing key, or a value of another type, becomes
            // -1, which none of the expected places contain.
            return cmd.ExecuteScalar() is long v ? v : -1;
        }
        return (Get(WindowPlacement.WidthKey), Get(WindowPlacement.HeightKey), Get(WindowPlacement.XKey), Get(WindowPlacement.YKey), Get(WindowPlacement.FullscreenKey));
    }

    /// <summary>
    /// Plays one whole game run and returns the screenshot's path. The default of 400 frames keeps
    /// the game alive while xdotool works; the actions go out one after another, each in an xdotool
    /// process of its own.
    /// </summary>
    private string Run(string[] actions, string? window = "540x960", int frames = 400)
    {
        // A new name per run, so a run that writes no picture cannot pass on an earlier one's.
        var shot = Path.Combine(dir, $"shot-{Guid.NewGuid():N}.png");
        string[] args = ["--scene", ShowroomScene.Name, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")];
        if (window is not null) args = [.. args, "--window", window];
        using var game = GameProcess.Start(args);
        // The window has to exist and be drawing before xdotool can act on it.
        Assert.True(game.WaitForOutput("First frame presented", TimeSpan.FromSeconds(60)), game.Output);
        foreach (var action in actions)
        {
            // The anchored pattern matches only a window titled exactly Knobworks. The action
            // follows in the same xdotool command, because %1 refers to the result of that search.
            var (exit, output) = Xdotool($"search --sync --name ^Knobworks$ {action}");
            Assert.True(exit == 0, $"xdotool {action}: {output}");
        }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not finish:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Output}");
        Assert.DoesNotContain("ALSA lib", game.Output);
        return shot;
    }

    /// <summary>
    /// Expects a picture of the game area alone, without the bars beside it, so its size must equal
    /// the fitted area and not the window.
    /// </summary>
    private static void AssertPictureFits(string shot, PixelRect area, string shape)
    {
        var png = PngImage.Read(shot);
        Assert.True((area.Width, area.Height) == (png.Width, png.Height), $"{shape}: the game area is {area.Width}x{area.Height} but the picture {png.Width}x{png.Height}");

        // The picture must fill the game area: a band of the window's bar colour at its top or bottom
        // means it was drawn shifted (and then taps land elsewhere than what they are seen to hit).
        foreach (var (row, where) in new[] { (1, "top"), (png.Height - 2, "bottom") })
        {
            // Counts near-black pixels one row in from the edge. Up to a twentieth of the row is
            // tolerated: in a 562 pixel row the limit is 28, so 27 dark pixels pass and 28 fail.
            var bar = 0;
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, row);
                if (r < 30 && g < 30 && b < 36) bar++;
            }
            Assert.True(bar < png.Width / 20, $"{shape}: the {where} row of the game area is {bar} of {png.Width} pixels of bar colour");
        }

        // And the table is where the engine's camera, at that size, says it is.
        var (point, background) = TableFront(png.Width, png.Height);
        // Screen points count y upwards from the bottom, picture rows downwards from the top. In a
        // picture 1000 high, y 300 is row 699.
        var (tr, tg, tb) = png.Pixel((int)point.X, png.Height - 1 - (int)point.Y);
        // Sums the three channel differences on a 0 to 1 scale, so 0.25 amounts to about 64 steps
        // of 255 over red, green and blue together.
        var differs = Math.Abs(tr / 255f - background.R) + Math.Abs(tg / 255f - background.G) + Math.Abs(tb / 255f - background.B);
        Assert.True(differs > 0.25f, $"{shape}: at {point}, where the table should be, the picture is ({tr}, {tg}, {tb}), like the background");
    }

    /// <summary>
    /// Loads the same scene in an engine host without the game's window and projects a point on the
    /// table's front edge. Also returns the background colour at that height, since the background
    /// is a vertical gradient and one fixed colour would not do for every size.
    /// </summary>
    private static (System.Numerics.Vector2 Point, Color Background) TableFront(int width, int height)
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        Screen.SetSize(width, height);
        host.LoadScene(ShowroomScene.Name);
        var camera = Camera.Main!;
        var table = Objects.FindObject("Table")!.GetComponent<MeshRenderer>()!;
        var (min, max) = table.Mesh!.Bounds;
        // The middle of the table in x, 0.04 below its top and 0.01 in from its nearest z, which
        // keeps the point off the very edge.
        var front = table.Transform.TransformPoint(new System.Numerics.Vector3(0, max.Y - 0.04f, min.Z + 0.01f));
        var p = camera.WorldToScreenPoint(front);
        return (new System.Numerics.Vector2(p.X, p.Y), Color.Lerp(camera.BackgroundBottom, camera.BackgroundTop, p.Y / height));
    }

    /// <summary>
    /// xdotool prints the width and height separated by a space.
    /// </summary>
    private static (int Width, int Height) ScreenSize()
    {
        var (exit, output) = Xdotool("getdisplaygeometry");
        Assert.Equal(0, exit);
        var parts = output.Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Splits the text at spaces into separate arguments, so no single argument may contain a
    /// space. No shell is involved, so %1 and ^Knobworks$ reach xdotool as written. A program that
    /// cannot be started gives exit -1 and the system's message.
    /// </summary>
    private static (int Exit, string Output) Xdotool(string arguments)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

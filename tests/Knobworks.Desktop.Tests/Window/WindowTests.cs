/*
 * Checks the fitting of the game area as plain arithmetic, then the picture that a real run of the
 * game draws. The showroom test starts the game with RunGame, reads back its screenshot, and looks
 * for many colours and for the table at the place that TableFrontOnScreen works out. That place
 * comes from an engine host in the test process, set to the same size as the picture, so the two
 * must agree on camera and scene.
 */
using System.Diagnostics;
using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests;

/// <summary>
/// The height is kept and the width cut to 9/16 of it. 1080 gives 607.5, taken as 608, with (1920 -
/// 608) / 2 = 656 to its left; 1000 gives 562.5, taken as 562, with 219 to its left. An empty
/// window still gets an area of 1x1.
/// </summary>
public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // a phone's shape fills the window
    [InlineData(540, 1200, 0, 0, 540, 1200)]    // narrower than a phone: still all of it
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape monitor: a 9:16 column in the middle
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window reports nothing sensible
    public void The_game_area_is_the_whole_window_unless_it_is_wider_than_a_phone(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new PixelRect(x, y, aw, ah), Letterbox.Fit(w, h));
    }
}

[Collection("Window")]
public sealed class ShowroomWindowTests
{
    [DisplayFact]
    public void The_showroom_in_a_real_window_draws_a_picture_with_the_lit_table_standing_out_from_the_background()
    {
        var dir = Directory.CreateTempSubdirectory("knobworks-window-test").FullName;
        try
        {
            var shot = Path.Combine(dir, "showroom.png");
            var (exit, output) = RunGame(["--scene", ShowroomScene.Name, "--frames", "30", "--screenshot", shot, "--window", "540x960", "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

            var png = PngImage.Read(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            var distinct = new HashSet<int>();
            // Takes every seventh pixel, four bytes each, and packs its red, green and blue into
            // one number; alpha is left out. A blank or flat picture would yield only a handful of
            // values.
            for (var i = 0; i < png.Rgba.Length; i += 4 * 7) distinct.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
            Assert.True(distinct.Count > 200, $"the picture has only {distinct.Count} colours");

            // Where the table's front edge lands, by the engine's own camera maths at the same size.
            var (point, background) = TableFrontOnScreen(png.Width, png.Height);
            // Turns the upward y of screen points into a row counted from the top of the picture.
            var (r, g, b) = png.Pixel((int)point.X, png.Height - 1 - (int)point.Y);
            var differs = Math.Abs(r / 255f - background.R) + Math.Abs(g / 255f - background.G) + Math.Abs(b / 255f - background.B);
            Assert.True(differs > 0.25f, $"the table at {point} is ({r}, {g}, {b}), too close to the background {background}");
            Assert.Contains("First frame presented", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns the point where the table's front should be seen and the background colour behind
    /// it, so the caller can tell a drawn table from an empty gradient.
    /// </summary>
    private static (Vector2 Point, Color Background) TableFrontOnScreen(int width, int height)
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        Screen.SetSize(width, height);
        host.LoadScene(ShowroomScene.Name);
        var camera = Camera.Main!;
        var table = Objects.FindObject("Table")!.GetComponent<MeshRenderer>()!;
        var (min, max) = table.Mesh!.Bounds;
        // Just below the top's front edge, in the middle: the apron of the table, seen head-on.
        var front = table.Transform.TransformPoint(new Vector3(0, max.Y - 0.04f, min.Z + 0.01f));
        var p = camera.WorldToScreenPoint(front);
        // 0 at the bottom of the screen and 1 at the top, which is the order of the colours in the
        // blend below.
        var t = p.Y / height;
        var background = Color.Lerp(camera.BackgroundBottom, camera.BackgroundTop, t);
        return (new Vector2(p.X, p.Y), background);
    }

    /// <summary>
    /// Runs the game's assembly through the dotnet host and returns its exit code with both outputs
    /// joined. A run longer than two minutes is killed together with its child processes and
    /// reported as -1.
    /// </summary>
    private static (int Exit, string Output) RunGame(string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the game runs; otherwise a full pipe could block the game
        // and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process if it is dotnet itself, and
    /// last whatever dotnet the search path finds.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}

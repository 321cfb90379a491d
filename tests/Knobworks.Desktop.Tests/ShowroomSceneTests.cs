/*
 * Plays the showroom scene in an EngineHost with no render backend and checks its navigation,
 * chime, confetti and gauge. Each test loads the scene in its own host and finds the
 * ShowroomDirector, whose public parts expose the results. Input goes through Tap, which uses a
 * Finger at screen coordinates, so hit testing is covered as well. Frames have to be stepped
 * between an action and its check.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests;

[Collection("Window")]
public sealed class ShowroomSceneTests
{
    [Fact]
    public void Esc_in_the_showroom_goes_to_the_menu()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        host.LoadScene(ShowroomScene.Name);
        host.Step(3);

        AppWindow.RequestBack();
        host.Step(2);

        Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().Name);
        // Reaching the menu is not enough: this log text would mean the back request found no
        // handler.
        Assert.False(host.Log.Contains("nothing handles it", LogLevel.Info));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Tapping_the_button_or_the_link_in_the_blurb_plays_the_chime_through_the_real_touch_path()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        host.LoadScene(ShowroomScene.Name);
        host.Step(3);
        var director = Objects.FindFirst<ShowroomDirector>()!;
        var button = director.Button!;

        Tap(host, button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, director.Chimes);
        Assert.True(director.Voice!.IsPlaying);

        var blurb = Objects.FindObject("Blurb")!.GetComponent<UIText>()!;
        var r = blurb.RectTransform.ScreenRect;
        // Screen y grows upwards, so a point just below YMax and right of X falls on the first
        // line's first word. The chime count must stay at 1.
        Tap(host, new Vector2(r.X + 3, r.YMax - 5)); // on "The", plain text
        Assert.Equal(1, director.Chimes);
        var link = FindLinkPoint(blurb);
        Tap(host, link);
        Assert.Equal(2, director.Chimes);
    }

    [Fact]
    public void A_tap_on_the_table_bursts_confetti_there_and_the_chime_bursts_from_the_orb()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        host.LoadScene(ShowroomScene.Name);
        host.Step(3);
        var director = Objects.FindFirst<ShowroomDirector>()!;
        // Projects a known table point to the screen; the tap must lead back to the same world
        // point within 0.01 units.
        var table = Camera.Main!.WorldToScreenPoint(new Vector3(0.6f, ShowroomDirector.TableTop, -0.2f));

        Tap(host, new Vector2(table.X, table.Y));

        Assert.InRange(director.Burst!.ParticleCount, 1, 36);
        Assert.True(Vector3.Distance(director.Burst.Transform.Position, new Vector3(0.6f, ShowroomDirector.TableTop, -0.2f)) < 0.01f);

        Tap(host, director.Button!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(Vector3.Distance(director.Burst.Transform.Position, director.Lamp!.Transform.Position) < 0.3f);
    }

    [Fact]
    public void The_gauge_fills_back_and_forth_and_its_label_follows()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        host.LoadScene(ShowroomScene.Name);
        var director = Objects.FindFirst<ShowroomDirector>()!;
        // One sweep takes about 2.4 seconds, so the second wait ends near empty, 4.8 seconds in.
        // The label shows the rounded percentage: a fill of 0.973 reads 97%.
        host.StepSeconds(2.4);
        var full = director.Gauge!.FillAmount;
        Assert.True(full > 0.95f, $"after one sweep the gauge is at {full}");
        Assert.Equal($"{MathF.Round(full * 100)}%", director.Percent!.Text);
        host.StepSeconds(2.4);
        Assert.True(director.Gauge.FillAmount < 0.05f, $"after the way back the gauge is at {director.Gauge.FillAmount}");
    }

    private static void Tap(EngineHost host, Vector2 at) => new Finger(host).Tap(at);

    /// <summary>A point over the blurb's link, found by scanning its rectangle with the text's own hit test.</summary>
    private static Vector2 FindLinkPoint(UIText text)
    {
        // Samples every second pixel from the low y edge and returns the first hit, so the test
        // need not know the text layout. Finding none throws, which keeps a missing link from
        // passing as a harmless tap.
        var r = text.RectTransform.ScreenRect;
        for (var y = r.Y; y < r.YMax; y += 2)
            for (var x = r.X; x < r.XMax; x += 2)
                if (text.GetLinkAt(new Vector2(x, y)) == "chime") return new Vector2(x, y);
        throw new Xunit.Sdk.XunitException("the blurb has no chime link on screen");
    }
}

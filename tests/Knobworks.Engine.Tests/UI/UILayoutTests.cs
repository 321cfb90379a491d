/*
 * Exercises UI layout and button input by building small scenes in a real EngineHost and checking
 * the results in window pixels, with y growing upwards. The layout tests load a scene and read
 * ScreenRect straight away, without stepping the host. The button tests go through a shared
 * fixture that feeds pointer changes to the host and steps it after them, so a press, drag or
 * release is seen by a frame before the test looks at clicks, tint or pressed state. Canvas sizes
 * are forced through PixelSizeOverride, which makes the expected numbers independent of a real
 * window.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class UILayoutTests
{
    /// <summary>
    /// Returns a host whose scene is already loaded. The build callback has run by then, so the
    /// locals a test captures in it are filled when this returns, which is why the tests can use
    /// them with a null-forgiving operator. The caller owns the host and disposes it.
    /// </summary>
    private static EngineHost Host(Action<SceneBuilder> build)
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("UI", build)] });
        host.LoadScene("UI");
        return host;
    }

    [Theory]
    // Window pixels, then the button's expected rectangle in pixels: the canvas keeps the whole 1080×1920 reference on screen.
    [InlineData(1080, 1920, 260f, 44f, 560f, 112f)]
    [InlineData(540, 960, 130f, 22f, 280f, 56f)]
    // Wider than the reference: scaled by height (0.5), and the canvas is 2160 units wide, so the centre moves.
    [InlineData(1080, 960, 400f, 22f, 280f, 56f)]
    // Taller: scaled by width (0.5), the canvas 2400 units high, bottom-anchored so y stays.
    [InlineData(540, 1200, 130f, 22f, 280f, 56f)]
    public void A_bottom_anchored_button_lands_where_its_anchors_and_offsets_put_it_on_a_canvas_of_any_size(
        int width, int height, float x, float y, float w, float h)
    {
        RectTransform? button = null;
        using var host = Host(b =>
        {
            var canvas = b.Create<Canvas>("Canvas");
            canvas.PixelSizeOverride = new Vector2(width, height);
            button = b.Create<UIImage>("Button", canvas.Transform).RectTransform;
            // The expected numbers treat the anchor as the pivot too, so the offset runs from the
            // canvas's bottom centre to the button's bottom centre. For 1080×960 the scale is
            // min(1080/1080, 960/1920) = 0.5 and the canvas centre is at 1080 units: x = (1080 -
            // 280) × 0.5 = 400, y = 44 × 0.5 = 22.
            button.Place(new Vector2(0.5f, 0f), new Vector2(560, 112), new Vector2(0, 44));
        });

        var r = button!.ScreenRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_with_insets_pivots_and_the_parents_scale()
    {
        RectTransform? panel = null, inner = null, corner = null;
        using var host = Host(b =>
        {
            var canvas = b.Create<Canvas>("Canvas");
            canvas.PixelSizeOverride = new Vector2(1080, 1920);
            panel = b.Create<UIImage>("Panel", canvas.Transform).RectTransform;
            panel.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
            // An inset of 10 is taken off all four sides, so the 400×200 panel leaves 380×180.
            inner = b.Create<UIImage>("Inner", panel.Transform).RectTransform.Stretch(10);
            corner = b.Create<UIImage>("Corner", panel.Transform).RectTransform;
            // Top-right corner on top-right corner, then 5 units in: the panel ends at (740,
            // 1060), so this one ends at (735, 1055) and starts at (685, 1035).
            corner.Place(new Vector2(1, 1), new Vector2(50, 20), new Vector2(-5, -5));
        });

        Assert.Equal(new Rect(340, 860, 400, 200), panel!.ScreenRect);
        Assert.Equal(new Rect(350, 870, 380, 180), inner!.ScreenRect);
        Assert.Equal(new Rect(685, 1035, 50, 20), corner!.ScreenRect);

        // Scaling the panel about its pivot (its centre) scales what is inside it too.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Distances from the panel's centre (540, 960) halve. The corner's left edge was 145 to
        // the right of it and is now 72.5, giving 612.5. No step runs in between, so reading
        // ScreenRect has to reflect the new scale by itself.
        Assert.Equal(new Rect(440, 910, 200, 100), panel.ScreenRect);
        Assert.Equal(new Rect(445, 915, 190, 90), inner.ScreenRect);
        Assert.Equal(new Rect(612.5f, 997.5f, 25, 10), corner.ScreenRect);
    }

    [Fact]
    public void A_horizontal_layout_sets_its_active_children_side_by_side_and_centres_the_row()
    {
        RectTransform[] cells = [];
        GameObject? hidden = null;
        using var host = Host(b =>
        {
            var canvas = b.Create<Canvas>("Canvas");
            canvas.PixelSizeOverride = new Vector2(1080, 1920);
            var row = b.Create<UIImage>("Row", canvas.Transform);
            row.RectTransform.Place(new Vector2(0, 0), new Vector2(1000, 100), new Vector2(40, 100));
            var layout = row.GameObject.AddComponent<HorizontalLayout>();
            layout.Spacing = 20;
            cells = [
                b.Create<UIImage>("A", row.Transform).RectTransform,
                b.Create<UIImage>("B", row.Transform).RectTransform,
                b.Create<UIImage>("C", row.Transform).RectTransform,
            ];
            cells[0].SizeDelta = new Vector2(100, 50);
            cells[1].SizeDelta = new Vector2(300, 80);
            // Heights differ on purpose: the row's middle is at y 150, so the 50-high cells start
            // at 125 and the 80-high one at 110.
            cells[2].SizeDelta = new Vector2(100, 50);
            var hiddenRect = b.Create<UIImage>("Hidden", row.Transform).RectTransform;
            hiddenRect.SizeDelta = new Vector2(500, 50);
            hidden = hiddenRect.GameObject;
            // Inactive children must take neither width nor spacing. Were this one counted, the
            // first cell would start at 10 instead of 270.
            hidden.SetActive(false);
        });

        // Row 540 wide (100 + 20 + 300 + 20 + 100) centred in 1000 starting at x 40: starts at 270.
        Assert.Equal(new Rect(270, 125, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(390, 110, 300, 80), cells[1].ScreenRect);
        Assert.Equal(new Rect(710, 125, 100, 50), cells[2].ScreenRect);

        // A fourth child makes the row 1060 wide: wider than the space, it overhangs both ends equally.
        hidden!.SetActive(true);
        Assert.Equal(new Rect(10, 125, 100, 50), cells[0].ScreenRect);
    }
}

/// <summary>
/// Covers how presses, drags, the interactable flag and a covering canvas decide whether a button's
/// click listeners run.
/// </summary>
public sealed class UIButtonTests
{
    /// <summary>
    /// Scene with one button on a half-scale canvas and a full-screen image on a second canvas
    /// sorted above it. Button and Cover are assigned while the scene loads, so they are usable
    /// only once the constructor has loaded it. Clicks counts listener calls, whether they come
    /// from the pointer or from Click().
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host;
        public UIButton Button = null!;
        public UIImage Cover = null!;
        public int Clicks;

        public Fixture()
        {
            Host = new EngineHost(new EngineHostOptions
            {
                BuildList = [new SceneDefinition("UI", b =>
                {
                    var canvas = b.Create<Canvas>("Canvas");
                    canvas.PixelSizeOverride = new Vector2(540, 960);
                    var image = b.Create<UIImage>("Button", canvas.Transform);
                    image.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 112), new Vector2(0, 44));
                    Button = image.GameObject.AddComponent<UIButton>();
                    Button.onClick.AddListener(() => Clicks++);
                    var label = b.Create<UIText>("Label", image.Transform);
                    label.RectTransform.Stretch();
                    label.Text = "Press";

                    var overlay = b.Create<Canvas>("Overlay");
                    overlay.PixelSizeOverride = new Vector2(540, 960);
                    overlay.SortingOrder = 10;
                    Cover = b.Create<UIImage>("Cover", overlay.Transform);
                    Cover.RectTransform.Stretch();
                    // Starts hidden so that the button can be reached; a test switches it on to
                    // check blocking.
                    Cover.GameObject.SetActive(false);
                })],
            });
            Host.LoadScene("UI");
            // Runs one frame before any pointer input arrives.
            Host.Step();
        }

        // The button covers x 130..410, y 22..78 of the 540×960 screen.
        public void Tap(float downX, float downY, float upX, float upY)
        {
            Host.Pointer.Down(downX, downY);
            Host.Step();
            // The move gets a frame of its own, so the button sees the pointer at its new place
            // before the release. A tap that stays put skips that frame.
            if (upX != downX || upY != downY)
            {
                Host.Pointer.Move(upX, upY);
                Host.Step();
            }
            Host.Pointer.Up();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(270f, 50f, 270f, 50f, 1)]   // a tap in the middle (through the label, which does not take touches)
    [InlineData(131f, 23f, 409f, 77f, 1)]   // down near one corner, up near the other: still on the button
    [InlineData(100f, 50f, 100f, 50f, 0)]   // beside it
    [InlineData(270f, 50f, 270f, 300f, 0)]  // pressed, then dragged off before release
    [InlineData(270f, 300f, 270f, 50f, 0)]  // pressed elsewhere, released on it
    public void A_click_needs_the_touch_to_go_down_and_up_on_the_button(float dx, float dy, float ux, float uy, int clicks)
    {
        using var f = new Fixture();
        f.Tap(dx, dy, ux, uy);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void Pressing_tints_the_button_while_held_over_it_and_clears_on_release()
    {
        using var f = new Fixture();
        var image = f.Button.GetComponent<UIImage>()!;
        f.Host.Pointer.Down(270, 50);
        f.Host.Step();
        Assert.True(f.Button.IsPressed);
        Assert.Equal(f.Button.PressedTint, image.Tint);
        // Leaving the button clears the pressed state but does not end the press: coming back
        // without a new Down sets it again, and the release then counts as one click.
        f.Host.Pointer.Move(270, 500);
        f.Host.Step();
        Assert.False(f.Button.IsPressed);
        f.Host.Pointer.Move(270, 50);
        f.Host.Step();
        Assert.True(f.Button.IsPressed);
        f.Host.Pointer.Up();
        f.Host.Step();
        Assert.False(f.Button.IsPressed);
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_is_covered_by_a_higher_canvas_takes_no_click()
    {
        using var f = new Fixture();
        f.Button.Interactable = false;
        f.Tap(270, 50, 270, 50);
        // Click() is refused as well as the pointer tap, and reports that by returning false.
        Assert.False(f.Button.Click());
        Assert.Equal(0, f.Clicks);
        Assert.Equal(f.Button.DisabledTint, f.Button.GetComponent<UIImage>()!.Tint);

        f.Button.Interactable = true;
        f.Cover.GameObject.SetActive(true);
        f.Tap(270, 50, 270, 50);
        Assert.Equal(0, f.Clicks);
        // The point (5, 900) lies outside the button, so only the full-screen cover can make this
        // true. The same query turns false at the end, once the cover is inactive again.
        Assert.True(UIEvents.IsPointerOverUI(new Vector2(5, 900)));

        f.Cover.GameObject.SetActive(false);
        f.Tap(270, 50, 270, 50);
        Assert.True(f.Button.Click());
        // One click from the tap and one from calling Click(); the earlier refused attempts added
        // nothing.
        Assert.Equal(2, f.Clicks);
        Assert.False(UIEvents.IsPointerOverUI(new Vector2(5, 900)));
    }
}

/*
 * Tests a knob that turns to face the finger, using a simulated pointer and the knob's plane in a
 * real scene. PanelKnob builds a knob facing the camera, and Towards turns a heading into a pixel
 * offset, so a test can place the finger at a known angle. RootValue is the heading in degrees and
 * Value its position within Range, from 0 to 1. The caller of PanelKnob owns the returned scene
 * and disposes it.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Tests.Controls.Range;

[Collection("Engine statics")]
public sealed class RotaryControllerTests
{
    /// <summary>A knob on a panel facing the camera: heading 0 is up the screen, 90 to the right.</summary>
    private static (DeviceScene Scene, RotaryController Knob) PanelKnob(Vector2 range, float bias = 0f, float value = 0f)
    {
        RotaryController knob = null!;
        var scene = new DeviceScene(s =>
        {
            knob = DeviceScene.Control<RotaryController>(s, "knob", Vector3.Zero, new Vector3(1f, 0.2f, 1f), DeviceScene.FacingCamera);
            knob.Range = range;
            knob.bias = bias;
            knob.value = value;
        });
        return (scene, knob);
    }

    /// <summary>
    /// Sine goes to x and cosine to y, the reverse of the usual circle, so that 0 points up and
    /// angles grow clockwise: 90 degrees and 60 pixels give (60, 0).
    /// </summary>
    private static Vector2 Towards(float headingDegrees, float pixels) =>
        new Vector2(MathF.Sin(headingDegrees * Quat.Deg2Rad), MathF.Cos(headingDegrees * Quat.Deg2Rad)) * pixels;

    /// <summary>
    /// Value is (heading + bias - from) / (to - from) after clamping: 120 in 30..300 gives 90 /
    /// 270, and a finger at 100 with a bias of 20 counts as 120.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, 360f, 0f, 45f, 0.125f)]
    [InlineData(200f, 0f, 360f, 0f, 200f, 200f / 360f)]
    [InlineData(120f, 30f, 300f, 0f, 120f, 90f / 270f)]
    [InlineData(100f, 0f, 360f, 20f, 120f, 120f / 360f)]
    // Clamped at the ends of the range, whichever side of it the finger is.
    [InlineData(10f, 30f, 300f, 0f, 30f, 0f)]
    [InlineData(330f, 30f, 300f, 0f, 300f, 1f)]
    public void The_knob_points_where_the_finger_is_clamped_into_its_range(
        float fingerHeading, float from, float to, float bias, float rootValue, float value)
    {
        var (scene, knob) = PanelKnob(new Vector2(from, to), bias, value: 0.5f);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        // Touching down off centre shows that the angle is taken from the knob's middle rather
        // than from the touch point.
        scene.Finger.Down(centre + new Vector2(3f, 3f));
        scene.Finger.Move(centre + Towards(fingerHeading, 80f));

        Assert.Equal(rootValue, knob.RootValue, 0.5f);
        Assert.Equal(value, knob.Value, 0.002f);
    }

    [Fact]
    public void The_knob_follows_the_finger_around_not_the_drag_length()
    {
        var (scene, knob) = PanelKnob(new Vector2(0f, 360f));
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(centre);
        scene.Finger.Move(centre + Towards(90f, 60f));
        var right = knob.RootValue;
        scene.Finger.Move(centre + Towards(270f, 150f));

        Assert.Equal(90f, right, 0.5f);
        Assert.Equal(270f, knob.RootValue, 0.5f);
    }

    [Fact]
    public void Within_ten_pixels_of_the_start_nothing_turns_and_only_used_moves_notify()
    {
        var (scene, knob) = PanelKnob(new Vector2(0f, 360f), value: 0.25f);
        using var _ = scene;
        var updates = DeviceScene.CountUpdates(knob);
        var start = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(start);
        // Left is heading 270, so a knob that used this 9.5-pixel move would jump away from its
        // starting 90 degrees.
        scene.Finger.Move(start + new Vector2(-9.5f, 0f));
        Assert.Equal(0.25f, knob.Value);
        Assert.Equal(90f, knob.RootValue);
        Assert.Equal(0, updates());

        scene.Finger.Move(start + new Vector2(-40f, 0f));
        scene.Finger.Up();

        Assert.Equal(270f, knob.RootValue, 1f);
        // The start and the lift are not used; one move was.
        Assert.Equal(1, updates());
    }

    [Fact]
    public void A_finger_whose_ray_misses_the_knob_s_plane_changes_nothing()
    {
        // A knob lying flat below the camera's eye line: rays through the upper half of the screen never meet its plane.
        RotaryController knob = null!;
        using var scene = new DeviceScene(s =>
        {
            knob = DeviceScene.Control<RotaryController>(s, "flat knob", new Vector3(0f, -2f, 0f), new Vector3(1f, 0.2f, 1f));
            knob.value = 0.5f;
        });
        var updates = DeviceScene.CountUpdates(knob);

        scene.Finger.Down(TouchPoints.ScreenOf(new Vector3(0f, -2f, 0f)));
        // The touch began on the knob, so the gesture belongs to it, and this move is far beyond
        // ten pixels; that leaves the missed plane as the reason nothing changes.
        scene.Finger.Move(new Vector2(Screen.Width / 2f, Screen.Height * 0.8f));

        Assert.Equal(0.5f, knob.Value);
        Assert.Equal(180f, knob.RootValue);
        Assert.Equal(0, updates());
    }
}

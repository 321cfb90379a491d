/*
 * Tests a two-axis stick by dragging it with a simulated finger, and its packing of both axes into
 * one float by calling PackValue and UnpackValue directly. The Stick helper builds a scene with a
 * travel of 100 pixels per unit and a range of 30, and hands the scene back for the test to
 * dispose. Drags are in pixels from the stick's centre on screen.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Tests.Controls.Range;

[Collection("Engine statics")]
public sealed class JoystickControllerTests
{
    private static (DeviceScene Scene, JoystickController Stick) Stick(Vector2 start, Vector2 inverse)
    {
        JoystickController stick = null!;
        var scene = new DeviceScene(s =>
        {
            stick = DeviceScene.Control<JoystickController>(s, "stick", Vector3.Zero, new Vector3(1f, 1f, 1f));
            stick.distance = 100f;
            stick.range = 30f;
            stick.inverse = inverse;
            stick.value = start;
        });
        return (scene, stick);
    }

    /// <summary>
    /// The new value is start + drag / 100 * inverse, then clamped to -1..1. In the fourth row x is
    /// 0.2 - 40/100 = -0.2 and y is 0.2 + 30/100 = 0.5; in the fifth x would reach 1.5 and stops at
    /// 1.
    /// </summary>
    [Theory]
    // start x, y; drag right, up; inverse x, y; expected x, y. Up moves x, right moves y, each clamped on its own.
    [InlineData(0f, 0f, 300f, 0f, 1f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 50f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0.5f, -0.5f, -80f, -200f, 1f, 1f, -1f, -1f)]
    [InlineData(0.2f, 0.2f, 30f, 40f, -1f, 1f, -0.2f, 0.5f)]
    [InlineData(0.9f, 0f, 60f, 60f, 1f, -1f, 1f, -0.6f)]
    public void A_drag_moves_each_component_along_its_screen_axis_clamped_per_axis(
        float startX, float startY, float right, float up, float inverseX, float inverseY, float x, float y)
    {
        var (scene, stick) = Stick(new Vector2(startX, startY), new Vector2(inverseX, inverseY));
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Drag(centre, centre + new Vector2(right, up));

        Assert.Equal(x, stick.BaseValue.X, 0.001f);
        Assert.Equal(y, stick.BaseValue.Y, 0.001f);
        Assert.Equal(stick.BaseValue * 30f, stick.RootValue);
        Assert.Equal(JoystickController.PackValue(stick.BaseValue), stick.Value);
    }

    [Fact]
    public void Switching_input_off_mid_drag_returns_the_stick_to_where_the_gesture_found_it()
    {
        var (scene, stick) = Stick(new Vector2(0.2f, -0.3f), Vector2.One);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(centre);
        scene.Finger.Move(centre + new Vector2(40f, 40f));
        // By now the stick is at (0.6, 0.1); switching off must undo the move, not freeze it
        // there.
        scene.Handler.ReceiveUserControll = false;

        Assert.Equal(0.2f, stick.BaseValue.X, 0.0001f);
        Assert.Equal(-0.3f, stick.BaseValue.Y, 0.0001f);
    }

    [Fact]
    public void A_start_configured_beyond_the_travel_begins_at_the_stops()
    {
        var (scene, stick) = Stick(new Vector2(3f, -2f), Vector2.One);
        using var _ = scene;

        Assert.Equal(new Vector2(1f, -1f), stick.BaseValue);
        Assert.Equal(new Vector2(30f, -30f), stick.RootValue);
    }

    /// <summary>
    /// Each component becomes hundredths counted from -1, and x is scaled by 1000: (-0.5, 0.25)
    /// gives 50 * 1000 + 125 = 50125. Half steps go to the even number, so 112.5 becomes 112 and
    /// 87.5 becomes 88.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100100f)]
    [InlineData(1f, -1f, 200000f)]
    [InlineData(-1f, -1f, 0f)]
    [InlineData(-0.5f, 0.25f, 50125f)]
    // Hundredths round half to even; beyond the travel a component counts as its end.
    [InlineData(0.125f, -0.125f, 112088f)]
    [InlineData(3f, -7f, 200000f)]
    public void The_scalar_value_packs_both_components_into_one_whole_number(float x, float y, float packed)
    {
        Assert.Equal(packed, JoystickController.PackValue(new Vector2(x, y)));

        var back = JoystickController.UnpackValue(packed);
        // Rounding to hundredths loses up to 0.005 per component; the extra 0.0001 covers float
        // error.
        Assert.Equal(Math.Clamp(x, -1f, 1f), back.X, 0.0051f);
        Assert.Equal(Math.Clamp(y, -1f, 1f), back.Y, 0.0051f);
    }
}

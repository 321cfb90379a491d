/*
 * Tests a drum whose value follows the signed length of a drag, divided by a distance of 200
 * pixels and clamped to 0..1. The Drum helper maps the value onto 0 to 90 degrees, optionally
 * reversed, and returns the scene for the test to dispose. Finger strokes start on or near the
 * drum's centre, and both Value and the shown RootValue are checked.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Tests.Controls.Range;

[Collection("Engine statics")]
public sealed class RotarySliderControllerTests
{
    private static (DeviceScene Scene, RotarySliderController Drum) Drum(float value, bool inverse = false)
    {
        RotarySliderController drum = null!;
        var scene = new DeviceScene(s =>
        {
            drum = DeviceScene.Control<RotarySliderController>(s, "drum", Vector3.Zero, new Vector3(1.5f, 1f, 1f));
            drum.distance = 200f;
            drum.xRange = new Vector2(0f, 90f);
            drum.inverse = inverse;
            drum.value = value;
        });
        return (scene, drum);
    }

    /// <summary>
    /// 100 pixels are worth 0.5: 0.2 + 100/200 = 0.7, while 250 pixels would give 1.45 and stop at
    /// 1.
    /// </summary>
    [Theory]
    // Away from the bottom-left corner counts positive, towards it negative, whatever the direction on screen.
    [InlineData(0.2f, 100f, 0f, 0.7f)]
    [InlineData(0.2f, 0f, 100f, 0.7f)]
    [InlineData(0.7f, -100f, 0f, 0.2f)]
    [InlineData(0.7f, 0f, -100f, 0.2f)]
    [InlineData(0.2f, 250f, 0f, 1f)]
    [InlineData(0.2f, -250f, 0f, 0f)]
    public void A_drag_moves_the_value_by_its_signed_length_over_the_distance(float start, float dx, float dy, float expected)
    {
        var (scene, drum) = Drum(start);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Drag(centre, centre + new Vector2(dx, dy));

        Assert.Equal(expected, drum.Value, 0.001f);
        Assert.Equal(expected * 90f, drum.RootValue, 0.1f);
    }

    [Fact]
    public void Each_gesture_is_measured_from_where_the_last_one_left_the_drum()
    {
        var (scene, drum) = Drum(0.2f);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Drag(centre, centre + new Vector2(100f, 0f));
        var afterFirst = drum.Value;
        // Starts 40 pixels right of centre, not where the first stroke ended, so only its own -100
        // pixels count: 0.7 - 0.5 = 0.2.
        scene.Finger.Drag(centre + new Vector2(40f, 0f), centre + new Vector2(-60f, 0f));

        Assert.Equal(0.7f, afterFirst, 0.001f);
        Assert.Equal(0.2f, drum.Value, 0.001f);
    }

    [Fact]
    public void Switching_input_off_mid_drag_puts_the_drum_back_where_the_gesture_found_it()
    {
        // Inverse flips the shown angle, not the drag: 100 pixels to the right still raise the
        // value to 0.7, and the final 0.2 shows as (1 - 0.2) * 90 = 72 degrees.
        var (scene, drum) = Drum(0.2f, inverse: true);
        using var _ = scene;
        var updates = DeviceScene.CountUpdates(drum);
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(centre);
        scene.Finger.Move(centre + new Vector2(100f, 0f));
        Assert.Equal(0.7f, drum.Value, 0.001f);

        // The closing record has both points at the origin: a zero-length drag.
        scene.Handler.ReceiveUserControll = false;

        Assert.Equal(0.2f, drum.Value, 0.001f);
        // Inverse shows value 0 at the far end of the range.
        Assert.Equal(72f, drum.RootValue, 0.01f);
        Assert.Equal(2, updates());
    }
}

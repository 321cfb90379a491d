using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>Where the finger goes: world points projected to screen pixels, and where a control is pressed.</summary>
[Collection("Engine statics")]
public sealed class TouchPointsTests
{
    [Theory]
    // world point; where it shows as a share of the screen; whether it lies in front of the camera
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, 30f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, -20f, 0.5f, 0.5f, false)]
    public void A_world_point_shows_through_the_touch_camera_in_pixels_from_the_bottom_left(float x, float y, float z, float across, float up, bool inFront)
    {
        using var scene = new AutoplayScene(_ => { });
        var world = new Vector3(x, y, z);
        var expected = new Vector2(Screen.Width * across, Screen.Height * up);

        Assert.Equal(inFront, TouchPoints.TryScreenOf(world, out var seen));
        Assert.Equal(expected, TouchPoints.ScreenOf(world));
        if (inFront) Assert.Equal(expected, seen);
    }

    [Fact]
    public void Up_and_right_in_the_world_are_up_and_right_on_the_screen()
    {
        using var scene = new AutoplayScene(_ => { });
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        var upRight = TouchPoints.ScreenOf(new Vector3(1f, 1f, 0f)) - centre;

        Assert.True(upRight.X > 1f && upRight.Y > 1f, $"(1, 1, 0) shows {upRight} from the middle");
    }

    [Fact]
    public void A_control_is_pressed_in_the_middle_of_the_face_it_turns_outwards()
    {
        ButtonController button = null!;
        using var scene = new AutoplayScene(s =>
            button = DeviceScene.Control<ButtonController>(s, "key", new Vector3(1f, 2f, 0f), new Vector3(1f, 0.4f, 1f), DeviceScene.FacingCamera));

        var press = TouchPoints.PressPoint(button);

        // The face turned to the camera lies half the box's height nearer it.
        Assert.Equal(1f, press.X, 1e-4f);
        Assert.Equal(2f, press.Y, 1e-4f);
        Assert.Equal(-0.2f, press.Z, 1e-4f);
        Assert.True(TouchPoints.RoutesTo(TouchPoints.ScreenOf(press), button));
    }
}

/*
 * Plays finger gestures on a slider in a small simulated scene and checks the value it takes from
 * them. Track builds the scene and returns it with the slider, and each test must dispose the
 * scene. The tests turn world points into screen points, move the finger there, then compare
 * Value, a fraction from 0 to 1, with RootValue, the matching position along the track.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Tests.Controls.Range;

[Collection("Engine statics")]
public sealed class SliderControllerTests
{
    /// <summary>A track 4 units long running up the screen (its local z), with a box in front of its lower end.</summary>
    private static (DeviceScene Scene, SliderController Slider) Track(SliderController.EBehaviour behaviour = SliderController.EBehaviour.Default, bool withArea = true)
    {
        // Assigned inside the scene's setup callback, so the returned slider is only non-null
        // because that callback has run by the time the constructor returns.
        SliderController slider = null!;
        var scene = new DeviceScene(s =>
        {
            slider = DeviceScene.Control<SliderController>(s, "slider", Vector3.Zero, new Vector3(0.4f, 0.2f, 4f), DeviceScene.FacingCamera);
            if (withArea) slider.handleArea = slider.GetComponent<BoxCollider>();
            slider.behaviour = behaviour;
            slider.value = 0.5f;
            DeviceScene.Box(s, "blocker", new Vector3(0f, -1.5f, -1f), new Vector3(1f, 0.6f, 0.2f));
        });
        return (scene, slider);
    }

    [Fact]
    public void The_handle_follows_the_finger_only_while_it_is_over_the_slider_s_own_collider_and_keeps_it_on_lift()
    {
        var (scene, slider) = Track();
        using var _ = scene;
        var updates = DeviceScene.CountUpdates(slider);
        // The 4-unit length gives -2 to 2, so a touch at height 1 reads (1 + 2) / 4 = 0.75 and one
        // at -1 reads 0.25.
        Assert.Equal(new Vector2(-2f, 2f), slider.ZRange);

        scene.Finger.Down(TouchPoints.ScreenOf(new Vector3(0f, 1f, 0f)));
        var atTouch = slider.Value;
        scene.Finger.Move(TouchPoints.ScreenOf(new Vector3(0f, -1f, 0f)));
        var lowered = slider.Value;
        // Off the track into empty space, then over the box in front of it.
        scene.Finger.Move(TouchPoints.ScreenOf(new Vector3(1.5f, -1f, 0f)));
        scene.Finger.Move(TouchPoints.ScreenOf(new Vector3(0f, -1.5f, -1f)));
        scene.Finger.Up();

        // The hit lies on the track's front face, a hair nearer the camera than its centre line.
        Assert.Equal(0.75f, atTouch, 0.005f);
        Assert.Equal(0.25f, lowered, 0.005f);
        Assert.Equal(lowered, slider.Value);
        Assert.Equal(-1f, slider.RootValue, 0.02f);
        // One update for the touch and one for the first move; the two moves off the track and the
        // lift add none.
        Assert.Equal(2, updates());
    }

    [Theory]
    [InlineData(SliderController.EBehaviour.Default, 0.75f, 2f)]
    [InlineData(SliderController.EBehaviour.Inverse, 0.25f, -2f)]
    public void Inverse_puts_value_0_at_the_positive_end(SliderController.EBehaviour behaviour, float valueAtUpperHalf, float rootAtOne)
    {
        var (scene, slider) = Track(behaviour);
        using var _ = scene;

        scene.Finger.Down(TouchPoints.ScreenOf(new Vector3(0f, 1f, 0f)));
        Assert.Equal(valueAtUpperHalf, slider.Value, 0.005f);

        // Out of range on purpose: 1.7 is held at 1, which lies at +2 by default and at -2 when
        // inverted.
        slider.UpdateValue(1.7f);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(rootAtOne, slider.RootValue, 0.001f);
    }

    [Fact]
    public void A_slider_without_its_handle_area_says_so_once_and_ignores_gestures()
    {
        var (scene, slider) = Track(withArea: false);
        using var _ = scene;

        scene.Finger.Drag(TouchPoints.ScreenOf(new Vector3(0f, 1f, 0f)), TouchPoints.ScreenOf(new Vector3(0f, -1f, 0f)));

        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1, scene.Host.Log.Count("'slider'", LogLevel.Error));
    }
}

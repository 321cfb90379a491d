/*
 * Checks that a two-state lever flips when a finger drag goes far enough towards the state it is
 * not in. Tumbler builds the lever with a drag range of 0.5 and, unless told otherwise, a panel
 * behind it. The panel matters because the drag is followed by what lies under the finger, so
 * without it a drag that leaves the lever has no end point to measure.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Tests.Controls.Toggle;

[Collection("Engine statics")]
public sealed class TumblerControllerTests
{
    /// <summary>A lever whose local z runs up the screen, on a panel the finger drags across.</summary>
    private static (DeviceScene Scene, TumblerController Tumbler) Tumbler(bool on, bool withPanel = true)
    {
        TumblerController tumbler = null!;
        var scene = new DeviceScene(s =>
        {
            // Centred at depth 0.5 and 0.2 thick, the panel has its front face at 0.4, the depth
            // at which the tests' drags across it end.
            if (withPanel) DeviceScene.Box(s, "panel", new Vector3(0f, 0f, 0.5f), new Vector3(6f, 6f, 0.2f));
            tumbler = DeviceScene.Control<TumblerController>(s, "tumbler", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.6f), DeviceScene.FacingCamera);
            tumbler.dragRange = 0.5f;
            tumbler.isEnabled = on;
        });
        return (scene, tumbler);
    }

    [Theory]
    // Shorter than dragRange: no flip, but it notifies.
    [InlineData(false, 0.35f, false, 1)]
    [InlineData(true, -0.35f, true, 1)]
    [InlineData(false, 1f, true, 1)]
    [InlineData(true, -1f, false, 1)]
    // Asking for the state it already has: nothing at all.
    [InlineData(true, 1f, true, 0)]
    [InlineData(false, -1f, false, 0)]
    public void A_drag_flips_the_tumbler_only_past_its_drag_range_and_towards_the_other_state(bool on, float up, bool after, int updates)
    {
        var (scene, tumbler) = Tumbler(on);
        using var _ = scene;
        var count = DeviceScene.CountUpdates(tumbler);

        // The sign of the height asks for a state, up for on and down for off, and its size is
        // compared with the range: 0.35 falls short of 0.5, while 1 passes it.
        scene.Finger.Drag(TouchPoints.ScreenOf(Vector3.Zero), TouchPoints.ScreenOf(new Vector3(0f, up, 0.4f)));

        Assert.Equal(after, tumbler.IsEnabled);
        Assert.Equal(updates, count());
    }

    [Fact]
    public void One_gesture_flips_it_on_and_dragging_back_past_the_start_flips_it_off()
    {
        var (scene, tumbler) = Tumbler(on: false);
        using var _ = scene;
        var states = new List<bool>();
        tumbler.OnUpdated += () => states.Add(tumbler.IsEnabled);

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));
        scene.Finger.Move(TouchPoints.ScreenOf(new Vector3(0f, 1f, 0.4f)));
        scene.Finger.Move(TouchPoints.ScreenOf(new Vector3(0f, -1f, 0.4f)));
        scene.Finger.Up();

        // Both flips come from the moves of a single touch, and the lift adds no third
        // notification.
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void A_drag_that_ends_over_nothing_changes_nothing()
    {
        var (scene, tumbler) = Tumbler(on: false, withPanel: false);
        using var _ = scene;
        var count = DeviceScene.CountUpdates(tumbler);

        scene.Finger.Drag(TouchPoints.ScreenOf(Vector3.Zero), TouchPoints.ScreenOf(new Vector3(0f, 1.5f, 0f)));

        Assert.False(tumbler.IsEnabled);
        Assert.Equal(0, count());
    }
}

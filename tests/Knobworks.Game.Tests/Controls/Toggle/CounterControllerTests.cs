/*
 * Checks a counter that shows one digit and is on while that digit equals a hidden one,
 * DestinationValue. Counter builds a scene from a seed, which lets the tests cover several
 * starting draws. Taps go through the scene's finger, while the last test redraws directly with
 * RandomValue.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Tests.Controls.Toggle;

[Collection("Engine statics")]
public sealed class CounterControllerTests
{
    private static (DeviceScene Scene, CounterController Counter) Counter(int seed)
    {
        CounterController counter = null!;
        var scene = new DeviceScene(s => counter = DeviceScene.Control<CounterController>(s, "counter", Vector3.Zero, Vector3.One), seed);
        return (scene, counter);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Each_tap_steps_the_digit_round_from_9_to_0_and_it_is_on_exactly_at_the_hidden_digit(int seed)
    {
        var (scene, counter) = Counter(seed);
        using var _ = scene;
        var over = TouchPoints.ScreenOf(Vector3.Zero);
        Assert.False(counter.IsEnabled);
        var shown = new List<int> { counter.RootValue };

        // Ten taps make a full turn from any starting digit. The counter passes the hidden digit
        // on the way and ends on the digit it began with, so it must be off again at the end.
        for (var tap = 0; tap < 10; tap++)
        {
            scene.Finger.Down(over);
            scene.Finger.Up();
            shown.Add(counter.RootValue);
            Assert.Equal(counter.RootValue == counter.DestinationValue, counter.IsEnabled);
        }

        for (var i = 1; i < shown.Count; i++) Assert.Equal((shown[i - 1] + 1) % 10, shown[i]);
        Assert.Contains(0, shown);
        Assert.False(counter.IsEnabled);
    }

    [Fact]
    public void Only_the_touch_down_counts_a_drag_across_it_is_one_step()
    {
        var (scene, counter) = Counter(3);
        using var _ = scene;
        var before = counter.RootValue;
        var updates = DeviceScene.CountUpdates(counter);
        var over = TouchPoints.ScreenOf(Vector3.Zero);

        // The drag also moves and lifts the finger, yet only its touch-down may change the digit
        // and notify.
        scene.Finger.Drag(over, over + new Vector2(30f, 30f));

        Assert.Equal((before + 1) % 10, counter.RootValue);
        Assert.Equal(1, updates());
    }

    [Fact]
    public void A_new_draw_never_shows_the_hidden_digit_and_starts_unsolved()
    {
        var (scene, counter) = Counter(11);
        using var _ = scene;
        var hidden = new HashSet<int>();

        for (var draw = 0; draw < 200; draw++)
        {
            counter.RandomValue();
            hidden.Add(counter.DestinationValue);
            Assert.NotEqual(counter.DestinationValue, counter.RootValue);
            Assert.False(counter.IsEnabled);
        }

        // Ten distinct values mean that no digit is left out as the hidden one; 200 draws give
        // each of them ample chance to appear.
        Assert.Equal(10, hidden.Count);
    }
}

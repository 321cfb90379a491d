/*
 * Checks how CounterVisual rolls a ten-faced flap when its CounterController changes digit.
 * DigitCounter builds a seeded scene and returns it with a Counter, which holds the parts and adds
 * up the flap's rotation. Tap and Settle sample the flap after each press, release or step; code
 * that moves the scene without sampling risks losing turns from the sum. The tests then compare
 * the total turn, the active faces and the lamp with the controller's state.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Visuals;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Game.Tests.Presentation.Visuals;

[Collection("Engine statics")]
public sealed class CounterVisualTests
{
    /// <summary>
    /// Roll time in seconds, given to the visual and also used for the waits, which add 0.1 so that
    /// a roll has finished before it is checked.
    /// </summary>
    private const float Duration = 0.25f;

    private sealed class Counter
    {
        public CounterController Control = null!;
        public CounterVisual Visual = null!;
        public Transform Flap = null!;
        public CounterIndicator Indicator = null!;
        public List<GameObject> Faces = [];

        /// <summary>The flap's turn about its local X axis, followed frame by frame so whole turns add up.</summary>
        public float Turned;
        /// <summary>
        /// Angle in degrees at the latest sample. Track sets it without touching Turned, so the
        /// starting pose does not count as a turn.
        /// </summary>
        private float lastAngle;

        public void Track() => lastAngle = Angle();

        /// <summary>
        /// Adds the shortest way from the last angle to the present one. From 170 to -170 the raw
        /// difference is -340, which wraps to 20. The flap must therefore turn less than half a
        /// turn between samples, or the sum goes wrong.
        /// </summary>
        public void Sample()
        {
            var angle = Angle();
            Turned += Quat.Wrap180(angle - lastAngle);
            lastAngle = angle;
        }

        /// <summary>The flap's angle about local X: forward is (0, −sin a, cos a).</summary>
        public float Angle()
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Flap.LocalRotation);
            return MathF.Atan2(-forward.Y, forward.Z) * Quat.Rad2Deg;
        }

        /// <summary>
        /// Returns the indexes of the active faces in ascending order. DigitCounter adds the faces
        /// from 0 to 9, so an index is also the digit.
        /// </summary>
        public int[] Showing()
        {
            var shown = new List<int>();
            for (var i = 0; i < Faces.Count; i++) if (Faces[i].ActiveSelf) shown.Add(i);
            return [.. shown];
        }
    }

    private static (DeviceScene Scene, Counter Counter) DigitCounter(int seed)
    {
        var c = new Counter();
        var scene = new DeviceScene(s =>
        {
            c.Control = DeviceScene.Control<CounterController>(s, "counter", Vector3.Zero, Vector3.One);
            c.Flap = s.Create("flap", c.Control.Transform).Transform;
            for (var digit = 0; digit < 10; digit++) c.Faces.Add(s.Create($"face {digit}", c.Flap));
            c.Indicator = s.Create<CounterIndicator>("lamp");
            c.Indicator.on = s.Create("lit", c.Indicator.Transform);
            c.Indicator.off = s.Create("dark", c.Indicator.Transform);
            c.Visual = c.Control.GameObject.AddComponent<CounterVisual>();
            c.Visual.handle = c.Flap;
            c.Visual.duration = Duration;
            c.Visual.indicator = c.Indicator;
            c.Visual.numbers = c.Faces;
        }, seed);
        // Must follow the scene's construction: a flap that starts on an odd digit already stands
        // at 180 degrees, and without this the first sample would count that as a turn.
        c.Track();
        return (scene, c);
    }

    /// <summary>
    /// Rounds the time up to whole frames at 60 a second, so the wait is not cut short, and samples
    /// after each frame.
    /// </summary>
    private static void Settle(DeviceScene scene, Counter c, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60.0);
        for (var i = 0; i < frames; i++)
        {
            scene.Host.Step();
            c.Sample();
        }
    }

    private static void Tap(DeviceScene scene, Counter c)
    {
        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));
        c.Sample();
        scene.Finger.Up();
        c.Sample();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void The_first_frame_shows_the_drawn_digit_with_odd_digits_face_down(int seed)
    {
        var (scene, c) = DigitCounter(seed);
        // The scene comes out of a tuple, so this extra local is what disposes it at the end of
        // the test.
        using var _ = scene;
        var digit = c.Control.RootValue;

        Assert.Equal([digit], c.Showing());
        Assert.Equal(digit, c.Visual.CurrentId);
        // Digit 3 expects 180 degrees and digit 4 expects 0. The small offset keeps an angle a
        // hair below zero from wrapping to almost 360 and failing the comparison.
        Assert.Equal(180f * (digit % 2), Quat.Wrap360(c.Angle() + 0.001f), 0.01f);
        Assert.False(c.Indicator.IsEnabled);
        Assert.True(c.Indicator.off!.ActiveSelf);
    }

    [Fact]
    public void Every_tap_rolls_the_flap_one_step_and_then_shows_only_the_new_digit_round_through_9_to_0()
    {
        var (scene, c) = DigitCounter(21);
        using var _ = scene;

        // Ten single steps pass through all the digits and back to the first, so the wrap from 9
        // to 0 is met whatever digit was drawn.
        for (var tap = 1; tap <= 10; tap++)
        {
            Tap(scene, c);
            // The old face stays up while the flap rolls.
            Assert.Equal(2, c.Showing().Length);
            Settle(scene, c, Duration + 0.1);

            // The total keeps growing, 540 after the third tap for example, so the wrap to 0 must
            // roll onwards and not back.
            Assert.Equal(180f * tap, c.Turned, 0.5f);
            Assert.Equal([c.Control.RootValue], c.Showing());
            Assert.Equal(c.Control.IsEnabled, c.Indicator.IsEnabled);
            Assert.Equal(!c.Control.IsEnabled, c.Indicator.off!.ActiveSelf);
        }
    }

    [Fact]
    public void Quick_taps_add_their_steps_up_and_a_jump_of_several_digits_rolls_one_step()
    {
        var (scene, c) = DigitCounter(4);
        using var _ = scene;

        Tap(scene, c);
        Tap(scene, c);
        Tap(scene, c);
        Settle(scene, c, Duration + 0.1);
        // Three taps give 3 × 180 degrees although the later ones arrive before the first roll is
        // over, so an interrupted roll must not lose its remainder.
        Assert.Equal(540f, c.Turned, 0.5f);
        Assert.Equal([c.Control.RootValue], c.Showing());

        var before = c.Control.RootValue;
        // Draws again until the digit differs by at least 2, so the change is a real jump. The
        // total then grows by a single step, from 540 to 720.
        do c.Control.RandomValue();
        while (Math.Abs(c.Control.RootValue - before) < 2);
        Settle(scene, c, Duration + 0.1);

        Assert.Equal(720f, c.Turned, 0.5f);
        Assert.Equal([c.Control.RootValue], c.Showing());
    }

    [Fact]
    public void An_update_that_leaves_the_digit_alone_changes_nothing_not_even_the_lamp()
    {
        var (scene, c) = DigitCounter(9);
        using var _ = scene;
        // Solved behind the visual's back; only a change of digit would show it.
        c.Control.IsEnabled = true;

        c.Control.UpdateValue(0f);
        Settle(scene, c, Duration + 0.1);

        Assert.Equal(0f, c.Turned, 0.01f);
        Assert.False(c.Indicator.IsEnabled);
        Assert.Equal([c.Control.RootValue], c.Showing());
    }
}

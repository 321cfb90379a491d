/*
 * Checks that RotaryVisual eases a knob's cap towards the RotaryController's heading instead of
 * jumping there. PanelKnob builds the scene, and the tests drag a finger around the knob's centre
 * on screen, step the host and read the cap's local Y angle while it moves and after it settles.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Presentation.Visuals;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Game.Tests.Presentation.Visuals;

[Collection("Engine statics")]
public sealed class RotaryVisualTests
{
    /// <summary>
    /// Screen offset for a heading: 0 degrees gives (0, pixels) and 90 gives (pixels, 0), so
    /// headings grow from the Y axis towards the X axis.
    /// </summary>
    private static Vector2 Towards(float headingDegrees, float pixels) =>
        new Vector2(MathF.Sin(headingDegrees * Quat.Deg2Rad), MathF.Cos(headingDegrees * Quat.Deg2Rad)) * pixels;

    private static (DeviceScene Scene, RotaryController Knob, Transform Cap) PanelKnob(float duration)
    {
        RotaryController knob = null!;
        Transform cap = null!;
        var scene = new DeviceScene(s =>
        {
            knob = DeviceScene.Control<RotaryController>(s, "knob", Vector3.Zero, new Vector3(1f, 0.2f, 1f), DeviceScene.FacingCamera);
            // A quarter of the full turn, which is the 90 degrees expected in the first frame.
            knob.value = 0.25f;
            cap = s.Create("cap", knob.Transform).Transform;
            var visual = knob.GameObject.AddComponent<RotaryVisual>();
            visual.handle = cap;
            visual.duration = duration;
        });
        return (scene, knob, cap);
    }

    [Fact]
    public void The_first_frame_puts_the_cap_at_the_knob_s_starting_heading()
    {
        var (scene, _, cap) = PanelKnob(0.2f);
        using var _ = scene;

        Assert.Equal(90f, cap.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Across_the_wrap_from_350_to_10_degrees_the_cap_turns_the_short_way_through_20_degrees()
    {
        var (scene, knob, cap) = PanelKnob(0.2f);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);
        scene.Finger.Down(centre);
        scene.Finger.Move(centre + Towards(350f, 100f));
        scene.Host.StepSeconds(0.5);
        Assert.Equal(350f, cap.LocalEulerAngles.Y, 0.5f);

        scene.Finger.Move(centre + Towards(10f, 100f));
        Assert.Equal(10f, knob.RootValue, 0.5f);
        var headings = new List<float>();
        // Twenty frames last about a third of a second, longer than the 0.2 second easing, so the
        // last heading is the settled one.
        for (var frame = 0; frame < 20; frame++)
        {
            // Wrapped to ±180, 350 becomes -10, so the short way is a plain run from -10 to 10.
            // The long way round would leave that band, and a jump would show no headings on one
            // side of zero.
            headings.Add(Quat.Wrap180(cap.LocalEulerAngles.Y));
            scene.Host.Step();
        }

        Assert.All(headings, h => Assert.InRange(h, -10.5f, 10.5f));
        Assert.Contains(headings, h => h < -1f);
        Assert.Contains(headings, h => h > 1f);
        Assert.Equal(10f, cap.LocalEulerAngles.Y, 0.5f);
    }

    [Fact]
    public void While_the_finger_drags_the_cap_trails_and_settles_one_duration_after_the_last_move()
    {
        var (scene, knob, cap) = PanelKnob(0.25f);
        using var _ = scene;
        var centre = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(centre);
        for (var heading = 100f; heading <= 160f; heading += 10f) scene.Finger.Move(centre + Towards(heading, 100f));
        var behind = cap.LocalEulerAngles.Y;
        // At 0.1 seconds the 0.25 second easing is still under way; the further 0.2 takes it past
        // its end.
        scene.Host.StepSeconds(0.1);
        var stillMoving = cap.LocalEulerAngles.Y;
        scene.Host.StepSeconds(0.2);

        Assert.True(behind < 159f, $"the cap should trail the knob, it is at {behind}");
        Assert.True(stillMoving < 159.9f, $"{stillMoving}");
        Assert.Equal(knob.RootValue, cap.LocalEulerAngles.Y, 0.05f);
    }
}

/*
 * Checks how the control visuals cope with missing parts and which pose they give their handles in
 * the first frame, and follows a piano key and a button's start effect through a press. Scenes are
 * made in the DeviceScene callback, where components are added and their fields filled before any
 * frame is read. Build does this for the starting pose tests, choosing the control and its visual
 * by Device. The scenes use engine statics, so the class shares the collection that keeps such
 * tests from running in parallel.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Visuals;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Game.Tests.Presentation.Visuals;

[Collection("Engine statics")]
public sealed class VisualSetupTests
{
    /// <summary>
    /// Pairs each visual with the control it needs. The test below runs once per row, so a new
    /// visual is covered by adding a row.
    /// </summary>
    public static TheoryData<Type, Type> VisualsAndControls => new()
    {
        { typeof(ButtonVisual), typeof(ButtonController) },
        { typeof(KeyVisual), typeof(ButtonController) },
        { typeof(PianoKeyVisual), typeof(ButtonController) },
        { typeof(ButtonVisualEffects), typeof(ButtonController) },
        { typeof(RotaryVisual), typeof(RotaryController) },
        { typeof(RotarySliderVisual), typeof(RotarySliderController) },
        { typeof(SliderVisual), typeof(SliderController) },
        { typeof(TumblerVisual), typeof(TumblerController) },
        { typeof(JoystickVisual), typeof(JoystickController) },
        { typeof(CounterVisual), typeof(CounterController) },
    };

    [Theory]
    [MemberData(nameof(VisualsAndControls))]
    public void A_visual_without_its_control_or_its_parts_says_so_in_one_line_and_the_scene_plays_on(Type visual, Type control)
    {
        ButtonController other = null!;
        using var scene = new DeviceScene(s =>
        {
            // Two ways to be incomplete: "lonely" has the visual but no control, while
            // "unfinished" has both but none of the visual's fields filled in.
            s.Create("lonely").AddComponent(visual);
            var bare = s.Create("unfinished");
            bare.AddComponent(control);
            bare.AddComponent(visual);
            other = DeviceScene.Control<ButtonController>(s, "other button", Vector3.Zero, Vector3.One);
        });

        // Start and end are the same point, so this is a press and release in place on the other
        // button, which must switch on despite its broken neighbours.
        scene.Finger.Drag(TouchPoints.ScreenOf(Vector3.Zero), TouchPoints.ScreenOf(Vector3.Zero));
        scene.Host.Step(5);

        // Keeps only lines that begin with the visual's type name, so errors logged by the control
        // itself do not affect the counts. Five steps have run by now, so a complaint made in each
        // frame would show up as more than one.
        var errors = scene.Host.Log.Lines(LogLevel.Error).Where(l => l.StartsWith(visual.Name, StringComparison.Ordinal)).ToList();
        Assert.Equal(1, errors.Count(l => l.Contains("'lonely'") && l.Contains(control.Name)));
        Assert.Equal(1, errors.Count(l => l.Contains("'unfinished'")));
        Assert.True(other.IsEnabled);
    }

    /// <summary>
    /// Selects the branch in Build and, through its name, labels the object and the failure
    /// messages.
    /// </summary>
    public enum Device { RotarySlider, Slider, Tumbler, Joystick, Button }

    /// <summary>
    /// The angles follow from the values in Build. Half of the range 0 to 90 is 45; a tumbler that
    /// is on takes the upper end of its range, 25; a stick at (0.5, -0.2) with a range of 30 tilts
    /// 15 about X and -6 about Z.
    /// </summary>
    [Theory]
    [InlineData(Device.RotarySlider, 45f, 0f, 0f)]
    [InlineData(Device.Tumbler, 25f, 0f, 0f)]
    [InlineData(Device.Joystick, 15f, 0f, -6f)]
    public void The_first_frame_turns_the_handle_to_the_control_s_starting_pose(Device device, float x, float y, float z)
    {
        var (scene, handle) = Build(device);
        using var _ = scene;

        Assert.True(Quat.Angle(Quat.Euler(x, y, z), handle.LocalRotation) < 0.01f, $"{device}: {handle.LocalEulerAngles}");
    }

    /// <summary>
    /// The slider's area is 4 long and centred, so it runs from -2 to 2 along Z, and 0.75 of the
    /// way is 1. The button starts switched on and so takes its on position.
    /// </summary>
    [Theory]
    // The slider's handle was placed off its axis in the scene; the first frame puts it on.
    [InlineData(Device.Slider, 0f, 0f, 1f)]
    [InlineData(Device.Button, 0f, -0.05f, 0f)]
    public void The_first_frame_moves_the_handle_to_the_control_s_starting_position(Device device, float x, float y, float z)
    {
        var (scene, handle) = Build(device);
        using var _ = scene;

        Assert.True(Vector3.Distance(new Vector3(x, y, z), handle.LocalPosition) < 1e-4f, $"{device}: {handle.LocalPosition}");
    }

    private static (DeviceScene Scene, Transform Handle) Build(Device device)
    {
        Transform handle = null!;
        var scene = new DeviceScene(s =>
        {
            var go = s.Create(device.ToString());
            handle = s.Create("handle", go.Transform).Transform;
            // Deliberately away from the expected positions, so the position tests fail if the
            // visual does not move the handle in the first frame.
            handle.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
            switch (device)
            {
                case Device.RotarySlider:
                    var drum = go.AddComponent<RotarySliderController>();
                    drum.xRange = new Vector2(0f, 90f);
                    drum.value = 0.5f;
                    go.AddComponent<RotarySliderVisual>().handle = handle;
                    break;
                case Device.Slider:
                    // The collider comes first because the slider takes it as its handleArea.
                    var box = go.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.2f, 0.2f, 4f);
                    var slider = go.AddComponent<SliderController>();
                    slider.handleArea = box;
                    slider.value = 0.75f;
                    go.AddComponent<SliderVisual>().handle = handle;
                    break;
                case Device.Tumbler:
                    go.AddComponent<TumblerController>().isEnabled = true;
                    var lever = go.AddComponent<TumblerVisual>();
                    lever.handle = handle;
                    lever.xRange = new Vector2(-25f, 25f);
                    break;
                case Device.Joystick:
                    var stick = go.AddComponent<JoystickController>();
                    stick.value = new Vector2(0.5f, -0.2f);
                    stick.range = 30f;
                    go.AddComponent<JoystickVisual>().handle = handle;
                    break;
                case Device.Button:
                    go.AddComponent<ButtonController>().isEnabled = true;
                    var cap = go.AddComponent<ButtonVisual>();
                    cap.Handle = handle;
                    cap.onPossition = new Vector3(0f, -0.05f, 0f);
                    cap.offPossition = Vector3.Zero;
                    break;
            }
        });
        return (scene, handle);
    }

    [Fact]
    public void A_piano_key_tips_down_while_held_and_back_up_when_released_whatever_its_latch()
    {
        Transform key = null!;
        ButtonController button = null!;
        using var scene = new DeviceScene(s =>
        {
            button = DeviceScene.Control<ButtonController>(s, "key", Vector3.Zero, Vector3.One);
            key = s.Create("key top", button.Transform).Transform;
            // Starts tilted, so finding the key level before any touch proves that the first frame
            // applied offRotation.
            key.LocalEulerAngles = new Vector3(30f, 0f, 0f);
            var visual = button.GameObject.AddComponent<PianoKeyVisual>();
            visual.Handle = key;
            visual.offRotation = new Vector3(0f, 0f, 0f);
            visual.onRotation = new Vector3(6f, 0f, 0f);
            visual.duration = 0.1f;
        });
        var released = key.LocalRotation;

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));
        // Twice the visual's duration, so the key has finished tipping when its rotation is read.
        scene.Host.StepSeconds(0.2);
        var held = key.LocalRotation;
        scene.Finger.Up();
        scene.Host.StepSeconds(0.2);

        Assert.True(Quat.Angle(Quaternion.Identity, released) < 0.01f);
        Assert.True(Quat.Angle(Quat.Euler(6f, 0f, 0f), held) < 0.01f);
        // The button stays latched on after the release, yet the key is level again: the key
        // follows the finger and not the latch.
        Assert.True(button.IsEnabled);
        Assert.True(Quat.Angle(Quaternion.Identity, key.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_start_effect_plays_until_the_button_s_first_update_then_stops_with_its_animation()
    {
        GameObject effect = null!;
        Animator animator = null!;
        ButtonController button = null!;
        using var scene = new DeviceScene(s =>
        {
            button = DeviceScene.Control<ButtonController>(s, "play button", Vector3.Zero, Vector3.One);
            effect = s.Create("glow", button.Transform);
            animator = effect.AddComponent<Animator>();
            // The controller declares the stop trigger that the test later looks for on the
            // animator.
            animator.Controller = new AnimatorController().AddTrigger(ButtonVisualEffects.StopTrigger).AddState("Glowing");
            var fx = button.GameObject.AddComponent<ButtonVisualEffects>();
            fx._fxStartEffect = effect;
            fx._fxAnimator = animator;
        });
        Assert.True(effect.ActiveSelf);

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        // The press alone brings the button's first update, so the effect must be off before the
        // finger is lifted.
        Assert.False(effect.ActiveSelf);
        Assert.True(animator.IsTriggerSet(ButtonVisualEffects.StopTrigger));

        effect.SetActive(true);
        effect.SetActive(false);
        // The release must not bring the effect back on.
        scene.Finger.Up();
        Assert.False(effect.ActiveSelf);
    }
}

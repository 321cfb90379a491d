/*
 * Sets the bot's solvers to work on one device at a time and checks that they reach their goals
 * through the simulated pointer. The device is built in a lambda that runs inside AutoplayScene's
 * constructor, which also steps the first frame, so the captured control is set and running when
 * the solver starts. A solver answers with a bool, and the tests also read the control's own state
 * to confirm it. The last two tests check limits: with the touch handler off nothing may change,
 * and UI lying over a control must not be pressed.
 */
using System.Numerics;
using Knobworks.Content.Devices;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>The bot's gesture solvers, each on a small scene of one device, worked only through the simulated pointer.</summary>
[Collection("Engine statics")]
public sealed class SolverTests
{
    [Theory]
    // range from, to; bias; start value; window; tilt of the panel (x, z); world mode
    [InlineData(0f, 360f, 0f, 0.1f, 0.5f, 0.6f, 0f, 0f, false)]
    [InlineData(30f, 300f, 20f, 0.9f, 0.05f, 0.1f, 0f, 0f, false)]
    [InlineData(0f, 360f, 0f, 0.5f, 0f, 0.03f, 0f, 0f, false)]
    [InlineData(0f, 360f, 45f, 0.95f, 0.15f, 0.2f, 0f, 0f, false)]
    // A knob on a panel leaning back and turned, measured in its own frame and in the world's.
    [InlineData(0f, 360f, 0f, 0.1f, 0.7f, 0.75f, 35f, 25f, false)]
    [InlineData(0f, 270f, 10f, 0.8f, 0.2f, 0.25f, 35f, 25f, true)]
    // A knob lying on a desk below the eye line.
    [InlineData(0f, 360f, 0f, 0.3f, 0.6f, 0.65f, 90f, 0f, false)]
    public void A_knob_is_turned_into_its_window(float from, float to, float bias, float start, float lower, float upper, float tiltX, float tiltZ, bool worldMove)
    {
        RotaryController knob = null!;
        using var scene = new AutoplayScene(s =>
        {
            // With a tilt of 90 the X rotation below comes to 0 and the knob lies flat. At the
            // camera's own height it would be seen edge on, so it is moved 2 units down to show
            // its top.
            var position = tiltX == 90f ? new Vector3(0f, -2f, 0f) : Vector3.Zero;
            // A tilt of 0 leaves −90 degrees about X, which turns the knob's flat face to the
            // camera; the tilt leans it back from there.
            knob = DeviceScene.Control<RotaryController>(s, "knob", position, new Vector3(1f, 0.2f, 1f), Quat.Euler(-90f + tiltX, 0f, tiltZ));
            knob.Range = new Vector2(from, to);
            knob.bias = bias;
            knob.worldMove = worldMove;
            knob.value = start;
        });

        // The narrowest window, 0 to 0.03, also lies against the end of the range, so a small
        // overshoot there has no room.
        Assert.True(KnobSolver.Solve(scene.Finger, knob, new RangeGoal(lower, upper)));
        Assert.InRange(knob.Value, lower, upper);
    }

    [Theory]
    // drag distance; where the drum is; start value; window
    [InlineData(200f, 0f, 0f, 0.1f, 0.6f, 0.7f)]
    [InlineData(200f, 0f, 0f, 0.9f, 0.2f, 0.25f)]
    // Far more drag than the screen holds, or than the way to the corner: several gestures.
    [InlineData(1500f, 0f, 0f, 0f, 0.9f, 1f)]
    [InlineData(300f, -2.6f, -4.8f, 0.95f, 0.05f, 0.1f)]
    [InlineData(300f, 2.6f, 4.8f, 0.05f, 0.9f, 0.95f)]
    public void A_drum_is_rolled_into_its_window(float distance, float x, float y, float start, float lower, float upper)
    {
        RotarySliderController drum = null!;
        using var scene = new AutoplayScene(s =>
        {
            drum = DeviceScene.Control<RotarySliderController>(s, "drum", new Vector3(x, y, 0f), new Vector3(1f, 0.8f, 0.8f));
            // The drag that takes the drum through its whole travel. At 1500, going from 0 to a
            // window that starts at 0.9 needs about 1350 pixels, which is why that row takes
            // several gestures.
            drum.distance = distance;
            drum.xRange = new Vector2(0f, 270f);
            drum.value = start;
        });

        Assert.True(DrumSolver.Solve(scene.Finger, drum, new RangeGoal(lower, upper)));
        Assert.InRange(drum.Value, lower, upper);
    }

    [Theory]
    [InlineData(SliderController.EBehaviour.Default, 0f, 0.5f, 0.9f, 0.95f)]
    [InlineData(SliderController.EBehaviour.Inverse, 0f, 0.5f, 0.1f, 0.12f)]
    // A track running across the screen, its handle starting at an end.
    [InlineData(SliderController.EBehaviour.Default, 90f, 1f, 0.3f, 0.35f)]
    [InlineData(SliderController.EBehaviour.Inverse, 90f, 0f, 0.6f, 0.62f)]
    public void A_slider_is_slid_into_its_window(SliderController.EBehaviour behaviour, float turn, float start, float lower, float upper)
    {
        SliderController slider = null!;
        using var scene = new AutoplayScene(s =>
        {
            // Leaning back a little, so the finger's hits lie off the track's centre line.
            slider = DeviceScene.Control<SliderController>(s, "slider", Vector3.Zero, new Vector3(0.4f, 0.3f, 4f), Quat.Euler(-70f, 0f, turn));
            // The slider's own box serves as its handle area, and it is set here so that it is in
            // place before the slider wakes.
            slider.handleArea = slider.GetComponent<BoxCollider>();
            slider.behaviour = behaviour;
            slider.value = start;
        });

        // The Default and Inverse rows share this one call, so the solver has to find for itself
        // which way the handle must be dragged.
        Assert.True(SliderSolver.Solve(scene.Finger, slider, new RangeGoal(lower, upper)));
        Assert.InRange(slider.Value, lower, upper);
    }

    [Theory]
    // drag distance; direction factors; start; windows as a trigger holds them (reaching past the stops)
    [InlineData(100f, 1f, 1f, 0f, 0f, 0.8f, 1.2f, -0.3f, 0.3f)]
    [InlineData(150f, -1f, 1f, 0.5f, 0.5f, -1.25f, -0.9f, -0.2f, 0.4f)]
    // Two full travels of 400 pixels each way: more than the screen is wide.
    [InlineData(400f, 1f, 1f, -1f, -1f, 0.7f, 1f, 0.75f, 1f)]
    [InlineData(120f, 1f, -1f, 0.9f, -0.9f, -0.1f, 0.1f, 0.85f, 1.15f)]
    public void A_joystick_is_pushed_into_both_windows(float distance, float inverseX, float inverseY, float startX, float startY,
        float lowerX, float upperX, float lowerY, float upperY)
    {
        JoystickController stick = null!;
        using var scene = new AutoplayScene(s =>
        {
            stick = DeviceScene.Control<JoystickController>(s, "stick", new Vector3(0.5f, 1f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
            stick.distance = distance;
            stick.inverse = new Vector2(inverseX, inverseY);
            stick.value = new Vector2(startX, startY);
        });
        // The stick's limits of −1 and 1 go along with each window because a trigger's window may
        // reach past a stop, as 0.8 to 1.2 does; a solver aiming at the middle of that, 1.0, would
        // already be at the stop.
        var x = RangeGoal.Within(new Vector2(lowerX, upperX), -1f, 1f);
        var y = RangeGoal.Within(new Vector2(lowerY, upperY), -1f, 1f);

        Assert.True(JoystickSolver.Solve(scene.Finger, stick, x, y));
        // Both axes are read after the single call, so bringing one axis into its window must not
        // leave the other outside.
        Assert.InRange(stick.BaseValue.X, lowerX, upperX);
        Assert.InRange(stick.BaseValue.Y, lowerY, upperY);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_button_is_pressed_until_it_shows_the_wanted_state(bool start, bool wanted)
    {
        ButtonController button = null!;
        using var scene = new AutoplayScene(s =>
        {
            button = DeviceScene.Control<ButtonController>(s, "button", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.3f));
            button.isEnabled = start;
        });
        // Counting starts after the scene is built, so setting the start state is not taken for a
        // press. The row that starts in the wanted state expects 0, which means the solver must
        // look before it taps.
        var presses = 0;
        button.OnEnableToogle += () => presses++;

        Assert.True(TapSolver.Solve(scene.Finger, button, new ToggleGoal(wanted)));
        Assert.Equal(wanted, button.IsEnabled);
        Assert.Equal(start == wanted ? 0 : 1, presses);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_counter_is_stepped_round_to_its_hidden_digit(int seed)
    {
        CounterController counter = null!;
        using var scene = new AutoplayScene(s => counter = DeviceScene.Control<CounterController>(s, "counter", Vector3.Zero, new Vector3(0.5f, 0.8f, 0.3f)), seed);
        // Steps forward from the shown digit to the hidden one, wrapping after 9: from 7 to 2 is
        // (2 − 7 + 10) % 10 = 5, by way of 8, 9, 0, 1 and 2. It has to be worked out before
        // solving, because the taps change RootValue.
        var taps = (counter.DestinationValue - counter.RootValue + 10) % 10;

        Assert.True(TapSolver.Solve(scene.Finger, counter, new ToggleGoal(true)));
        Assert.True(counter.IsEnabled);
        Assert.Equal(counter.DestinationValue, counter.RootValue);
        // One gesture for each step, so a solver that overshot and went round again would fail
        // here.
        Assert.Equal(taps, scene.Finger.Gestures);
    }

    [Theory]
    // start; wanted; drag range in the lever's units; the lever's turn on its panel
    [InlineData(false, true, 0.5f, 0f)]
    [InlineData(true, false, 0.5f, 0f)]
    [InlineData(false, true, 1.2f, 90f)]
    [InlineData(true, false, 0.3f, 30f)]
    public void A_tumbler_is_flipped_by_a_drag_across_its_panel(bool start, bool wanted, float dragRange, float turn)
    {
        TumblerController tumbler = null!;
        using var scene = new AutoplayScene(s =>
        {
            // Stands behind the lever, its front at z 0.4, and reaches well beyond it, so the drag
            // has a surface to cross after it leaves the lever.
            DeviceScene.Box(s, "panel", new Vector3(0f, 0f, 0.5f), new Vector3(6f, 8f, 0.2f));
            tumbler = DeviceScene.Control<TumblerController>(s, "tumbler", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.6f), Quat.Euler(-90f, 0f, turn));
            tumbler.dragRange = dragRange;
            tumbler.isEnabled = start;
        });

        // The lever is turned by 0, 30 or 90 degrees on its panel, so a drag in one fixed screen
        // direction would not serve all rows.
        Assert.True(TumblerSolver.Solve(scene.Finger, tumbler, new ToggleGoal(wanted)));
        Assert.Equal(wanted, tumbler.IsEnabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_record_player_s_needle_is_brought_onto_its_hidden_mark(int seed)
    {
        VinylController player = null!;
        using var scene = new AutoplayScene(s =>
        {
            player = Devices.RecordPlayer(s, null, Vector3.Zero, Devices.OnDesk);
            // No generator runs in this scene, so the player is made workable by hand.
            player.isInteractable = true;
        }, seed, cameraAt: new Vector3(0f, 1.8f, -1.6f), lookAt: new Vector3(0f, 0.1f, 0f), touchLayers: Devices.TouchLayers);
        // Read before the solver starts, so that the comparison at the end can show the mark was
        // not moved to meet the needle.
        var mark = player.Point;
        Assert.False(player.IsEnabled);

        Assert.True(VinylSolver.Solve(scene.Finger, player));
        Assert.True(player.IsEnabled);
        // Played by the finger alone: the mark is where it was drawn.
        Assert.Equal(mark, player.Point);
    }

    /// <summary>
    /// Public because the theory below is public and takes it as a parameter.
    /// </summary>
    public enum Kind { Knob, Drum, Slider, Joystick, Button, Counter, Tumbler }

    [Theory]
    [InlineData(Kind.Knob)]
    [InlineData(Kind.Drum)]
    [InlineData(Kind.Slider)]
    [InlineData(Kind.Joystick)]
    [InlineData(Kind.Button)]
    [InlineData(Kind.Counter)]
    [InlineData(Kind.Tumbler)]
    public void With_the_game_s_touch_handler_switched_off_the_bot_changes_nothing(Kind kind)
    {
        BaseInteractableObject control = null!;
        using var scene = new AutoplayScene(s =>
        {
            // Gives the dragged kinds, the tumbler above all, a surface behind them, so that a
            // failure is due to the handler and not to a missing panel.
            DeviceScene.Box(s, "panel", new Vector3(0f, 0f, 1f), new Vector3(6f, 8f, 0.2f));
            control = kind switch
            {
                Kind.Knob => DeviceScene.Control<RotaryController>(s, "c", Vector3.Zero, new Vector3(1f, 0.2f, 1f), DeviceScene.FacingCamera),
                Kind.Drum => DeviceScene.Control<RotarySliderController>(s, "c", Vector3.Zero, Vector3.One),
                Kind.Slider => DeviceScene.Control<SliderController>(s, "c", Vector3.Zero, new Vector3(0.4f, 0.2f, 4f), DeviceScene.FacingCamera),
                Kind.Joystick => DeviceScene.Control<JoystickController>(s, "c", Vector3.Zero, Vector3.One),
                Kind.Button => DeviceScene.Control<ButtonController>(s, "c", Vector3.Zero, Vector3.One),
                Kind.Counter => DeviceScene.Control<CounterController>(s, "c", Vector3.Zero, Vector3.One),
                _ => DeviceScene.Control<TumblerController>(s, "c", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.6f), DeviceScene.FacingCamera),
            };
            // The slider gets its handle area as in its own test, so that it is fully set up and
            // the handler is all that stands in the way.
            if (control is SliderController slider) slider.handleArea = slider.GetComponent<BoxCollider>();
        });
        // AutoplayScene switches the handler on while it builds the scene, so it can be switched
        // off only after that.
        scene.Handler.receiveUserControll = false;
        var updates = 0;
        control.OnUpdated += () => updates++;
        var before = control.Value;

        // The joystick goes to its solver directly because it needs a goal for each axis, whereas
        // Drive takes one range and Switch one state.
        var solved = kind switch
        {
            Kind.Knob or Kind.Drum or Kind.Slider => ControlSolvers.Drive(scene.Finger, control, new RangeGoal(0.9f, 0.95f)),
            Kind.Joystick => JoystickSolver.Solve(scene.Finger, (JoystickController)control, new RangeGoal(0.5f, 0.6f), new RangeGoal(0.5f, 0.6f)),
            _ => ControlSolvers.Switch(scene.Finger, (BaseInteractableToogle)control, new ToggleGoal(true)),
        };

        Assert.False(solved);
        Assert.Equal(before, control.Value);
        Assert.Equal(0, updates);
        // Shows that the solver did try. Without this, one that gave up before touching the screen
        // would pass the checks above.
        Assert.True(scene.Finger.Gestures > 0);
    }

    [Fact]
    public void The_finger_never_goes_down_on_the_UI_covering_part_of_a_control()
    {
        RotaryController knob = null!;
        UIButton cover = null!;
        using var scene = new AutoplayScene(s =>
        {
            // Two units wide, so that its rim shows around the 200 by 200 cover and leaves the
            // finger somewhere to press.
            knob = DeviceScene.Control<RotaryController>(s, "knob", Vector3.Zero, new Vector3(2f, 0.2f, 2f), DeviceScene.FacingCamera);
            var canvas = s.Create<Canvas>("Canvas");
            var image = s.Create<UIImage>("Restart", canvas.Transform);
            // Over the knob's middle (the screen's centre), leaving its rim free.
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
            cover = image.GameObject.AddComponent<UIButton>();
        });
        // A tap that landed on the cover would be counted here, so the zero below shows that the
        // knob was turned from its free rim.
        var clicks = 0;
        cover.onClick.AddListener(() => clicks++);

        Assert.True(KnobSolver.Solve(scene.Finger, knob, new RangeGoal(0.6f, 0.65f)));
        Assert.Equal(0, clicks);
    }
}

using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Tests.Devices;

/// <summary>Every control of every level can be reached and worked by a finger at the place a player would touch it.</summary>
[Collection("Engine statics")]
public sealed class DeviceReachTests
{
    public static TheoryData<string> Levels => [.. GameSettings.AllLevels];

    /// <summary>The controls a finger picks directly: the candidates, and the record player's arm, head and record.</summary>
    private static List<BaseInteractableObject> Touchable()
    {
        var all = new List<BaseInteractableObject>();
        foreach (var c in Objects.FindAll<BaseInteractableObject>())
            if (c is not VinylController) all.Add(c);
        return all;
    }

    /// <summary>
    /// The controls, each while the camera shows it: all of them for a room that fits the screen; in a wider one,
    /// those in view at the start, then those in view at each of the camera's viewpoints. Every control shows in one.
    /// </summary>
    private static IEnumerable<BaseInteractableObject> InEachView(LevelPlayer player, List<BaseInteractableObject> controls)
    {
        var left = new List<BaseInteractableObject>(controls);
        var camera = Camera.Main!;
        // The poses below are the test's own: a flight started by targets the test happens to meet must not move the camera under them.
        foreach (var pan in Objects.FindAll<BayPan>()) pan.Enabled = false;
        var poses = new List<(Vector3 At, Quaternion Turn, float FieldOfView)> { (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView) };
        if (camera.GetComponent<CameraMover>() is { } mover)
            foreach (var point in mover.points) poses.Add((point!.Point!.Position, point.Point.Rotation, point.FoV));
        foreach (var (at, turn, fieldOfView) in poses)
        {
            camera.Transform.Position = at;
            camera.Transform.Rotation = turn;
            camera.FieldOfView = fieldOfView;
            player.Host.Step();
            foreach (var control in left.ToList())
            {
                if (!TouchPoints.TryScreenOf(control.Transform.Position, out var p) || !TouchPoints.OnScreen(p)) continue;
                left.Remove(control);
                yield return control;
            }
        }
        Assert.True(left.Count == 0, "never in view: " + string.Join(", ", left.Select(c => c.Name)));
    }

    private static Vector3 GrabPoint(BaseInteractableObject control) => control is RotaryController { Name: "Record" }
        // The tone arm's head may come to rest over the spindle: press the record beside its label.
        ? control.Transform.TransformPoint(new Vector3(0.1f, 0.04f, -0.1f))
        : TouchPoints.PressPoint(control);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finger_picks_each_control_where_it_presses_it_and_nothing_else_hides_it(string level)
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(level);

        foreach (var control in InEachView(player, Touchable()))
        {
            var screen = TouchPoints.ScreenOf(GrabPoint(control));
            Assert.InRange(screen.X, 0f, Screen.Width);
            Assert.InRange(screen.Y, 0f, Screen.Height);
            TouchRaycast.Raycast<IInteractableObject>(new Vector3(screen, 0), Knobworks.Content.Devices.Devices.TouchLayers, out var picked);
            Assert.True(ReferenceEquals(picked, control), $"pressing '{control.Name}' in {level} picks '{(picked as Component)?.Name ?? "nothing"}'");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_buttons_lie_over_no_control(string level)
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(level);
        var screen = player.Screen;
        // Skip shows while the level is played, Next once it is won.
        var skip = screen.SkipButton!;
        var skipRect = skip.GetComponent<RectTransform>()!.ScreenRect;
        screen.ShowWin();
        player.Host.Step();

        foreach (var (button, rect) in new[] { screen.HomeButton!, screen.RestartButton!, screen.HintButton!.button!, screen.NextButton! }.Select(b => (b, b.GetComponent<RectTransform>()!.ScreenRect)).Append((skip, skipRect)))
        {
            foreach (var p in new[] { rect.Center, new Vector2(rect.X + 2, rect.Y + 2), new Vector2(rect.XMax - 2, rect.YMax - 2), new Vector2(rect.X + 2, rect.YMax - 2), new Vector2(rect.XMax - 2, rect.Y + 2) })
            {
                TouchRaycast.Raycast<IInteractableObject>(new Vector3(p, 0), Knobworks.Content.Devices.Devices.TouchLayers, out var under);
                Assert.True(under is null, $"{button.Name} in {level} lies over '{(under as Component)?.Name}'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_control_of_a_level_answers_the_finger(string level)
    {
        using var player = new LevelPlayer(seed: 5);
        player.Load(level);

        var controller = Objects.FindFirst<Game.Level.LevelController>()!;
        // The targets the test happens to meet may win the level, which switches the controls off: this test is about the controls.
        void KeepOn()
        {
            if (controller.IsWon) controller.ToogleInteractable(true);
        }
        foreach (var control in InEachView(player, SceneControls.Candidates()))
        {
            switch (control)
            {
                case BaseInteractableRange range:
                    foreach (var target in new[] { 0.8f, 0.25f })
                    {
                        KeepOn();
                        player.WorkRange(range, target);
                        Assert.True(MathF.Abs(range.value - target) < 0.04f, $"'{control.Name}' went to {range.value}, not {target}");
                    }
                    break;
                case JoystickController stick:
                    KeepOn();
                    var before = stick.BaseValue;
                    var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(stick));
                    player.Finger.Down(start);
                    player.Finger.Move(start + new Vector2(stick.distance * 0.5f, stick.distance * 0.5f));
                    player.Finger.Up();
                    // Up raises x; right lowers y, because the stick's y runs against the finger so its tilt follows it.
                    Assert.Equal(before.X + 0.5f, stick.BaseValue.X, 0.02f);
                    Assert.Equal(before.Y - 0.5f, stick.BaseValue.Y, 0.02f);
                    break;
                case BaseInteractableToogle toggle:
                    KeepOn();
                    player.TurnOn(toggle);
                    player.Host.StepSeconds(0.5);
                    Assert.True(toggle.IsEnabled, $"'{control.Name}' did not turn on");
                    break;
            }
        }
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_tumbler_flips_back_off_when_dragged_down_across_its_plate()
    {
        using var player = new LevelPlayer(seed: 5);
        player.Load(Household01.Name);
        var tumbler = Objects.FindFirst<TumblerController>()!;
        player.TurnOn(tumbler);
        Assert.True(tumbler.IsEnabled);

        player.Finger.Down(TouchPoints.ScreenOf(TouchPoints.PressPoint(tumbler)));
        player.Finger.Move(TouchPoints.ScreenOf(tumbler.Transform.TransformPoint(new Vector3(0, 0.04f, -tumbler.dragRange * 2.2f))));
        player.Finger.Up();

        Assert.False(tumbler.IsEnabled);
    }

    [Fact]
    public void The_record_player_turns_on_only_while_the_needle_rests_over_its_mark()
    {
        using var player = new LevelPlayer(seed: 11);
        player.Load(Household02.Name);
        var vinyl = Objects.FindFirst<VinylController>()!;
        var arm = (RotaryController)vinyl.needle!;
        var lamp = Objects.FindAll<Knobworks.Content.Devices.ControlLamp>().Single(l => ReferenceEquals(l.control, vinyl));
        Assert.False(vinyl.IsEnabled);
        Assert.Equal(0f, lamp.Level);

        player.TurnOn(vinyl);
        Assert.True(vinyl.IsEnabled);
        Assert.Equal(1f, lamp.Level);

        // Back to its rest beside the record.
        player.TurnKnob(arm, arm.Range.X, TouchPoints.PressPoint(arm), 0.6f);
        player.Host.StepSeconds(0.5);
        Assert.False(vinyl.IsEnabled);
        Assert.Equal(0f, lamp.Level);
    }
}

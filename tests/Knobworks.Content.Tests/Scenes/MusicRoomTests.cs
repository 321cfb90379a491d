/*
 * Plays the music room levels through a LevelPlayer and checks what is particular to them: the
 * camera's flight to the patch bay, the lamps that follow a control, and the speaker that follows
 * the joystick. Each test loads its level with a given seed, works controls by finger and steps
 * the host for some time before reading the outcome, since the reactions take time. ShowPartOf
 * moves the camera for the lamp test when a control lies out of view.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.MusicRoom;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The music room's own reactions: the flight to the patch bay, the lamps its controls light, the speaker the joystick aims.</summary>
[Collection("Engine statics")]
public sealed class MusicRoomTests
{
    /// <summary>
    /// A seed is usable only if it puts at least one target outside the first bay. The test asserts
    /// that first, because otherwise the win would come at the desk.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_control_room_flies_to_the_patch_bay_once_the_desk_is_done_and_its_lines_can_then_be_plugged_in(int seed)
    {
        using var player = new LevelPlayer(seed);
        player.Load(MusicRoom03.Name);
        var pan = Objects.FindFirst<BayPan>()!;
        var mover = Camera.Main!.GetComponent<CameraMover>()!;
        var chain = LevelPlayer.Chain();
        Assert.True(chain.Any(t => !pan.firstBay.Contains(SceneControls.ControlOf(t)!)), "the seed puts no target across the room, so the level is won at the desk");
        // A line with a target goes in last: the win switches every control off.
        var lines = Objects.FindAll<ConnectorController>().OrderBy(p => chain.Any(t => SceneControls.ControlOf(t) == p)).ToList();
        // The names are sorted for this check because the list itself is ordered by need: false
        // sorts before true, so a line that carries a target comes last.
        Assert.Equal(["Mic Line", "Synth Line"], lines.Select(p => p.Name).Order());
        Assert.All(lines, line => Assert.False(TouchPoints.TryFindTouchPoint(line, out _), $"{line.Name} can be touched before the flight"));

        // Only the desk's targets: the flight must not wait for anything across the room.
        foreach (var trigger in chain.Where(t => pan.firstBay.Contains(SceneControls.ControlOf(t)!)))
        {
            player.Work(trigger);
            player.Host.StepSeconds(0.4);
        }
        // Waits for the look that precedes the flight and the flight itself, with half a second to
        // spare.
        player.Host.StepSeconds(BayPan.FirstLook + MusicRoom03.FlightSeconds + 0.5);

        Assert.True(pan.HasFlown);
        // The last point of the mover is the patch bay, and the camera must stand on it to within
        // 0.01 units.
        Assert.True(Vector3.Distance(mover.points[^1]!.Point!.Position, Camera.Main.Transform.Position) < 0.01f, "the camera did not arrive at the patch bay");
        foreach (var line in lines)
        {
            Assert.True(TouchPoints.TryFindTouchPoint(line, out var at) && TouchPoints.OnScreen(at), $"{line.Name} cannot be touched at the patch bay");
            player.CarryIn(line);
            Assert.True(line.IsEnabled, $"{line.Name} did not go into its socket");
        }
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Each row gives a level, a control in it and the lamp that the control lights. The names are
    /// matched exactly against the objects in the scene.
    /// </summary>
    public static TheoryData<string, string, string> LampsAndControls() => new()
    {
        { MusicRoom01.Name, "Lamp Dimmer", "Reading Lamp Shade" },
        { MusicRoom01.Name, "Wall Light Switch", "Picture Light Tube" },
        { MusicRoom03.Name, "Rack Power", "Rack Lamp" },
        { MusicRoom04.Name, "Volume Knob", "Amp Pilot Lamp" },
        { MusicRoom04.Name, "Neon Switch", "Neon Sign" },
        { MusicRoom05.Name, "On Air Button", "On Air Glass" },
        { MusicRoom06.Name, "Lamp Switch", "Lamp Bulb" },
    };

    [Theory]
    [MemberData(nameof(LampsAndControls))]
    public void A_room_s_lamp_is_dark_until_the_finger_turns_its_control_up(string level, string controlName, string lampName)
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(level);
        // Single makes the control's name a unique key within the level, while several lamp parts
        // may share a name and are all checked.
        var control = Objects.FindAll<BaseInteractableObject>().Single(c => c.Name == controlName);
        var lamps = Objects.FindAll<ControlLamp>().Where(l => l.Name == lampName).ToList();
        Assert.NotEmpty(lamps);
        Assert.All(lamps, l => Assert.Equal(0f, l.Level));
        ShowPartOf(control);

        // A toggle is simply switched on. Any other control is worked to 0.95 of its range, which
        // leaves a margin over the 0.8 that the lamps must pass.
        switch (control)
        {
            case BaseInteractableToogle toggle:
                player.TurnOn(toggle);
                break;
            default:
                player.WorkRange(control, 0.95f);
                break;
        }
        player.Host.StepSeconds(0.3);

        Assert.All(lamps, l => Assert.True(l.Level > 0.8f, $"{lampName} is at {l.Level} with {controlName} at {control.Value}"));
    }

    /// <summary>
    /// The four diagonals pair each horizontal direction with each vertical one, so a swapped or
    /// mirrored axis fails in at least one row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    [InlineData(-1, -1)]
    public void The_lounge_speaker_turns_its_front_where_the_joystick_is_pushed(int right, int up)
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(MusicRoom06.Name);
        var aim = Objects.FindFirst<JoystickAim>()!;
        var stick = aim.stick!;
        // The speaker's front points against its transform's forward axis, so facing the room
        // means a Z close to -1.
        var front = -aim.Transform.Forward;
        Assert.True(front.Z < -0.99f, "the speaker does not face the room at the start");

        var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(stick));
        player.Finger.Drag(start, start + new Vector2(right * 90f, up * 90f));
        player.Host.StepSeconds(0.5);

        // As the player sees it: +X is to the right, +Y up, and the front still faces the room.
        front = -aim.Transform.Forward;
        // The sign alone would pass on a tiny drift, so the front must also have turned by a
        // minimum amount on each axis.
        Assert.True(MathF.Sign(front.X) == right && MathF.Abs(front.X) > 0.15f, $"front {front} after a push of ({right}, {up})");
        Assert.True(MathF.Sign(front.Y) == up && MathF.Abs(front.Y) > 0.1f, $"front {front} after a push of ({right}, {up})");
        Assert.True(front.Z < -0.7f);
    }

    /// <summary>In a room wider than the screen, puts the camera where the part with the control is in view.</summary>
    private static void ShowPartOf(BaseInteractableObject control)
    {
        // A control already on screen needs no move. This also spares rooms whose camera has no
        // mover, as the lines below require one with at least one point.
        if (TouchPoints.TryScreenOf(control.Transform.Position, out var p) && TouchPoints.OnScreen(p)) return;
        var camera = Camera.Main!;
        var last = camera.GetComponent<CameraMover>()!.points[^1]!;
        // Sets the camera straight to the mover's last point instead of waiting for a flight. The
        // field of view is copied too, because it decides where the control appears on screen.
        camera.Transform.Position = last.Point!.Position;
        camera.Transform.Rotation = last.Point.Rotation;
        camera.FieldOfView = last.FoV;
    }
}

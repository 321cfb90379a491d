/*
 * Plays office levels through a seeded level player and checks the parts that react to controls.
 * Each test loads a level, finds the reacting component, works its control by finger or through
 * the player's helpers, steps simulated time for the motion or fade, and then compares the result
 * with the component's own settings. The seed decides which controls carry targets, so the flight
 * test first checks that its seed gives a usable layout.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Office;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>What the office's rooms do beyond every level's checks: the picker arm, the lit screens and lamp, the computer room's flight.</summary>
[Collection("Engine statics")]
public sealed class OfficeTests
{
    [Theory]
    // The finger's move, in the stick's drag distances, right and up.
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.5f, 0.25f)]
    [InlineData(0.25f, -0.75f)]
    [InlineData(1.6f, -1.6f)] // past full tilt: the arm stops at the end of its rails
    public void The_tape_arm_rides_after_the_joystick_right_and_up_as_the_finger_goes(float right, float up)
    {
        using var player = new LevelPlayer(seed: 2);
        player.Load(Office06.Name);
        var arm = Objects.FindFirst<TapeArm>()!;
        var stick = arm.stick!;
        Assert.Equal(arm.centre, arm.Transform.LocalPosition);

        var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(stick));
        player.Finger.Down(start);
        // The offset is in units of the stick's drag distance, so 0.5 is a drag of half that
        // distance, whatever its size on screen.
        player.Finger.Move(start + new Vector2(right, up) * stick.distance);
        player.Finger.Up();
        // The finger is already up here, so the arm must hold the offset after release as well as
        // reach it.
        player.Host.StepSeconds(0.5);

        var moved = arm.Transform.LocalPosition - arm.centre;
        // The drag is clamped to one full tilt and scaled by the reach: 0.5 gives half of reach.X,
        // while 1.6 is cut to 1 and gives all of it.
        Assert.Equal(Math.Clamp(right, -1f, 1f) * arm.reach.X, moved.X, 0.02f);
        Assert.Equal(Math.Clamp(up, -1f, 1f) * arm.reach.Y, moved.Y, 0.02f);
        Assert.Equal(0f, moved.Z, 0.001f);
    }

    [Theory]
    [InlineData(Office02.Name, "Tower Screen", "Tower Power", "Desktop Screen")]
    [InlineData(Office05.Name, "Lamp Shade", "Lamp Switch", null)]
    public void A_screen_or_lamp_lights_with_its_own_switch_only(string level, string lampName, string switchName, string? otherLampName)
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(level);
        var lamps = Objects.FindAll<ControlLamp>();
        var lamp = lamps.Single(l => l.glass!.Name == lampName);
        // A null name means there is no second lamp to compare with, and the check that it stays
        // dark is skipped.
        var other = otherLampName is null ? null : lamps.Single(l => l.glass!.Name == otherLampName);
        var control = (BaseInteractableToogle)lamp.control!;
        Assert.Equal(switchName, control.Name);
        Assert.Equal(0f, lamp.Level);

        player.TurnOn(control);
        player.Host.StepSeconds(0.3);

        // Compared exactly, so the fade must have finished within the 0.3 seconds stepped above.
        Assert.Equal(1f, lamp.Level);
        Assert.True(lamp.glass!.Material.EmissionColor.R > 0.2f, $"{lampName} is lit but shows no glow");
        if (other is not null) Assert.Equal(0f, other.Level);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_computer_room_flies_to_the_desktop_machine_only_once_the_tower_desk_s_targets_all_hold()
    {
        using var player = new LevelPlayer(seed: 6);
        player.Load(Office02.Name);
        var pan = Objects.FindFirst<BayPan>()!;
        var mover = Camera.Main!.GetComponent<CameraMover>()!;
        var chain = LevelPlayer.Chain();
        // Splits the level's targets by desk: only those whose control belongs to the first bay
        // have to hold before the camera leaves.
        var first = chain.Where(t => pan.firstBay.Contains(SceneControls.ControlOf(t)!)).ToList();
        var later = Objects.FindAll<BaseInteractableObject>().Where(c => !pan.firstBay.Contains(c)).ToList();
        // With a single target, the loop below would work nothing, and the partly finished desk
        // would never be tested.
        Assert.True(first.Count >= 2, $"seed 6 puts {first.Count} target(s) on the tower desk; the test needs two");
        Assert.NotEmpty(later);
        Assert.All(later, c => Assert.False(OnScreen(c), $"'{c.Name}' shows before the flight"));

        // Leaves exactly one target open, then waits as long as the first look and a whole flight
        // take, so a camera that left too early would be caught.
        foreach (var trigger in first.Take(first.Count - 1)) player.Work(trigger);
        player.Host.StepSeconds(BayPan.FirstLook + Office02.FlightSeconds);
        Assert.False(pan.HasFlown, "the camera left with a target on the tower desk still open");

        player.Work(first[^1]);
        // The extra half second lets the flight end before the camera is compared with the last
        // point of its path.
        player.Host.StepSeconds(BayPan.FirstLook + Office02.FlightSeconds + 0.5f);
        Assert.True(pan.HasFlown);
        Assert.False(mover.IsMoving);
        Assert.True(Vector3.Distance(mover.points[^1]!.Point!.Position, Camera.Main.Transform.Position) < 0.01f, "the camera did not arrive over the desktop machine");
        Assert.All(later, c => Assert.True(OnScreen(c), $"'{c.Name}' is not on screen after the flight"));
    }

    /// <summary>
    /// A position that cannot be projected counts as off screen. Only the control's own position is
    /// tested, so part of its body may still be in view.
    /// </summary>
    private static bool OnScreen(BaseInteractableObject control) =>
        TouchPoints.TryScreenOf(control.Transform.Position, out var p) && TouchPoints.OnScreen(p);
}

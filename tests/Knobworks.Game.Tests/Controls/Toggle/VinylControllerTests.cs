/*
 * Builds a small record player and checks when it counts as on, where its mark sits and how it
 * passes its interactable flag to its parts. RecordPlayer wires a record with a mark, a tone arm
 * turned by a knob, and the player that links them; SwingArm then turns the arm by finger. The
 * arm's visual follows the knob over time, so a test must let the scene run after a swing before
 * it reads the resting state. Point places the mark by a heading in degrees, clockwise from the
 * top, and a distance from the centre.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Tests.Controls.Toggle;

[Collection("Engine statics")]
public sealed class VinylControllerTests
{
    /// <summary>
    /// Used for both the mark's object and the player's mask; if the two differed, the needle's
    /// probe could not find the mark.
    /// </summary>
    private const int MarkLayer = 9;

    /// <summary>The tone arm's pivot, a little in front of the record and to its right.</summary>
    private static readonly Vector3 Pivot = new(2.5f, 0f, -0.5f);

    /// <summary>The mark at Point (0, 1): straight up from the record's centre.</summary>
    private static readonly Vector3 MarkAtTop = new(0f, 1f, 0f);

    /// <summary>The arm reaches exactly from the pivot to the mark at the top.</summary>
    private static readonly float ArmLength = new Vector2(MarkAtTop.X - Pivot.X, MarkAtTop.Y - Pivot.Y).Length();

    /// <summary>
    /// Filled in by the scene's setup callback, so its members are null until the scene has been
    /// constructed.
    /// </summary>
    private sealed class Player
    {
        public VinylController Vinyl = null!;
        public RotaryController Needle = null!;
        public RotaryController Record = null!;
        public ButtonController Other = null!;
    }

    /// <summary>
    /// A record facing the camera at the origin, with its mark on layer 9; a tone arm turned by a knob at
    /// <see cref="Pivot"/> whose visual swings the arm, the needle tip at its end probing towards the record.
    /// </summary>
    private static (DeviceScene Scene, Player Player) RecordPlayer(bool withNeedle = true, bool vinylInteractable = true)
    {
        var p = new Player();
        var scene = new DeviceScene(s =>
        {
            p.Record = DeviceScene.Control<RotaryController>(s, "record", Vector3.Zero, new Vector3(3f, 0.1f, 3f), DeviceScene.FacingCamera);
            var mark = s.Create("mark", p.Record.Transform);
            mark.Layer = MarkLayer;
            mark.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);

            p.Needle = DeviceScene.Control<RotaryController>(s, "tone arm", Pivot, new Vector3(0.6f, 0.1f, 0.6f), DeviceScene.FacingCamera);
            var arm = s.Create("arm", p.Needle.Transform);
            var tip = s.Create("needle tip", arm.Transform);
            // The tip sits at the far end of the arm along local z, √(2.5² + 1²) ≈ 2.69 units from
            // the pivot, so it comes over the mark when the arm points at it.
            tip.Transform.LocalPosition = new Vector3(0f, 0f, ArmLength);
            // The arm's local −Y faces the record.
            tip.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
            var armVisual = p.Needle.GameObject.AddComponent<RotaryVisual>();
            armVisual.handle = arm.Transform;
            // The swing is not instant, which is why the tests step 0.4 seconds before they expect
            // the needle to be at rest.
            armVisual.duration = 0.2f;

            p.Vinyl = s.Create<VinylController>("vinyl");
            p.Vinyl.isInteractable = vinylInteractable;
            // Leaving out the needle leaves out the record too, so one scene covers both missing
            // references.
            if (withNeedle) p.Vinyl.needle = p.Needle;
            p.Vinyl.needlePoint = tip.Transform;
            p.Vinyl.record = withNeedle ? p.Record : null;
            p.Vinyl.correct = mark.Transform;
            p.Vinyl.mask = LayerMask.OfLayer(MarkLayer);
            // The nearest and farthest distances from the record's centre at which the mark may
            // sit.
            p.Vinyl.offsetLimits = new Vector2(0.5f, 1.2f);

            p.Other = DeviceScene.Control<ButtonController>(s, "other button", new Vector3(-2.5f, -3f, 0f), Vector3.One);
        });
        return (scene, p);
    }

    /// <summary>Turns the tone arm with the finger so that it points along the given screen heading.</summary>
    private static void SwingArm(DeviceScene scene, float x, float y)
    {
        var pivot = TouchPoints.ScreenOf(Pivot);
        scene.Finger.Down(pivot);
        // The heading is normalised, so only its direction counts; the finger always ends 150
        // pixels from the pivot.
        scene.Finger.Move(pivot + Vector2.Normalize(new Vector2(x, y)) * 150f);
        scene.Finger.Up();
    }

    [Fact]
    public void The_player_turns_on_once_the_needle_comes_to_rest_over_the_mark_and_off_when_it_leaves()
    {
        var (scene, p) = RecordPlayer();
        using var _ = scene;
        p.Vinyl.Point = new Vector2(0f, 1f);
        var states = new List<bool>();
        p.Vinyl.OnUpdated += () => states.Add(p.Vinyl.IsEnabled);
        Assert.False(p.Vinyl.IsEnabled);

        // The heading from the pivot to the mark, (-2.5, 1), which brings the tip over the mark.
        SwingArm(scene, MarkAtTop.X - Pivot.X, MarkAtTop.Y - Pivot.Y);
        // The arm is still on its way when the finger lifts.
        var atLift = p.Vinyl.IsEnabled;
        scene.Host.StepSeconds(0.4);

        Assert.False(atLift);
        Assert.True(p.Vinyl.IsEnabled);
        Assert.Equal(1f, p.Vinyl.Value);
        Assert.True(states[^1]);

        // Pointing straight down carries the tip to about (2.5, -2.69), well away from the mark.
        SwingArm(scene, 0f, -1f);
        scene.Host.StepSeconds(0.4);

        Assert.False(p.Vinyl.IsEnabled);
        Assert.False(states[^1]);
    }

    [Fact]
    public void A_mark_placed_beyond_the_limits_sits_at_the_nearest_limit_while_Point_keeps_what_was_written()
    {
        var (scene, p) = RecordPlayer();
        using var _ = scene;

        // Heading 90 is to the right and 5 is beyond the upper limit, so the mark lands at (1.2,
        // 0). Below, heading 180 with 0.1 is raised to 0.5 and lands at (0, -0.5).
        p.Vinyl.Point = new Vector2(90f, 5f);
        var far = p.Vinyl.correct!.Position;
        var written = p.Vinyl.Point;
        p.Vinyl.Point = new Vector2(180f, 0.1f);
        var near = p.Vinyl.correct.Position;

        Assert.Equal(new Vector2(90f, 5f), written);
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0f, 0f), far) < 1e-4f, $"{far}");
        Assert.True(Vector3.Distance(new Vector3(0f, -0.5f, 0f), near) < 1e-4f, $"{near}");
        Assert.Equal(new Vector2(180f, 0.1f), p.Vinyl.Point);
    }

    [Fact]
    public void A_random_mark_lies_within_the_limits_at_a_whole_degree()
    {
        var (scene, p) = RecordPlayer();
        using var _ = scene;

        for (var i = 0; i < 50; i++)
        {
            p.Vinyl.RandomPoint();
            var point = p.Vinyl.Point;
            Assert.InRange(point.X, 0f, 359f);
            Assert.Equal(MathF.Round(point.X), point.X);
            Assert.InRange(point.Y, 0.5f, 1.2f);
            // The record is centred on the origin, so the mark's distance from the origin must
            // equal the radius in Point. No limit alters it, as the draw is already within range.
            Assert.Equal(point.Y, new Vector2(p.Vinyl.correct!.Position.X, p.Vinyl.correct.Position.Y).Length(), 0.0001f);
        }
    }

    [Fact]
    public void Switching_the_player_switches_its_needle_and_record_even_when_its_own_flag_had_that_value()
    {
        var (scene, p) = RecordPlayer(vinylInteractable: false);
        using var _ = scene;
        // The player handed its flag on when it was made.
        Assert.False(p.Needle.IsInteractable);
        Assert.False(p.Record.IsInteractable);
        var toggles = 0;
        p.Vinyl.onInteractebleToogle += () => toggles++;

        // The parts are switched on behind the player's back, so its next write repeats its own
        // value, false, and must still reach them. The toggle event stays silent, since the
        // player's own flag did not change.
        p.Needle.IsInteractable = true;
        p.Record.IsInteractable = true;
        p.Vinyl.IsInteractable = false;

        Assert.False(p.Needle.IsInteractable);
        Assert.False(p.Record.IsInteractable);
        Assert.Equal(0, toggles);

        p.Vinyl.IsInteractable = true;
        Assert.True(p.Needle.IsInteractable && p.Record.IsInteractable && p.Vinyl.IsInteractable);
        Assert.Equal(1, toggles);
    }

    [Fact]
    public void A_player_without_needle_or_record_says_so_in_one_line_and_the_rest_of_the_scene_plays()
    {
        var (scene, p) = RecordPlayer(withNeedle: false);
        using var _ = scene;
        var over = TouchPoints.ScreenOf(p.Other.Transform.Position);

        scene.Finger.Down(over);
        scene.Finger.Up();
        scene.Host.Step(10);

        var errors = scene.Host.Log.Lines(LogLevel.Error).ToList();
        // Both missing references must be named in a single error, even after ten more steps have
        // run.
        var line = Assert.Single(errors);
        Assert.Contains("'vinyl'", line);
        Assert.Contains("needle", line);
        Assert.Contains("record", line);
        Assert.False(p.Vinyl.IsEnabled);
        Assert.True(p.Other.IsEnabled);
    }
}

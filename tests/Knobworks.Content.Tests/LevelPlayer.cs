using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Tests;

/// <summary>
/// Plays the game's level scenes with the shared finger only: every control is worked to its target by the
/// gestures a player would make, at the screen positions of its parts.
/// </summary>
internal sealed class LevelPlayer : IDisposable
{
    private const float StepPixels = 120f;

    public LevelPlayer(int? seed = null)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Seed = seed,
            Assets = new Engine.Assets.DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        });
        Finger = new Finger(Host);
    }

    public EngineHost Host { get; }

    public Finger Finger { get; }

    public LevelScreen Screen => Objects.FindFirst<LevelScreen>()!;

    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step(2);
    }

    public static List<IValueTrigger> Chain() => WinChainGenerator.WinChain!;

    /// <summary>Works every control of the win chain to its target, up to the moment the level is won.</summary>
    /// <remarks>In a room wider than the screen, what is out of view is worked on a later pass, once the camera has flown to it.</remarks>
    public void Solve()
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var outOfView = false;
            foreach (var trigger in Chain())
            {
                if (pass > 0 && trigger.IsTrigged) continue;
                WaitForCamera();
                if (!InView(trigger))
                {
                    outOfView = true;
                    continue;
                }
                Work(trigger);
                // Stopped at the moment of the win, so what the win sets off can be looked at as it starts.
                if (Screen.IsWinShown) return;
                Host.StepSeconds(0.4);
            }
            if (Chain().All(t => t.IsTrigged)) break;
            // Long enough for a room's first look to pass, so a flight due now has started before the next pass waits for it;
            // the room's other part comes into view once the camera sets off: give it the time a player would.
            Host.StepSeconds(BayPan.FirstLook);
            if (outOfView) WaitForFlight();
        }
    }

    private void WaitForFlight()
    {
        for (var guard = 0; guard < 300 && !Objects.FindAll<CameraMover>().Any(m => m.IsMoving); guard++) Host.Step(1);
    }

    private void WaitForCamera()
    {
        for (var guard = 0; guard < 600 && Objects.FindAll<CameraMover>().Any(m => m.IsMoving); guard++) Host.Step(1);
    }

    private static bool InView(IValueTrigger trigger) =>
        SceneControls.ControlOf(trigger) is not { } control
        || TouchPoints.TryScreenOf(control.Transform.Position, out var p) && TouchPoints.OnScreen(p);

    public void Work(IValueTrigger trigger)
    {
        switch (trigger)
        {
            case ValueTriggerRange range:
                WorkRange(SceneControls.ControlOf(trigger)!, Middle(range.TriggerRange));
                break;
            case ValueTriggerJoystick stick:
                WorkJoystick((JoystickController)SceneControls.ControlOf(trigger)!, new Vector2(Middle(stick.TriggerRangeX, -1f, 1f), Middle(stick.TriggerRangeY, -1f, 1f)));
                break;
            case ValueTriggerToogle:
                TurnOn((BaseInteractableToogle)SceneControls.ControlOf(trigger)!);
                break;
            default:
                throw new InvalidOperationException($"no way to work a {trigger.GetType().Name}");
        }
    }

    private static float Middle(Vector2 window, float min = 0f, float max = 1f) =>
        (Math.Clamp(window.X, min, max) + Math.Clamp(window.Y, min, max)) * 0.5f;

    public void WorkRange(BaseInteractableObject control, float target)
    {
        switch (control)
        {
            case RotaryController knob:
                TurnKnob(knob, knob.Range.X + target * (knob.Range.Y - knob.Range.X) - knob.bias, TouchPoints.PressPoint(knob));
                break;
            case RotarySliderController drum:
                RollDrum(drum, target);
                break;
            case SliderController slider:
                var z = slider.ZRange.X + target * (slider.ZRange.Y - slider.ZRange.X);
                var box = slider.GetComponent<BoxCollider>()!;
                Finger.Tap(TouchPoints.ScreenOf(slider.Transform.TransformPoint(new Vector3(0, box.Center.Y + box.Size.Y * 0.5f, z))));
                break;
            default:
                throw new InvalidOperationException($"no way to work a {control.GetType().Name}");
        }
    }

    /// <summary>Presses at <paramref name="grab"/> and points the finger at <paramref name="heading"/> degrees around the knob.</summary>
    public void TurnKnob(RotaryController knob, float heading, Vector3 grab, float reach = 0.4f)
    {
        var rad = heading * Quat.Deg2Rad;
        var local = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * reach;
        // The knob measures where the finger's ray meets the plane through its centre, facing its up.
        var aim = knob.Transform.TransformPoint(local);
        Finger.Drag(TouchPoints.ScreenOf(grab), TouchPoints.ScreenOf(aim));
    }

    private void RollDrum(RotarySliderController drum, float target)
    {
        var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(drum));
        for (var guard = 0; guard < 20 && MathF.Abs(drum.value - target) > 0.01f; guard++)
        {
            // Up the screen is away from the bottom-left corner: it turns the drum up.
            var pixels = Math.Clamp((target - drum.value) * drum.distance, -StepPixels, StepPixels);
            Finger.Drag(start, start + new Vector2(0, pixels));
        }
    }

    private void WorkJoystick(JoystickController stick, Vector2 target)
    {
        var start = TouchPoints.ScreenOf(TouchPoints.PressPoint(stick));
        for (var guard = 0; guard < 20 && Vector2.Distance(stick.BaseValue, target) > 0.01f; guard++)
        {
            // value.x follows the finger up, value.y follows it right, each scaled by its inverse factor.
            var dy = Math.Clamp((target.X - stick.BaseValue.X) * stick.distance * stick.inverse.X, -StepPixels, StepPixels);
            var dx = Math.Clamp((target.Y - stick.BaseValue.Y) * stick.distance * stick.inverse.Y, -StepPixels, StepPixels);
            Finger.Drag(start, start + new Vector2(dx, dy));
        }
    }

    public void TurnOn(BaseInteractableToogle toggle)
    {
        switch (toggle)
        {
            case ButtonController button:
                if (!button.IsEnabled) Finger.Tap(TouchPoints.ScreenOf(TouchPoints.PressPoint(button)));
                break;
            case TumblerController tumbler:
                if (tumbler.IsEnabled) break;
                Finger.Drag(TouchPoints.ScreenOf(TouchPoints.PressPoint(tumbler)), TouchPoints.ScreenOf(tumbler.Transform.TransformPoint(new Vector3(0, 0.04f, tumbler.dragRange * 2.2f))));
                break;
            case CounterController counter:
                var taps = (counter.DestinationValue - counter.RootValue + 10) % 10;
                for (var i = 0; i < taps; i++) Finger.Tap(TouchPoints.ScreenOf(TouchPoints.PressPoint(counter)));
                break;
            case VinylController vinyl:
                PlaceNeedle(vinyl);
                break;
            case ConnectorController plug:
                this.CarryIn(plug);
                break;
            default:
                throw new InvalidOperationException($"no way to switch on a {toggle.GetType().Name}");
        }
    }

    /// <summary>
    /// Turns the record until its mark lies on the circle the needle sweeps, then swings the arm onto it.
    /// </summary>
    private void PlaceNeedle(VinylController vinyl)
    {
        var record = (RotaryController)vinyl.record!;
        var arm = (RotaryController)vinyl.needle!;
        var centre = record.Transform.Position;
        var pivot = arm.Transform.Position;

        // Everything in the record's frame, on its plane.
        Vector2 Flat(Vector3 world)
        {
            var l = record.Transform.InverseTransformPoint(world);
            return new Vector2(l.X, l.Z);
        }
        var p = Flat(pivot);
        var reach = (Flat(vinyl.needlePoint!.Position) - p).Length();
        var markRadius = Flat(vinyl.correct!.Position).Length();

        // Where the circles about the pivot (the tip's reach) and about the centre (the mark's) cross.
        var d = p.Length();
        var a = (markRadius * markRadius - reach * reach + d * d) / (2 * d);
        var h = MathF.Sqrt(MathF.Max(markRadius * markRadius - a * a, 0f));
        var along = p / d;
        var across = new Vector2(-along.Y, along.X);
        foreach (var q in (ReadOnlySpan<Vector2>)[along * a + across * h, along * a - across * h])
        {
            var armHeading = Heading(q - p);
            if (armHeading < arm.Range.X || armHeading > arm.Range.Y) continue;

            // Turn the record by how far the mark's heading is from the crossing's.
            var turn = Heading(q) - Heading(Flat(vinyl.correct.Position));
            var recordHeading = Quat.Wrap360(record.RootValue + turn);
            var grab = record.Transform.TransformPoint(new Vector3(0.1f, 0.04f, -0.1f));
            TurnKnob(record, recordHeading, grab);
            Host.StepSeconds(0.3);
            TurnKnob(arm, armHeading, TouchPoints.PressPoint(arm), 0.6f);
            Host.StepSeconds(0.5);
            return;
        }
        throw new InvalidOperationException("the needle cannot reach the mark's circle");
    }

    private static float Heading(Vector2 v) => Quat.Wrap360(MathF.Atan2(v.X, v.Y) * Quat.Rad2Deg);

    public void Dispose()
    {
        Host.Dispose();
    }
}

using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Autoplay;

/// <summary>
/// Turns a knob: the finger goes down on it and circles to the direction, around the knob's centre, whose heading
/// gives the wanted value, then moves again by the error it reads back until the value lies in the window.
/// </summary>
internal static class KnobSolver
{
    /// <summary>How far from the knob's centre, in pixels, the finger circles.</summary>
    private const float Reach = 90f;

    /// <summary>Directions tried around the knob when looking for a heading.</summary>
    private const int Headings = 360;

    private const int Gestures = 3;
    private const int Corrections = 6;

    public static bool Solve(Finger finger, RotaryController knob, RangeGoal goal)
    {
        if (goal.Contains(knob.Value)) return true;
        var span = knob.Range.Y - knob.Range.X;
        if (span == 0f) return false;

        for (var gesture = 0; gesture < Gestures; gesture++)
        {
            if (!TouchPoints.TryFindTouchPoint(knob, out var start, Centre(knob))) return false;
            finger.Down(start);
            var aim = goal.Aim;
            for (var step = 0; step < Corrections; step++)
            {
                var heading = knob.Range.X + aim * span - knob.bias;
                if (!TryFingerFor(knob, heading, start, out var p)) break;
                finger.Move(p);
                if (goal.Contains(knob.Value)) break;
                // The knob reads the finger's direction; steer that by what it shows.
                aim = Math.Clamp(aim + goal.Aim - knob.Value, 0f, 1f);
            }
            finger.Up();
            if (goal.Contains(knob.Value)) return true;
        }
        return false;
    }

    private static Vector2? Centre(RotaryController knob) =>
        TouchPoints.TryScreenOf(knob.Transform.Position, out var c) ? c : null;

    /// <summary>
    /// A screen point whose ray meets the knob's plane in the direction the knob reads as <paramref name="heading"/>,
    /// far enough from <paramref name="start"/> to pass the knob's dead zone.
    /// </summary>
    private static bool TryFingerFor(RotaryController knob, float heading, Vector2 start, out Vector2 point)
    {
        point = default;
        var t = knob.Transform;
        var centre = t.Position;
        if (!TouchPoints.TryScreenOf(centre, out var centreOnScreen)) return false;
        var direction = DirectionFor(knob, heading);

        if (!TouchPoints.TryScreenOf(centre + direction, out var unitOnScreen)) return false;
        var pixelsPerUnit = Vector2.Distance(unitOnScreen, centreOnScreen);
        if (pixelsPerUnit < 1e-3f) return false;

        var needed = Vector2.Distance(start, centreOnScreen) + RotaryController.DeadZone + 4f;
        for (var reach = MathF.Max(Reach, needed); reach >= needed; reach *= 0.8f)
        {
            if (!TouchPoints.TryScreenOf(centre + direction * (reach / pixelsPerUnit), out var p)) continue;
            if (!TouchPoints.OnScreen(p) || Vector2.Distance(p, start) < RotaryController.DeadZone + 1f) continue;
            point = p;
            return true;
        }
        return false;
    }

    /// <summary>The world direction in the knob's plane that the knob measures as the heading nearest <paramref name="heading"/>.</summary>
    /// <remarks>Measured as the knob measures it, so a knob in world mode or tilted on its panel is aimed the same way.</remarks>
    private static Vector3 DirectionFor(RotaryController knob, float heading)
    {
        var t = knob.Transform;
        var up = t.Up;
        var across = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var along = Vector3.Cross(across, up);
        var want = Wrap(heading);

        var best = t.Forward;
        var bestError = float.PositiveInfinity;
        for (var i = 0; i < Headings; i++)
        {
            var angle = i * (2f * MathF.PI / Headings);
            var d = across * MathF.Cos(angle) + along * MathF.Sin(angle);
            var error = MathF.Abs(AngleBetween(Measure(knob, d, up), want));
            if (error >= bestError) continue;
            bestError = error;
            best = d;
        }
        // One degree of sampling is refined by halving around the best direction.
        var step = MathF.PI / Headings;
        for (var i = 0; i < 12; i++, step *= 0.5f)
        {
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var d = Vector3.Normalize(Vector3.Transform(best, Quaternion.CreateFromAxisAngle(up, sign * step)));
                var error = MathF.Abs(AngleBetween(Measure(knob, d, up), want));
                if (error >= bestError) continue;
                bestError = error;
                best = d;
            }
        }
        return best;
    }

    private static float Measure(RotaryController knob, Vector3 worldDirection, Vector3 up)
    {
        var d = knob.worldMove ? worldDirection : knob.Transform.InverseTransformDirection(worldDirection);
        return Quat.ToEuler(Quat.LookRotation(d, up)).Y;
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static float AngleBetween(float a, float b)
    {
        var d = Wrap(a - b);
        return d > 180f ? d - 360f : d;
    }
}

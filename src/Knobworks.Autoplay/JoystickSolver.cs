using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Autoplay;

/// <summary>
/// Pushes a joystick: each gesture moves the stick from where it found it, its x by the vertical drag and its y
/// by the horizontal drag over the stick's drag distance. The bot drags by the offset still missing and
/// corrects by what the stick shows; a push the screen's edge cuts short is finished by the next gesture.
/// </summary>
internal static class JoystickSolver
{
    private const int Gestures = 6;
    private const int Corrections = 4;

    public static bool Solve(Finger finger, JoystickController stick, RangeGoal x, RangeGoal y)
    {
        bool Done() => x.Contains(stick.BaseValue.X) && y.Contains(stick.BaseValue.Y);
        if (Done()) return true;
        if (!(stick.distance > 0f)) return false;
        // An axis whose direction factor is zero cannot be moved.
        if ((stick.inverse.X == 0f && !x.Contains(stick.BaseValue.X)) || (stick.inverse.Y == 0f && !y.Contains(stick.BaseValue.Y))) return false;

        for (var gesture = 0; gesture < Gestures; gesture++)
        {
            // Going down on the side of the stick away from the push leaves the most room for the drag.
            var push = Offset(stick, x.Aim - stick.BaseValue.X, y.Aim - stick.BaseValue.Y);
            Vector2? side = TouchPoints.TryScreenOf(stick.Transform.Position, out var centre) && push != Vector2.Zero
                ? centre - Vector2.Normalize(push) * Screen.Height
                : null;
            if (!TouchPoints.TryFindTouchPoint(stick, out var start, side)) return false;
            finger.Down(start);
            var end = start;
            for (var step = 0; step < Corrections && !Done(); step++)
            {
                end += Offset(stick, x.Aim - stick.BaseValue.X, y.Aim - stick.BaseValue.Y);
                end = TouchPoints.ClampToScreen(end);
                if (end == finger.Position) break;
                finger.Move(end);
            }
            finger.Up();
            if (Done()) return true;
        }
        return false;
    }

    /// <summary>The drag, in screen pixels, that moves the stick by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    private static Vector2 Offset(JoystickController stick, float dx, float dy) => new(
        stick.inverse.Y == 0f ? 0f : dy * stick.distance / stick.inverse.Y,
        stick.inverse.X == 0f ? 0f : dx * stick.distance / stick.inverse.X);
}

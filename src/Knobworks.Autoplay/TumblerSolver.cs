using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Autoplay;

/// <summary>
/// Flips a tumbler: the finger goes down on the lever and drags across the panel along the lever's local z,
/// towards +z to switch it on and back to switch it off, going farther until the lever flips.
/// </summary>
internal static class TumblerSolver
{
    private const int Gestures = 3;

    /// <summary>Lengths of the drag, in units of the tumbler's drag range, tried one after another.</summary>
    private static readonly float[] Lengths = [1.5f, 2f, 3f, 4.5f, 6f];

    public static bool Solve(Finger finger, TumblerController tumbler, ToggleGoal goal)
    {
        if (tumbler.IsEnabled == goal.On) return true;
        var t = tumbler.Transform;
        var sign = goal.On ? 1f : -1f;

        for (var gesture = 0; gesture < Gestures; gesture++)
        {
            if (!TouchPoints.TryFindTouchPoint(tumbler, out var start)) return false;
            // Where the drag starts in the lever's frame: the tumbler measures both ends there.
            if (!TouchRaycast.Raycast(new Vector3(start, 0f), out RaycastHit hit)) return false;
            var from = t.InverseTransformPoint(hit.Point);

            finger.Down(start);
            foreach (var length in Lengths)
            {
                var to = from + new Vector3(0f, 0f, sign * MathF.Max(tumbler.dragRange, 0.01f) * length);
                if (!TouchPoints.TryScreenOf(t.TransformPoint(to), out var p)) break;
                finger.Move(TouchPoints.ClampToScreen(p));
                if (tumbler.IsEnabled == goal.On) break;
            }
            finger.Up();
            if (tumbler.IsEnabled == goal.On) return true;
        }
        return false;
    }
}

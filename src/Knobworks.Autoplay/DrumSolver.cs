using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Autoplay;

/// <summary>
/// Rolls a drum (a rotary slider): the drum moves by the drag's length, upwards when the finger ends farther from
/// the screen's bottom-left corner than it went down and downwards when nearer. The bot drags away from that corner
/// to raise the value and towards it to lower it, and lengthens or shortens the drag by what it reads back.
/// </summary>
internal static class DrumSolver
{
    private const int Gestures = 6;
    private const int Corrections = 5;

    /// <summary>Directions tried for a drag that must end farther from the corner: the one with the most room wins.</summary>
    private static readonly Vector2[] Outward =
    [
        Vector2.UnitX, Vector2.UnitY, Vector2.Normalize(Vector2.One), -Vector2.UnitX, -Vector2.UnitY,
        Vector2.Normalize(new Vector2(1f, -1f)), Vector2.Normalize(new Vector2(-1f, 1f)),
    ];

    public static bool Solve(Finger finger, RotarySliderController drum, RangeGoal goal)
    {
        if (goal.Contains(drum.Value)) return true;
        if (!(drum.distance > 0f)) return false;

        for (var gesture = 0; gesture < Gestures; gesture++)
        {
            var raise = goal.Aim > drum.Value;
            // Going down on the drum's part nearest the corner leaves the most room to drag away from it, and the farthest part the most to drag back.
            var corner = raise ? Vector2.Zero : new Vector2(Screen.Width, Screen.Height);
            if (!TouchPoints.TryFindTouchPoint(drum, out var start, corner)) return false;
            var (direction, room) = raise ? MostRoomOutward(start) : (-Vector2.Normalize(start), start.Length() - 2f * TouchPoints.Margin);
            if (room < 1f) return false;

            var startValue = drum.Value;
            var length = MathF.Abs(goal.Aim - startValue) * drum.distance;
            finger.Down(start);
            for (var step = 0; step < Corrections; step++)
            {
                var drag = Math.Clamp(length, 0.5f, room);
                finger.Move(start + direction * drag);
                if (goal.Contains(drum.Value)) break;
                // The drum measures from where this gesture found it; steer the length by the error.
                length = drag + (raise ? 1f : -1f) * (goal.Aim - drum.Value) * drum.distance;
                // Past the screen's edge, or back behind the start: the next gesture goes on from here.
                if ((length > room && drag >= room) || length < 0.5f) break;
            }
            finger.Up();
            if (goal.Contains(drum.Value)) return true;
        }
        return false;
    }

    /// <summary>The drag direction, among those that end farther from the corner, with the longest way to the screen's edge.</summary>
    private static (Vector2 Direction, float Room) MostRoomOutward(Vector2 start)
    {
        var best = (Direction: Vector2.UnitX, Room: 0f);
        foreach (var d in Outward)
        {
            if (Vector2.Dot(start, d) < 0f) continue;
            var room = RoomAlong(start, d);
            if (room > best.Room) best = (d, room);
        }
        return best;
    }

    /// <summary>How far the finger can go from <paramref name="p"/> along <paramref name="d"/> before leaving the screen.</summary>
    private static float RoomAlong(Vector2 p, Vector2 d)
    {
        var room = float.PositiveInfinity;
        var m = TouchPoints.Margin;
        if (d.X > 0f) room = MathF.Min(room, (Screen.Width - m - p.X) / d.X);
        if (d.X < 0f) room = MathF.Min(room, (p.X - m) / -d.X);
        if (d.Y > 0f) room = MathF.Min(room, (Screen.Height - m - p.Y) / d.Y);
        if (d.Y < 0f) room = MathF.Min(room, (p.Y - m) / -d.Y);
        return MathF.Max(room, 0f);
    }
}

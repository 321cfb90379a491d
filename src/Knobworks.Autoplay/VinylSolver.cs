using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Autoplay;

/// <summary>
/// Puts a record player's needle on the hidden mark of its record. Both are knobs: the tone arm swings its tip on a
/// circle round the arm's pivot, and the record carries the mark round the spindle. The bot swings the arm until
/// its tip is as far from the spindle as the mark, then turns the record until the mark lies under the tip, waits
/// for both to come to rest, and measures again until the player turns on.
/// </summary>
/// <remarks>
/// The arm's tip and the mark are only looked at (where they are on their circles); both move only by the knob
/// gestures of <see cref="KnobSolver"/>. Headings are measured as the knobs measure the finger's: atan2(x, z) in
/// the knob's own frame, the angle its visual turns its part to.
/// </remarks>
internal static class VinylSolver
{
    private const int Attempts = 4;

    /// <summary>How closely each knob is set, as a share of its range.</summary>
    private const float Tolerance = 0.003f;

    /// <summary>Frames to wait for the arm and the record to come to rest after a gesture.</summary>
    private const int SettleFrames = 90;

    public static bool Solve(Finger finger, VinylController vinyl)
    {
        if (vinyl.IsEnabled) return true;
        if (vinyl.needle is not RotaryController arm || vinyl.record is not RotaryController record
            || vinyl.needlePoint is not { IsAlive: true } tip || vinyl.correct is not { IsAlive: true } mark)
        {
            Log.Warning($"Autoplay: the record player '{vinyl.Name}' needs a knob-turned tone arm and record, a needle tip and a mark for the bot to play it.");
            return false;
        }

        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            Settle(finger, tip, mark);
            if (vinyl.IsEnabled) return true;

            var spindle = record.Transform.Position;
            var radius = Planar(record.Transform, mark.Position - spindle).Length();
            if (TryArmValue(arm, tip.Position, spindle, radius, out var armValue))
            {
                KnobSolver.Solve(finger, arm, RangeGoal.Around(armValue, Tolerance));
                Settle(finger, tip, mark);
                if (vinyl.IsEnabled) return true;
            }

            if (TryRecordValue(record, tip.Position, mark.Position, out var recordValue))
            {
                KnobSolver.Solve(finger, record, RangeGoal.Around(recordValue, Tolerance));
                Settle(finger, tip, mark);
                if (vinyl.IsEnabled) return true;
            }
        }
        return vinyl.IsEnabled;
    }

    /// <summary>The arm's value that puts its tip <paramref name="radius"/> from the spindle, the nearer of the two such swings that its range allows.</summary>
    private static bool TryArmValue(RotaryController arm, Vector3 tip, Vector3 spindle, float radius, out float value)
    {
        value = 0f;
        var t = arm.Transform;
        var toTip = Planar(t, tip - t.Position);
        var toSpindle = Planar(t, spindle - t.Position);
        var reach = toTip.Length();
        var apart = toSpindle.Length();
        if (reach < 1e-4f || apart < 1e-4f) return false;

        // The circle the tip runs on meets the mark's circle where the law of cosines says.
        var cos = Math.Clamp((reach * reach + apart * apart - radius * radius) / (2f * reach * apart), -1f, 1f);
        var spread = MathF.Acos(cos) / Quat.Deg2Rad;
        var towardsSpindle = Heading(toSpindle);
        // The arm shows its own heading; the tip may sit a little off the arm's line.
        var offset = Heading(toTip) - arm.RootValue;

        var found = false;
        var best = float.PositiveInfinity;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (!TryIntoRange(arm, towardsSpindle + side * spread - offset, out var root)) continue;
            var move = MathF.Abs(root - arm.RootValue);
            if (move >= best) continue;
            best = move;
            value = (root - arm.Range.X) / (arm.Range.Y - arm.Range.X);
            found = true;
        }
        return found;
    }

    /// <summary>The record's value that turns the mark round to the tip's side of the spindle.</summary>
    private static bool TryRecordValue(RotaryController record, Vector3 tip, Vector3 mark, out float value)
    {
        value = 0f;
        var t = record.Transform;
        var toTip = Planar(t, tip - t.Position);
        var toMark = Planar(t, mark - t.Position);
        if (toTip.Length() < 1e-4f || toMark.Length() < 1e-4f) return false;
        if (!TryIntoRange(record, record.RootValue + Heading(toTip) - Heading(toMark), out var root)) return false;
        value = (root - record.Range.X) / (record.Range.Y - record.Range.X);
        return true;
    }

    /// <summary>The heading, turned by whole turns, that lies within the knob's range.</summary>
    private static bool TryIntoRange(RotaryController knob, float heading, out float root)
    {
        var low = MathF.Min(knob.Range.X, knob.Range.Y);
        var high = MathF.Max(knob.Range.X, knob.Range.Y);
        root = low + (((heading - low) % 360f) + 360f) % 360f;
        return root <= high && knob.Range.X != knob.Range.Y;
    }

    /// <summary>A world offset in the knob's own plane: x and z of its frame.</summary>
    private static Vector2 Planar(Transform knob, Vector3 offset)
    {
        var local = knob.InverseTransformDirection(offset);
        return new Vector2(local.X, local.Z);
    }

    private static float Heading(Vector2 planar) => MathF.Atan2(planar.X, planar.Y) / Quat.Deg2Rad;

    /// <summary>Waits until the needle tip and the mark have not moved for two frames.</summary>
    private static void Settle(Finger finger, Transform tip, Transform mark)
    {
        var still = 0;
        var tipVersion = tip.Version;
        var markVersion = mark.Version;
        finger.WaitUntil(() =>
        {
            if (tip.Version == tipVersion && mark.Version == markVersion) return ++still >= 2;
            still = 0;
            tipVersion = tip.Version;
            markVersion = mark.Version;
            return false;
        }, SettleFrames);
    }
}

using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Autoplay;

/// <summary>
/// Slides a slider: its handle follows the finger only while the finger is over the slider's own collider, so the
/// bot presses the track where the wanted value lies and slides along the track's line on the screen by the error
/// it reads back.
/// </summary>
internal static class SliderSolver
{
    private const int Gestures = 3;
    private const int Corrections = 6;

    /// <summary>Sideways offsets, in pixels, tried when a point of the track's centre line is covered.</summary>
    private static readonly float[] Sideways = [0f, 3f, -3f, 6f, -6f, 10f, -10f];

    public static bool Solve(Finger finger, SliderController slider, RangeGoal goal)
    {
        if (goal.Contains(slider.Value)) return true;
        if (slider.GetComponent<Collider>() is not { IsAlive: true } own) return false;
        var zRange = slider.ZRange;
        if (zRange.X == zRange.Y) return false;

        for (var gesture = 0; gesture < Gestures; gesture++)
        {
            var centre = slider.Transform.InverseTransformPoint(own.Bounds.Center);
            if (!TrackPoint(slider, centre, 0f, out var atZero) || !TrackPoint(slider, centre, 1f, out var atOne)) return false;
            var perValue = atOne - atZero;
            if (perValue.Length() < 1f) return false;
            var sideways = Vector2.Normalize(new Vector2(-perValue.Y, perValue.X));

            var aim = goal.Aim;
            if (!TryPress(slider, atZero + perValue * aim, sideways, out var p)) return false;
            finger.Down(p);
            for (var step = 0; step < Corrections && !goal.Contains(slider.Value); step++)
            {
                // The hit lands on the track's surface, not its centre line: steer by what the handle shows.
                aim += goal.Aim - slider.Value;
                if (!TryPress(slider, atZero + perValue * aim, sideways, out p)) break;
                finger.Move(p);
            }
            finger.Up();
            if (goal.Contains(slider.Value)) return true;
        }
        return false;
    }

    /// <summary>The screen point of the track's centre line at a value.</summary>
    private static bool TrackPoint(SliderController slider, Vector3 centre, float value, out Vector2 point)
    {
        var z = slider.ZRange.X + (slider.ZRange.Y - slider.ZRange.X) * value;
        return TouchPoints.TryScreenOf(slider.Transform.TransformPoint(new Vector3(centre.X, centre.Y, z)), out point);
    }

    /// <summary>The point near <paramref name="wanted"/>, across the track, where a touch reaches the slider itself.</summary>
    private static bool TryPress(SliderController slider, Vector2 wanted, Vector2 sideways, out Vector2 point)
    {
        foreach (var offset in Sideways)
        {
            point = wanted + sideways * offset;
            // The router must hand it the touch, and the slider's own ray must meet the slider first.
            if (TouchPoints.RoutesTo(point, slider)
                && TouchRaycast.Raycast<SliderController>(new Vector3(point, 0f), slider.interactableMask, out var hit)
                && ReferenceEquals(hit, slider)) return true;
        }
        point = default;
        return false;
    }
}

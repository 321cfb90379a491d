using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Range;

/// <summary>A drum or wheel turned by dragging across it: the value moves by the drag length over <see cref="distance"/> pixels.</summary>
/// <remarks>
/// Each gesture is relative to the value it started from. The drag counts as negative when the finger ends
/// nearer to the screen's bottom-left corner than it started, so a gesture released at the origin (the
/// closing record when input is switched off) puts the value back where the gesture found it.
/// </remarks>
public sealed class RotarySliderController : BaseInteractableRange
{
    /// <summary>Drag length in pixels that moves the value across its whole span.</summary>
    public float distance = 300f;

    /// <summary>Angle in degrees shown at value 0 (x) and value 1 (y).</summary>
    public Vector2 xRange;

    /// <summary>Swaps the ends of <see cref="xRange"/>.</summary>
    public bool inverse;

    private float startValue;
    private bool reportedBadDistance;

    protected override void Awake()
    {
        base.Awake();
        RootValue = AngleOf(value);
    }

    protected override void HandleInteract(InputData data)
    {
        if (data.State == EInputState.Start)
        {
            startValue = value;
            return;
        }
        if (!(distance > 0f))
        {
            ReportBadDistance();
            return;
        }

        var s = new Vector3(data.StartPoint.X, 0f, data.StartPoint.Y);
        var e = new Vector3(data.EndPoint.X, 0f, data.EndPoint.Y);
        var length = Vector3.Distance(s, e);
        var sign = s.Length() > e.Length() ? -1f : 1f;

        value = RangeMath.Clamp01(startValue + sign * length / distance);
        RootValue = AngleOf(value);
        base.HandleInteract(data);
    }

    private float AngleOf(float v) => inverse ? RangeMath.Lerp(xRange.Y, xRange.X, v) : RangeMath.Lerp(xRange.X, xRange.Y, v);

    private void ReportBadDistance()
    {
        if (reportedBadDistance) return;
        reportedBadDistance = true;
        Log.Error($"RotarySliderController on '{Name}' has drag distance {distance}; it must be positive, so drags do not move it.");
    }
}

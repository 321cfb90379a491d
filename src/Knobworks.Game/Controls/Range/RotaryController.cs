using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Controls.Range;

/// <summary>A knob that points where the finger is around its centre; its value spans <see cref="Range"/> degrees.</summary>
/// <remarks>
/// The heading is measured on the plane through the knob facing its up direction: atan2(d.x, d.z) of the
/// direction d from the knob to the point under the finger, in the knob's own frame unless <see cref="worldMove"/>.
/// </remarks>
public sealed class RotaryController : BaseInteractableRange
{
    /// <summary>Drags shorter than this, in pixels from where the finger went down, do not turn the knob.</summary>
    public const float DeadZone = 10f;

    /// <summary>Allowed heading in degrees: x at value 0, y at value 1.</summary>
    public Vector2 Range = new(0f, 360f);

    /// <summary>Degrees added to the measured heading before it is clamped.</summary>
    public float bias;

    /// <summary>Measure the heading in world space instead of the knob's own frame.</summary>
    public bool worldMove;

    protected override void Awake()
    {
        base.Awake();
        RootValue = Range.X + value * (Range.Y - Range.X);
    }

    protected override void HandleInteract(InputData data)
    {
        if (data.State != EInputState.Continue || data.Distance < DeadZone) return;
        if (!TryMeasureHeading(out var heading)) return;

        RootValue = RangeMath.Clamp(heading + bias, Range.X, Range.Y);
        value = RangeMath.InverseLerp(Range.X, Range.Y, RootValue);
        base.HandleInteract(data);
    }

    /// <summary>The heading in [0, 360) of the point under the pointer; false when the pointer's ray misses the knob's plane.</summary>
    private bool TryMeasureHeading(out float heading)
    {
        heading = 0f;
        if (Camera.Main is not { } camera) return false;

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        var knob = Transform;
        var centre = knob.Position;
        var up = knob.Up;
        if (!Plane.FromNormalAndPoint(up, centre).Raycast(ray, out var enter)) return false;

        var d = Vector3Math.Direction(centre, ray.GetPoint(enter));
        if (d == Vector3.Zero) return false;

        if (!worldMove) d = knob.InverseTransformDirection(d);
        // The heading depends on the look direction alone; the up only settles the roll.
        heading = Quat.ToEuler(Quat.LookRotation(d, up)).Y;
        return true;
    }
}

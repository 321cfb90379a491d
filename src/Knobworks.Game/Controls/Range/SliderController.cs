using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Controls.Range;

/// <summary>A straight slider whose handle follows the finger along its local z axis, while the finger is over the slider's own collider.</summary>
/// <remarks>
/// The handle travels inside <see cref="handleArea"/>, symmetric about the slider's own origin, so the slider's
/// object sits at the middle of its track. The collider the finger must be over is the one on the slider's
/// own object; a handle with a collider of its own would hide the track from that ray.
/// </remarks>
public sealed class SliderController : BaseInteractableRange
{
    /// <summary>Which end of the track is value 0; used as a multiplier.</summary>
    public enum EBehaviour
    {
        Default = 1,
        Inverse = -1,
    }

    /// <summary>Layers the finger-tracking ray may hit.</summary>
    public LayerMask interactableMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The box along which the handle travels.</summary>
    public Collider? handleArea;

    /// <summary>Direction of the value along the slider.</summary>
    public EBehaviour behaviour = EBehaviour.Default;

    /// <summary>Local z of the handle at value 0 (x) and value 1 (y); measured from <see cref="handleArea"/> when created.</summary>
    public Vector2 ZRange { get; private set; }

    private bool hasArea;

    protected override void Awake()
    {
        base.Awake();
        hasArea = handleArea is { IsAlive: true };
        if (!hasArea)
        {
            Log.Error($"SliderController on '{Name}' has no handleArea collider; it stays at {value} and ignores gestures.");
        }
        else
        {
            var length = Transform.InverseTransformBounds(handleArea!.Bounds).Size.Z;
            var direction = behaviour == EBehaviour.Inverse ? -1f : 1f;
            ZRange = new Vector2(-0.5f * length * direction, 0.5f * length * direction);
        }
        RootValue = RangeMath.Lerp(ZRange.X, ZRange.Y, value);
    }

    /// <summary>Moves the slider to <paramref name="value"/> (clamped into [0, 1]) on behalf of another component.</summary>
    public override void UpdateValue(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"SliderController on '{Name}' was asked to show {value}; keeping {this.value}.");
            return;
        }
        this.value = RangeMath.Clamp01(value);
        RootValue = RangeMath.Lerp(ZRange.X, ZRange.Y, this.value);
        base.UpdateValue(value);
    }

    protected override void HandleInteract(InputData data)
    {
        // Lifting the finger keeps the last position.
        if (data.State == EInputState.End || !hasArea || !handleArea!.IsAlive) return;

        var point = data.State == EInputState.Start ? data.StartPoint : data.EndPoint;
        if (!TouchRaycast.Raycast<SliderController>(point, interactableMask, out var hit, out var slider) || !ReferenceEquals(slider, this)) return;

        var z = Transform.InverseTransformPoint(handleArea.Bounds.ClosestPoint(hit.Point)).Z;
        value = RangeMath.InverseLerp(ZRange.X, ZRange.Y, z);
        // Taken back from the value, so a box that encloses a turned track cannot push the handle past its ends.
        RootValue = RangeMath.Lerp(ZRange.X, ZRange.Y, value);
        base.HandleInteract(data);
    }
}

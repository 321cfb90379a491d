using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Controls.Toggle;

/// <summary>A lever switch flipped on by a drag towards its local +z and off by a drag back, each of at least <see cref="dragRange"/>.</summary>
/// <remarks>
/// Both ends of the drag are measured where the screen rays meet the scene, as local z in the tumbler's frame,
/// so the device needs a surface around the lever (its panel) for the finger to drag across. The start point
/// stays fixed for the whole gesture: dragging back past it by <see cref="dragRange"/> flips the lever off again.
/// </remarks>
public sealed class TumblerController : BaseInteractableToogle
{
    /// <summary>Drag length, in the tumbler's local units along its z axis, needed to flip it.</summary>
    public float dragRange = 0.2f;

    protected override void HandleInteract(InputData data)
    {
        if (data.State != EInputState.Continue) return;
        // A ray that meets nothing gives no measure, and a drag with one end unmeasured decides nothing.
        if (!TryLocalZ(data.StartPoint, out var a) || !TryLocalZ(data.EndPoint, out var b)) return;

        if (MathF.Abs(b - a) < dragRange)
        {
            base.HandleInteract(data);
            return;
        }
        if (b > a && !isEnabled)
        {
            isEnabled = true;
            base.HandleInteract(data);
        }
        else if (a > b && isEnabled)
        {
            isEnabled = false;
            base.HandleInteract(data);
        }
    }

    private bool TryLocalZ(System.Numerics.Vector3 screenPoint, out float z)
    {
        z = 0f;
        if (!TouchRaycast.Raycast(screenPoint, out RaycastHit hit)) return false;
        z = Transform.InverseTransformPoint(hit.Point).Z;
        return true;
    }
}

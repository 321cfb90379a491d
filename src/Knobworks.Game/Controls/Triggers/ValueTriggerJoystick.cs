using System.Numerics;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>Holds while the stick's position lies in both axis windows, all bounds included.</summary>
public sealed class ValueTriggerJoystick : BaseValueTrigger<JoystickController>
{
    /// <summary>The window of the stick's x component: x the lower bound, y the upper.</summary>
    public Vector2 triggerRangeX;

    /// <summary>The window of the stick's y component: x the lower bound, y the upper.</summary>
    public Vector2 triggerRangeY;

    public Vector2 TriggerRangeX
    {
        get => triggerRangeX;
        set => triggerRangeX = value;
    }

    public Vector2 TriggerRangeY
    {
        get => triggerRangeY;
        set => triggerRangeY = value;
    }

    protected override bool Holds(JoystickController control)
    {
        var v = control.BaseValue;
        return triggerRangeX.X <= v.X && v.X <= triggerRangeX.Y
            && triggerRangeY.X <= v.Y && v.Y <= triggerRangeY.Y;
    }

    /// <summary>All bounds into [-1, 1]; in each window an upper bound below the lower one becomes the lower one.</summary>
    public override void OnValidate()
    {
        triggerRangeX = ValueTriggerRange.Window(triggerRangeX, -1f, 1f);
        triggerRangeY = ValueTriggerRange.Window(triggerRangeY, -1f, 1f);
    }
}

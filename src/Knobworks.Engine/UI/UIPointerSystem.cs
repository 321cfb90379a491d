namespace Knobworks.Engine;

/// <summary>Each frame, right after the touch list is rebuilt, hands its first touch to the UI.</summary>
internal sealed class UIPointerSystem(UIWorld world, InputSystem input) : IFrameSystem
{
    public void Run()
    {
        if (input.TouchCount == 0) return;
        var t = input.GetTouch(0);
        var phase = t.Phase switch
        {
            TouchPhase.Began => UIPointerPhase.Down,
            TouchPhase.Ended => UIPointerPhase.Up,
            TouchPhase.Canceled => UIPointerPhase.Cancel,
            _ => UIPointerPhase.Move,
        };
        if (phase == UIPointerPhase.Move && t.Phase == TouchPhase.Stationary) return;
        world.Feed(t.FingerId, phase, t.Position);
    }
}

using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;

namespace Knobworks.Game.Tests.Controls.Triggers;

/// <summary>A continuous control that tests move directly, as another component would.</summary>
public sealed class ProbeRange : BaseInteractableRange
{
    public void Set(float v)
    {
        value = v;
        RaiseUpdated();
    }
}

/// <summary>An on/off control: a completed press flips it; tests may also flip it directly.</summary>
public sealed class ProbeToggle : BaseInteractableToogle
{
    public void Set(bool on)
    {
        isEnabled = on;
        RaiseUpdated();
    }

    public void Press()
    {
        Interact(new InputData { State = EInputState.Start });
        Interact(new InputData { State = EInputState.End });
    }

    protected override void HandleInteract(InputData data)
    {
        if (data.State == EInputState.End) IsEnabled = !IsEnabled;
        base.HandleInteract(data);
    }
}

/// <summary>A control of a kind that carries no generated target.</summary>
public sealed class ProbePlain : BaseInteractableObject
{
    public override float Value => 0f;
}

/// <summary>Keeps every report of the triggers it is attached to.</summary>
public sealed class ReportLog
{
    public readonly List<ValueTriggerData> Reports = [];
    public int SceneCallbacks;

    public ReportLog(BaseValueTrigger trigger)
    {
        trigger.OnTrigger += Reports.Add;
        trigger.OnSceneTrigger.AddListener(() => SceneCallbacks++);
    }

    public bool[] States => Reports.Select(r => r.IsTrigged).ToArray();
}

public static class TriggerKit
{
    /// <summary>A scene object carrying a control of type <typeparamref name="TControl"/>.</summary>
    public static TControl Control<TControl>(string name, Action<TControl>? configure = null) where TControl : Component, new()
    {
        var control = new GameObject(name).AddComponent<TControl>();
        configure?.Invoke(control);
        return control;
    }

    /// <summary>The one trigger on a control's object, or null.</summary>
    public static BaseValueTrigger? TriggerOf(Component control) => control.GetComponent<BaseValueTrigger>();

    public static void SetJoystick(JoystickController stick, float x, float y)
    {
        stick.value = new System.Numerics.Vector2(x, y);
        stick.UpdateValue(0f);
    }
}

using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>
/// A hidden target condition on a control's own object: it re-evaluates on every update of the control
/// and reports the flips its trigger type asks for.
/// </summary>
public abstract class BaseValueTrigger : Behaviour, IValueTrigger
{
    /// <summary>Callbacks wired in the scene; they run on exactly the flips that are reported.</summary>
    public SceneCallback onTrigger = new();

    /// <summary>Which flips are reported; triggers made at run time report both.</summary>
    public EValueTriggerType triggerType = EValueTriggerType.InOut;

    private bool isTrigged;
    private InteractableObjectUpdated? updateHandler;

    public event OnValueTrigger? OnTrigger;

    /// <summary>The watched control, found on the trigger's first frame; null until then or when the object has none.</summary>
    public BaseInteractableObject? BaseInteractable { get; private set; }

    public SceneCallback OnSceneTrigger => onTrigger;

    public EValueTriggerType TriggerType
    {
        get => triggerType;
        set => triggerType = value;
    }

    public int ID => InstanceId;

    /// <summary>Whether the condition holds; only the trigger writes it, and a write reports the flip when the type asks for it.</summary>
    public bool IsTrigged
    {
        get => isTrigged;
        protected set
        {
            if (value == isTrigged) return;
            isTrigged = value;
            if (value ? triggerType == EValueTriggerType.Out : triggerType == EValueTriggerType.In) return;
            // The record is made only when someone listens: most flips in a level reach one or two subscribers.
            OnTrigger?.Invoke(ValueTriggerData.GetTriggerData(ID, BaseInteractable?.Value ?? 0f, value, this));
            onTrigger.Invoke();
        }
    }

    /// <summary>Scene-configured targets are normalised once every field of the scene is set.</summary>
    protected override void Awake() => OnValidate();

    /// <summary>Brings the configured target into its legal range; for whoever changes the configured fields after creation.</summary>
    /// <remarks>Writing a target property does not normalise: the generator's joystick windows reach past the axis ends on purpose.</remarks>
    public virtual void OnValidate() { }

    /// <summary>Runs once the control is wired; every kind evaluates its starting state here.</summary>
    protected abstract void Init();

    /// <summary>Evaluates the condition on the control's current state and writes <see cref="IsTrigged"/>.</summary>
    protected abstract void HandleUpdate();

    /// <summary>Starts following <paramref name="control"/>: every update of it re-evaluates the condition.</summary>
    private protected void Watch(BaseInteractableObject control)
    {
        BaseInteractable = control;
        updateHandler ??= HandleUpdate;
        control.OnUpdated += updateHandler;
    }

    /// <summary>A trigger removed from a living control (a regenerated target) must stop reporting.</summary>
    protected override void OnDestroy()
    {
        if (BaseInteractable is { } control && updateHandler is not null) control.OnUpdated -= updateHandler;
    }
}

/// <summary>A trigger that needs a control of type <typeparamref name="T"/> on its own object.</summary>
public abstract class BaseValueTrigger<T> : BaseValueTrigger where T : BaseInteractableObject
{
    /// <summary>The same control as <see cref="BaseValueTrigger.BaseInteractable"/>, typed.</summary>
    public T? Interactable { get; private set; }

    protected override void Start()
    {
        var control = GetComponent<T>();
        if (control is null)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no {typeof(T).Name} on its object; its target never holds.");
            return;
        }
        Interactable = control;
        Watch(control);
        Init();
    }

    protected override void Init() => HandleUpdate();

    protected sealed override void HandleUpdate()
    {
        if (Interactable is { } control) IsTrigged = Holds(control);
    }

    /// <summary>The kind's condition on the control's current state.</summary>
    protected abstract bool Holds(T control);
}

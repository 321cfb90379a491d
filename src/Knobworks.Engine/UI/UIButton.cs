using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Receives clicks that the UI routes to its object or one of its children.</summary>
public interface IUIClickHandler
{
    /// <summary>A touch went down and came up on it; <paramref name="screenPoint"/> is where it came up.</summary>
    void OnUIClick(Vector2 screenPoint);
}

/// <summary>A clickable UI element: click listeners, an interactable flag and a tint while pressed or off.</summary>
public sealed class UIButton : Behaviour, IUIClickHandler
{
    /// <summary>Runs on every click while the button is interactable.</summary>
    public readonly SceneCallback onClick = new();

    private bool interactable = true;
    private bool pressed;

    /// <summary>A button that is not interactable ignores clicks and shows <see cref="DisabledTint"/>.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that is tinted; by default the first on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>True while a touch that went down on the button is held over it.</summary>
    public bool IsPressed => pressed;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        pressed = false;
        ApplyTint();
    }

    /// <summary>Clicks the button as a touch would: the listeners run when it is active, enabled and interactable.</summary>
    /// <returns>Whether the listeners ran.</returns>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !interactable) return false;
        onClick.Invoke();
        return true;
    }

    void IUIClickHandler.OnUIClick(Vector2 screenPoint) => Click();

    internal void SetPressed(bool value)
    {
        value &= interactable && IsActiveAndEnabled;
        if (pressed == value) return;
        pressed = value;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is not { IsAlive: true } g) return;
        g.Tint = !interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }
}

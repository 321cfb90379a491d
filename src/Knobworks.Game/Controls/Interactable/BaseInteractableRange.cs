namespace Knobworks.Game.Controls.Interactable;

/// <summary>A continuous control whose value lies in [0, 1].</summary>
public abstract class BaseInteractableRange : BaseInteractableObject
{
    /// <summary>The control's position in [0, 1]; set in the scene as the start, changed by gestures.</summary>
    public float value;

    /// <summary>The physical quantity the visual shows (an angle, an offset), derived from <see cref="value"/> by each control.</summary>
    public float RootValue { get; protected set; }

    public override float Value => value;
}

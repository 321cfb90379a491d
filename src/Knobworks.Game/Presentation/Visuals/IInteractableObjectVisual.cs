using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Something that shows a control of type T on screen.</summary>
public interface IInteractableObjectVisual<out T> where T : BaseInteractableObject
{
    /// <summary>The control shown; none until the visual's first frame.</summary>
    T? Interactable { get; }
}

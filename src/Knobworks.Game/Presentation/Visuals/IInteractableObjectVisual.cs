
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Something that shows a control of type T on screen.</summary>
public interface IInteractableObjectVisual<out T> where T : BaseInteractableObject
{
    /// <summary>The control shown; none until the visual's first frame.</summary>
    T? Interactable { get; }
}

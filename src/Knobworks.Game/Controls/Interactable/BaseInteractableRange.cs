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
using Knobworks.Game.Presentation.Visuals;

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

using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>Which flips of a trigger's state are reported to its subscribers.</summary>
public enum EValueTriggerType
{
    /// <summary>Only false to true: the condition starts to hold.</summary>
    In = 0,
    /// <summary>Only true to false: the condition stops holding.</summary>
    Out = 1,
    /// <summary>Both directions.</summary>
    InOut = 2,
}

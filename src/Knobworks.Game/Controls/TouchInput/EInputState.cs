using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Controls.TouchInput;

/// <summary>The phase of a one-finger gesture.</summary>
public enum EInputState
{
    /// <summary>No gesture in progress.</summary>
    None = 0,
    /// <summary>The finger has just touched down.</summary>
    Start = 1,
    /// <summary>The finger has moved.</summary>
    Continue = 2,
    /// <summary>The finger has lifted, or input was switched off.</summary>
    End = 3,
}

using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Core.Spatial;

/// <summary>A signed local axis of a transform: the sign picks the direction, the magnitude the axis.</summary>
public enum EAxis
{
    Up = 1,
    Down = -1,
    Forward = 2,
    Backward = -2,
    Right = 3,
    Left = -3,
}

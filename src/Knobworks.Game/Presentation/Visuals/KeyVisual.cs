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

/// <summary>A key that latches down and up like a button; the same behaviour as <see cref="ButtonVisual"/> under its own type.</summary>
public sealed class KeyVisual : ButtonVisual;

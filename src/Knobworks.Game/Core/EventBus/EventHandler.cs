using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Core.EventBus;

/// <summary>A bus handler: the component that posted the event and its payload (possibly none).</summary>
/// <remarks>
/// Lives in the game's root namespace so that code under it resolves this name before System.EventHandler.
/// Two handlers are equal when they call the same method on the same target.
/// </remarks>
public delegate void EventHandler(Component? sender, object? param);

using Knobworks.Engine;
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

/// <summary>Marker: the win-chain generator, the level controller and the correct-answer effect leave this control alone.</summary>
public sealed class GeneratorIgnore : Component;

using Knobworks.Engine;

namespace Knobworks.Game.Controls.Interactable;

/// <summary>Marker: the win-chain generator, the level controller and the correct-answer effect leave this control alone.</summary>
public sealed class GeneratorIgnore : Component;

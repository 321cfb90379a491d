using Knobworks.Engine;

namespace Knobworks.Game.Controls.Interactable;

/// <summary>Marker: the level controller leaves this control's interactable flag as the scene or other components set it.</summary>
public sealed class IndirectControll : Component;

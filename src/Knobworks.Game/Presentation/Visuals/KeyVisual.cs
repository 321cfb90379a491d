namespace Knobworks.Game.Presentation.Visuals;

/// <summary>A key that latches down and up like a button; the same behaviour as <see cref="ButtonVisual"/> under its own type.</summary>
public sealed class KeyVisual : ButtonVisual;

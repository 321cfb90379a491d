using Knobworks.Engine;

namespace Knobworks.Game.Core.EventBus;

/// <summary>A bus handler: the component that posted the event and its payload (possibly none).</summary>
/// <remarks>
/// Lives in the game's root namespace so that code under it resolves this name before System.EventHandler.
/// Two handlers are equal when they call the same method on the same target.
/// </remarks>
public delegate void EventHandler(Component? sender, object? param);

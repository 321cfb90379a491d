using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Knobworks.Engine;

/// <summary>
/// A value that a layer above the engine keeps for each run: a setting or a service the program hands to that run
/// (the game's launch options, the platform's haptics). It dies with its run, and two runs never see each other's.
/// </summary>
public sealed class PerRun<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : class
{
    private readonly ConditionalWeakTable<EngineRuntime, T> values = new();

    /// <summary>Gives <paramref name="run"/> its value, replacing one given before.</summary>
    public void Set(EngineRuntime run, T value) => values.AddOrUpdate(run, value);

    /// <summary>The value of <paramref name="run"/>, or null when it was given none.</summary>
    public T? For(EngineRuntime? run) => run is not null && values.TryGetValue(run, out var value) ? value : null;

    /// <summary>The value of the running engine on this thread, or null.</summary>
    public T? Current => For(EngineRuntime.CurrentOrNull);
}

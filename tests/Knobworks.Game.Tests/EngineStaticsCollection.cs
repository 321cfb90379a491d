namespace Knobworks.Game.Tests;

/// <summary>Tests that drive an engine host share the engine's statics, so they run one at a time.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;

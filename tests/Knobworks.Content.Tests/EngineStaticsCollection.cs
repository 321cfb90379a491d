namespace Knobworks.Content.Tests;

/// <summary>Scenes of the game carry the game's process-wide singletons and win chain, so these tests run one at a time.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;

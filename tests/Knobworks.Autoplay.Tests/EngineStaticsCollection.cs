namespace Knobworks.Autoplay.Tests;

/// <summary>Tests that drive an engine host share the game's statics (the win chain, the touch camera), so they run one at a time.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;

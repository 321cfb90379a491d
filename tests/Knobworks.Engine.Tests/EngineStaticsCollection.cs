namespace Knobworks.Engine.Tests;

/// <summary>Tests that touch engine statics (Log, PlayerPrefs, Resources, Application) run one at a time.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;

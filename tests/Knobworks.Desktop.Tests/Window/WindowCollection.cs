namespace Knobworks.Desktop.Tests;

/// <summary>Tests that open a window or run an engine host go one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

namespace Twinlink.Tests;

/// <summary>Tests that touch the game's process-wide singletons share this collection so they never run in parallel.</summary>
[CollectionDefinition("Singletons", DisableParallelization = true)]
public sealed class SingletonsCollection
{
}

namespace Snackhouse.Engine.Tests;

/// <summary>Tests that touch process-wide state (World, Input, the store) never run in parallel.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

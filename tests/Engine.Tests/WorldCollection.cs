namespace Snackhouse.Engine.Tests;

/// <summary>Tests that touch the process-wide world never run in parallel.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

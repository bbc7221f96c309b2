namespace Snackhouse.Engine.Tests;

/// <summary>Tests that touch the process-wide engine state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

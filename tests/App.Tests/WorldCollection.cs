namespace Snackhouse.App.Tests;

/// <summary>Tests that touch the process-wide state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

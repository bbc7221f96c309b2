namespace Snackhouse.Engine.Tests;

[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

namespace Snackhouse.Engine.Tests;

[CollectionDefinition("World", DisableParallelization = true)]
public class WorldCollection { }

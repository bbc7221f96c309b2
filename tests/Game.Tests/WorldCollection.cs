namespace Snackhouse.Game.Tests;

/// <summary>Tests that touch the process-wide state (world, scenes, time, the store, the game's statics) run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

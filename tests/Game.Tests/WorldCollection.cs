/*
 * Test classes in the "World" collection never run in parallel with other collections.
 */
namespace Snackhouse.Game.Tests;

[CollectionDefinition("World", DisableParallelization = true)]
public class WorldCollection { }

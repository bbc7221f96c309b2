/*
 * Provides an Exit from a 9 by 9 m tiled room with five snacks besides the player's and a patrol
 * at 1.86.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 23: kitchen; the player is a snack.</summary>
public sealed class Level23 : LevelDefinition
{
    public override int Number => 23;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 9f, 9f, "Tiles") },
        5,
        ParentKind.Patrol,
        Feature.Exit,
        parentSpeed: 1.86f);
}

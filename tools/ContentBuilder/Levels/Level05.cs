/*
 * Joins a tiled 6 by 6 m room to a plank 7 by 6 m one, with four snacks, Pepper and a parent
 * patrolling at 1.50.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 5: kitchen + dining; the player is the child.</summary>
public sealed class Level05 : LevelDefinition
{
    public override int Number => 5;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 6f, 6f, "Tiles"), new RoomSpec("Dining", 7f, 6f, "Planks") },
        4,
        ParentKind.Patrol,
        Feature.Pepper,
        parentSpeed: 1.50f);
}

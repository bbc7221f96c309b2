/*
 * Offers Speed in an 8 by 8 m plank room with five snacks besides the player's and a parent
 * patrolling at 1.78.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 19: library; the player is a snack.</summary>
public sealed class Level19 : LevelDefinition
{
    public override int Number => 19;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Library", 8f, 8f, "Planks") },
        5,
        ParentKind.Patrol,
        Feature.Speed,
        parentSpeed: 1.78f);
}

/*
 * Sets four snacks besides the player's in a 6 by 6 m plank room with Pepper and a patrolling
 * parent at 1.54.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 7: bedroom; the player is a snack.</summary>
public sealed class Level07 : LevelDefinition
{
    public override int Number => 7;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Bedroom", 6f, 6f, "Planks") },
        4,
        ParentKind.Patrol,
        Feature.Pepper,
        parentSpeed: 1.54f);
}

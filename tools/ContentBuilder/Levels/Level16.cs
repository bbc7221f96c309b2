/*
 * Raises aiChildren from its default of 1 to 2 across two plank rooms, with Pepper, five snacks
 * besides the player's and a patrol at 1.72.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 16: living room + study; the player is a snack.</summary>
public sealed class Level16 : LevelDefinition
{
    public override int Number => 16;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("LivingRoom", 7f, 6f, "Planks"), new RoomSpec("Study", 7f, 7f, "Planks") },
        5,
        ParentKind.Patrol,
        Feature.Pepper,
        aiChildren: 2,
        parentSpeed: 1.72f);
}

/*
 * Joins Toilets and Pepper over a tiled and a plank room, with two AI children, seven snacks
 * besides the player's and a patrol at 2.04.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 32: bathroom + bedroom; the player is a snack.</summary>
public sealed class Level32 : LevelDefinition
{
    public override int Number => 32;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Bathroom", 9f, 8f, "Tiles"), new RoomSpec("Bedroom", 10f, 9f, "Planks") },
        7,
        ParentKind.Patrol,
        Feature.Toilets | Feature.Pepper,
        aiChildren: 2,
        parentSpeed: 2.04f);
}

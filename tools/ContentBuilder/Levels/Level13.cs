/*
 * Uses Toilets in a 7 by 7 m tiled room, with Closestool as tryProp, four snacks besides the
 * player's and a patrol at 1.66.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 13: bathroom; the player is a snack.</summary>
public sealed class Level13 : LevelDefinition
{
    public override int Number => 13;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Bathroom", 7f, 7f, "Tiles") },
        4,
        ParentKind.Patrol,
        Feature.Toilets,
        tryProp: EWeapon.Closestool,
        parentSpeed: 1.66f);
}

/*
 * Lists a tiled and a plank room with five snacks and Toilets, names Pepper as tryProp, and has
 * the parent patrol at speed 1.56.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 8: bathroom + hall; the player is the child.</summary>
public sealed class Level08 : LevelDefinition
{
    public override int Number => 8;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Bathroom", 6f, 6f, "Tiles"), new RoomSpec("Hall", 7f, 6f, "Planks") },
        5,
        ParentKind.Patrol,
        Feature.Toilets,
        tryProp: EWeapon.Pepper,
        parentSpeed: 1.56f);
}

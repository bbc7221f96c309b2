/*
 * Combines the whole AllPickUps mask with Vases, Toilets and Swing over four rooms floored in
 * tiles, planks, tiles and grass, with nine snacks and a parent patrolling at 2.16.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 38: kitchen + living room + bathroom + garden; the player is the child.</summary>
public sealed class Level38 : LevelDefinition
{
    public override int Number => 38;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 9f, 8f, "Tiles"), new RoomSpec("LivingRoom", 10f, 9f, "Planks"), new RoomSpec("Bathroom", 9f, 8f, "Tiles"), new RoomSpec("Garden", 9f, 9f, "Grass") },
        9,
        ParentKind.Patrol,
        Feature.AllPickUps | Feature.Vases | Feature.Toilets | Feature.Swing,
        parentSpeed: 2.16f);
}

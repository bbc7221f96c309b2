/*
 * Gives an AnimalControl eater canCut and two foodParts on a 10 by 10 m grass floor, with five
 * snacks, Bottle and Containers.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 37: garden; the player is the child.</summary>
public sealed class Level37 : LevelDefinition
{
    public override int Number => 37;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "AnimalControl",
        new[] { new RoomSpec("Garden", 10f, 10f, "Grass") },
        5,
        ParentKind.None,
        Feature.Bottle | Feature.Containers,
        canCut: true,
        foodParts: 2);
}

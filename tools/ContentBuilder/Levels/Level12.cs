/*
 * Makes AnimalControl the eater, with canCut on and three foodParts, among four snacks and
 * Containers in an 8 by 6 m tiled room.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 12: kitchen; the player is the child.</summary>
public sealed class Level12 : LevelDefinition
{
    public override int Number => 12;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "AnimalControl",
        new[] { new RoomSpec("Kitchen", 8f, 6f, "Tiles") },
        4,
        ParentKind.None,
        Feature.Containers,
        canCut: true,
        foodParts: 3);
}

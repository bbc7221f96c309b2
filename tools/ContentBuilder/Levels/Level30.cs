/*
 * Splits food into three foodParts for an AnimalControl eater while leaving canCut at false, with
 * five snacks and Containers on tiles.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 30: kitchen; the player is the child.</summary>
public sealed class Level30 : LevelDefinition
{
    public override int Number => 30;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "AnimalControl",
        new[] { new RoomSpec("Kitchen", 10f, 9f, "Tiles") },
        5,
        ParentKind.None,
        Feature.Containers,
        foodParts: 3);
}

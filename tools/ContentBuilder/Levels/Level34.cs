/*
 * Pairs a Knock parent at speed 2.08 with eatDirtyDead and Toilets, around seven snacks in one 10
 * by 9 m tiled room.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 34: kitchen; the player is the child.</summary>
public sealed class Level34 : LevelDefinition
{
    public override int Number => 34;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 10f, 9f, "Tiles") },
        7,
        ParentKind.Knock,
        Feature.Toilets,
        eatDirtyDead: true,
        parentSpeed: 2.08f);
}

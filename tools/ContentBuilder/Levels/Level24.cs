/*
 * Replaces the default gameTime of -1 with 25, and mixes Toilets and DirtySnacks in a 10 by 8 m
 * tiled room with six snacks.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 24: bathroom; the player is the child.</summary>
public sealed class Level24 : LevelDefinition
{
    public override int Number => 24;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Bathroom", 10f, 8f, "Tiles") },
        6,
        ParentKind.Patrol,
        Feature.Toilets | Feature.DirtySnacks,
        gameTime: 25f,
        parentSpeed: 1.88f);
}

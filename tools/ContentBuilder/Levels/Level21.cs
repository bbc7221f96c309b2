/*
 * Sets the rival flag in place of a parent, with seven snacks over a 9 by 8 m tiled room and an 8
 * by 7 m plank one.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 21: kitchen + living room; the player is the child.</summary>
public sealed class Level21 : LevelDefinition
{
    public override int Number => 21;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 9f, 8f, "Tiles"), new RoomSpec("LivingRoom", 8f, 7f, "Planks") },
        7,
        ParentKind.None,
        Feature.None,
        rival: true);
}

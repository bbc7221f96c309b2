/*
 * Uses the rival flag without a parent or features, in three rooms of which the first is tiled and
 * the others plank, with eight snacks.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 33: kitchen + living room + den; the player is the child.</summary>
public sealed class Level33 : LevelDefinition
{
    public override int Number => 33;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 10f, 9f, "Tiles"), new RoomSpec("LivingRoom", 9f, 8f, "Planks"), new RoomSpec("Den", 9f, 9f, "Planks") },
        8,
        ParentKind.None,
        Feature.None,
        rival: true);
}

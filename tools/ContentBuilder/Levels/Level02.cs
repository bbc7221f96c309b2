/*
 * Places two snacks in a 6 by 6 m plank room with no parent and no special features, and selects
 * guide 2.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 2: living room; the player is the child.</summary>
public sealed class Level02 : LevelDefinition
{
    public override int Number => 2;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("LivingRoom", 6f, 6f, "Planks") },
        2,
        ParentKind.None,
        Feature.None,
        guide: 2);
}

/*
 * Gives a 7 by 6 m plank room two snacks besides the player's, with no parent, guide 3 and
 * useThisModel switched on.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 3: bedroom; the player is a snack.</summary>
public sealed class Level03 : LevelDefinition
{
    public override int Number => 3;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Bedroom", 7f, 6f, "Planks") },
        2,
        ParentKind.None,
        Feature.None,
        guide: 3,
        useThisModel: true);
}

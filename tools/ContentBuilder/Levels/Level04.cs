/*
 * Puts three snacks besides the player's in a 6 by 6 m plank room without a parent, using guide 4
 * and useThisModel.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 4: living room; the player is a snack.</summary>
public sealed class Level04 : LevelDefinition
{
    public override int Number => 4;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("LivingRoom", 6f, 6f, "Planks") },
        3,
        ParentKind.None,
        Feature.None,
        guide: 4,
        useThisModel: true);
}

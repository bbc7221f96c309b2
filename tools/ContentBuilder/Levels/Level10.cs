/*
 * Adds an Exit to two plank rooms with three snacks besides the player's, a patrol at 1.60,
 * useThisModel and the negative guide value -10.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 10: hall + living room; the player is a snack.</summary>
public sealed class Level10 : LevelDefinition
{
    public override int Number => 10;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Hall", 7f, 6f, "Planks"), new RoomSpec("LivingRoom", 7f, 7f, "Planks") },
        3,
        ParentKind.Patrol,
        Feature.Exit,
        guide: -10,
        useThisModel: true,
        parentSpeed: 1.60f);
}

/*
 * Swaps the eater to Child2Control in a 7 by 7 m plank room with five snacks, Speed and a patrol
 * at 1.62.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 11: kids' room; the player is the child.</summary>
public sealed class Level11 : LevelDefinition
{
    public override int Number => 11;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "Child2Control",
        new[] { new RoomSpec("KidsRoom", 7f, 7f, "Planks") },
        5,
        ParentKind.Patrol,
        Feature.Speed,
        parentSpeed: 1.62f);
}

/*
 * Sets Speed against a Child2Control eater in a 10 by 9 m plank room, with eight snacks and a
 * parent patrolling at 2.12.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 36: kids' room; the player is the child.</summary>
public sealed class Level36 : LevelDefinition
{
    public override int Number => 36;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "Child2Control",
        new[] { new RoomSpec("KidsRoom", 10f, 9f, "Planks") },
        8,
        ParentKind.Patrol,
        Feature.Speed,
        parentSpeed: 2.12f);
}

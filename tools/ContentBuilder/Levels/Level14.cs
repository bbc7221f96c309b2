/*
 * Scatters Keys, Coins and a HiddenRow through one 10 by 9 m plank room that holds seven snacks
 * and a parent patrolling at 1.68.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 14: big living room; the player is the child.</summary>
public sealed class Level14 : LevelDefinition
{
    public override int Number => 14;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("BigLivingRoom", 10f, 9f, "Planks") },
        7,
        ParentKind.Patrol,
        Feature.Keys | Feature.Coins | Feature.HiddenRow,
        parentSpeed: 1.68f);
}

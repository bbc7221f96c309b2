/*
 * Sets two AI children and a parent patrolling at 1.92 against six snacks besides the player's, in
 * one 9 by 8 m room with Toilets.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 26: living room; the player is a snack.</summary>
public sealed class Level26 : LevelDefinition
{
    public override int Number => 26;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("LivingRoom", 9f, 8f, "Planks") },
        6,
        ParentKind.Patrol,
        Feature.Toilets,
        aiChildren: 2,
        parentSpeed: 1.92f);
}

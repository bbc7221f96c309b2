/*
 * Offers both a Swing and an Exit on a 9 by 9 m grass floor, with six snacks and a patrol at 1.98.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 29: garden; the player is a snack.</summary>
public sealed class Level29 : LevelDefinition
{
    public override int Number => 29;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Garden", 9f, 9f, "Grass") },
        6,
        ParentKind.Patrol,
        Feature.Swing | Feature.Exit,
        parentSpeed: 1.98f);
}

/*
 * Gives an Exit to a 10 by 10 m plank room with six snacks besides the player's and a patrol at
 * 2.10.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 35: library; the player is a snack.</summary>
public sealed class Level35 : LevelDefinition
{
    public override int Number => 35;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Snack,
        "ChildControl",
        new[] { new RoomSpec("Library", 10f, 10f, "Planks") },
        6,
        ParentKind.Patrol,
        Feature.Exit,
        parentSpeed: 2.10f);
}

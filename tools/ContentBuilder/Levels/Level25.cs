/*
 * Enables GameOverAnimation with a Child2Control eater in a 9 by 9 m plank room, with seven snacks
 * and a patrol at 1.90.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 25: dining; the player is the child.</summary>
public sealed class Level25 : LevelDefinition
{
    public override int Number => 25;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "Child2Control",
        new[] { new RoomSpec("Dining", 9f, 9f, "Planks") },
        7,
        ParentKind.Patrol,
        Feature.GameOverAnimation,
        parentSpeed: 1.90f);
}

/*
 * Combines Hammer and Vases in one 7 by 6 m plank room, where four snacks share the space with a
 * patrol at 1.52.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 6: living room; the player is the child.</summary>
public sealed class Level06 : LevelDefinition
{
    public override int Number => 6;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("LivingRoom", 7f, 6f, "Planks") },
        4,
        ParentKind.Patrol,
        Feature.Hammer | Feature.Vases,
        parentSpeed: 1.52f);
}

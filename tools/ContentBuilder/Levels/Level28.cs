/*
 * Combines Hammer, Vases, Keys and a HiddenRow in a single 9 by 8 m plank room, with eight snacks
 * and a patrol at 1.96.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 28: attic; the player is the child.</summary>
public sealed class Level28 : LevelDefinition
{
    public override int Number => 28;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Attic", 9f, 8f, "Planks") },
        8,
        ParentKind.Patrol,
        Feature.Hammer | Feature.Vases | Feature.Keys | Feature.HiddenRow,
        parentSpeed: 1.96f);
}

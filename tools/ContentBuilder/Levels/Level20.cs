/*
 * Combines a Swing with Wrench as tryProp on a 9 by 8 m grass floor, with six snacks and a patrol
 * at 1.80.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 20: garden; the player is the child.</summary>
public sealed class Level20 : LevelDefinition
{
    public override int Number => 20;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Garden", 9f, 8f, "Grass") },
        6,
        ParentKind.Patrol,
        Feature.Swing,
        tryProp: EWeapon.Wrench,
        parentSpeed: 1.80f);
}

/*
 * Uses the Knock kind of parent at speed 1.76, with Bat, Vases and BaseBallBar as tryProp, around
 * five snacks in a 9 by 7 m room.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 18: garage; the player is the child.</summary>
public sealed class Level18 : LevelDefinition
{
    public override int Number => 18;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Garage", 9f, 7f, "Planks") },
        5,
        ParentKind.Knock,
        Feature.Bat | Feature.Vases,
        tryProp: EWeapon.BaseBallBar,
        parentSpeed: 1.76f);
}

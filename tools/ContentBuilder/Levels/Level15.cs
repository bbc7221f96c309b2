/*
 * Pairs the rival flag with a Swing on a 9 by 8 m grass floor, with six snacks and no parent.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 15: garden; the player is the child.</summary>
public sealed class Level15 : LevelDefinition
{
    public override int Number => 15;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Garden", 9f, 8f, "Grass") },
        6,
        ParentKind.None,
        Feature.Swing,
        rival: true);
}

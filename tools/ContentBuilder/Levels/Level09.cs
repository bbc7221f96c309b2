/*
 * Turns the rival flag on instead of using a parent, with six snacks spread over two plank rooms
 * and no special features set.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 9: playroom + den; the player is the child.</summary>
public sealed class Level09 : LevelDefinition
{
    public override int Number => 9;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Playroom", 7f, 6f, "Planks"), new RoomSpec("Den", 6f, 6f, "Planks") },
        6,
        ParentKind.None,
        Feature.None,
        rival: true);
}

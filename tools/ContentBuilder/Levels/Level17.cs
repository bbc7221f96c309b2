/*
 * Switches on eatDirtyDead together with Toilets in two plank rooms, 7 by 7 m and 8 by 6 m, with
 * six snacks and a patrol at 1.74.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 17: bedroom + hall; the player is the child.</summary>
public sealed class Level17 : LevelDefinition
{
    public override int Number => 17;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Bedroom", 7f, 7f, "Planks"), new RoomSpec("Hall", 8f, 6f, "Planks") },
        6,
        ParentKind.Patrol,
        Feature.Toilets,
        eatDirtyDead: true,
        parentSpeed: 1.74f);
}

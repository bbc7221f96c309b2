/*
 * Turns on the seven flags combined in AllPickUps, plus Vases, over three rooms of 9 to 10 m
 * width, with eight snacks and a patrol at 2.02.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 31: hall + living room + kitchen; the player is the child.</summary>
public sealed class Level31 : LevelDefinition
{
    public override int Number => 31;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Hall", 9f, 9f, "Planks"), new RoomSpec("LivingRoom", 9f, 8f, "Planks"), new RoomSpec("Kitchen", 10f, 9f, "Tiles") },
        8,
        ParentKind.Patrol,
        Feature.AllPickUps | Feature.Vases,
        parentSpeed: 2.02f);
}

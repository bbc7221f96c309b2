/*
 * Spreads eight snacks over three plank rooms, with the rival flag on, no parent and no features;
 * parentSpeed is left at its default of 1.5.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 27: hall + bedroom + study; the player is the child.</summary>
public sealed class Level27 : LevelDefinition
{
    public override int Number => 27;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Hall", 9f, 8f, "Planks"), new RoomSpec("Bedroom", 8f, 7f, "Planks"), new RoomSpec("Study", 8f, 8f, "Planks") },
        8,
        ParentKind.None,
        Feature.None,
        rival: true);
}

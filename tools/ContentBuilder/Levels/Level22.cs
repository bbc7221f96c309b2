/*
 * Puts Bottle and Containers before an AnimalControl eater with canCut on, leaving foodParts at
 * its default of 1, with four snacks.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 22: pantry; the player is the child.</summary>
public sealed class Level22 : LevelDefinition
{
    public override int Number => 22;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "AnimalControl",
        new[] { new RoomSpec("Pantry", 9f, 8f, "Tiles") },
        4,
        ParentKind.None,
        Feature.Bottle | Feature.Containers,
        canCut: true);
}

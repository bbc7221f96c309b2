/*
 * Defines a 6 by 6 m tiled room with two snacks and a standing parent at speed 1.42, plus LvRule,
 * SpeechBubble and guide 1.
 */
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 1: kitchen; the player is the child.</summary>
public sealed class Level01 : LevelDefinition
{
    public override int Number => 1;

    public override LevelRow Row { get; } = new(
        ChildOrSnack.Child,
        "ChildControl",
        new[] { new RoomSpec("Kitchen", 6f, 6f, "Tiles") },
        2,
        ParentKind.Standing,
        Feature.LvRule | Feature.SpeechBubble,
        guide: 1,
        parentSpeed: 1.42f);
}

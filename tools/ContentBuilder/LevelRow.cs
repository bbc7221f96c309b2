using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

public enum ParentKind { None, Standing, Patrol, Knock }

[Flags]
public enum Feature
{
    None = 0,
    Pepper = 1 << 0, Hammer = 1 << 1, Bat = 1 << 2, Wrench = 1 << 3, Speed = 1 << 4, Keys = 1 << 5, Coins = 1 << 6,
    Vases = 1 << 7, Toilets = 1 << 8, Swing = 1 << 9, Exit = 1 << 10, Containers = 1 << 11, Bottle = 1 << 12,
    DirtySnacks = 1 << 13, GameOverAnimation = 1 << 14, LvRule = 1 << 15, SpeechBubble = 1 << 16, HiddenRow = 1 << 17,
    AllPickUps = Pepper | Hammer | Bat | Wrench | Speed | Keys | Coins,
}

/// <summary>A room of a level: a name, its size in metres and its floor.</summary>
public sealed record RoomSpec(string name, float width, float depth, string floor = "Planks");

/// <summary>
/// One row of the level table: the player's role, the eater kind, the rooms, how many snacks (for a
/// snack level, besides the player's), the AI children, the parent, and the level's special features.
/// </summary>
public sealed record LevelRow(
    ChildOrSnack role,
    string eater,
    RoomSpec[] rooms,
    int snacks,
    ParentKind parent = ParentKind.None,
    Feature features = Feature.None,
    int aiChildren = 1,
    bool rival = false,
    int guide = 0,
    bool useThisModel = false,
    EWeapon tryProp = EWeapon.NULL,
    float gameTime = -1f,
    bool eatDirtyDead = false,
    bool canCut = false,
    int foodParts = 1,
    float parentSpeed = 1.5f)
{
    public bool Has(Feature f) => (features & f) == f;
}

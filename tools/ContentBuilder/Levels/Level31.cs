namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 31: big house (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level31 : LevelDefinition
{
    public override int Number => 31;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 8f, 8f), ("Living", 8f, 8f), ("Bedroom", 8f, 8f), ("Bathroom", 6f, 8f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 5: kitchen and dining room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level05 : LevelDefinition
{
    public override int Number => 5;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 6f, 6f), ("Dining", 6f, 6f));
    }
}

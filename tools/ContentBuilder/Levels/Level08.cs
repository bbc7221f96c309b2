namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 8: bathroom and hall (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level08 : LevelDefinition
{
    public override int Number => 8;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bathroom", 6f, 6f), ("Hall", 6f, 6f));
    }
}

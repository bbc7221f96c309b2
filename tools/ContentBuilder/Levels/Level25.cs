namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 25: dining room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level25 : LevelDefinition
{
    public override int Number => 25;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("DiningRoom", 9f, 8f));
    }
}

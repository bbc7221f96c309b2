namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 20: garden (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level20 : LevelDefinition
{
    public override int Number => 20;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Garden", 10f, 8f));
    }
}

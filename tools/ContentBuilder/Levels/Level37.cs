namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 37: garden (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level37 : LevelDefinition
{
    public override int Number => 37;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Garden", 10f, 10f));
    }
}

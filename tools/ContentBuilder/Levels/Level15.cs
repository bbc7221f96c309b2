namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 15: garden, kill race (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level15 : LevelDefinition
{
    public override int Number => 15;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Garden", 10f, 9f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 19: library (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level19 : LevelDefinition
{
    public override int Number => 19;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Library", 8f, 8f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 35: library (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level35 : LevelDefinition
{
    public override int Number => 35;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Library", 9f, 8f));
    }
}

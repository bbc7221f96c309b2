namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 29: garden (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level29 : LevelDefinition
{
    public override int Number => 29;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Garden", 10f, 9f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 23: kitchen (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level23 : LevelDefinition
{
    public override int Number => 23;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 8f, 7f));
    }
}

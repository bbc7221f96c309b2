namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 13: bathroom (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level13 : LevelDefinition
{
    public override int Number => 13;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bathroom", 7f, 6f));
    }
}

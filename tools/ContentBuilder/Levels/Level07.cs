namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 7: bedroom (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level07 : LevelDefinition
{
    public override int Number => 7;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bedroom", 7f, 6f));
    }
}

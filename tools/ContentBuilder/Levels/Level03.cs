namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 3: bedroom (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level03 : LevelDefinition
{
    public override int Number => 3;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bedroom", 6f, 6f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 16: two rooms (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level16 : LevelDefinition
{
    public override int Number => 16;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Study", 7f, 7f), ("Lounge", 8f, 7f));
    }
}

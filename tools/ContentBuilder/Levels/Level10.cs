namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 10: house with an exit (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level10 : LevelDefinition
{
    public override int Number => 10;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Living", 8f, 7f), ("Entrance", 6f, 6f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 17: bedroom and hall (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level17 : LevelDefinition
{
    public override int Number => 17;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bedroom", 7f, 7f), ("Hall", 6f, 7f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 12: kitchen (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level12 : LevelDefinition
{
    public override int Number => 12;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 8f, 6f));
    }
}

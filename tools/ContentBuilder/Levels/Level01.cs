namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 1: kitchen (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level01 : LevelDefinition
{
    public override int Number => 1;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 6f, 6f));
    }
}

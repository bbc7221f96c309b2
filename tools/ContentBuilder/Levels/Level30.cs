namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 30: kitchen (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level30 : LevelDefinition
{
    public override int Number => 30;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 8f, 8f));
    }
}

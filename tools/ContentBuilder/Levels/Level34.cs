namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 34: kitchen (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level34 : LevelDefinition
{
    public override int Number => 34;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 9f, 8f));
    }
}

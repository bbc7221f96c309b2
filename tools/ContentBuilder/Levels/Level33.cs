namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 33: house, kill race (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level33 : LevelDefinition
{
    public override int Number => 33;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 8f, 7f), ("Living", 9f, 7f), ("Study", 7f, 7f));
    }
}

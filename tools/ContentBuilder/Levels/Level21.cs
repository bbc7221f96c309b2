namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 21: house, kill race (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level21 : LevelDefinition
{
    public override int Number => 21;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 7f, 7f), ("Living", 8f, 7f), ("Bedroom", 7f, 7f));
    }
}

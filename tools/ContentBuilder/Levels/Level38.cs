namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 38: whole house (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level38 : LevelDefinition
{
    public override int Number => 38;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Kitchen", 9f, 8f), ("Living", 9f, 8f), ("Bedroom", 8f, 8f), ("Bathroom", 7f, 8f));
    }
}

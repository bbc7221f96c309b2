namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 32: bathroom and bedroom (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level32 : LevelDefinition
{
    public override int Number => 32;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bathroom", 7f, 7f), ("Bedroom", 8f, 7f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 28: attic (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level28 : LevelDefinition
{
    public override int Number => 28;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Attic", 9f, 8f));
    }
}

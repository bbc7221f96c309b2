namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 18: garage (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level18 : LevelDefinition
{
    public override int Number => 18;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Garage", 9f, 8f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 24: bathroom (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level24 : LevelDefinition
{
    public override int Number => 24;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Bathroom", 7f, 7f));
    }
}

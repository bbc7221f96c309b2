namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 22: pantry (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level22 : LevelDefinition
{
    public override int Number => 22;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Pantry", 6f, 6f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 11: kids' room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level11 : LevelDefinition
{
    public override int Number => 11;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("KidsRoom", 8f, 7f));
    }
}

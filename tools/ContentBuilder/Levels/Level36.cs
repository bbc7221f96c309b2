namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 36: kids' room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level36 : LevelDefinition
{
    public override int Number => 36;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("KidsRoom", 9f, 8f));
    }
}

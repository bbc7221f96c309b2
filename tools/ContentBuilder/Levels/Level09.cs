namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 9: two rooms, kill race (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level09 : LevelDefinition
{
    public override int Number => 9;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Playroom", 7f, 7f), ("Den", 7f, 7f));
    }
}

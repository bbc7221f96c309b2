namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 2: living room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level02 : LevelDefinition
{
    public override int Number => 2;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("LivingRoom", 7f, 6f));
    }
}

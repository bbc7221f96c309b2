namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 6: living room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level06 : LevelDefinition
{
    public override int Number => 6;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("LivingRoom", 8f, 7f));
    }
}

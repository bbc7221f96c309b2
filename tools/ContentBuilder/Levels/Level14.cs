namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 14: big living room (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level14 : LevelDefinition
{
    public override int Number => 14;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("LivingRoom", 10f, 8f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 4: living room (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level04 : LevelDefinition
{
    public override int Number => 4;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("LivingRoom", 7f, 7f));
    }
}

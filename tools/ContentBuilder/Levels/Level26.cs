namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 26: living room (snack role). Placeholder rooms until the real layout.</summary>
public sealed class Level26 : LevelDefinition
{
    public override int Number => 26;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("LivingRoom", 9f, 8f));
    }
}

namespace Snackhouse.ContentBuilder.Levels;

/// <summary>Level 27: two floors' worth of rooms, kill race (child role). Placeholder rooms until the real layout.</summary>
public sealed class Level27 : LevelDefinition
{
    public override int Number => 27;

    public override void Build(LevelKit kit)
    {
        kit.GameManager();
        kit.Row(("Hall", 6f, 8f), ("Lounge", 8f, 8f), ("Upstairs", 8f, 8f));
    }
}

namespace Snackhouse.ContentBuilder;

/// <summary>One level scene "levelN", built in code with the <see cref="LevelKit"/>.</summary>
public abstract class LevelDefinition
{
    public abstract int Number { get; }
    public string SceneName => "level" + Number;

    /// <summary>Creates the level's root objects in the active scene.</summary>
    public abstract void Build(LevelKit kit);
}

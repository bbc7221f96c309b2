namespace Snackhouse.ContentBuilder;

/// <summary>One level scene "levelN": its row of the level table, built by <see cref="LevelLayout"/>.</summary>
public abstract class LevelDefinition
{
    public abstract int Number { get; }
    public string SceneName => "level" + Number;

    /// <summary>What the level holds (role, eater, rooms, snacks, parent, specials).</summary>
    public abstract LevelRow Row { get; }

    /// <summary>Creates the level's root objects in the active scene.</summary>
    public virtual void Build(LevelKit kit) => LevelLayout.Build(kit, Number, Row);
}

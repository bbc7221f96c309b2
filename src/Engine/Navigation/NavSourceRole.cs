namespace Snackhouse.Engine;

/// <summary>What a geometry source is to the walkers.</summary>
public enum NavSourceRole
{
    /// <summary>
    /// Decided by shape: a source no thicker than <see cref="NavMeshBuildSettings.floorMaxThickness"/>
    /// whose top is at most <see cref="NavMeshBuildSettings.floorMaxHeight"/> is floor, anything else an obstacle.
    /// </summary>
    Auto,
    /// <summary>Its top is floor.</summary>
    Walkable,
    /// <summary>It blocks the agents whose height reaches into it (walls, furniture).</summary>
    Obstacle,
}

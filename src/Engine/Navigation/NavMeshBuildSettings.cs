namespace Snackhouse.Engine;

/// <summary>How a navigation mesh is built: grid cell size, step height and the agent types to build surfaces for.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agent type ids of the house's walkers (see <see cref="CreateDefault"/>).</summary>
    public const int Child = 0, Snack = 1, Parent = 2, Animal = 3;

    /// <summary>Side of a grid cell in metres.</summary>
    public float cellSize = 0.1f;
    /// <summary>Obstacles whose top is at most this far above the floor are stepped over; floors this far apart connect.</summary>
    public float stepHeight = 0.25f;
    /// <summary>For <see cref="NavSourceRole.Auto"/> sources: thicker than this and it is an obstacle.</summary>
    public float floorMaxThickness = 0.3f;
    /// <summary>For <see cref="NavSourceRole.Auto"/> sources: a top higher than this and it is an obstacle.</summary>
    public float floorMaxHeight = 0.3f;
    public List<NavMeshAgentType> agentTypes = new();

    /// <summary>
    /// The house's walkers: 0 child (radius 0.25, 1.0 m), 1 snack (0.2, 0.55 m: fits under a table),
    /// 2 parent (0.3, 1.8 m), 3 animal eater (0.3, 0.7 m).
    /// </summary>
    public static NavMeshBuildSettings CreateDefault() => new()
    {
        agentTypes =
        {
            new NavMeshAgentType(Child, "Child", 0.25f, 1.0f),
            new NavMeshAgentType(Snack, "Snack", 0.2f, 0.55f),
            new NavMeshAgentType(Parent, "Parent", 0.3f, 1.8f),
            new NavMeshAgentType(Animal, "Animal", 0.3f, 0.7f),
        },
    };

    internal NavMeshBuildSettings Clone()
    {
        var c = (NavMeshBuildSettings)MemberwiseClone();
        c.agentTypes = new List<NavMeshAgentType>();
        foreach (var t in agentTypes) c.agentTypes.Add(new NavMeshAgentType(t.agentTypeID, t.name, t.radius, t.height));
        return c;
    }

    internal bool SameAs(NavMeshBuildSettings o)
    {
        if (cellSize != o.cellSize || stepHeight != o.stepHeight || floorMaxThickness != o.floorMaxThickness
            || floorMaxHeight != o.floorMaxHeight || agentTypes.Count != o.agentTypes.Count) return false;
        for (int i = 0; i < agentTypes.Count; i++)
        {
            var a = agentTypes[i]; var b = o.agentTypes[i];
            if (a.agentTypeID != b.agentTypeID || a.radius != b.radius || a.height != b.height) return false;
        }
        return true;
    }
}

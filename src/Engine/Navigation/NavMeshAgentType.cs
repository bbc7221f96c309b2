namespace Snackhouse.Engine;

/// <summary>A kind of walker the navigation mesh is built for: its own surface, eroded by its radius, clear of obstacles up to its height.</summary>
public sealed class NavMeshAgentType
{
    public int agentTypeID;
    public string name = "";
    public float radius = 0.25f;
    public float height = 1f;

    public NavMeshAgentType() { }

    public NavMeshAgentType(int id, string name, float radius, float height)
    {
        agentTypeID = id;
        this.name = name;
        this.radius = radius;
        this.height = height;
    }
}

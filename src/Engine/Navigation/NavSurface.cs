namespace Snackhouse.Engine;

/// <summary>The walkable cells of one agent type: floor there, clear up to its height, and at least its radius from anything else.</summary>
internal sealed class NavSurface
{
    public readonly NavMeshAgentType type;
    public byte[] walk;

    public NavSurface(NavMeshAgentType type, int cells)
    {
        this.type = type;
        walk = new byte[cells];
    }
}

namespace Snackhouse.Engine;

/// <summary>Which agent type's surface a query runs on and which areas it may use.</summary>
public struct NavMeshQueryFilter
{
    public int agentTypeID;
    public int areaMask;

    public NavMeshQueryFilter(int agentTypeID, int areaMask = NavMesh.AllAreas)
    {
        this.agentTypeID = agentTypeID;
        this.areaMask = areaMask;
    }
}

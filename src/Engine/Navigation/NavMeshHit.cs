using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Result of a navigation query.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area bit mask of the cell found (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
}

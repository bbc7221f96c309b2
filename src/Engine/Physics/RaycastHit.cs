/*
 * QueryEngine.Raycast fills this on a hit and leaves it default on a miss.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider? collider;
    public Vector3 point;
    /// <summary>
    /// Unit length; a near-zero normal becomes the reversed ray direction.
    /// </summary>
    public Vector3 normal;
    public float distance;

    public readonly Transform? transform => collider?.transform;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

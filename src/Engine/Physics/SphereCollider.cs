using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local space; the largest scale axis scales it).</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;

    public Vector3 center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }

    internal override ShapeDesc GetShapeDesc() => ShapeDesc.Sphere(m_Center, m_Radius);
}

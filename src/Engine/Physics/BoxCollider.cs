using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>A box of <see cref="size"/> centred on <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] Vector3 m_Size = Vector3.One;

    public Vector3 center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public Vector3 size { get => m_Size; set { m_Size = value; ShapeChanged(); } }

    internal override ShapeDesc GetShapeDesc() => ShapeDesc.Box(m_Center, m_Size);
}

using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is the full length including both caps,
/// along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z). A height below twice the radius is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;
    [SerializeField] float m_Height = 2f;
    [SerializeField] int m_Direction = 1;

    public Vector3 center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
    public float height { get => m_Height; set { m_Height = value; ShapeChanged(); } }

    public int direction
    {
        get => m_Direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warning($"CapsuleCollider on '{name}': direction {value} is not 0, 1 or 2; kept {m_Direction}"); return; }
            m_Direction = value;
            ShapeChanged();
        }
    }

    internal override ShapeDesc GetShapeDesc() => ShapeDesc.Capsule(m_Center, m_Radius, m_Height, m_Direction is >= 0 and <= 2 ? m_Direction : 1);
}

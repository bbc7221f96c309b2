namespace Snackhouse.Game;

/// <summary>
/// Marks furniture that matters to play: a modifier box of area 3 makes the parent liftable, any other
/// area but 1 makes the box a hiding spot. Enabled tags keep shared registries.
/// </summary>
public class NavMeshSourceTag : Behaviour
{
    public static readonly List<NavMeshModifierVolume> VolumeModifiers = new();
    public static readonly List<NavMeshModifierVolume> collList = new();

    [NonSerialized] public NavMeshModifierVolume? volumes;
    [NonSerialized] public float timer;
    public float MaxTimer = 1.2f;
    public int TargetLayer = 1;
    [NonSerialized] public GameObject? parent;
    [NonSerialized] public Collider? coll;
    [NonSerialized] public Rigidbody? rigi;
    public float Mass = 1f;

    public static NavMeshModifierVolume? IsInVolumeRange(Vector3 pos) => null;
    public static Vector3? FindNearCollPosition(Vector3 pos) => null;
    public static Vector3? FindGreaterCollPosition(Vector3 pos, float min = 0f) => null;
    public float OnUpdateTime(Transform? target) => 0f;
    public bool IsAtTime() => timer >= MaxTimer;
    public Rigidbody? AddForce(Vector3 force) => null;
}

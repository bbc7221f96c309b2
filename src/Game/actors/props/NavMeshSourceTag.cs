using System.Runtime.CompilerServices;

namespace Snackhouse.Game;

/// <summary>
/// Marks furniture that matters to play: a modifier box of area 3 makes the parent liftable, any other
/// area but 1 makes the box a hiding spot. Enabled tags keep shared registries that the snacks, the
/// snack AI and the level's navigation rebuild read.
/// </summary>
public class NavMeshSourceTag : Behaviour
{
    /// <summary>Area of a box that hides nobody and is never a target.</summary>
    public const int IgnoredArea = 1;
    /// <summary>Area of a box that marks a liftable object.</summary>
    public const int LiftableArea = 3;

    /// <summary>Renderers (mesh carriers) of all enabled tags, for the navigation rebuild.</summary>
    public static readonly List<MeshRenderer> m_Meshes = new();
    /// <summary>Boxes of all enabled tags, in order of enabling.</summary>
    public static readonly List<NavMeshModifierVolume> VolumeModifiers = new();
    /// <summary>Hiding spots: boxes of enabled tags whose area is not 1.</summary>
    public static readonly List<NavMeshModifierVolume> collList = new();

    /// <summary>Bumped whenever the registries change, so the navigation rebuild knows when to run.</summary>
    public static int registryVersion { get; private set; }

    // Build sources must keep the same mesh object between collections, or every rebuild would see every mesh as new.
    static readonly ConditionalWeakTable<Mesh, NavCacheEntry> navMeshes = new();

    sealed class NavCacheEntry
    {
        public int version;
        public NavSourceMesh? mesh;
    }

    // Made with the type (it has a static constructor, so before the first tag is), not on the play
    // frame of the first disposal: two seconds after a lift the collider goes, two more and the object.
    static readonly Action<NavMeshSourceTag> hide = static me =>
    {
        if (IsAlive(me.parent)) me.parent.SetActive(false);
    };
    static readonly Action<NavMeshSourceTag> dropThroughFloor = static self =>
    {
        if (IsAlive(self.coll)) self.coll.enabled = false;
        self.ScheduleTimer(2f, self, hide);
    };

    static NavMeshSourceTag() => ResetRegistry.Register(typeof(NavMeshSourceTag), static () =>
    {
        m_Meshes.Clear();
        VolumeModifiers.Clear();
        collList.Clear();
        registryVersion++;
    });

    [NonSerialized] public MeshRenderer[] mf = Array.Empty<MeshRenderer>();
    [NonSerialized] public NavMeshModifierVolume? volumes;
    [NonSerialized] public float timer;
    public float MaxTimer = 1.2f;
    public int TargetLayer = 1;
    [NonSerialized] public GameObject? parent;
    [NonSerialized] public Collider? coll;
    [NonSerialized] public Rigidbody? rigi;
    public float Mass = 1f;
    [NonSerialized] NavMeshModifierVolume? _nmmv;

    /// <summary>The box on the tag's own object (looked up once).</summary>
    public NavMeshModifierVolume? nmmv => IsAlive(_nmmv) ? _nmmv : _nmmv = GetComponent<NavMeshModifierVolume>();

    protected override void Awake()
    {
        mf = GetComponentsInChildren<MeshRenderer>(true);
        volumes = GetComponent<NavMeshModifierVolume>();
        Init();
    }

    /// <summary>Prepares a liftable object: its collider (or a hull from its mesh) on <see cref="TargetLayer"/>.</summary>
    public void Init()
    {
        if (volumes is null || volumes.area != LiftableArea) return;
        var p = transform.parent;
        if (p is null)
        {
            Log.Warning($"NavMeshSourceTag '{name}': a liftable box needs a parent object to lift");
            return;
        }
        parent = p.gameObject;
        coll = parent.GetComponent<Collider>();
        if (coll is null)
        {
            var mesh = parent.GetComponent<MeshRenderer>()?.mesh;
            if (mesh is null || mesh.vertices.Length < 4)
            {
                Log.Warning($"NavMeshSourceTag '{name}': the liftable '{parent.name}' has neither a collider nor a mesh");
            }
            else
            {
                var hull = parent.AddComponent<MeshCollider>();
                hull.convex = true;
                hull.SetVertices(mesh.vertices);
                coll = hull;
            }
        }
        parent.layer = TargetLayer;
    }

    // The body a lift will need is made while the level starts and put aside switched off (the object
    // stays static furniture until then), so the lift itself allocates nothing.
    [NonSerialized] Rigidbody? spareBody;

    protected override void Start()
    {
        if (!IsAlive(parent) || parent.GetComponent<Rigidbody>() is not null) return;
        spareBody = parent.AddComponent<Rigidbody>();
        spareBody.enabled = false;
    }

    // Without its tag the object is never lifted: it goes back to plain furniture.
    protected override void OnDestroy()
    {
        if (IsAlive(spareBody) && !spareBody.enabled) Destroy(spareBody);
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < mf.Length; i++)
            if (mf[i] is not null && !m_Meshes.Contains(mf[i])) m_Meshes.Add(mf[i]);
        if (volumes is not null && !VolumeModifiers.Contains(volumes)) VolumeModifiers.Add(volumes);
        var box = nmmv;
        if (box is not null && box.area != IgnoredArea && !collList.Contains(box)) collList.Add(box);
        registryVersion++;
    }

    protected override void OnDisable()
    {
        if (volumes is not null) VolumeModifiers.Remove(volumes);
        for (int i = 0; i < mf.Length; i++) m_Meshes.Remove(mf[i]);
        var box = nmmv ?? volumes;
        if (box is not null) collList.Remove(box);
        registryVersion++;
    }

    /// <summary>
    /// The first registered hiding box whose flat rectangle (x and z only, unrotated, the centre offset
    /// neither rotated nor scaled) contains <paramref name="pos"/>; edges count as inside.
    /// </summary>
    public static NavMeshModifierVolume? IsInVolumeRange(Vector3 pos)
    {
        var list = VolumeModifiers;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.area == IgnoredArea) continue;
            var t = b.transform;
            var c = t.position + b.center;
            var s = t.lossyScale;
            float hx = b.size.X * s.X * 0.5f, hz = b.size.Z * s.Z * 0.5f;
            // A negative scale flips the half extent; the rectangle is the same.
            hx = MathF.Abs(hx); hz = MathF.Abs(hz);
            if (pos.X >= c.X - hx && pos.X <= c.X + hx && pos.Z >= c.Z - hz && pos.Z <= c.Z + hz) return b;
        }
        return null;
    }

    /// <summary>Position of the hiding spot nearest to <paramref name="pos"/>, or none when there is none.</summary>
    public static Vector3? FindNearCollPosition(Vector3 pos) => FindGreaterCollPosition(pos, float.NegativeInfinity);

    /// <summary>Position of the nearest hiding spot farther than <paramref name="min"/> from <paramref name="pos"/>, or none.</summary>
    public static Vector3? FindGreaterCollPosition(Vector3 pos, float min = 0f)
    {
        var list = collList;
        bool found = false;
        Vector3 best = default;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i].transform.position;
            float d = Vector3.Distance(p, pos);
            if (d <= min) continue;
            if (!found || d < bestD) { found = true; bestD = d; best = p; }
        }
        return found ? best : null;
    }

    /// <summary>One frame of pushing: adds the frame time and gives the lift progress (0 when the tag is off).</summary>
    public float OnUpdateTime(Transform? target)
    {
        if (!isActiveAndEnabled) return 0f;
        timer += Time.deltaTime;
        return MaxTimer > 0f ? timer / MaxTimer : 1f;
    }

    /// <summary>True once the pushes add up to <see cref="MaxTimer"/> (frame times summed in floats fall a hair short, hence the slack).</summary>
    public bool IsAtTime() => timer >= MaxTimer - TimeSlack;

    const float TimeSlack = 1e-4f;

    /// <summary>Flings the liftable object and disables the tag; the object is gone 4 s later. None when the tag is gone.</summary>
    public Rigidbody? AddForce(Vector3 force)
    {
        if (IsDestroyed || !IsAlive(gameObject)) return null;
        gameObject.layer = Layers.Default;
        if (rigi is null)
        {
            if (!IsAlive(parent))
            {
                Log.Warning($"NavMeshSourceTag '{name}': nothing to fling, the tag has no liftable parent");
                enabled = false;
                return null;
            }
            rigi = IsAlive(spareBody) ? spareBody : parent.GetComponent<Rigidbody>() ?? parent.AddComponent<Rigidbody>();
            rigi.mass = Mass;
            rigi.isKinematic = false;
            rigi.enabled = true;
            StartDisposal();
        }
        rigi.AddForce(force);
        enabled = false;
        return rigi;
    }

    void StartDisposal()
    {
        var box = nmmv;
        if (box is not null) collList.Remove(box);
        this.ScheduleTimer(2f, this, dropThroughFloor);
    }

    /// <summary>Clears <paramref name="sources"/> and adds a mesh source (area 0) for every registered mesh.</summary>
    public static void Collect(List<NavMeshBuildSource> sources)
    {
        sources.Clear();
        var list = m_Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsAlive(r) || r.mesh is null) continue;
            var nav = NavMeshOf(r.mesh);
            if (nav is null) continue;
            sources.Add(NavMeshBuildSource.Mesh(nav, r.transform.localToWorldMatrix));
        }
    }

    /// <summary>Adds a modifier source for every registered box: world centre, the box's rotation, size × |world scale|, its area.</summary>
    public static void CollectModifierVolumes(List<NavMeshBuildSource> sources)
    {
        var list = VolumeModifiers;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!IsAlive(b)) continue;
            sources.Add(b.ToBuildSource());
        }
    }

    /// <summary>The navigation copy of a drawn mesh, made once per mesh and remade when the mesh changes.</summary>
    internal static NavSourceMesh? NavMeshOf(Mesh mesh)
    {
        var e = navMeshes.GetValue(mesh, static _ => new NavCacheEntry { version = int.MinValue });
        if (e.version != mesh.version || e.mesh is null)
        {
            e.version = mesh.version;
            e.mesh = mesh.vertices.Length == 0 || mesh.triangles.Length < 3
                ? null
                : new NavSourceMesh((Vector3[])mesh.vertices.Clone(), (int[])mesh.triangles.Clone());
        }
        return e.mesh;
    }
}

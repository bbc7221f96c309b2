namespace Snackhouse.Game;

/// <summary>
/// Builds the level's navigation mesh from its static box colliders (floors on "Ground" walkable,
/// everything else an obstacle) and the modifier boxes of enabled furniture tags, and rebuilds the
/// changed cells when that set changes (a lifted table's tag switched off, a flung object's collider
/// gone). Colliders of characters and of moving bodies never count.
/// </summary>
public class LevelNavigation : Behaviour
{
    /// <summary>Seconds between checks for changed sources.</summary>
    public float checkInterval = 0.25f;

    [NonSerialized] BoxCollider[] colliders = Array.Empty<BoxCollider>();
    [NonSerialized] NavMeshModifierVolume[] volumes = Array.Empty<NavMeshModifierVolume>();
    [NonSerialized] readonly List<NavMeshBuildSource> sources = new();
    [NonSerialized] readonly List<NavMeshBuildSource> scratch = new();
    [NonSerialized] float wait;

    /// <summary>How many times the mesh was rebuilt after the first build.</summary>
    [NonSerialized] public int rebuilds;

    // On the first frame: while the scene is still being loaded its objects are not searchable yet.
    protected override void Start()
    {
        base.Start();
        colliders = FindObjectsOfType<BoxCollider>(true).ToArray();
        volumes = FindObjectsOfType<NavMeshModifierVolume>(true).ToArray();
        Collect(sources);
        if (NavMesh.Build(sources, NavMeshBuildSettings.CreateDefault()) is null)
            Log.Warning($"LevelNavigation: no navigation mesh for '{gameObject.scene?.name}'");
    }

    protected override void Update()
    {
        wait -= Time.deltaTime;
        if (wait > 0f) return;
        wait = checkInterval;
        Collect(scratch);
        if (Same(scratch, sources)) return;
        sources.Clear();
        sources.AddRange(scratch);
        if (NavMesh.UpdateNavMesh(sources)) rebuilds++;
    }

    static bool Same(List<NavMeshBuildSource> a, List<NavMeshBuildSource> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>The current build sources of the level into <paramref name="into"/> (cleared first).</summary>
    public void Collect(List<NavMeshBuildSource> into)
    {
        into.Clear();
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!IsAlive(c) || !c.isActiveAndEnabled || c.isTrigger) continue;
            var rb = c.attachedRigidbody;
            if (rb is not null && !rb.isKinematic) continue;
            if (c.GetComponentInParent<NavMeshAgent>() is not null) continue;
            var t = c.transform;
            var m = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.TransformPoint(c.center));
            // Scale is in the matrix; the box keeps its local size.
            var role = c.gameObject.layer == Layers.Ground ? NavSourceRole.Walkable : NavSourceRole.Obstacle;
            into.Add(NavMeshBuildSource.Box(m, c.size, role));
        }
        for (int i = 0; i < volumes.Length; i++)
        {
            var v = volumes[i];
            if (!IsAlive(v) || !v.gameObject.activeInHierarchy) continue;
            var tag = v.GetComponent<NavMeshSourceTag>();
            if (tag is not null && !tag.isActiveAndEnabled) continue;
            into.Add(v.ToBuildSource());
        }
    }
}

namespace Snackhouse.Game;

/// <summary>
/// Builds the level's navigation mesh when the level starts, from its static geometry (colliders that
/// belong to no body, and static renderers without a collider) plus the furniture tags' meshes and
/// modifier boxes; rebuilds the changed cells whenever a tag is enabled or disabled (a lifted table).
/// One per level scene.
/// </summary>
public class LevelNavigation : Behaviour
{
    /// <summary>Side of a navigation cell, in metres.</summary>
    public float cellSize = 0.1f;

    [NonSerialized] readonly List<NavMeshBuildSource> staticSources = new();
    [NonSerialized] readonly List<NavMeshBuildSource> sources = new();
    [NonSerialized] readonly List<NavMeshBuildSource> tagSources = new();
    [NonSerialized] NavMeshData? built;
    [NonSerialized] int builtRegistryVersion = -1;

    /// <summary>The mesh this component built, or none before the first build or when the level has no floor.</summary>
    public NavMeshData? data => built;

    protected override void Start() => BuildNow();

    protected override void LateUpdate()
    {
        if (builtRegistryVersion != NavMeshSourceTag.registryVersion) Rebuild();
    }

    protected override void OnDestroy()
    {
        if (built is not null && NavMesh.activeData == built) NavMesh.RemoveAllNavMeshData();
        built = null;
    }

    /// <summary>Collects the static geometry again and builds the whole mesh.</summary>
    public void BuildNow()
    {
        CollectStatic();
        Gather();
        var settings = NavMeshBuildSettings.CreateDefault();
        settings.cellSize = cellSize;
        built = NavMesh.Build(sources, settings);
        builtRegistryVersion = NavMeshSourceTag.registryVersion;
        if (built is null) Log.Warning($"LevelNavigation '{name}': no navigation mesh was built");
    }

    /// <summary>Brings the mesh up to date with the tags, touching only the cells around what changed.</summary>
    public void Rebuild()
    {
        if (built is null || NavMesh.activeData != built) { BuildNow(); return; }
        Gather();
        NavMesh.UpdateNavMesh(sources);
        builtRegistryVersion = NavMeshSourceTag.registryVersion;
    }

    void Gather()
    {
        NavMeshSourceTag.Collect(tagSources);
        NavMeshSourceTag.CollectModifierVolumes(tagSources);
        sources.Clear();
        sources.AddRange(staticSources);
        sources.AddRange(tagSources);
    }

    void CollectStatic()
    {
        staticSources.Clear();
        var tagged = new HashSet<GameObject>();
        foreach (var tag in FindObjectsOfType<NavMeshSourceTag>(true))
        {
            // Tagged furniture moves (liftables) or is described by the tag itself.
            tagged.Add(tag.gameObject);
            if (tag.parent is not null) tagged.Add(tag.parent);
        }
        foreach (var c in FindObjectsOfType<Collider>())
        {
            if (!c.isActiveAndEnabled || c.isTrigger || c.attachedRigidbody is not null) continue;
            if (tagged.Contains(c.gameObject) || c.gameObject.layer == Layers.Liftable) continue;
            if (c is BoxCollider box)
                staticSources.Add(NavMeshBuildSource.Box(Matrix4x4.CreateTranslation(box.center) * c.transform.localToWorldMatrix, box.size));
            else
            {
                var b = c.bounds;
                staticSources.Add(NavMeshBuildSource.Box(b.center, b.size));
            }
        }
        foreach (var r in FindObjectsOfType<MeshRenderer>())
        {
            if (!r.isStatic || r.mesh is null || !r.isActiveAndEnabled) continue;
            if (r.GetComponent<Collider>() is not null || NavMeshSourceTag.m_Meshes.Contains(r)) continue;
            var nav = NavMeshSourceTag.NavMeshOf(r.mesh);
            if (nav is not null) staticSources.Add(NavMeshBuildSource.Mesh(nav, r.transform.localToWorldMatrix));
        }
    }
}

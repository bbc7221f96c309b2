using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Base of the components that draw a mesh. The layer is the object's layer (cameras filter by
/// it). <see cref="material"/> gives the renderer its own copies of its materials on first access,
/// so changing them never touches other objects; <see cref="sharedMaterial"/> is the shared asset.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly List<Renderer> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static Renderer() => ResetRegistry.Register(typeof(Renderer), live.Clear);

    public Material[] sharedMaterials = Array.Empty<Material>();
    /// <summary>A character: where walls hide it, it shows as an "_XRayColor" silhouette.</summary>
    public bool xray;
    /// <summary>A soft dark disc is drawn on the ground under it.</summary>
    public bool castBlobShadow;
    /// <summary>Radius of the blob shadow; 0 takes it from the bounds.</summary>
    public float blobShadowRadius;
    /// <summary>Order among transparent renderers at the same distance (higher draws later).</summary>
    public int sortingOrder;

    [NonSerialized] bool ownsMaterials;
    [NonSerialized] internal int liveIndex = -1;

    /// <summary>Enabled renderers on active objects, for the backend. Do not modify.</summary>
    public static IReadOnlyList<Renderer> Live => live;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null) { sharedMaterials = Array.Empty<Material>(); return; }
            if (sharedMaterials.Length == 0) sharedMaterials = new[] { value };
            else sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first access).</summary>
    public Material? material
    {
        get { MakeOwnMaterials(); return sharedMaterial; }
        set { sharedMaterial = value; ownsMaterials = true; }
    }

    /// <summary>This renderer's own materials; assigning an array uses it as given.</summary>
    public Material[] materials
    {
        get { MakeOwnMaterials(); return sharedMaterials; }
        set { sharedMaterials = value ?? Array.Empty<Material>(); ownsMaterials = true; }
    }

    public int layer => gameObject.layer;

    /// <summary>The mesh the backend draws (for skinned ones, before blending).</summary>
    public abstract Mesh? drawnMesh { get; }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var m = drawnMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>True when any material uses an x-ray shader or <see cref="xray"/> is set.</summary>
    public bool drawsXRay
    {
        get
        {
            if (xray) return true;
            var mats = sharedMaterials;
            for (int i = 0; i < mats.Length; i++) if (mats[i] is { } m && m.shader.xray) return true;
            return false;
        }
    }

    void MakeOwnMaterials()
    {
        if (ownsMaterials) return;
        ownsMaterials = true;
        var copy = new Material[sharedMaterials.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = sharedMaterials[i] is { } m ? new Material(m) : null!;
        sharedMaterials = copy;
    }

    protected internal override void OnEnable()
    {
        if (liveIndex >= 0) return;
        liveIndex = live.Count;
        live.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (liveIndex < 0) return;
        int last = live.Count - 1;
        var moved = live[last];
        live[liveIndex] = moved;
        moved.liveIndex = liveIndex;
        live.RemoveAt(last);
        liveIndex = -1;
    }
}

namespace Snackhouse.Game;

/// <summary>
/// The look of the player's markers, made by code when the marker wakes: a flat glowing ring for
/// the floor ("Ring") or a chunky arrow pointing down ("Arrow"). Content names the shape and colour.
/// </summary>
public class MarkerMesh : Behaviour
{
    public const string Ring = "Ring", Arrow = "Arrow";

    public string shape = Ring;
    public Color color = new(1f, 0.82f, 0.2f, 1f);
    /// <summary>Outer radius of the ring, or of the arrow head, in metres.</summary>
    public float radius = 0.45f;
    public bool unlit = true;

    static readonly Dictionary<(string, float), Mesh> meshes = new();

    static MarkerMesh() => ResetRegistry.Register(typeof(MarkerMesh), static () => meshes.Clear());

    protected override void Awake()
    {
        var mesh = MeshFor(shape, radius);
        if (mesh is null)
        {
            Log.Warning($"MarkerMesh '{gameObject.name}': unknown shape \"{shape}\"");
            return;
        }
        var r = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var mat = new Material(unlit ? "Unlit" : "Standard") { name = "Marker" + shape };
        mat.SetColor("_Color", color);
        r.sharedMaterial = mat;
        r.castBlobShadow = false;
    }

    static Mesh? MeshFor(string shape, float radius)
    {
        if (meshes.TryGetValue((shape, radius), out var m)) return m;
        m = shape switch
        {
            Ring => RingMesh(radius),
            Arrow => ArrowMesh(radius),
            _ => null,
        };
        if (m is not null) meshes[(shape, radius)] = m;
        return m;
    }

    /// <summary>
    /// A flat band lying on the floor: thin enough to read as paint, thick enough not to flicker. Squashed
    /// that flat, six sides round the tube look the same as more (its widest points are kept).
    /// </summary>
    static Mesh RingMesh(float radius)
    {
        float band = radius * 0.16f;
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Torus(radius - band, band, 40, 6), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.25f, 1f));
        var m = b.ToMesh("MarkerRing");
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A cone head pointing down with a short shaft above it; the tip is at the origin.</summary>
    static Mesh ArrowMesh(float radius)
    {
        // Long enough that the slanted camera sees it point down rather than its round top.
        float head = radius * 2.6f, shaft = radius * 1.6f;
        var b = new MeshBuilder();
        // The cone points up from its base at y = 0; turned over, its tip ends at the origin.
        b.Add(MeshBuilder.Cone(radius, head, 20), new Vector3(0f, head, 0f), Rotation.Euler(180f, 0f, 0f), Vector3.One);
        b.Add(MeshBuilder.Cylinder(radius * 0.42f, shaft, 16), new Vector3(0f, head + shaft * 0.5f - 0.01f, 0f), Quaternion.Identity, Vector3.One);
        var m = b.ToMesh("MarkerArrow");
        m.RecalculateBounds();
        return m;
    }
}

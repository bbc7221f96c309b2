namespace Snackhouse.Game;

/// <summary>
/// A small picture floating in the level (a flag on a label), drawn as an unlit quad that turns to
/// face the camera each frame. It sits on its own object: that object's rotation is overwritten.
/// </summary>
public class WorldIcon : Behaviour
{
    public Texture2D? picture;
    /// <summary>Width and height in metres.</summary>
    public Vector2 size = new(0.42f, 0.28f);
    public float alpha = 1f;
    /// <summary>A second alpha factor for layout fades, leaving <see cref="alpha"/> to the icon's owner.</summary>
    [NonSerialized] public float fade = 1f;

    [NonSerialized] MeshRenderer? quad;
    [NonSerialized] Material? mat;
    [NonSerialized] Texture2D? shownPicture;
    [NonSerialized] float shownAlpha = -1f;
    [NonSerialized] Vector2 shownSize;

    static Mesh? sharedQuad;

    static WorldIcon() => ResetRegistry.Register(typeof(WorldIcon), static () => sharedQuad = null);

    public MeshRenderer? quadRenderer => quad;

    protected override void Awake()
    {
        quad = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        quad.mesh = SharedQuad();
        mat = new Material("Unlit") { name = "WorldIcon" };
        quad.sharedMaterial = mat;
        quad.castBlobShadow = false;
        Refresh();
    }

    protected override void LateUpdate()
    {
        Refresh();
        var cam = Camera.main;
        if (cam is not null) transform.rotation = cam.transform.rotation;
    }

    /// <summary>Applies picture, size and alpha to the quad; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (quad is null || mat is null) return;
        if (!ReferenceEquals(shownPicture, picture))
        {
            shownPicture = picture;
            mat.SetTexture("_MainTex", picture);
        }
        float a = Mathf.Clamp01(alpha) * Mathf.Clamp01(fade);
        if (a != shownAlpha)
        {
            shownAlpha = a;
            mat.SetColor("_Color", new Color(1f, 1f, 1f, a));
        }
        if (size != shownSize)
        {
            shownSize = size;
            transform.localScale = new Vector3(size.X, size.Y, 1f);
        }
        quad.enabled = picture is not null && a > 0.01f;
    }

    /// <summary>A unit quad facing -z with the picture upright (texture rows run top to bottom).</summary>
    static Mesh SharedQuad()
    {
        if (sharedQuad is not null) return sharedQuad;
        var m = MeshBuilder.Quad(1f, 1f);
        var uv = m.uv;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X, 1f - uv[i].Y);
        m.uv = uv;
        m.name = "WorldIconQuad";
        m.MarkChanged();
        return sharedQuad = m;
    }
}

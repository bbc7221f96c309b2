using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The root of a widget tree drawn over the 3D frame. A root canvas fills the screen: its size in
/// canvas units is the screen size divided by <see cref="scaleFactor"/> (set by a
/// <see cref="CanvasScaler"/> on the same object). Canvases draw and take pointer presses in
/// ascending <see cref="sortingOrder"/>; a nested canvas joins its parent's order unless
/// <see cref="overrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas (a Camera component); drawing treats it like the overlay.</summary>
    public Component? worldCamera;
    public int sortingOrder;
    public bool overrideSorting;
    /// <summary>Canvas units per screen pixel is 1 / scaleFactor. Set by <see cref="CanvasScaler"/> when there is one.</summary>
    public float scaleFactor = 1f;

    static readonly List<Canvas> enabledCanvases = new();
    static int registrationCounter;
    internal int registration;

    static Canvas() { ResetRegistry.Register(typeof(Canvas), () => { enabledCanvases.Clear(); registrationCounter = 0; }); }

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => enabledCanvases;

    internal static List<Canvas> Enabled => enabledCanvases;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no canvas stands above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var list = t.gameObject.components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && !c.destroyed) return false;
            }
            return true;
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var list = t.gameObject.components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && !c.destroyed) top = c;
            }
            return top;
        }
    }

    /// <summary>Draw order used between canvases: a nested canvas without override uses its root's.</summary>
    public int effectiveSortingOrder => isRootCanvas || overrideSorting ? sortingOrder : rootCanvas.sortingOrder;

    /// <summary>Size of a root canvas in canvas units.</summary>
    public Vector2 canvasSize
    {
        get
        {
            float s = EffectiveScale();
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    internal float EffectiveScale()
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) scaleFactor = scaler.ComputeScaleFactor(Screen.width, Screen.height);
        return scaleFactor > 1e-6f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
            Log.Warning($"Canvas on '{gameObject.name}' needs a UI object (new GameObject(name, rect: true)); its widgets will not lay out");
    }

    protected internal override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        registration = ++registrationCounter;
        World.GetSystem<EventSystem>();
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>Puts a root canvas over the whole screen: world space becomes screen pixels, y up.</summary>
    internal void PlaceRoot()
    {
        if (transform is not RectTransform rt) return;
        float s = EffectiveScale();
        var size = new Vector2(Screen.width / s, Screen.height / s);
        var pv = rt.pivot;
        var world = new Vector3(pv.X * size.X * s, pv.Y * size.Y * s, 0f);
        var p = transform.parent;
        Vector3 ps = p is null ? Vector3.One : p.lossyScale;
        var wantScale = new Vector3(ps.X != 0 ? s / ps.X : s, ps.Y != 0 ? s / ps.Y : s, 1f);
        if (transform.localScale != wantScale) transform.localScale = wantScale;
        if (transform.localRotation != Quaternion.Identity && p is null) transform.localRotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(transform.position, world) > 1e-8f) transform.position = world;
    }
}

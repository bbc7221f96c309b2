namespace Snackhouse.Game.MyUI;

/// <summary>
/// The shop's two compositions. The asset is laid out tall (540x960): the model on the stage above,
/// the card with the tabs and the grid below. A wide window (landscape, a square-ish desktop window)
/// gets a 960x540 composition instead: the card stands at the right, the model at the left. Either
/// is scaled to fit whole in the window, and the camera frames the model in the room the card leaves
/// ("Showcase"), so the grid and the tabs never cover it.
/// </summary>
public partial class SkinPanel
{
    /// <summary>Width / height from which the wide composition is used: from there on it is the larger of the two.</summary>
    public const float WideAspect = 1f;
    /// <summary>Height of the card: the grid and the chosen tab standing on it.</summary>
    public const float CardHeight = 440f;
    public static readonly Vector2 TallReference = new(540f, 960f), WideReference = new(960f, 540f);

    // The wide card: right edge 16 units in, a little smaller so the chosen tab keeps below the coins,
    // centred in the height below the top row.
    const float WideCardScale = 0.92f, WideCardMargin = 16f, TopRow = 100f;
    // What the camera keeps in the showcase: the model and the top of its riser.
    static readonly Vector3 StageTarget = new(0f, 0.85f, 0f);
    static readonly Vector2 StageSubject = new(1.4f, 1.4f);
    const float StageFill = 0.9f;

    readonly struct Frame
    {
        public readonly Vector2 anchorMin, anchorMax, pivot, offsetMin, offsetMax;
        public readonly float scale;
        public Frame(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax, float scale)
        {
            this.anchorMin = anchorMin;
            this.anchorMax = anchorMax;
            this.pivot = pivot;
            this.offsetMin = offsetMin;
            this.offsetMax = offsetMax;
            this.scale = scale;
        }

        public static Frame Of(RectTransform t) => new(t.anchorMin, t.anchorMax, t.pivot, t.offsetMin, t.offsetMax, t.localScale.X);

        public void Apply(RectTransform t)
        {
            t.anchorMin = anchorMin;
            t.anchorMax = anchorMax;
            t.pivot = pivot;
            t.offsetMin = offsetMin;
            t.offsetMax = offsetMax;
            t.localScale = new Vector3(scale, scale, 1f);
        }
    }

    [NonSerialized] RectTransform? cardRect, showcaseRect;
    [NonSerialized] Frame tallCard, tallShowcase, wideCard, wideShowcase;
    [NonSerialized] CanvasScaler? scaler;
    [NonSerialized] int laidOutWidth, laidOutHeight;
    [NonSerialized] Camera? stageCamera;
    [NonSerialized] Vector3 cameraHome;
    [NonSerialized] bool cameraMoved;

    /// <summary>True while the wide composition is in use.</summary>
    public bool IsWideLayout { get; private set; }
    /// <summary>The room the model is framed in.</summary>
    public RectTransform? Showcase => showcaseRect;
    /// <summary>The card holding the tabs and the grid.</summary>
    public RectTransform? Card => cardRect;

    void InitLayout()
    {
        scaler = GetComponent<CanvasScaler>();
        cardRect = transform.Find("Shop") as RectTransform;
        showcaseRect = transform.Find("Showcase") as RectTransform;
        if (cardRect is null || showcaseRect is null)
        {
            Log.Warning("skin shop: the layout nodes 'Shop' and 'Showcase' are missing; the asset's layout stays");
            cardRect = showcaseRect = null;
            return;
        }
        tallCard = Frame.Of(cardRect);
        tallShowcase = Frame.Of(showcaseRect);
        float w = cardRect.sizeDelta.X * WideCardScale, h = cardRect.sizeDelta.Y * WideCardScale;
        // Pivot at the card's bottom middle, as in the asset; anchored at the right edge's middle.
        var at = new Vector2(-WideCardMargin - w * 0.5f, -TopRow * 0.5f - h * 0.5f);
        wideCard = new Frame(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f),
            at - new Vector2(cardRect.sizeDelta.X * 0.5f, 0f), at + new Vector2(cardRect.sizeDelta.X * 0.5f, cardRect.sizeDelta.Y), WideCardScale);
        wideShowcase = new Frame(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2(20f, 20f), new Vector2(-(WideCardMargin + w + 20f), -TopRow), 1f);
    }

    /// <summary>
    /// Picks the composition for the window's shape and frames the model; again whenever the window
    /// changes, and when the shop's scene brings its camera (the shop is entered while the level's
    /// scene and camera are still up).
    /// </summary>
    void UpdateLayout()
    {
        var cam = Camera.main;
        bool resized = Screen.width != laidOutWidth || Screen.height != laidOutHeight;
        if (!resized && ReferenceEquals(cam, stageCamera)) return;
        if (resized) Arrange();
        FrameStage(cam);
    }

    void Arrange()
    {
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        IsWideLayout = (float)Screen.width / Math.Max(1, Screen.height) >= WideAspect;
        if (scaler is not null) scaler.referenceResolution = IsWideLayout ? WideReference : TallReference;
        if (cardRect is not null && showcaseRect is not null)
        {
            (IsWideLayout ? wideCard : tallCard).Apply(cardRect);
            (IsWideLayout ? wideShowcase : tallShowcase).Apply(showcaseRect);
        }
    }

    // The camera of the scene keeps its rotation and moves so the stage shows inside the showcase.
    void FrameStage(Camera? cam)
    {
        if (!ReferenceEquals(cam, stageCamera))
        {
            RestoreCamera();
            stageCamera = cam;
        }
        if (stageCamera is null || showcaseRect is null || Screen.width <= 0 || Screen.height <= 0) return;
        if (!cameraMoved)
        {
            cameraHome = stageCamera.transform.position;
            cameraMoved = true;
        }
        float k = scaler?.ComputeScaleFactor(Screen.width, Screen.height) ?? 1f;
        var area = AreaInViewport(showcaseRect, k);
        var t = stageCamera.transform;
        t.position = ShowcaseFraming.CameraPosition(t.rotation, stageCamera.fieldOfView, stageCamera.aspect, area, StageTarget, StageSubject, StageFill);
    }

    // The showcase's rectangle as a share of the window, worked out from its anchors and offsets in the
    // root canvas (the window's size over the canvas's scale), so it holds on the frame the window changed.
    static Rect AreaInViewport(RectTransform r, float scale)
    {
        float cw = Screen.width / scale, ch = Screen.height / scale;
        float x0 = r.anchorMin.X * cw + r.offsetMin.X, x1 = r.anchorMax.X * cw + r.offsetMax.X;
        float y0 = r.anchorMin.Y * ch + r.offsetMin.Y, y1 = r.anchorMax.Y * ch + r.offsetMax.Y;
        return new Rect(x0 / cw, y0 / ch, Math.Max(0f, x1 - x0) / cw, Math.Max(0f, y1 - y0) / ch);
    }

    void RestoreCamera()
    {
        if (cameraMoved && stageCamera is not null && IsAlive(stageCamera)) stageCamera.transform.position = cameraHome;
        cameraMoved = false;
        stageCamera = null;
    }
}

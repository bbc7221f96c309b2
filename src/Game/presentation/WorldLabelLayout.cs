namespace Snackhouse.Game;

/// <summary>
/// Keeps the floating labels readable: after every label has been placed over its character for the
/// frame, each label group (a kill counter with flag and name, a snack's flag and name) is measured
/// on the screen; a group that would overlap one placed before it, or the HUD's clock and level
/// text, moves up or down in steps of its own height, and one that finds no free place fades out
/// until it does. Kill counters are placed first, so they never give way to a snack's label.
/// </summary>
public sealed class WorldLabelLayout : EngineSystem
{
    /// <summary>Fade of a group with no free place; steps up or down tried before fading; screen gap between groups.</summary>
    public const float CrowdedFade = 0f;
    public const int MaxLift = 2;
    public const float GapPixels = 4f;
    // Width of a character of label text in text heights, a little generous.
    const float CharWidth = 0.62f;

    /// <summary>
    /// Widgets of the gameplay panel that labels keep clear of, by base name (the node name after its
    /// widget prefixes): the clock, the level, the warning, the coins, keys and the top buttons, the role hint.
    /// </summary>
    public static readonly HashSet<string> HudNodes = new(StringComparer.Ordinal)
    {
        "timeView", "timeValue", "Time", "Level", "TimeRunOut", "AddTime", "Keys", "CoinImage", "CoinValue",
        "Skin", "Setting", "RunAway", "EatThem", "EatMoreSnacks",
    };

    sealed class Group
    {
        public Behaviour root = null!;
        public int priority;
        public readonly List<WorldLabel> labels = new();
        public readonly List<WorldIcon> icons = new();
        public float lift, fade = 1f;
        public Rect placed;
        public bool isPlaced;
    }

    static readonly List<Group> groups = new();
    readonly List<Rect> hud = new();
    readonly List<Rect> taken = new();
    Transform? hudPanel;
    readonly List<RectTransform> hudRects = new();

    static WorldLabelLayout() => ResetRegistry.Register(typeof(WorldLabelLayout), static () => groups.Clear());

    public override int Order => 500;

    /// <summary>Adds a label group (its labels and icons are the ones under <paramref name="root"/>); kill counters go first.</summary>
    public static void Add(Behaviour root, bool killCounter)
    {
        _ = World.GetSystem<WorldLabelLayout>();
        foreach (var g in groups) if (g.root == root) return;
        var group = new Group { root = root, priority = killCounter ? 0 : 1 };
        root.gameObject.GetComponentsInChildren(group.labels, true);
        root.gameObject.GetComponentsInChildren(group.icons, true);
        groups.Add(group);
    }

    public static void Remove(Behaviour root)
    {
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].root != root) continue;
            SetFade(groups[i], 1f);
            groups.RemoveAt(i);
        }
    }

    /// <summary>The fade applied to a group now (1 shown, 0 hidden), or −1 when it is not laid out.</summary>
    public static float FadeOf(Behaviour root)
    {
        foreach (var g in groups) if (g.root == root) return g.fade;
        return -1f;
    }

    /// <summary>The screen rectangle (pixels, y down) a group took this frame, when it was placed.</summary>
    public static bool PlacedRect(Behaviour root, out Rect rect)
    {
        foreach (var g in groups)
            if (g.root == root && g.isPlaced) { rect = g.placed; return true; }
        rect = default;
        return false;
    }

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null || groups.Count == 0) return;
        CollectHud();
        taken.Clear();
        float dt = Time.unscaledDeltaTime;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                if (g.priority != pass) continue;
                Place(g, cam, dt);
            }
    }

    void Place(Group g, Camera cam, float dt)
    {
        g.isPlaced = false;
        if (!EngineObject.IsAlive(g.root) || !g.root.isActiveAndEnabled) return;
        if (!Measure(g, cam, out var rect, out float ppm)) return;
        float step = rect.height + GapPixels;
        // Places tried in turn: where the label is, one step up, one down, two up, two down.
        bool found = false;
        float target = g.lift;
        for (int k = 0; k <= 2 * MaxLift && !found; k++)
        {
            int lift = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1);
            if (!IsFree(Shift(rect, -lift * step))) continue;
            found = true;
            target = lift;
        }
        int free = found ? 0 : -1;
        // A short glide between places, so labels that pass each other do not jump.
        g.lift = Mathf.MoveTowards(g.lift, target, dt * 8f);
        g.fade = Mathf.MoveTowards(g.fade, free >= 0 ? 1f : CrowdedFade, dt * 6f);
        if (g.lift != 0f) g.root.transform.position += cam.transform.up * (g.lift * step / ppm);
        SetFade(g, g.fade);
        if (free < 0) return;
        g.placed = Shift(rect, -g.lift * step);
        g.isPlaced = true;
        taken.Add(g.placed);
    }

    bool IsFree(Rect r)
    {
        for (int i = 0; i < hud.Count; i++) if (hud[i].Overlaps(r)) return false;
        for (int i = 0; i < taken.Count; i++) if (taken[i].Overlaps(r)) return false;
        return true;
    }

    static Rect Shift(Rect r, float dy) => new(r.x, r.y + dy, r.width, r.height);

    /// <summary>The group's screen rectangle (pixels, y down) and pixels per metre at its depth; false when nothing of it shows.</summary>
    static bool Measure(Group g, Camera cam, out Rect rect, out float ppm)
    {
        rect = default;
        ppm = 0f;
        float w = Screen.width, h = Screen.height;
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        void Add(Vector3 world, float widthM, float heightM, ref float p)
        {
            var vp = cam.WorldToViewportPoint(world);
            if (vp.Z <= cam.nearClipPlane) return;
            p = h / (2f * tanHalf * vp.Z);
            float cx = vp.X * w, cy = (1f - vp.Y) * h, hw = widthM * p / 2f, hh = heightM * p / 2f;
            if (!any) { x0 = cx - hw; x1 = cx + hw; y0 = cy - hh; y1 = cy + hh; any = true; return; }
            x0 = MathF.Min(x0, cx - hw); x1 = MathF.Max(x1, cx + hw); y0 = MathF.Min(y0, cy - hh); y1 = MathF.Max(y1, cy + hh);
        }
        foreach (var l in g.labels)
        {
            if (!EngineObject.IsAlive(l) || !l.isActiveAndEnabled || string.IsNullOrEmpty(l.text)) continue;
            Add(l.worldPosition, l.textSize * CharWidth * l.text.Length, l.textSize * 1.1f, ref ppm);
        }
        foreach (var icon in g.icons)
        {
            if (!EngineObject.IsAlive(icon) || !icon.isActiveAndEnabled || icon.picture is null) continue;
            Add(icon.transform.position, icon.size.X, icon.size.Y, ref ppm);
        }
        if (!any || ppm <= 0f) return false;
        rect = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    static void SetFade(Group g, float fade)
    {
        foreach (var l in g.labels) if (EngineObject.IsAlive(l)) l.fade = fade;
        foreach (var icon in g.icons)
        {
            if (!EngineObject.IsAlive(icon)) continue;
            icon.fade = fade;
            icon.Refresh();
        }
    }

    /// <summary>The screen rectangles (pixels, y down) of the gameplay panel's clock and level text while they show.</summary>
    void CollectHud()
    {
        hud.Clear();
        var panel = UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.GamePanel)?.trans;
        if (panel is null || !EngineObject.IsAlive(panel)) return;
        if (!ReferenceEquals(panel, hudPanel))
        {
            hudPanel = panel;
            hudRects.Clear();
            foreach (var rt in panel.gameObject.GetComponentsInChildren<RectTransform>(true))
            {
                var n = rt.gameObject.name;
                if (n.IndexOf('_') > 0 && HudNodes.Contains(n[(n.LastIndexOf('_') + 1)..])) hudRects.Add(rt);
            }
        }
        if (!panel.gameObject.activeInHierarchy) return;
        float h = Screen.height;
        foreach (var rt in hudRects)
        {
            if (!EngineObject.IsAlive(rt) || !rt.gameObject.activeInHierarchy) continue;
            var r = rt.GetWorldRect();
            hud.Add(new Rect(r.x, h - r.yMax, r.width, r.height));
        }
    }
}

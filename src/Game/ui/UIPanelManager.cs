namespace Snackhouse.Game;

/// <summary>
/// The panel stack. Panels are made from their assets the first time their name is asked for and then
/// kept, hidden or shown, under the persistent "CanvasTransform" for the rest of the run.
/// </summary>
public class UIPanelManager
{
    static UIPanelManager? _instance;

    static UIPanelManager() => ResetRegistry.Register(typeof(UIPanelManager), static () => _instance = null);

    Transform? m_CanvasTransform;
    Dictionary<string, string> panelPathDict = new(StringComparer.Ordinal);
    Dictionary<string, BasePanel>? panelDict;
    Stack<BasePanel>? panelStack;

    /// <summary>The one manager; made (and its panel list read) on first use. A broken panel list throws, and the next use tries again.</summary>
    public static UIPanelManager Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var m = new UIPanelManager();
            m.ParseUIPanelTypeJson();
            _instance = m;
            return _instance;
        }
    }

    /// <summary>The manager if one was made; never makes one.</summary>
    public static UIPanelManager? Existing => _instance;

    /// <summary>The persistent holder of every panel.</summary>
    public Transform CanvasTransform
    {
        get
        {
            // A world reset destroys the holder; the panels under it go too, so forget them.
            if (m_CanvasTransform is not null && EngineObject.IsAlive(m_CanvasTransform)) return m_CanvasTransform;
            var go = new GameObject("CanvasTransform");
            EngineObject.DontDestroyOnLoad(go);
            m_CanvasTransform = go.transform;
            panelDict?.Clear();
            panelStack?.Clear();
            snapshot = null;
            return m_CanvasTransform;
        }
    }

    // Taken once per change of the stack: screens poll the stack every frame, and a fresh copy per
    // call would allocate on every one of those frames.
    BasePanel[]? snapshot;

    /// <summary>The open panels, top first. Shared until the stack changes next: read it, don't write to it.</summary>
    public BasePanel[] StackSnapshot()
    {
        if (panelStack is null || panelStack.Count == 0) return Array.Empty<BasePanel>();
        return snapshot ??= panelStack.ToArray();
    }

    public int StackCount => panelStack?.Count ?? 0;

    /// <summary>The panel on top of the stack, or null.</summary>
    public BasePanel? Top => panelStack is { Count: > 0 } ? panelStack.Peek() : null;

    /// <summary>Reads "UIPanelTypeJson" into the name-to-path table. A name listed twice throws.</summary>
    public void ParseUIPanelTypeJson()
    {
        panelPathDict = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = AssetsLoader.Load<string>("UIPanelTypeJson");
        if (text is null)
        {
            Log.Error("UIPanelTypeJson: the panel list is missing; no panel can be opened");
            return;
        }
        UIPanelInfoList list;
        try { list = JsonUtility.FromJson<UIPanelInfoList>(text); }
        catch (FormatException e)
        {
            Log.Error($"UIPanelTypeJson: {e.Message}");
            return;
        }
        foreach (var info in list.panelInfoList ?? new List<UIPanelInfo>())
        {
            if (info is null || string.IsNullOrEmpty(info.panelType)) continue;
            if (!panelPathDict.TryAdd(info.panelType, info.path ?? ""))
                throw new InvalidOperationException($"UIPanelTypeJson: panel '{info.panelType}' is listed more than once");
        }
    }

    /// <summary>The path of a panel's asset, or null when the list has no such panel.</summary>
    public string? PathOf(string panelType) => panelPathDict.TryGetValue(panelType, out var p) ? p : null;

    /// <summary>The panel of that name, made if needed; the stack is not touched. Null (logged) when it cannot be made.</summary>
    public BasePanel? GetPanel(string panelType)
    {
        var holder = CanvasTransform;
        panelDict ??= new Dictionary<string, BasePanel>(StringComparer.Ordinal);
        if (panelDict.TryGetValue(panelType, out var known))
        {
            if (known is EngineObject o && !EngineObject.IsAlive(o)) panelDict.Remove(panelType);
            else return known;
        }

        if (!panelPathDict.TryGetValue(panelType, out var path))
        {
            Log.Error($"panel '{panelType}' is not in the panel list UIPanelTypeJson");
            return null;
        }
        var template = AssetsLoader.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"panel '{panelType}': its asset '{path}' could not be loaded");
            return null;
        }
        var instance = EngineObject.Instantiate(template, holder, false);
        instance.name = template.name;
        BasePanel? panel = null;
        foreach (var c in instance.GetComponents<Component>())
            if (c is BasePanel p) { panel = p; break; }
        if (panel is null)
        {
            Log.Error($"panel '{panelType}': the root of '{path}' has no panel component");
            EngineObject.Destroy(instance);
            return null;
        }
        panelDict[panelType] = panel;
        return panel;
    }

    /// <summary>The panel of that name if it was made already (and is alive); never makes one.</summary>
    public BasePanel? GetPanelIfMade(string panelType)
    {
        if (panelDict is null || !panelDict.TryGetValue(panelType, out var p)) return null;
        return p is EngineObject o && !EngineObject.IsAlive(o) ? null : p;
    }

    /// <summary>Opens the panel on top of the stack and returns it; null (logged, stack unchanged) when it cannot be made.</summary>
    public BasePanel? PushPanel(string panelType)
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count > 0) panelStack.Peek().OnPause();
        var panel = GetPanel(panelType);
        if (panel is null) return null;
        panelStack.Push(panel);
        snapshot = null;
        panel.OnEnter();
        return panel;
    }

    /// <summary>Puts a panel made elsewhere (not from the panel list) on top of the stack.</summary>
    public void PushPanel(BasePanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count > 0) panelStack.Peek().OnPause();
        panelStack.Push(panel);
        snapshot = null;
        panel.OnEnter();
    }

    /// <summary>Closes the top panel, if any, and resumes the one below.</summary>
    public void PopPanel()
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count == 0) return;
        var popped = panelStack.Pop();
        snapshot = null;
        popped.OnExit();
        if (panelStack.Count > 0) panelStack.Peek().OnResume();
    }

    /// <summary>Pops <paramref name="times"/> times (more pops than panels are harmless).</summary>
    public void PopPanel(int times)
    {
        for (int i = 0; i < times; i++) PopPanel();
    }
}

using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The panel prefabs (Resources/UI/Panel/&lt;name&gt;.json) and the boot scene (Resources/Scenes/Boot.json).
/// Each panel's binding list is made from its node names by the game's own binding rule.
/// </summary>
public static class PanelAssets
{
    /// <summary>Relative content path → file text of every panel asset built here.</summary>
    public static SortedDictionary<string, string> Build()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        files["Resources/" + PanelList.PathOf(UIPanelType.JoystickPanel) + ".json"] = Prefab(JoystickPanel);
        files["Resources/" + PanelList.PathOf(UIPanelType.WinPanel) + ".json"] = Prefab(WinPanel);
        files["Resources/" + PanelList.PathOf(UIPanelType.LosePanel) + ".json"] = Prefab(LosePanel);
        files["Resources/" + PanelList.PathOf(UIPanelType.GuidePanel) + ".json"] = Prefab(GuidePanelAsset.Build);
        files["Resources/" + PanelList.PathOf(UIPanelType.ScorePanel) + ".json"] = Prefab(ScorePanelAsset.Build);
        files[SettingPanelAsset.File] = Prefab(SettingPanelAsset.Build);
        files[ConsentDialogAsset.File] = Prefab(ConsentDialogAsset.Build);
        files[DebugPanelAssets.PanelFile] = Prefab(DebugPanelAssets.Panel);
        files[DebugPanelAssets.TestGAFile] = Prefab(DebugPanelAssets.TestGAScreen);
        files[DebugPanelAssets.ConsoleFile] = Prefab(DebugPanelAssets.Console);
        files["Resources/" + GameBoot.BootScenePath + ".json"] = Scene(BootScene);
        return files;
    }

    /// <summary>
    /// A panel's own canvas, laid out in 540x960 units and scaled to the window (between width and
    /// height), so the screens keep their proportions in a bigger window or full screen.
    /// </summary>
    internal static void PanelCanvas(GameObject root, int sortingOrder)
    {
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 0.5f;
    }

    static GameObject JoystickPanel(LevelKit kit)
    {
        var root = Panel("JoystickPanel");
        PanelCanvas(root, 10);
        root.AddComponent<Snackhouse.Game.JoystickPanel>();
        // The first child carries the joystick widget, bottom centre of the screen.
        var stick = Node("Joystick", root.transform, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(760f, 640f));
        // The press area: invisible, so a press lands on it while the base is hidden.
        stick.AddComponent<Image>().color = Color.clear;
        // Round base and knob; both show only while a press drives the stick, so they never sit over the room.
        var bg = Node("Background", stick.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 280f));
        Round(bg.AddComponent<Image>(), new Color(0.2f, 0.16f, 0.3f, 0.22f));
        var handle = Node("Handle", bg.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        Round(handle.AddComponent<Image>(), new Color(1f, 1f, 1f, 0.85f));
        var joystick = stick.AddComponent<Joystick>();
        joystick.hideWhenIdle = true;
        joystick.background = (RectTransform)bg.transform;
        joystick.handle = (RectTransform)handle.transform;
        return root;
    }

    static void Round(Image image, Color color)
    {
        image.color = color;
        image.rounded = true;
        image.cornerRadius = 0.5f;
        image.raycastTarget = false;
    }

    // End-of-level screens: they sit over the gameplay panel and take every press, so nothing
    // reaches the frozen level behind them.
    const int EndScreenOrder = 30;
    static readonly Color EndScreenShade = new(0.16f, 0.12f, 0.24f, 0.55f);

    static GameObject WinPanel(LevelKit kit)
    {
        var root = Panel("WinPanel");
        PanelCanvas(root, EndScreenOrder);
        root.AddComponent<WinPanel>();
        Shade(root.transform);
        Banner("Img_youwin", root.transform, Color.FromHex("#FFC93C"), Snackhouse.Game.MyUI.WinPanel.TitleKey);
        ChunkyButton("Btn_Next", root.transform, Color.FromHex("#4CC95A"), "WinPanel_Next");
        Bind<WinPanel>(root);
        return root;
    }

    static GameObject LosePanel(LevelKit kit)
    {
        var root = Panel("LosePanel");
        PanelCanvas(root, EndScreenOrder);
        root.AddComponent<LosePanel>();
        Shade(root.transform);
        Banner("Img_lose", root.transform, Color.FromHex("#FF7A7A"), Snackhouse.Game.MyUI.LosePanel.TitleKey);
        ChunkyButton("Btn_RePlay", root.transform, Color.FromHex("#FF8A3D"), "LosePanel_Retry");
        Bind<LosePanel>(root);
        return root;
    }

    // A full-screen tint that also catches presses.
    static void Shade(Transform parent)
    {
        var shade = Node("Shade", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        shade.AddComponent<Image>().color = EndScreenShade;
    }

    // The rounded title card in the upper half; its text is the panel's title label.
    static void Banner(string name, Transform parent, Color color, string titleKey)
    {
        var card = Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(460f, 230f));
        var look = card.AddComponent<Image>();
        look.color = color;
        look.rounded = true;
        look.raycastTarget = false;
        var label = Label("Txt_Title", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(420f, 190f), 56);
        LocalizationContent.Attach(label, titleKey);
        label.color = Color.white;
        FitToBox(label);
        var edge = label.gameObject.AddComponent<Outline>();
        edge.effectColor = new Color(0.25f, 0.16f, 0.1f, 0.6f);
        edge.effectDistance = new Vector2(2f, -3f);
    }

    // The big go button of an end screen, where the start screen has its PLAY and as big.
    static void ChunkyButton(string name, Transform parent, Color color, string textKey)
    {
        var btn = Node(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(420f, 140f));
        var look = btn.AddComponent<Image>();
        look.color = color;
        look.rounded = true;
        btn.AddComponent<Button>();
        var label = Label(name.Split('_')[^1] + "Label", btn.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 120f), 64);
        LocalizationContent.Attach(label, textKey);
        FitToBox(label);
    }

    // Longer translations shrink to stay inside the box instead of running out of it.
    static void FitToBox(Text t)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = 20;
    }

    static void BootScene(LevelKit kit)
    {
        var boot = kit.Object("LevelStart");
        boot.AddComponent<_LevelStart>();
    }

    internal static void Bind<T>(GameObject root)
    {
        var list = root.AddComponent<UIBindList>();
        list.bindComponents = UIBinder.BuildBindList(typeof(T), root.transform);
        if (list.bindComponents.Contains(null)) throw new InvalidOperationException($"{typeof(T).Name}: a bound widget is missing");
    }

    internal static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var t = Node(name, parent, anchor, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    internal static GameObject Panel(string name)
    {
        var go = new GameObject(name, rect: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    internal static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = stretch ? Vector2.Zero : anchor;
        rt.anchorMax = stretch ? Vector2.One : anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    // Built in a clean world that is left clean, like the levels.
    static string Prefab(Func<LevelKit, GameObject> build) => InCleanWorld(kit => SceneFile.Write(build(kit)));

    static string Scene(Action<LevelKit> build) => InCleanWorld(kit =>
    {
        build(kit);
        return SceneFile.Write(SceneManager.GetActiveScene().GetRootGameObjects());
    });

    static string InCleanWorld(Func<LevelKit, string> write)
    {
        World.Reset();
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        World.BeginBuild();
        try { return write(new LevelKit()); }
        finally { World.Reset(); }
    }
}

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
        files["Resources/" + PanelList.PathOf(UIPanelType.WinPanel) + ".json"] = Prefab(WinPanelAsset.Build);
        files["Resources/" + PanelList.PathOf(UIPanelType.LosePanel) + ".json"] = Prefab(LosePanelAsset.Build);
        files["Resources/" + PanelList.PathOf(UIPanelType.SkinPanel) + ".json"] = Prefab(SkinPanelAsset.Build);
        files["Resources/" + RewardNames.SkinItem + ".json"] = Prefab(SkinPanelAsset.Cell);
        files["Resources/" + RewardNames.CoinIcon + ".json"] = Prefab(WinPanelAsset.CoinIcon);
        files["Resources/" + PanelList.PathOf(UIPanelType.GetNewSkinPanel) + ".json"] = Prefab(RewardOfferAssets.NewSkin);
        files["Resources/" + PanelList.PathOf(UIPanelType.GetNewPropPanel) + ".json"] = Prefab(RewardOfferAssets.NewProp);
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

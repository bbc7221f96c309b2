using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// What the player sees while Escape has frozen the level and no pause screen is plugged in: the
/// level dimmed, "Paused" and how to go on. A click anywhere on it resumes too. Built in code, on
/// its own canvas above every panel; it lives across scene loads and is hidden when not paused.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public const string Title = "Paused";
    public const string Hint = "Press Esc or click to resume";
    /// <summary>Above every panel of the game.</summary>
    public const int SortingOrder = 5000;

    static PauseOverlay? shown;

    static PauseOverlay() => ResetRegistry.Register(typeof(PauseOverlay), static () => shown = null);

    /// <summary>Shows or hides the overlay, making it on first use.</summary>
    public static void SetShown(bool on, Action resume)
    {
        if (!IsAlive(shown))
        {
            if (!on) return;
            shown = Build(resume);
        }
        shown!.gameObject.SetActive(on);
    }

    public static bool IsShown => IsAlive(shown) && shown!.gameObject.activeSelf;

    static PauseOverlay Build(Action resume)
    {
        var root = new GameObject("(pause)", rect: true);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new System.Numerics.Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        var dim = new GameObject("Btn_Resume", rect: true);
        dim.transform.SetParent(root.transform, false);
        Stretch((RectTransform)dim.transform);
        dim.AddComponent<Image>().color = new Color(0.08f, 0.06f, 0.12f, 0.55f);
        dim.AddComponent<Button>().onClick.AddListener(resume);

        Label(root.transform, "Txt_Title", Title, 120, 420f);
        Label(root.transform, "Txt_Hint", Hint, 52, 290f);
        return root.AddComponent<PauseOverlay>();
    }

    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
    }

    static void Label(Transform parent, string name, string text, int size, float y)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new System.Numerics.Vector2(0f, 0.5f);
        rt.anchorMax = new System.Numerics.Vector2(1f, 0.5f);
        rt.anchoredPosition = new System.Numerics.Vector2(0f, y);
        rt.sizeDelta = new System.Numerics.Vector2(-80f, size * 1.4f);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        t.raycastTarget = false; // the click goes to the dim layer under it
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = 18;
    }
}

using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;

namespace Snackhouse.ContentBuilder;

/// <summary>Small builders for the reward screens' widgets, laid out in 540x960 units.</summary>
public static class RewardUi
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Color Ink = Color.FromHex("#2B2233");
    public static readonly Color Shade = new(0.16f, 0.12f, 0.24f, 0.6f);
    public static readonly Color Go = Color.FromHex("#4CC95A"), Advert = Color.FromHex("#8E6CEF"), Warm = Color.FromHex("#FF8A3D");

    /// <summary>The panel root with its own canvas, scaled to the window from the 540x960 layout.</summary>
    public static GameObject Root<T>(string name, int sortingOrder) where T : Component, new()
    {
        var go = UiKit.Root(name, sortingOrder);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The root of an end screen (win, lose, the reward offers). These are one centred composition
    /// as tall as the 540x960 reference, so the canvas is scaled to keep that whole rectangle in the
    /// window: a landscape or short window shrinks the composition and adds room at the sides rather
    /// than cutting the banner and the buttons off, and a narrow one adds room above and below.
    /// </summary>
    public static GameObject EndScreenRoot<T>(string name, int sortingOrder) where T : Component, new()
    {
        var go = Root<T>(name, sortingOrder);
        go.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return go;
    }

    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiKit.Node(name, parent, anchor, position, size);

    public static GameObject Fill(string name, Transform parent) => UiKit.Fill(name, parent);

    /// <summary>A full-screen tint that also takes every press, so nothing reaches what lies behind.</summary>
    public static void Backdrop(Transform parent, Color color) => Fill("Shade", parent).AddComponent<Image>().color = color;

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool rounded = true, bool catchesPresses = false)
    {
        var img = Node(name, parent, anchor, position, size).AddComponent<Image>();
        img.color = color;
        img.rounded = rounded;
        img.raycastTarget = catchesPresses;
        return img;
    }

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string picture)
    {
        var img = Node(name, parent, anchor, position, size).AddComponent<Image>();
        img.raycastTarget = false;
        img.gameObject.AddComponent<UIPicture>().picture = picture;
        return img;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the player's language.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string key, Color? color = null, bool outline = false)
    {
        var t = Plain(name, parent, anchor, position, size, fontSize, "", color, outline);
        LocalizationContent.Attach(t, key);
        return t;
    }

    /// <summary>A label whose text the screen's code writes (counts, prices).</summary>
    public static Text Plain(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string text, Color? color = null, bool outline = false)
    {
        var t = Node(name, parent, anchor, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        t.text = text;
        t.color = color ?? Color.white;
        // Longer translations shrink to stay inside the box.
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = Math.Min(18, fontSize);
        if (outline)
        {
            var edge = t.gameObject.AddComponent<Outline>();
            edge.effectColor = new Color(0.2f, 0.12f, 0.1f, 0.6f);
            edge.effectDistance = new Vector2(2f, -3f);
        }
        return t;
    }

    /// <summary>A chunky rounded button with its text; with <paramref name="advert"/> it carries the advert mark.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string key, int fontSize = 56, bool advert = false, string? labelName = null, bool codeWritesLabel = false)
    {
        var go = Node(name, parent, anchor, position, size);
        var look = go.AddComponent<Image>();
        look.color = color;
        look.rounded = true;
        var btn = go.AddComponent<Button>();
        float markW = advert ? size.Y * 0.62f : 0f;
        var lname = labelName ?? (name.Split('_')[^1] + "Label");
        var at = new Vector2(markW * 0.5f, 0f);
        var box = new Vector2(size.X - 30f - markW, size.Y - 16f);
        if (codeWritesLabel) Plain(lname, go.transform, Middle, at, box, fontSize, LocalizationContent.Row(key).en, outline: true);
        else Label(lname, go.transform, Middle, at, box, fontSize, key, outline: true);
        if (advert) Picture("AdMark", go.transform, new Vector2(0f, 0.5f), new Vector2(markW * 0.5f + 18f, 0f), new Vector2(markW, markW), RewardArt.AdMark);
        return btn;
    }

    /// <summary>A quiet text-only button (the way out of an offer); light on the shaded end screens, <paramref name="color"/> over a light stage.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, Color? color = null)
    {
        var go = Node(name, parent, anchor, position, size);
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0.001f);
        var btn = go.AddComponent<Button>();
        Label("Label", go.transform, Middle, Vector2.Zero, size, 34, key, color ?? new Color(1f, 1f, 1f, 0.85f));
        return btn;
    }

    /// <summary>An end screen's shaded backdrop and its title card in the upper part, with the title label "Txt_Title".</summary>
    public static void EndScreenTop(Transform t, string bannerName, Color color, string titleKey)
    {
        Backdrop(t, Shade);
        var banner = Box(bannerName, t, Middle, new Vector2(0f, 330f), new Vector2(460f, 120f), color);
        Label("Txt_Title", banner.transform, Middle, new Vector2(0f, 4f), new Vector2(430f, 104f), 48, titleKey, outline: true);
    }

    /// <summary>The binding list of the panel, made by the game's own rule; a missing widget stops the build.</summary>
    public static void Bind<T>(GameObject root)
    {
        var list = root.AddComponent<UIBindList>();
        list.bindComponents = UIBinder.BuildBindList(typeof(T), root.transform);
        if (list.bindComponents.Contains(null)) throw new InvalidOperationException($"{typeof(T).Name}: a bound widget is missing");
    }

    /// <summary>The coin counter of a screen: the coin picture and the count beside it, top right.</summary>
    public static (GameObject icon, Text count) CoinCounter(Transform parent, string iconName, string countName)
    {
        var bar = Box("CoinBar", parent, new Vector2(1f, 1f), new Vector2(-120f, -58f), new Vector2(200f, 64f), new Color(0.1f, 0.08f, 0.16f, 0.55f));
        var icon = Node(iconName, bar.transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(56f, 56f));
        icon.AddComponent<Image>().raycastTarget = false;
        icon.AddComponent<UIPicture>().picture = RewardArt.Coin;
        var count = Plain(countName, bar.transform, Middle, new Vector2(22f, 0f), new Vector2(130f, 56f), 40, "0");
        return (icon, count);
    }
}

using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Building blocks of the start, play and advert screens: nodes laid out in the 540x960 reference
/// space, rounded boxes, labels that stay readable on any background (a dark outline under light
/// text), chunky buttons, and pictures registered so panel files can point at them.
/// </summary>
public static class UiKit
{
    /// <summary>Dark ink under light HUD text: white on it is over 12:1, so any backdrop still reads.</summary>
    public static readonly Color Ink = Color.FromHex("#2B2233");
    public static readonly Color Backing = new(0.17f, 0.13f, 0.2f, 0.72f);

    public static GameObject Root(string name, int sortingOrder)
    {
        var go = new GameObject(name, rect: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>
    /// Scales a root's canvas so the whole 540x960 composition always shows: a card laid out for the
    /// portrait reference shrinks to the height of a landscape or short window instead of being cut
    /// off at the top and bottom, and gains room at the sides.
    /// </summary>
    public static GameObject FitWhole(GameObject root)
    {
        root.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return root;
    }

    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        if (pivot is { } p) rt.pivot = p;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A node that fills its parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    public static Image Box(GameObject go, Color color, float corner = 0.25f, bool catchesPresses = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.rounded = corner > 0f;
        img.cornerRadius = corner;
        img.raycastTarget = catchesPresses;
        return img;
    }

    public static Image Picture(GameObject go, Sprite? sprite, Color? tint = null)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A fixed text by its key: English in the asset, the player's language at run time.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string key,
        Color? color = null, bool outline = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = RawLabel(name, parent, anchor, position, size, fontSize, LocalizationContent.Row(key).en, color, outline, align);
        LocalizationContent.Attach(t, key);
        return t;
    }

    /// <summary>A label the screen's code fills (numbers, clock, texts with a value in them); light ones get
    /// the dark outline so they read on cream and pastel rooms alike.</summary>
    public static Text RawLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string text,
        Color? color = null, bool outline = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent, anchor, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.text = text;
        t.alignment = align;
        t.color = color ?? Color.white;
        t.raycastTarget = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = Math.Min(fontSize, 18);
        if (outline) Outlined(t);
        return t;
    }

    public static void Outlined(Text t)
    {
        var edge = t.gameObject.AddComponent<Outline>();
        edge.effectColor = Ink;
        edge.effectDistance = new Vector2(2.5f, -2.5f);
        edge.useGraphicAlpha = true;
    }

    /// <summary>A rounded button with a centred label by key (named after the button's base name); no key, no label.</summary>
    public static (GameObject node, Text? label) Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string? key, int fontSize = 48)
    {
        var btn = Node(name, parent, anchor, position, size);
        var look = Box(btn, color, 0.35f, catchesPresses: true);
        btn.AddComponent<Button>().targetGraphic = look;
        if (key is null) return (btn, null);
        var label = Label(name.Split('_')[^1] + "Label", btn.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24f, 12f), fontSize, key);
        return (btn, label);
    }

    /// <summary>Writes a picture and makes it the sprite that panel files name as "Sprite/" + path.</summary>
    public static Sprite AddPicture(IDictionary<string, byte[]> files, string path, Png png)
    {
        files["Resources/" + path + ".png"] = png.Encode();
        var sprite = new Sprite { name = Path.GetFileName(path), texturePath = path, textureWidth = png.width, textureHeight = png.height };
        GameAssets.Instance.Register(sprite, "Sprite/" + path);
        return sprite;
    }

    /// <summary>A sprite over a picture written elsewhere by the builder (the skin icons).</summary>
    public static Sprite Existing(string path, int width, int height)
    {
        var sprite = new Sprite { name = Path.GetFileName(path), texturePath = path, textureWidth = width, textureHeight = height };
        GameAssets.Instance.Register(sprite, "Sprite/" + path);
        return sprite;
    }

    /// <summary>A prefab's file bytes, built in a clean world that is left clean.</summary>
    public static byte[] Prefab(Func<GameObject> build)
    {
        World.Reset();
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        World.BeginBuild();
        try { return System.Text.Encoding.UTF8.GetBytes(SceneFile.Write(build())); }
        finally { World.Reset(); }
    }

    public static void Bind<T>(GameObject root)
    {
        var list = root.AddComponent<UIBindList>();
        list.bindComponents = UIBinder.BuildBindList(typeof(T), root.transform);
        if (list.bindComponents.Contains(null)) throw new InvalidOperationException($"{typeof(T).Name}: a bound widget is missing");
    }
}

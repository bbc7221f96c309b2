using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Building blocks of the settings, rating and debug screens on top of <see cref="UiKit"/>: dark text on
/// light cards, nodes centred on their parent, rounded buttons and switches.
/// </summary>
internal static class SettingsUiKit
{
    public static readonly Color Ink = Color.FromHex("#4A3B5C");
    public static readonly Color Card = Color.FromHex("#FFF6E8");
    public static readonly Color Shade = new(0.16f, 0.12f, 0.24f, 0.6f);
    public static readonly Color Green = Color.FromHex("#4CC95A");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Grey = Color.FromHex("#CFC8D8");
    public static readonly Color Red = Color.FromHex("#FF6B6B");

    /// <summary>A node anchored at the centre of its parent (or stretched over it).</summary>
    public static GameObject Node(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false, Vector2? anchor = null)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = stretch ? Vector2.Zero : a;
        rt.anchorMax = stretch ? Vector2.One : a;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A full-size tint behind a dialog that also takes every press.</summary>
    public static Image Backdrop(Transform parent, string name = "Shade")
    {
        var img = Node(name, parent, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        img.color = Shade;
        return img;
    }

    public static Image Rounded(GameObject go, Color color, float radius = 0.25f, bool raycast = true) =>
        UiKit.Box(go, color, radius, raycast);

    /// <summary>A centred label that shrinks to stay inside its box and wraps when it must.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = Math.Min(fontSize, 14);
        return t;
    }

    /// <summary>A label showing the text of a key in the player's language.</summary>
    public static Text KeyLabel(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, Color color, string key, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(name, parent, position, size, fontSize, color, align);
        LocalizationContent.Attach(t, key);
        return t;
    }

    /// <summary>A rounded button with a label inside (keyed when <paramref name="key"/> is set, else <paramref name="text"/>).</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string? key = null, string? text = null, int fontSize = 36, Color? textColor = null, float radius = 0.3f)
    {
        var go = Node(name, parent, position, size);
        Rounded(go, color, radius);
        var b = go.AddComponent<Button>();
        var inner = new Vector2(MathF.Max(size.X - 24f, 10f), MathF.Max(size.Y - 12f, 10f));
        var label = Label("Label", go.transform, Vector2.Zero, inner, fontSize, textColor ?? Color.white);
        if (key is not null) LocalizationContent.Attach(label, key);
        else label.text = text ?? "";
        return b;
    }

    /// <summary>An on/off switch: a grey track whose green face (the toggle's graphic) shows while on, and a knob that slides to the on side.</summary>
    public static Toggle Switch(string name, Transform parent, Vector2 position)
    {
        var size = new Vector2(110f, 56f);
        var go = Node(name, parent, position, size);
        Rounded(go, Grey, 0.5f);
        var face = Rounded(Node("On", go.transform, Vector2.Zero, size), Green, 0.5f, raycast: false);
        var knob = Node("Knob", go.transform, new Vector2(27f, 0f), new Vector2(46f, 46f));
        Rounded(knob, Color.white, 0.5f, raycast: false);
        var tog = go.AddComponent<Toggle>();
        tog.graphic = face;
        var slide = go.AddComponent<SwitchKnob>();
        slide.knob = (RectTransform)knob.transform;
        slide.travel = 27f;
        return tog;
    }
}

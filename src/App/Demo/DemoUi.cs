/*
 * Builds the showcase canvas in one pass: Build creates a root canvas and hangs the widgets off
 * it, using small factories that make an object, parent it and return its main component. Place
 * then sets anchors, position and size, which the factories leave to their caller except for the
 * inner parts they add themselves. Buttons, toggle, text field and list items all report through
 * one status label, which their listeners capture, so it has to exist before they are wired. The
 * dial disc and the fallback picture are computed pixel by pixel, and a small behaviour drives the
 * dial's fill once the scene runs.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>
/// The UI half of the showcase scene: texts in every script the game ships, chunky buttons, a toggle,
/// a radial dial, a text field, a scrolling list, a raw image and the joystick.
/// </summary>
public static class DemoUi
{
    /// <summary>
    /// Entries need at least two characters, because Build takes the first two for the object name:
    /// "English…" becomes "Txt_En".
    /// </summary>
    public static readonly string[] ScriptSamples =
    {
        "English: Eat all the snacks!",
        "Русский: Съешь все закуски!",
        "简体中文: 吃掉所有零食！",
        "繁體中文: 吃掉所有零食！",
        "日本語: おやつを全部食べよう！",
        "한국어: 모든 간식을 먹어라!",
    };

    static readonly Color Green = Color.FromHex("#5BC84A"), Gold = Color.FromHex("#F5B82E"), Blue = Color.FromHex("#4AA3F0"),
        Pink = Color.FromHex("#F27BA8"), Panel = Color.FromHex("#FFF6E8"), Ink = Color.FromHex("#4A3A33");

    /// <summary>
    /// The vertical offsets are hand-fitted to a 1920-high layout. The field, at -1230 and 100
    /// high, ends at -1280, exactly where the 320-high list centred on -1440 begins, so moving or
    /// resizing one block means checking its neighbours.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new GameObject("DemoCanvas", rect: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        // Sizes below are in units of this 1080x1920 reference. A 540x960 window is half of it on
        // both axes, so a 100-unit box covers 50 pixels there.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        // The cast holds because the object was created with rect: true.
        var rt = (RectTransform)root.transform;

        var title = Label(rt, "Title", "Snackhouse UI", 88, TextAnchor.MiddleCenter, Color.white);
        Place(title.rectTransform!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -62), new Vector2(-80, 110));
        var o = title.gameObject.AddComponent<Outline>();
        o.effectColor = Ink; o.effectDistance = new Vector2(4, -4);

        // Scripts column, kept above the room so the characters, wall and glass stay in view.
        var card = Box(rt, "Scripts", Panel, rounded: true);
        Place(card.rectTransform!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -310), new Vector2(-80, 370));
        var col = card.gameObject.AddComponent<VerticalLayoutGroup>();
        col.padding = new RectOffset(40, 40, 20, 24);
        col.spacing = 2;
        // The rows share the card's height: 370 less 44 of padding and five gaps of 2 leaves 316,
        // about 52 for each of six samples. Another sample makes them all shorter, and best fit
        // then shrinks the text.
        col.childControlWidth = true; col.childControlHeight = true; col.childForceExpandHeight = true;
        foreach (var s in ScriptSamples) Label(card.rectTransform!, "Txt_" + s[..2], s, 42, TextAnchor.MiddleLeft, Ink);

        // Buttons row.
        var row = new GameObject("HGroup_Buttons", rect: true);
        var rowRt = (RectTransform)row.transform;
        rowRt.SetParent(rt, false);
        Place(rowRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -860), new Vector2(-80, 170));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 30; h.childControlWidth = true; h.childControlHeight = true;
        var status = Label(rt, "Txt_Status", "Press a button", 44, TextAnchor.MiddleCenter, Ink);
        Place(status.rectTransform!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -990), new Vector2(-80, 70));
        // Captured by the listener below, so the count outlives this method; the prefix increment
        // makes the first press read 1.
        int presses = 0;
        var play = ChunkyButton(rowRt, "Btn_Play", "Play", Green);
        play.onClick.AddListener(() => status.text = $"Play pressed {++presses}×");
        var coins = ChunkyButton(rowRt, "Btn_Coins", "1250", Gold);
        coins.onClick.AddListener(() => status.text = "金币 +50");
        var off = ChunkyButton(rowRt, "Btn_Off", "Off", Blue);
        // Gets no listener, as it only shows the disabled look.
        off.interactable = false;

        // Toggle, dial and field.
        var toggle = MakeToggle(rt, "Tog_Sound", "Sound / Звук / 声音");
        // 60 + 40 is the left margin plus half the 80-unit width, since the position refers to the
        // box's centre.
        Place((RectTransform)toggle.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(60 + 40, -1100), new Vector2(80, 80));
        toggle.onValueChanged.AddListener(on => status.text = on ? "Sound on" : "Sound off");

        var dialBack = Box(rt, "Img_DialBack", new Color(0, 0, 0, 0.15f), rounded: true);
        dialBack.cornerRadius = 0.5f;
        Place(dialBack.rectTransform!, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-130, -1120), new Vector2(170, 170));
        var dial = Box(dialBack.rectTransform!, "Img_timeView", Pink, rounded: false);
        // The round shape comes from the sprite's alpha, which is why the box itself is not
        // rounded; the radial fill then cuts a sector out of it.
        dial.sprite = Disc();
        dial.type = Image.Type.Filled; dial.fillMethod = Image.FillMethod.Radial360; dial.fillOrigin = (int)Image.Origin360.Top;
        // Stretched over the 170-unit back and 20 smaller, the dial is 150 across and leaves a rim
        // of 10.
        Place(dial.rectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        dial.gameObject.AddComponent<DialSpinner>().image = dial;

        var fieldBox = Box(rt, "Input_Name", Color.white, rounded: true);
        Place(fieldBox.rectTransform!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-60, -1230), new Vector2(-320, 100));
        var fieldText = Label(fieldBox.rectTransform!, "Text", "", 44, TextAnchor.MiddleLeft, Ink);
        Place(fieldText.rectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, 0));
        var hint = Label(fieldBox.rectTransform!, "Placeholder", "Type a name… 名字", 44, TextAnchor.MiddleLeft, new Color(0.3f, 0.3f, 0.3f, 0.5f));
        // Same rectangle as the typed text, so the hint sits exactly where the typing will appear.
        Place(hint.rectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, 0));
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText; field.placeholder = hint; field.characterLimit = 16;
        field.onEndEdit.AddListener(s => status.text = "Hello, " + s);

        // Scroll list.
        var view = Box(rt, "SRect_List", new Color(1, 1, 1, 0.85f), rounded: true);
        Place(view.rectTransform!, new Vector2(0, 1), new Vector2(0.62f, 1), new Vector2(40, -1440), new Vector2(-40, 320));
        // With the pivot on the left edge, x = 40 is where the list starts. At 1080 wide it is
        // 0.62 × 1080 - 40, about 630 units, so it ends right on the 0.62 anchor line.
        view.rectTransform!.pivot = new Vector2(0, 0.5f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("Content", rect: true);
        var crt = (RectTransform)content.transform;
        crt.SetParent(view.rectTransform, false);
        // Anchored and pivoted at the top, so the content grows downwards as its height is fitted
        // and the first item stays at the top.
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.anchoredPosition = Vector2.Zero; crt.sizeDelta = Vector2.Zero;
        var vg = content.AddComponent<VerticalLayoutGroup>();
        vg.padding = new RectOffset(20, 20, 20, 20); vg.spacing = 14;
        // Height control is off so that the items keep the 96 units set in the loop; only their
        // width follows the list.
        vg.childControlWidth = true; vg.childControlHeight = false; vg.childForceExpandHeight = false;
        // Twenty items of 96, nineteen gaps of 14 and 40 of padding make 2226 units, far more than
        // the 320-unit view, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 20; i++)
        {
            // A for loop has one variable for all its passes; without this copy, the listeners
            // would all report 21, its value after the loop.
            int n = i;
            var item = ChunkyButton(crt, "Btn_Item" + i, $"Snack #{i}  零食 {i}", i % 2 == 0 ? Blue : Pink, 40);
            ((RectTransform)item.transform).sizeDelta = new Vector2(0, 96);
            item.onClick.AddListener(() => status.text = $"Picked snack {n}");
        }
        scroll.content = crt;

        // Raw image: the close-up camera's render texture (a picture made in code when there is none).
        var raw = new GameObject("RImg_Preview", rect: true);
        var rawRt = (RectTransform)raw.transform;
        rawRt.SetParent(rt, false);
        Place(rawRt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-190, -1440), new Vector2(300, 300));
        var ri = raw.AddComponent<RawImage>();
        // Decided once, while building: the camera's texture must already be registered under this
        // name, or the checker is used and stays.
        if (RenderTexture.TryGetNamed(Demo.DemoScene.CloseUpTexture, out _)) ri.textureName = Demo.DemoScene.CloseUpTexture;
        else
        {
            ri.texture = Checker();
            ri.uvRect = new Rect(0, 0, 2, 2);
        }

        // Joystick over the lower part of the screen.
        var area = Box(rt, "Joystick", Color.clear, rounded: false);
        Place(area.rectTransform!, Vector2.Zero, new Vector2(1, 0.16f), Vector2.Zero, Vector2.Zero);
        var bg = Box(area.rectTransform!, "Base", new Color(1, 1, 1, 0.45f), rounded: true);
        bg.cornerRadius = 0.5f;
        bg.raycastTarget = false;
        Place(bg.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        var knob = Box(bg.rectTransform!, "Handle", Color.white, rounded: true);
        knob.cornerRadius = 0.5f;
        knob.raycastTarget = false;
        Place(knob.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.background = bg.rectTransform; stick.handle = knob.rectTransform; stick.radius = 100;
        var stickText = Label(rt, "Txt_Stick", "joystick 0.00, 0.00", 36, TextAnchor.MiddleRight, Color.white);
        // Anchored to the joystick area's top right corner: centred 30 above it and 50 high, the
        // text clears the area by 5 units.
        Place(stickText.rectTransform!, new Vector2(1, 0.16f), new Vector2(1, 0.16f), new Vector2(-230, 30), new Vector2(420, 50));
        stick.onValueChanged.AddListener(v => stickText.text = $"joystick {v.X:0.00}, {v.Y:0.00}");
    }

    /// <summary>
    /// Size is added to the span between the anchors: where they coincide it is the actual size,
    /// where they differ it is a difference, so -80 across a 1080 parent gives 1000. The pivot is
    /// left alone.
    /// </summary>
    static void Place(RectTransform rt, Vector2 aMin, Vector2 aMax, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.anchoredPosition = pos; rt.sizeDelta = size;
    }

    static Image Box(RectTransform parent, string name, Color color, bool rounded)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.rounded = rounded;
        return img;
    }

    /// <summary>
    /// The given size is the upper limit: best fit may go down to 18 to fit the rectangle, so sizes
    /// passed in should not be below 18.
    /// </summary>
    static Text Label(RectTransform parent, string name, string text, int size, TextAnchor align, Color color)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.alignment = align; t.color = color;
        t.resizeTextForBestFit = true; t.resizeTextMaxSize = size; t.resizeTextMinSize = 18;
        return t;
    }

    static Button ChunkyButton(RectTransform parent, string name, string label, Color color, int fontSize = 56)
    {
        var img = Box(parent, name, color, rounded: true);
        var b = img.gameObject.AddComponent<Button>();
        var t = Label(img.rectTransform!, "Txt", label, fontSize, TextAnchor.MiddleCenter, Color.white);
        // Insets the label by 12 at the sides and 8 above and below, then lifts it by 4, leaving
        // 12 under it and 4 over it.
        Place(t.rectTransform!, Vector2.Zero, Vector2.One, new Vector2(0, 4), new Vector2(-24, -16));
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(0, 0, 0, 0.35f); o.effectDistance = new Vector2(2, -3);
        return b;
    }

    static Toggle MakeToggle(RectTransform parent, string name, string label)
    {
        var box = Box(parent, name, Color.white, rounded: true);
        var check = Box(box.rectTransform!, "Check", Green, rounded: true);
        Place(check.rectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, -24));
        var t = box.gameObject.AddComponent<Toggle>();
        t.graphic = check;
        var txt = Label(box.rectTransform!, "Label", label, 44, TextAnchor.MiddleLeft, Color.white);
        // The label is a child of the box but lies outside it: centred 250 right of the box's edge
        // and 440 wide, it starts 30 units from that edge.
        Place(txt.rectTransform!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(250, 0), new Vector2(440, 80));
        txt.gameObject.AddComponent<Outline>().effectColor = Ink;
        return t;
    }

    static Sprite Disc()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measured from the pixel's centre, hence the 0.5, so the disc is symmetric in an
                // even-sized image.
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                // Alpha falls from 1 to 0 over the last pixel of the radius, which smooths the
                // edge. At x = 127, y = 64 the distance is about 63.5, giving roughly 0.5;
                // corners, about 89.8 away, clamp to 0.
                float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * n + x) * 4;
                // Colour stays white even where alpha is 0, so the image's own colour tints the
                // disc.
                px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = (byte)(a * 255);
            }
        return Sprite.FromPixels("disc", n, n, px);
    }

    static Sprite Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division makes 16-pixel squares, four to a side. Pixel (20, 5) gives 1 +
                // 0, odd, the second colour; (20, 20) gives 1 + 1, even, the first.
                bool a = (x / 16 + y / 16) % 2 == 0;
                int i = (y * n + x) * 4;
                px[i] = (byte)(a ? 255 : 120); px[i + 1] = (byte)(a ? 214 : 90); px[i + 2] = (byte)(a ? 120 : 200); px[i + 3] = 255;
            }
        return Sprite.FromPixels("checker", n, n, px);
    }

    /// <summary>Runs the dial round so the radial fill is seen moving.</summary>
    sealed class DialSpinner : Behaviour
    {
        /// <summary>
        /// Assigned by Build just after the component is added; Update does nothing while it is
        /// null.
        /// </summary>
        public Image? image;
        protected override void Update()
        {
            // Empties from full in 1 / 0.15, about 6.7 seconds, then jumps back to full: 2 s gives
            // 0.7, 7 s gives 0.95. Unscaled time keeps it turning when game time is slowed or
            // stopped.
            if (image is not null) image.fillAmount = 1f - (Time.unscaledTime * 0.15f % 1f);
        }
    }
}

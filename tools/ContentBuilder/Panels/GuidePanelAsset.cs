/*
 * Builds the guide panel as a node tree made only of coloured, optionally rounded rectangles, so
 * no picture files are involved. Build creates the root and, for each hint, has HintCard make the
 * card with its caption and an empty "Art" node, which one of the scene methods then fills. The
 * scenes are put together from figures such as Child, Donut, Table and Arrow, and these end in
 * Shape, which makes a single image. Scene coordinates count from the centre of the art area with
 * y upward, and what is added later covers what came before.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using GuidePanel = Snackhouse.Game.MyUI.GuidePanel;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The guide panel: six hint cards drawn as vector art from rounded shapes, each with its caption.
/// A card sits low on the screen, under the player in the middle and clear of the HUD along the top;
/// nothing on it takes presses, so steering goes on underneath.
/// </summary>
public static class GuidePanelAsset
{
    // Over the gameplay panel, under the end screens.
    const int SortingOrder = 25;
    static readonly Vector2 CardSize = new(470f, 290f);
    /// <summary>
    /// Also used to paint apparent openings: the donut's hole, the inside of the "no" ring and the
    /// doorway. They look open only while they match the card behind them.
    /// </summary>
    static readonly Color Card = Color.FromHex("#FFF8EE");
    static readonly Color Edge = Color.FromHex("#5B3A8C");
    static readonly Color Skin = Color.FromHex("#FFD3B0");
    static readonly Color Hair = Color.FromHex("#6B3E26");
    static readonly Color Shirt = Color.FromHex("#4F9DFF");
    static readonly Color Dough = Color.FromHex("#E8A25C");
    static readonly Color Icing = Color.FromHex("#FF7EB6");
    static readonly Color Wood = Color.FromHex("#C98F5A");
    static readonly Color Cloth = Color.FromHex("#FF9AA2");
    static readonly Color Go = Color.FromHex("#3DDC84");
    static readonly Color Warn = Color.FromHex("#FF5A4F");
    static readonly Color Ink = Color.FromHex("#2B2140");

    public static GameObject Build(LevelKit kit)
    {
        var root = PanelAssets.Panel(UIPanelType.GuidePanel);
        PanelAssets.PanelCanvas(root, SortingOrder);
        root.AddComponent<GuidePanel>();
        // The cards' holder: scaled down toward the bottom-left corner in a wide window.
        var cards = PanelAssets.Node(GuidePanel.CardsNode, root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        ((RectTransform)cards.transform).pivot = Vector2.Zero;
        // Paired by index with GuideTexts.HintKeys, so both must keep the same order and the keys
        // need at least as many entries; a swap would put a caption under the wrong drawing.
        var draw = new Action<Transform>[] { CatchTheSnack, DontBeCaught, EscapeNow, HideUnderTheTable, KickOverTable, EscapeToTheExit };
        for (int i = 0; i < draw.Length; i++)
        {
            // Cuts the first six characters off the key, so "Guide_X" gives the node "Img_X". The
            // prefix is not checked, only its length is removed.
            var card = HintCard(cards.transform, "Img_" + GuideTexts.HintKeys[i]["Guide_".Length..], GuideTexts.HintKeys[i]);
            draw[i](card.transform.Find("Art")!);
        }
        // Follows the loop so that the cards are already in the tree when the root is handed over.
        PanelAssets.Bind<GuidePanel>(root);
        return root;
    }

    /// <summary>
    /// Returns the card with its art node still empty. All cards get the same position and stay
    /// active here, so they lie stacked until something else hides them.
    /// </summary>
    static GameObject HintCard(Transform parent, string name, string captionKey)
    {
        var card = PanelAssets.Node(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, 215f), CardSize);
        var back = card.AddComponent<Image>();
        back.color = Card;
        back.rounded = true;
        back.cornerRadius = 0.12f;
        back.raycastTarget = false;
        var edge = card.AddComponent<Outline>();
        edge.effectColor = Edge.WithAlpha(0.85f);
        edge.effectDistance = new Vector2(4f, -4f);
        // Covers -57 to 133 around the card's centre, while the caption below covers -138 to -68,
        // so the drawing and the text stay apart. Scenes have about 220 units to each side and 95
        // up and down.
        PanelAssets.Node("Art", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 38f), new Vector2(440f, 190f));
        var label = PanelAssets.Label("Caption", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(440f, 70f), 40);
        LocalizationContent.Attach(label, captionKey);
        label.color = Ink;
        // Long translations shrink from 40 down to 20 to fit the caption box.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 40;
        label.resizeTextMinSize = 20;
        return card;
    }

    // ---- shapes ------------------------------------------------------------------------------

    static Image Shape(Transform parent, string name, float x, float y, float w, float h, Color color, float round = 0f, float turn = 0f)
    {
        var go = PanelAssets.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        // Has to be set before the rounding test below, which reads the rotation from the node
        // itself and from its parents.
        if (turn != 0f) go.transform.localRotation = Rotation.Euler(0f, 0f, turn);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        // Rounded boxes are drawn upright: a turned shape (or one on a turned node) stays a plain quad.
        if (round > 0f && !Turned(go.transform)) { img.rounded = true; img.cornerRadius = round; }
        return img;
    }

    /// <summary>
    /// Compares with the exact identity, so even a tiny rotation anywhere up to the root counts as
    /// turned. That is why Shape and Table leave the rotation untouched when the turn is zero.
    /// </summary>
    static bool Turned(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.localRotation != Quaternion.Identity) return true;
        return false;
    }

    /// <summary>
    /// A square box with a corner radius of half its side becomes a circle of diameter d. On a
    /// turned node it would stay a square, because Shape skips the rounding there.
    /// </summary>
    static void Dot(Transform parent, string name, float x, float y, float d, Color color) => Shape(parent, name, x, y, d, d, color, 0.5f);

    /// <summary>
    /// The pupil comes after the white so that it lies on top, and sits slightly lower. At k = 1
    /// the eyes are 9 units to each side of x.
    /// </summary>
    static void Eyes(Transform parent, float x, float y, float k)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            Dot(parent, "Eye", x + s * 9f * k, y, 9f * k, Color.white);
            Dot(parent, "Pupil", x + s * 9f * k, y - 1f * k, 5f * k, Ink);
        }
    }

    /// <summary>
    /// The position is the centre of the head, and k scales both offsets and sizes, so the figure
    /// keeps its proportions. Hair is placed before the head, which covers it except for a band 9 *
    /// k high at the top. With reach the arm goes to the right side and tilts up.
    /// </summary>
    static void Child(Transform parent, float x, float y, float k = 1f, bool reach = false)
    {
        var c = PanelAssets.Node("Child", parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), Vector2.Zero).transform;
        Shape(c, "Body", 0f, -38f * k, 50f * k, 56f * k, Shirt, 0.3f);
        Shape(c, "Arm", reach ? 34f * k : -30f * k, -30f * k, 40f * k, 14f * k, Skin, 0.5f, reach ? 15f : -35f);
        Dot(c, "Hair", 0f, 6f * k, 58f * k, Hair);
        Dot(c, "Head", 0f, 0f, 52f * k, Skin);
        Eyes(c, 0f, 2f * k, k);
        Shape(c, "Mouth", 0f, -12f * k, 14f * k, 6f * k, Warn, 0.5f);
    }

    /// <summary>
    /// The dough is larger and 3 * k lower than the icing, so it shows mainly along the bottom. A
    /// scared donut swaps the flat mouth for a round one and gets a drop of sweat.
    /// </summary>
    static void Donut(Transform parent, float x, float y, float k = 1f, bool scared = false)
    {
        var d = PanelAssets.Node("Donut", parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), Vector2.Zero).transform;
        Dot(d, "Dough", 0f, -3f * k, 64f * k, Dough);
        Dot(d, "Icing", 0f, 0f, 58f * k, Icing);
        Dot(d, "Hole", 0f, 0f, 16f * k, Card);
        Eyes(d, 0f, 14f * k, k * 0.8f);
        Shape(d, "Mouth", 0f, -16f * k, scared ? 10f * k : 16f * k, scared ? 10f * k : 5f * k, Ink, 0.5f);
        if (scared) Shape(d, "Sweat", 30f * k, 24f * k, 9f * k, 14f * k, Color.FromHex("#5BC0FF"), 0.5f);
    }

    /// <summary>
    /// The turn is set on the table's node before its parts are made, so they rotate as one and
    /// Shape already sees them as turned and leaves their corners square. Only the widths follow w;
    /// the heights are fixed.
    /// </summary>
    static void Table(Transform parent, float x, float y, float w, float turn = 0f)
    {
        var t = PanelAssets.Node("Table", parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), Vector2.Zero).transform;
        if (turn != 0f) t.localRotation = Rotation.Euler(0f, 0f, turn);
        Shape(t, "LegL", -w * 0.38f, -32f, 12f, 62f, Wood, 0.2f);
        Shape(t, "LegR", w * 0.38f, -32f, 12f, 62f, Wood, 0.2f);
        Shape(t, "Top", 0f, 4f, w, 16f, Wood, 0.3f);
        Shape(t, "Cloth", 0f, -6f, w * 0.9f, 12f, Cloth, 0.3f);
    }

    /// <summary>A straight arrow from (x0, y0) to (x1, y1).</summary>
    static void Arrow(Transform parent, float x0, float y0, float x1, float y1, Color color)
    {
        // The node sits midway between the points and is turned so that its own x axis runs toward
        // the end. From (-40, 0) to (50, 0) the length is 90 and the shaft 74, and the two head
        // bars meet on the axis close to 45. The points must be more than 16 apart, or the shaft
        // has no length left.
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float deg = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        var a = PanelAssets.Node("Arrow", parent, new Vector2(0.5f, 0.5f), new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f), Vector2.Zero).transform;
        a.localRotation = Rotation.Euler(0f, 0f, deg);
        Shape(a, "Shaft", -8f, 0f, len - 16f, 12f, color, 0.5f);
        Shape(a, "HeadA", len / 2f - 12f, 9f, 30f, 12f, color, 0.5f, -40f);
        Shape(a, "HeadB", len / 2f - 12f, -9f, 30f, 12f, color, 0.5f, 40f);
    }

    /// <summary>
    /// Three dashes 16 units apart in height, with widths 26, 22 and 18. Each next one is shifted 6
    /// units against dir, which gives the slanted trail.
    /// </summary>
    static void Speed(Transform parent, float x, float y, float dir)
    {
        for (int i = 0; i < 3; i++) Shape(parent, "Dash", x - dir * (i * 6f), y + (i - 1) * 16f, 26f - i * 4f, 6f, Ink.WithAlpha(0.45f), 0.5f);
    }

    /// <summary>
    /// Added first in each scene so that the figures stand in front of it; its upper edge is at
    /// -84.
    /// </summary>
    static void Floor(Transform parent) => Shape(parent, "Floor", 0f, -88f, 420f, 8f, Ink.WithAlpha(0.15f), 0.5f);

    // ---- the six hints -----------------------------------------------------------------------

    static void CatchTheSnack(Transform art)
    {
        Floor(art);
        Child(art, -110f, 10f, 1.3f, reach: true);
        Arrow(art, -40f, 0f, 50f, 0f, Go);
        Donut(art, 120f, -20f, 1.1f, scared: true);
        Speed(art, 176f, -20f, -1f);
    }

    static void DontBeCaught(Transform art)
    {
        Floor(art);
        Child(art, -130f, 10f, 1.2f, reach: true);
        Donut(art, 90f, -20f, 1.1f, scared: true);
        Speed(art, 40f, -20f, 1f);
        // A "no" sign between the two.
        Dot(art, "No", -20f, 40f, 62f, Warn);
        Dot(art, "NoInner", -20f, 40f, 46f, Card);
        // The bar is 54 long, so its ends stop 27 from the centre, inside the red ring that runs
        // from 23 to 31. Being turned, it keeps square ends, and the ring hides them.
        Shape(art, "NoBar", -20f, 40f, 54f, 9f, Warn, 0.5f, 45f);
    }

    static void EscapeNow(Transform art)
    {
        Floor(art);
        Table(art, -120f, -20f, 130f, turn: 70f);
        Donut(art, 10f, -30f, 1f, scared: true);
        Speed(art, -40f, -30f, 1f);
        Arrow(art, 60f, -20f, 190f, -20f, Go);
    }

    static void HideUnderTheTable(Transform art)
    {
        Floor(art);
        Table(art, 0f, 0f, 200f);
        // Fits between the legs, which stand at 76 to each side, and its top at about -24 stays
        // under the cloth that ends at -12.
        Donut(art, 0f, -52f, 0.95f);
        Arrow(art, -170f, 70f, -90f, -10f, Go);
    }

    static void KickOverTable(Transform art)
    {
        Floor(art);
        Child(art, -130f, 10f, 1.25f, reach: true);
        // A negative turn tips the table clockwise, away from the child on the left.
        Table(art, 60f, 0f, 150f, turn: -24f);
        Arrow(art, -40f, 55f, 60f, 85f, Warn);
        Donut(art, 90f, -58f, 0.7f, scared: true);
    }

    static void EscapeToTheExit(Transform art)
    {
        Floor(art);
        // A door frame with a green mat in front of it.
        Shape(art, "Door", 130f, 10f, 90f, 150f, Go.WithAlpha(0.9f), 0.1f);
        // Covers all but the rim of the door shape, leaving a frame 12 units wide at the sides and
        // 19 at the top.
        Shape(art, "DoorIn", 130f, 4f, 66f, 124f, Card, 0.08f);
        Shape(art, "Mat", 130f, -84f, 120f, 14f, Go, 0.5f);
        Donut(art, -120f, -30f, 1f);
        Speed(art, -170f, -30f, 1f);
        Arrow(art, -60f, -30f, 70f, -30f, Go);
    }
}

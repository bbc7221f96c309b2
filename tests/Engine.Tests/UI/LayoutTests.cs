/*
 * Checks the UI layout code by building small widget trees, running a frame where the layout needs
 * one, and comparing rectangles with sums worked out by hand. The helpers come from UiFixture:
 * MakeCanvas sets the screen size and the scaler, Node and Centered add widgets, and Step advances
 * the world. World rectangles are in screen pixels with y growing upwards from the bottom edge,
 * while sizes, offsets and padding are in canvas units, so expected pixels are units times the
 * canvas scale. The screen and the world are shared state, which is why the class belongs to the
 * World collection.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.UI.UiFixture;

namespace Snackhouse.Engine.Tests.UI;

[Collection("World")]
public class LayoutTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also starts from a reset
    /// world.
    /// </summary>
    public LayoutTests() => World.Reset();

    /// <summary>
    /// The reference works out as 1080 x 1920. With match 0 the width decides, 540 / 1080 = 0.5;
    /// with match 1 the height decides, so a 1920 x 1080 screen gives 1080 / 1920 = 0.5625.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // screen width, height, match width(0)/height(1), expected scale
        { 540, 960, 0f, 0.5f },
        { 1080, 1920, 0f, 1f },
        { 1920, 1080, 1f, 0.5625f },
        { 1080, 1920, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchorsPlaceWidgetsByTheReferenceResolution(int w, int h, float match, float scale)
    {
        var canvas = MakeCanvas(w, h, match: match);
        // A bottom-centred button 200 units up, a full-width top bar 150 high, a corner badge.
        var button = Node("play", canvas.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(400, 150));
        var bar = Node("bar", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 150));
        // The anchored position places the pivot. With the pivot on the top edge, an offset of
        // zero hangs the whole bar below the top of the screen; a centred pivot would push half of
        // it out.
        bar.pivot = new Vector2(0.5f, 1f);
        var badge = Node("badge", canvas.transform, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(100, 100));
        badge.pivot = Vector2.One;
        Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The pivot is central here, so the bottom edge lies at 200 - 150 / 2 = 125 units, and the
        // left edge half of 400 to the left of the middle.
        AssertRect(button.GetWorldRect(), w / 2f - 200 * scale, 125 * scale, 400 * scale, 150 * scale);
        AssertRect(bar.GetWorldRect(), 0, h - 150 * scale, w, 150 * scale);
        // The pivot is the upper right corner, 20 units in from the screen corner. The lower left
        // corner is then 20 + 100 = 120 units in on both axes.
        AssertRect(badge.GetWorldRect(), w - 120 * scale, h - 120 * scale, 100 * scale, 100 * scale);
        // The local rect stays in canvas units. The anchors span the full width and sizeDelta.X is
        // 0, so the bar is as wide as the canvas: 540 / 0.5 = 1080 on the small screen.
        Assert.Equal(new Vector2(w / scale, 150), bar.rect.size);
    }

    [Theory]
    // screen width, height, expected scale: the smaller of width / 540 and height / 960
    [InlineData(540, 960, 1f)]
    [InlineData(1200, 680, 680f / 960f)]
    [InlineData(960, 540, 0.5625f)]
    [InlineData(540, 1200, 1f)]
    [InlineData(400, 960, 400f / 540f)]
    public void ExpandKeepsTheWholeReferenceInsideTheWindow(int w, int h, float scale)
    {
        var canvas = MakeCanvas(w, h);
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(540, 960);
        scaler.matchWidthOrHeight = 0.5f; // not used in this mode
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // The top edge is at 420 + 60 = 480 units above the middle, exactly half of the 960
        // reference height. Any scale larger than the expected one would push the banner off a
        // short window.
        var top = Node("banner", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(460, 120));
        Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var size = canvas.canvasSize;
        // For 1200 x 680 the scale is 0.708, which makes the canvas about 1694 x 960: the height
        // matches the reference and the width has room to spare.
        Assert.True(size.X >= 540 - 0.01f && size.Y >= 960 - 0.01f, $"canvas {size}");
        // One side must equal the reference. If both were larger, the scale would be smaller than
        // the window allows.
        Assert.True(MathF.Min(size.X - 540, size.Y - 960) < 0.01f, $"canvas {size} is larger than it needs to be");
        var r = top.GetWorldRect();
        Assert.True(r.yMax <= h + 0.01f && r.xMin >= 0, $"banner {r} at {w}x{h}");
    }

    /// <summary>
    /// Compares to one decimal place, as scales such as 680 / 960 leave rounding errors. x and y
    /// are the lower left corner.
    /// </summary>
    static void AssertRect(Rect r, float x, float y, float width, float height)
    {
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(width, r.width, 1);
        Assert.Equal(height, r.height, 1);
    }

    [Fact]
    public void OffsetsAndSizeWithAnchorsAgree()
    {
        var canvas = MakeCanvas(1080, 1920);
        var panel = Node("panel", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.offsetMin = new Vector2(40, 100);
        panel.offsetMax = new Vector2(-40, -60);
        // Stretched over the parent, the size is what the offsets leave: 1080 - 40 - 40 = 1000
        // wide and 1920 - 100 - 60 = 1760 high. No frame runs in between, so the rect has to
        // follow the offsets at once.
        Assert.Equal(new Vector2(1000, 1760), panel.rect.size);
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, panel.rect.width, 3);
        // sizeDelta is the size minus the span of the anchors, 500 - 1080 = -580. The anchors
        // themselves stay stretched.
        Assert.Equal(-580, panel.sizeDelta.X, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var canvas = MakeCanvas(1080, 1920);
        var a = Centered("a", canvas.transform, new Vector2(100, 0), new Vector2(50, 50));
        var b = Centered("b", canvas.transform, new Vector2(-300, 400), new Vector2(50, 50));
        Step();
        // Both widgets share a parent, anchors and pivot, so equal world positions must mean equal
        // anchored positions. The first check comes before the next frame, the second proves that
        // layout doesn't put the widget back.
        a.position = b.position; // a tween to another widget's world position
        Assert.Equal(new Vector2(-300, 400), a.anchoredPosition);
        Step();
        Assert.Equal(b.GetWorldRect().center, a.GetWorldRect().center);
    }

    [Fact]
    public void InstantiateKeepsTheRectFields()
    {
        var canvas = MakeCanvas(1080, 1920);
        var a = Node("a", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(10, -20), new Vector2(-40, 120));
        a.pivot = new Vector2(0.5f, 1f);
        // The copy goes under the same parent with its local values kept, so the world rectangles
        // can be compared as well as the fields.
        var copy = (RectTransform)EngineObject.Instantiate(a.gameObject, canvas.transform, false).transform;
        Step();
        Assert.Equal(a.anchorMin, copy.anchorMin);
        Assert.Equal(a.anchorMax, copy.anchorMax);
        Assert.Equal(a.pivot, copy.pivot);
        Assert.Equal(a.anchoredPosition, copy.anchoredPosition);
        Assert.Equal(a.sizeDelta, copy.sizeDelta);
        Assert.Equal(a.GetWorldRect(), copy.GetWorldRect());
    }

    public static TheoryData<int, int> TwoSizes => new() { { 540, 960 }, { 1080, 1920 } };

    [Theory]
    [MemberData(nameof(TwoSizes))]
    public void HorizontalGroupPlacesChildrenWithPaddingAndSpacing(int w, int h)
    {
        var canvas = MakeCanvas(w, h);
        // The canvas is made with match 0, so the scale depends on the width alone: 0.5 and 1 for
        // the two sizes.
        float s = w / 1080f;
        var row = Node("row", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(20, 20, 10, 10);
        g.spacing = 10;
        g.childAlignment = TextAnchor.MiddleCenter;
        // With control and forced expansion off, the group only positions the icons. They keep
        // their own 100 x 80, and the spare width goes to the alignment.
        g.childControlWidth = false; g.childControlHeight = false;
        g.childForceExpandWidth = false; g.childForceExpandHeight = false;
        var kids = new RectTransform[3];
        for (int i = 0; i < 3; i++) kids[i] = Centered("icon" + i, row, Vector2.Zero, new Vector2(100, 80));
        kids[1].gameObject.SetActive(false); // hidden slots take no room
        Step();
        // Two icons of 100 with 10 between: 210 wide, centred in 960 of inner width.
        float left = 540 - 500 + 20 + (960 - 210) / 2f;
        // left is 40 + 20 + 375 = 435 units. The top and bottom padding are equal, so the icons
        // stay centred on y = 960 and begin 40 below it.
        AssertRect(kids[0].GetWorldRect(), left * s, (960 - 40) * s, 100 * s, 80 * s);
        // The third icon follows the first directly, one width and one gap along: 100 + 10. A
        // hidden slot that still took room would put it at 220.
        AssertRect(kids[2].GetWorldRect(), (left + 110) * s, (960 - 40) * s, 100 * s, 80 * s);
    }

    [Fact]
    public void VerticalGroupControlsSizesAndExpandsFlexibleChildren()
    {
        var canvas = MakeCanvas(1080, 1920);
        var col = Node("col", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 1000));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childControlWidth = true; g.childControlHeight = true;
        g.childForceExpandWidth = true; g.childForceExpandHeight = false;
        g.spacing = 20;
        // The 1 x 1 size is only a start value; the group controls both sides and overwrites it.
        var a = Centered("a", col, Vector2.Zero, Vector2.One);
        a.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        var b = Centered("b", col, Vector2.Zero, Vector2.One);
        var le = b.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 100; le.flexibleHeight = 1;
        Step();
        Assert.Equal(new Vector2(400, 200), a.rect.size);
        // The fixed needs are 200 + 100 + 20 = 320, which leaves 680 of the 1000. Forced expansion
        // is off for the height, so all of it goes to the one flexible child: 100 + 680 = 780.
        Assert.Equal(new Vector2(400, 780), b.rect.size);
        Assert.Equal(960 + 500, a.GetWorldRect().yMax, 1);
        // The second child starts below the first and the gap, 200 + 20 under the top of the
        // column.
        Assert.Equal(960 + 500 - 220, b.GetWorldRect().yMax, 1);
        // The preferred height counts 200 + 100 + 20 and ignores the flexible share, even though
        // the column is 1000 high.
        Assert.Equal(320f, g.preferredHeight, 1);
    }

    [Fact]
    public void GridFillsRowsFromTheUpperLeft()
    {
        var canvas = MakeCanvas(1080, 1920);
        var grid = Node("grid", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 700));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(200, 150);
        g.spacing = new Vector2(30, 20);
        g.padding = new RectOffset(10, 10, 10, 10);
        var cells = new RectTransform[5];
        for (int i = 0; i < 5; i++) cells[i] = Centered("c" + i, grid, Vector2.Zero, Vector2.One);
        Step();
        // 700 - 20 padding fits 3 columns of 200 + 30.
        float x0 = 540 - 350 + 10, yTop = 960 + 350 - 10;
        AssertRect(cells[0].GetWorldRect(), x0, yTop - 150, 200, 150);
        // Third column: two steps of 200 + 30 to the right. The three columns need 660 of the 680
        // inside; a fourth would need 890.
        AssertRect(cells[2].GetWorldRect(), x0 + 460, yTop - 150, 200, 150);
        // The fourth cell opens the second row, so its bottom edge is 150 + 20 + 150 = 320 below
        // the top.
        AssertRect(cells[3].GetWorldRect(), x0, yTop - 320, 200, 150);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // With two columns the third cell wraps, and has to move to the place the fourth one held.
        g.constraintCount = 2;
        Step();
        AssertRect(cells[2].GetWorldRect(), x0, yTop - 320, 200, 150);
        // Five cells in two columns make three rows, the last half empty: 20 of padding, 450 of
        // cells and 40 of gaps.
        Assert.Equal(20 + 3 * 150 + 2 * 20, g.preferredHeight, 1);
    }

    [Fact]
    public void TextWrapsAtTheBoxAndBestFitShrinksIt()
    {
        var canvas = MakeCanvas(1080, 1920);
        var rt = Centered("label", canvas.transform, Vector2.Zero, new Vector2(300, 100));
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 40;
        t.text = "one two three four five six seven";
        var lines = t.GetLines(40, 300);
        Assert.True(lines.Count > 1);
        foreach (var l in lines) Assert.True(l.width <= 300.01f, $"line {l.start}+{l.length} is {l.width} wide");
        t.text = "吃掉所有的零食然后赢得比赛吧";
        Assert.True(t.GetLines(40, 300).Count > 1); // CJK breaks between characters
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10; t.resizeTextMaxSize = 60;
        int size = t.GetFittedFontSize(300, 100);
        // The upper bound is 59, not 60, so the test fails if the text isn't shrunk at all.
        Assert.InRange(size, 10, 59);
        var fitted = t.GetLines(size, 300);
        // The size must also fit by height: all the wrapped lines together stay within the 100 of
        // the box.
        Assert.True(TextLayout.measurer.LineHeight(size) * fitted.Count <= 100.01f);

        // A long word shrinks the text rather than being cut over two lines, though two lines would hold it.
        t.text = "Datenschutzeinstellungen";
        t.resizeTextMaxSize = 40;
        int wordSize = t.GetFittedFontSize(300, 100);
        Assert.True(TextLayout.WidestWord(t.text, wordSize) <= 300.01f);
        Assert.Single(t.GetLines(wordSize, 300));
        // One size larger would already be too wide, which shows that the search returns the
        // largest size that fits and not just any.
        Assert.True(TextLayout.WidestWord(t.text, wordSize + 1) > 300f);
        // Same inputs, same answer (the search is kept); a new text searches again.
        Assert.Equal(wordSize, t.GetFittedFontSize(300, 100));
        t.text = "OK";
        // The short text fits at the maximum of 40. A kept answer that ignored the text would
        // still return the size of the long word.
        Assert.Equal(40, t.GetFittedFontSize(300, 100));
    }
}

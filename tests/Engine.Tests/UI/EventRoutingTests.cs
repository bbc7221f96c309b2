/*
 * Checks which widget receives a pointer press or typed text, and what the widget then does. The
 * tests build a canvas with the UiFixture helpers, feed input through Tap or directly through
 * InputFeed, and advance frames with Step, which is when fed input takes effect. Buttons append
 * their name to a shared log list when clicked, so the log shows both who was hit and who was not.
 * World and InputFeed are static, hence the reset before each test and the common collection.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Engine.Tests.UI.UiFixture;

namespace Snackhouse.Engine.Tests.UI;

[Collection("World")]
public class EventRoutingTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no canvas from an earlier case can catch
    /// a press.
    /// </summary>
    public EventRoutingTests() => World.Reset();

    [Fact]
    public void PressReachesTheLaterSiblingWhereButtonsOverlap()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        // "under" spans x -200 to 200 and "over" -150 to 250, so the middle of "under" is covered
        // by both, and the later sibling must win.
        var under = MakeButton("under", canvas.transform, Vector2.Zero, new Vector2(400, 200), log);
        MakeButton("over", canvas.transform, new Vector2(50, 0), new Vector2(400, 200), log);
        Tap((RectTransform)under.transform);
        Assert.Equal(new[] { "over" }, log);
    }

    [Fact]
    public void HigherSortingOrderWinsOverHierarchyOrder()
    {
        var log = new List<string>();
        // The canvas with order 5 is created first, so going by creation order alone would pick
        // "below" instead.
        var top = MakeCanvas(sortingOrder: 5, name: "top");
        var bottom = MakeCanvas(sortingOrder: 1, name: "bottom");
        var a = MakeButton("onTop", top.transform, Vector2.Zero, new Vector2(300, 300), log);
        MakeButton("below", bottom.transform, Vector2.Zero, new Vector2(300, 300), log);
        Tap((RectTransform)a.transform);
        Assert.Equal(new[] { "onTop" }, log);
    }

    /// <summary>
    /// The text in the first column is not only a label: the test sets alpha to 0 when it starts
    /// with "invisible", so rewording that row changes what it covers.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> Blockers => new()
    {
        // what covers the button, group blocks raycasts, group interactable, cover graphic is a raycast target, expected clicks
        { "blocking group over it", true, true, true, new string[0] },
        { "invisible blocking group", true, true, true, new string[0] },
        { "group that lets presses through", false, true, true, new[] { "target" } },
        { "cover graphic not a raycast target", true, true, false, new[] { "target" } },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void CoversAboveTheButton(string what, bool blocks, bool interactable, bool coverIsTarget, string[] expected)
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var target = MakeButton("target", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        // Anchors from 0 to 1 with zero extra size stretch the cover over the whole canvas, and as
        // the later sibling it lies above the target.
        var cover = Node("cover", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        // Alpha 0 hides the group but must not let presses through; only blocksRaycasts or the
        // graphic's raycastTarget does that.
        if (what.StartsWith("invisible")) group.alpha = 0f;
        cover.gameObject.AddComponent<Image>().raycastTarget = coverIsTarget;
        Tap((RectTransform)target.transform);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void NothingUnderANonBlockingGroupIsHit()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var below = MakeButton("below", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        var panel = Node("panel", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The flag on the panel also takes its child button out of the hit test, so the press
        // falls through to "below" although "inPanel" comes later in the hierarchy.
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        MakeButton("inPanel", panel, Vector2.Zero, new Vector2(300, 300), log);
        Tap((RectTransform)below.transform);
        Assert.Equal(new[] { "below" }, log);
    }

    [Fact]
    public void NonInteractableButtonGetsNothingAndStillBlocks()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton("below", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        var off = MakeButton("off", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        // The button still takes the press and swallows it: neither its own name nor "below" may
        // reach the log.
        off.interactable = false;
        Tap((RectTransform)off.transform);
        Assert.Empty(log);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, off.currentTint);
    }

    [Fact]
    public void GroupThatIsNotInteractableDisablesButtonsUnderIt()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var panel = Node("panel", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The button's own interactable flag is left alone; the group above it is enough to stop
        // the click.
        panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
        var b = MakeButton("b", panel, Vector2.Zero, new Vector2(300, 300), log);
        Tap((RectTransform)b.transform);
        Assert.Empty(log);
    }

    [Fact]
    public void InactiveAndDisabledWidgetsAreSkipped()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var below = MakeButton("below", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        var hidden = MakeButton("hidden", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        // Both later siblings would win over "below" if they counted: one has an inactive object,
        // the other a disabled Image and so nothing to hit.
        hidden.gameObject.SetActive(false);
        var noGraphic = MakeButton("noGraphic", canvas.transform, Vector2.Zero, new Vector2(300, 300), log);
        noGraphic.GetComponent<Image>()!.enabled = false;
        Tap((RectTransform)below.transform);
        Assert.Equal(new[] { "below" }, log);
    }

    [Fact]
    public void ReleaseOutsideTheButtonIsNoClick()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var b = MakeButton("b", canvas.transform, Vector2.Zero, new Vector2(200, 200), log);
        Step();
        InputFeed.SetMouse(MouseAt((RectTransform)b.transform));
        InputFeed.SetMouseButton(0, true);
        Step();
        Assert.True(b.isPressed);
        Assert.True(EventSystem.IsPointerOverUI);
        // A click needs press and release over the same button. The point (5, 5) is near the
        // screen corner, well outside the centered 200 by 200 button.
        InputFeed.SetMouse(new Vector2(5, 5));
        Step();
        InputFeed.SetMouseButton(0, false);
        Step();
        Assert.Empty(log);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void ItemsScrolledOutOfAMaskedViewportCannotBePressed()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        // The viewport spans y -200 to 200, while the item at 350 with height 100 spans 300 to
        // 400, so the mask cuts it off completely.
        var viewport = Centered("viewport", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        viewport.gameObject.AddComponent<RectMask2D>();
        var below = MakeButton("below", canvas.transform, new Vector2(0, 350), new Vector2(400, 100), log);
        // Without this, "below" would be the later sibling and win anyway, and the test would
        // prove nothing about the mask.
        below.transform.SetAsFirstSibling();
        // An item sticking out above the viewport, over the "below" button.
        MakeButton("item", viewport, new Vector2(0, 350), new Vector2(400, 100), log);
        Tap((RectTransform)below.transform);
        Assert.Equal(new[] { "below" }, log);
    }

    [Fact]
    public void DraggingAScrollListDoesNotClickTheItemAndMovesTheContent()
    {
        var log = new List<string>();
        var canvas = MakeCanvas(1080, 1920);
        var view = Centered("view", canvas.transform, Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.inertia = false;
        // Anchored to the top edge with its pivot at the top, the content has position 0 when
        // scrolled to the start, and its Y grows as it moves up.
        var content = Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0));
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var vg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // With childControlHeight off, the items keep their height of 150, so ten of them make the
        // fitted content 1500 high.
        vg.childControlHeight = false; vg.childControlWidth = true; vg.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 10; i++) MakeButton("item" + i, content, Vector2.Zero, new Vector2(100, 150), log);
        scroll.content = content;
        Step();
        Assert.Equal(1500f, content.rect.height, 2);
        // Normalized position 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        var start = MouseAt(view);
        InputFeed.SetMouse(start);
        InputFeed.SetMouseButton(0, true);
        Step();
        // Mouse Y counts from the top, so subtracting moves the pointer up: ten moves of 30 pixels
        // drag the content up by 300. Inertia is off, so it stays there after the release.
        for (int k = 1; k <= 10; k++) { InputFeed.SetMouse(start - new Vector2(0, 30 * k)); Step(); }
        InputFeed.SetMouseButton(0, false);
        Step();
        Assert.Empty(log);
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
        // The content can travel 1500 - 600 = 900, and 300 of that is used, which leaves about
        // 0.667.
        Assert.Equal(1f - 300f / 900f, scroll.verticalNormalizedPosition, 3);

        // Writing the position moves the content at once, with no Step in between; 0 is the full
        // travel of 900.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(900f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ToggleFlipsAndGroupKeepsOneOn()
    {
        var canvas = MakeCanvas();
        var groupGo = Centered("group", canvas.transform, Vector2.Zero, new Vector2(500, 500));
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        Toggle Make(string n, float x)
        {
            var rt = Centered(n, groupGo, new Vector2(x, 0), new Vector2(100, 100));
            rt.gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            var check = Centered(n + "check", rt, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Image>();
            t.graphic = check;
            // Switched off before it joins the group, so the group starts with no toggle on.
            t.isOn = false;
            t.group = group;
            return t;
        }
        var a = Make("a", -150); var b = Make("b", 150);
        var changes = new List<bool>();
        // Only changes of "a" are recorded: true from its own tap, then false when the tap on "b"
        // makes the group switch it off.
        a.onValueChanged.AddListener(changes.Add);
        Tap((RectTransform)a.transform);
        Assert.True(a.isOn);
        Assert.True(a.graphic!.enabled);
        Tap((RectTransform)b.transform);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.False(a.graphic.enabled);
        Tap((RectTransform)b.transform); // the only one on cannot be switched off
        Assert.True(b.isOn);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void InputFieldTypesDeletesAndEndsEdit()
    {
        var canvas = MakeCanvas();
        var rt = Centered("field", canvas.transform, Vector2.Zero, new Vector2(400, 100));
        rt.gameObject.AddComponent<Image>();
        var label = Centered("label", rt, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        // The limit cuts the typed text after six characters, and the space is the sixth, so
        // "Héllo " remains.
        field.characterLimit = 6;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Tap(rt);
        Assert.True(field.isFocused);
        InputFeed.TypeText("Héllo 世界!");
        Step();
        Assert.Equal("Héllo ", field.text);
        Assert.Equal("Héllo ", label.text);
        // Key down for one step and up for the next deletes exactly one character, here the
        // trailing space.
        InputFeed.SetKey(KeyCode.Backspace, true); Step();
        InputFeed.SetKey(KeyCode.Backspace, false); Step();
        Assert.Equal("Héllo", field.text);
        Tap(new Vector2(5, 5)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Héllo" }, ended);
        // Ending the edit also has to take the tint back to normal.
        Assert.Equal(ColorBlock.defaultColorBlock.normalColor, field.currentTint);
    }

    [Fact]
    public void IntegerFieldDropsOtherCharacters()
    {
        var canvas = MakeCanvas();
        var rt = Centered("field", canvas.transform, Vector2.Zero, new Vector2(400, 100));
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = InputField.ContentType.IntegerNumber;
        // The filter applies to text set from code, without focus or a step: the letter and the
        // line break go, the leading minus stays.
        field.text = "-12a3\n";
        Assert.Equal("-123", field.text);
    }
}

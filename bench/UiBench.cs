/*
 * Builds a fixed screen of buttons and a scroll list once, then measures one engine step at a time
 * while scripted mouse input plays over it. BenchmarkDotNet runs Setup before the measurements,
 * Frame repeatedly during them and Cleanup after them. The widgets live in the static World, so
 * Setup and Cleanup both reset it. Frame depends on the screen and the two pointer positions that
 * Setup prepares, and it picks its input from a counter that carries on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>
/// One frame of a 200-widget screen: the layout pass (twice, as the frame loop runs it), pointer
/// routing with hover, presses, clicks and a drag over a scroll list. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    /// <summary>
    /// Counts all Frame calls, warm-up included. The 600 warm-up frames are ten full cycles of 60,
    /// so measurement starts at step 0 of a cycle.
    /// </summary>
    int frame;
    int clicks;
    Vector2 buttonPoint, listPoint;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Screen.SetSize(540, 960);
        World.GetSystem<InputSystem>();
        var root = new GameObject("Canvas", rect: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var col = new GameObject("Column", rect: true);
        var colRt = (RectTransform)col.transform;
        colRt.SetParent(root.transform, false);
        colRt.anchorMin = Vector2.Zero; colRt.anchorMax = new Vector2(1, 0.6f);
        colRt.sizeDelta = Vector2.Zero; colRt.anchoredPosition = Vector2.Zero;
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.childControlWidth = v.childControlHeight = true;
        // Counts two widgets per button, itself and its label: 8 rows of 10 give 160, and the 20
        // list items add 40, exactly the 200 that the check below demands.
        int widgets = 0;
        for (int r = 0; r < 8; r++)
        {
            var row = new GameObject("Row" + r, rect: true);
            row.transform.SetParent(colRt, false);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.childControlWidth = h.childControlHeight = true; h.spacing = 6;
            for (int c = 0; c < 10; c++)
            {
                var b = new GameObject($"Btn_{r}_{c}", rect: true);
                b.transform.SetParent(row.transform, false);
                b.AddComponent<Image>().rounded = true;
                // The listeners are created here, during setup, so a click in a measured frame
                // only invokes an existing delegate.
                b.AddComponent<Button>().onClick.AddListener(() => clicks++);
                var t = new GameObject("Txt", rect: true);
                var trt = (RectTransform)t.transform;
                trt.SetParent(b.transform, false);
                trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One; trt.sizeDelta = Vector2.Zero;
                var text = t.AddComponent<Text>();
                text.text = $"{r}-{c} 零食";
                widgets += 2;
            }
        }
        // A scroll list with 40 more widgets.
        var view = new GameObject("SRect", rect: true);
        var vrt = (RectTransform)view.transform;
        vrt.SetParent(root.transform, false);
        // The list starts at 0.6 of the height, where the column's anchors end, so the two areas
        // meet without overlapping.
        vrt.anchorMin = new Vector2(0, 0.6f); vrt.anchorMax = Vector2.One; vrt.sizeDelta = Vector2.Zero; vrt.anchoredPosition = Vector2.Zero;
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("Content", rect: true);
        var crt = (RectTransform)content.transform;
        crt.SetParent(vrt, false);
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = Vector2.One; crt.pivot = new Vector2(0.5f, 1); crt.sizeDelta = Vector2.Zero; crt.anchoredPosition = Vector2.Zero;
        var cv = content.AddComponent<VerticalLayoutGroup>();
        // Height control is off so that each item keeps the 120 set through its sizeDelta; 20
        // items then give 2400 units of content to scroll.
        cv.childControlWidth = true; cv.childControlHeight = false; cv.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = crt;
        for (int i = 0; i < 20; i++)
        {
            var item = new GameObject("Item" + i, rect: true);
            ((RectTransform)item.transform).SetParent(crt, false);
            ((RectTransform)item.transform).sizeDelta = new Vector2(0, 120);
            item.AddComponent<Image>();
            item.AddComponent<Button>();
            var t = new GameObject("Txt", rect: true);
            t.transform.SetParent(item.transform, false);
            t.AddComponent<Text>().text = "Item " + i;
            widgets += 2;
        }
        if (widgets < 200) throw new InvalidOperationException("screen too small");
        // Steps the finished screen once before any pointer input is fed to it.
        World.Step(1 / 60f);
        buttonPoint = new Vector2(60, 960 - 40);
        listPoint = new Vector2(270, 150);
        for (int i = 0; i < 600; i++) Frame(); // warm up every path
    }

    [Benchmark]
    public void Frame()
    {
        // The counter is already incremented when the drag branch reads it, but steps 11 to 29
        // still fall in the same block of 60. The sign therefore holds for a whole drag and flips
        // on the next cycle: offsets grow from 6 to 114 pixels, then from -6 to -114.
        int f = frame++ % 60;
        // Presses on a button, then a drag down the list, with hover moves in between.
        if (f == 0) { InputFeed.SetMouse(buttonPoint); InputFeed.SetMouseButton(0, true); }
        else if (f == 2) InputFeed.SetMouseButton(0, false);
        else if (f == 10) { InputFeed.SetMouse(listPoint); InputFeed.SetMouseButton(0, true); }
        else if (f > 10 && f < 30) InputFeed.SetMouse(listPoint + new Vector2(0, (f - 10) * 6 * ((frame / 60) % 2 == 0 ? 1 : -1)));
        else if (f == 30) InputFeed.SetMouseButton(0, false);
        else InputFeed.SetMouse(new Vector2(100 + f * 5, 700));
        World.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}

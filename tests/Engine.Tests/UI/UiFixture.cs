/*
 * Gives the UI tests their canvas, widgets and mouse input. A test calls MakeCanvas first, hangs
 * nodes below its transform, and then moves time on with Step or Tap. Screen, World and InputFeed
 * are static, so the callers share them and must not run side by side.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.UI;

/// <summary>Builds small widget trees and presses on them, frame by frame.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Sixty frames make one second of engine time.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static Canvas MakeCanvas(int screenW = 540, int screenH = 960, int sortingOrder = 0, float match = 0f, string name = "Canvas")
    {
        Screen.SetSize(screenW, screenH);
        var go = new GameObject(name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        World.GetSystem<InputSystem>();
        return canvas;
    }

    /// <summary>
    /// A rect object carries a RectTransform, which the cast relies on. Position and size are set
    /// after the parent and the anchors because both are measured from them.
    /// </summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 size)
    {
        var go = new GameObject(name, rect: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = anchored;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Centered(string name, Transform parent, Vector2 anchored, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), anchored, size);

    public static Button MakeButton(string name, Transform parent, Vector2 anchored, Vector2 size, List<string>? log = null)
    {
        var rt = Centered(name, parent, anchored, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        // Without a log the button gets no listener; with one, each click adds the button's name.
        if (log is not null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>Screen pixel (top-left origin, as the mouse reports) of a node's centre.</summary>
    public static Vector2 MouseAt(RectTransform rt)
    {
        var r = rt.GetWorldRect();
        // World rectangles count y from the bottom and the mouse from the top: a centre at 200 on
        // a 960 high screen gives 760.
        return new Vector2(r.center.X, Screen.height - r.center.Y);
    }

    public static void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(Dt); }

    /// <summary>
    /// Press and release each get a frame of their own, so the world sees the button down before it
    /// sees it up.
    /// </summary>
    public static void Tap(Vector2 mouse)
    {
        InputFeed.SetMouse(mouse);
        InputFeed.SetMouseButton(0, true);
        Step();
        InputFeed.SetMouseButton(0, false);
        Step();
    }

    /// <summary>
    /// The first frame brings the layout up to date before the node's position is read, so a tap
    /// takes three frames.
    /// </summary>
    public static void Tap(RectTransform rt) { Step(); Tap(MouseAt(rt)); }
}

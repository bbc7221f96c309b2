using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Routes the pointer (the mouse acts as one touch) to the widgets: each frame, after input, it lays
/// the canvases out, finds the topmost graphic under the pointer (canvases by sorting order, then
/// later siblings over earlier ones) and sends down, up, click, enter/exit, drag and scroll to the
/// nearest handler on that graphic's object or above it. Inactive objects, disabled graphics,
/// graphics without <see cref="Graphic.raycastTarget"/>, points outside masks and subtrees under a
/// canvas group that does not block raycasts are never hit; a hit graphic blocks everything under it.
/// Created by the first enabled canvas.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Right after the input system, before the game's updates.</summary>
    public override int Order => SystemOrder.Events;

    /// <summary>Pixels the pointer must travel while pressed before a drag starts (and the press stops counting as a click).</summary>
    public float dragThreshold = 10f;
    /// <summary>When false, presses are not routed (the layout pass still runs).</summary>
    public bool sendNavigationEvents = true;

    readonly PointerEventData pointer = new();
    readonly List<Canvas> layers = new(8);
    bool overUI, overClickable;
    bool wasDown;

    public static EventSystem? current => World.TryGetSystem<EventSystem>();

    /// <summary>True when the pointer is over a graphic that takes presses (so world clicks should be ignored).</summary>
    public static bool IsPointerOverUI => current?.overUI ?? false;

    /// <summary>True when a press at the pointer would reach an interactable widget that takes clicks (the window shows a hand).</summary>
    public static bool IsPointerOverClickable => current?.overClickable ?? false;

    /// <summary>The widget that took the last press (input fields lose focus when it changes), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Pointer state of this frame (screen pixels, origin lower left).</summary>
    public PointerEventData pointerData => pointer;

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    public override void EarlyUpdate()
    {
        UILayout.UpdateAll();
        Process();
        if (sendNavigationEvents && MainButton.KeyPressed()) MainButton.PressReachable(this);
    }

    public override void LateUpdate() => UILayout.UpdateAll();

    public override void Shutdown() { pointer.Clear(); currentSelectedGameObject = null; }

    static bool IsClickable(GameObject? go)
    {
        if (go is null) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Selectable s && s.isActiveAndEnabled) return s.IsInteractable();
        return true;
    }

    void Process()
    {
        var pos = RectTransformUtility.FromMousePosition(Input.mousePosition);
        pointer.delta = pos - pointer.position;
        pointer.position = pos;
        var hit = Raycast(pos);
        overUI = hit is not null;
        pointer.pointerCurrentRaycast = hit;
        var hitGo = hit?.gameObject;
        overClickable = sendNavigationEvents && IsClickable(UITree.FindHandlerObject<IPointerClickHandler>(hitGo));
        if (!sendNavigationEvents) return;

        UpdateHover(hitGo);

        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        bool held = Input.GetMouseButton(0);

        if (down)
        {
            wasDown = true;
            pointer.button = 0;
            pointer.pressPosition = pos;
            pointer.eligibleForClick = true;
            pointer.dragging = false;
            pointer.rawPointerPress = hitGo;
            var press = UITree.FindHandlerObject<IPointerDownHandler>(hitGo);
            if (press is not null) Send<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
            else press = UITree.FindHandlerObject<IPointerClickHandler>(hitGo);
            pointer.pointerPress = press;
            pointer.clickCount = 1;
            pointer.pointerDrag = UITree.FindHandlerObject<IDragHandler>(hitGo);
            currentSelectedGameObject = press;
        }

        if (wasDown && (held || up) && pointer.pointerDrag is not null)
        {
            if (!pointer.dragging && Vector2.Distance(pos, pointer.pressPosition) >= dragThreshold)
            {
                pointer.dragging = true;
                Send<IBeginDragHandler>(pointer.pointerDrag, static (h, e) => h.OnBeginDrag(e));
                if (pointer.pointerPress is not null && pointer.pointerPress != pointer.pointerDrag)
                {
                    // A drag takes the press over: the widget pressed first is released and gets no click.
                    Send<IPointerUpHandler>(pointer.pointerPress, static (h, e) => h.OnPointerUp(e));
                    pointer.pointerPress = null;
                    pointer.eligibleForClick = false;
                }
            }
            if (pointer.dragging && pointer.delta != Vector2.Zero && pointer.pointerDrag is not null)
                Send<IDragHandler>(pointer.pointerDrag, static (h, e) => h.OnDrag(e));
        }

        if (up && wasDown)
        {
            wasDown = false;
            var press = pointer.pointerPress;
            if (press is not null)
            {
                Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                var clickNow = UITree.FindHandlerObject<IPointerClickHandler>(hitGo);
                if (pointer.eligibleForClick && clickNow == press)
                    Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
            if (pointer.dragging && pointer.pointerDrag is not null)
                Send<IEndDragHandler>(pointer.pointerDrag, static (h, e) => h.OnEndDrag(e));
            pointer.pointerPress = null;
            pointer.pointerDrag = null;
            pointer.rawPointerPress = null;
            pointer.dragging = false;
            pointer.eligibleForClick = false;
        }
        else if (!held && wasDown)
        {
            // The button was released without an edge we saw (input reset): drop the press quietly.
            wasDown = false;
            pointer.pointerPress = pointer.pointerDrag = null;
            pointer.dragging = false;
        }

        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            pointer.scrollDelta = scroll;
            var target = UITree.FindHandlerObject<IScrollHandler>(hitGo);
            if (target is not null) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }
        else pointer.scrollDelta = Vector2.Zero;
    }

    void UpdateHover(GameObject? hitGo)
    {
        var enter = UITree.FindHandlerObject<IPointerEnterHandler>(hitGo) ?? hitGo;
        if (enter == pointer.pointerEnter) return;
        var old = pointer.pointerEnter;
        pointer.pointerEnter = enter;
        if (old is not null && !old.IsDestroyed) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        if (enter is not null) Send<IPointerEnterHandler>(enter, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>Calls the handler on every enabled component of the object that implements it.</summary>
    void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(h, pointer); }
            catch (Exception e) { Log.Exception(e, $"UI {typeof(T).Name} on '{go.name}'"); }
        }
    }

    /// <summary>The topmost graphic at a screen point (origin lower left) that takes presses, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UICanvasOrder.GetLayers(layers);
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var root = layers[i].transform;
            if (!root.gameObject.activeInHierarchy) continue;
            if (!AncestorsAllow(root, screenPoint, out bool blocks)) continue;
            var g = HitNode(root, screenPoint, blocks, root);
            if (g is not null) return g;
        }
        return null;
    }

    // Groups and masks above a layer's root apply to it too.
    static bool AncestorsAllow(Transform root, Vector2 p, out bool blocks)
    {
        blocks = UITree.GroupsBlockRaycasts(root);
        for (var t = root.parent; t is not null; t = t.parent)
            if (t is RectTransform rt && UITree.Clips(t.gameObject) && !UITree.Contains(rt, p)) return false;
        return true;
    }

    static Graphic? HitNode(Transform node, Vector2 p, bool blocks, Transform layerRoot)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return null;
        if (node != layerRoot && UICanvasOrder.StartsOwnLayer(node)) return null;
        var group = UITree.GetEnabled<CanvasGroup>(go);
        if (group is not null) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        if (node is RectTransform clip && UITree.Clips(go) && !UITree.Contains(clip, p)) return null;
        for (int i = node.childCount - 1; i >= 0; i--)
        {
            var g = HitNode(node.GetChild(i), p, blocks, layerRoot);
            if (g is not null) return g;
        }
        if (!blocks || node is not RectTransform rt) return null;
        var list = go.components;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Graphic gr && gr.isActiveAndEnabled && gr.raycastTarget && UITree.Contains(rt, p) && gr.IsRaycastLocationValid(p))
                return gr;
        }
        return null;
    }
}

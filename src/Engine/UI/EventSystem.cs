using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes touches to the user interface once a frame: the topmost raycast-target graphic under
/// each finger (canvases by sorting order, then hierarchy drawing order) receives pointer down,
/// up, click, enter, exit and drag events, bubbling up to the nearest object that handles them.
/// Game code asks <see cref="IsPointerOverUi"/> so that a touch on a control does not also act on
/// the game behind it. Immediate-mode GUI controls drawn last frame take touches before canvases.
/// </summary>
public static class EventSystem
{
    private const int CachedFingers = 10;
    private static readonly List<PointerEventData> pointers = [];
    private static readonly List<Canvas> raycastRoots = [];
    private static readonly int[] overFrame = new int[CachedFingers];
    private static readonly bool[] overResult = new bool[CachedFingers];
    private static SceneObject? selected;

    /// <summary>Device pixels a pressed pointer must move before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control's object (the last interactable control pressed), or null.</summary>
    public static SceneObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True when the finger (0 is the mouse, also when it only hovers) is over a raycast-target graphic or a GUI control.</summary>
    public static bool IsPointerOverUi(int fingerId = 0)
    {
        var frame = Time.FrameCount;
        if ((uint)fingerId < CachedFingers && overFrame[fingerId] == frame + 1) return overResult[fingerId];
        bool over;
        if (TryFindTouch(fingerId, out var touch)) over = IsOver(touch.Position);
        else over = fingerId == 0 && IsOver(Input.MousePosition);
        if ((uint)fingerId < CachedFingers)
        {
            overFrame[fingerId] = frame + 1; // +1 so that the zeroed array means "not cached"
            overResult[fingerId] = over;
        }
        return over;
    }

    private static bool IsOver(Vector2 position) => Gui.IsOverGui(position) || Raycast(position) != null;

    /// <summary>The topmost graphic that catches pointers at a device-pixel point (origin bottom left), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        Canvas.GetRootsInDrawOrder(raycastRoots);
        for (var i = raycastRoots.Count - 1; i >= 0; i--)
        {
            var canvas = raycastRoots[i];
            var hit = RaycastIn(canvas.SceneObject, UiNode.ForRoot(canvas), screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastIn(SceneObject o, in UiNode node, Vector2 p)
    {
        if (!RectTransform.Contains(node.Clip, p)) return null;
        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!node.TryEnter(child, out var childNode)) continue;
            var hit = RaycastIn(child, childNode, p);
            if (hit != null) return hit;
        }
        if (!node.BlocksRaycasts) return null;
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g) continue;
            if (Matrix3x2.Invert(node.Layout.ToScreen, out var inverse) &&
                RectTransform.Contains(node.Layout.LocalRect, Vector2.Transform(p, inverse))) return g;
        }
        return null;
    }

    /// <summary>Selects <paramref name="target"/>'s controls (null deselects), telling the old and new selection.</summary>
    public static void SetSelected(SceneObject? target)
    {
        var old = CurrentSelected;
        if (old == target) return;
        selected = target;
        if (old != null) Notify(old, selectedNow: false);
        if (target != null) Notify(target, selectedNow: true);
    }

    private static void Notify(SceneObject o, bool selectedNow)
    {
        var components = o.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Selectable { IsDestroyed: false } s) continue;
            if (selectedNow) Runtime.Invoke(s, static x => ((Selectable)x).Selected());
            else Runtime.Invoke(s, static x => ((Selectable)x).Deselected());
        }
    }

    /// <summary>The frame's pass over the touches; runs once a frame after the components' Update.</summary>
    internal static void Process()
    {
        foreach (var p in pointers) p.Seen = false;
        var touches = Input.Touches;
        var mouseTouched = false;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == 0)
            {
                Handle(touches[i]);
                mouseTouched = true;
            }
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId != 0) Handle(touches[i]);
        if (!mouseTouched) Hover(Input.MousePosition);
        foreach (var p in pointers)
            if (!p.Seen && p.IsPointerDown) Release(p, null, cancelled: true);
    }

    private static void Handle(Touch touch)
    {
        var data = Pointer(touch.FingerId);
        data.Seen = true;
        data.Position = touch.Position;
        data.Delta = touch.DeltaPosition;
        var hit = Gui.IsOverGui(touch.Position) ? null : Raycast(touch.Position);
        data.Hit = hit;
        var hitObject = hit?.SceneObject;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                UpdateEnter(data, hitObject);
                if (data.IsPointerDown) Release(data, null, cancelled: true);
                Press(data, hitObject);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                UpdateEnter(data, hitObject);
                Drag(data);
                break;
            default:
                UpdateEnter(data, hitObject);
                Drag(data);
                Release(data, hitObject, touch.Phase == TouchPhase.Canceled);
                // a lifted finger is over nothing; the mouse keeps hovering
                if (touch.FingerId != 0) UpdateEnter(data, null);
                break;
        }
    }

    private static void Hover(Vector2 position)
    {
        var data = Pointer(0);
        data.Seen = true;
        if (data.IsPointerDown) return;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Gui.IsOverGui(position) ? null : Raycast(position);
        data.Hit = hit;
        UpdateEnter(data, hit?.SceneObject);
    }

    private static void Press(PointerEventData data, SceneObject? hitObject)
    {
        data.IsPointerDown = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        var selectable = FindSelectable(hitObject);
        SetSelected(selectable != null && selectable.IsInteractable() ? selectable.SceneObject : null);
        var press = FindHandler<IPointerDownHandler>(hitObject);
        if (press != null) Execute<IPointerDownHandler>(press, data, static (h, d) => h.OnPointerDown(d));
        else press = FindHandler<IPointerClickHandler>(hitObject);
        data.PointerPress = press;
        data.PointerDrag = FindHandler<IDragHandler>(hitObject);
    }

    private static void Drag(PointerEventData data)
    {
        if (!data.IsPointerDown || data.PointerDrag is not { IsDestroyed: false } dragTarget) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(dragTarget, data, static (h, d) => h.OnBeginDrag(d));
            if (data.PointerPress != dragTarget)
            {
                // the drag takes the press over: the pressed control lets go without a click
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(dragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, SceneObject? hitObject, bool cancelled)
    {
        var press = data.PointerPress;
        Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (!cancelled && press != null && data.EligibleForClick && FindHandler<IPointerClickHandler>(hitObject) == press)
            Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging) Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.IsPointerDown = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over (each ancestor once).</summary>
    private static void UpdateEnter(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter is { IsDestroyed: false } o ? o : null;
        if (old == target)
        {
            data.PointerEnter = target;
            return;
        }
        Transform? common = null;
        if (target != null)
            for (var t = old?.Transform; t != null; t = t.Parent)
                if (target.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
        for (var t = old?.Transform; t != null && t != common; t = t.Parent)
            Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = target;
        for (var t = target?.Transform; t != null && t != common; t = t.Parent)
            Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
    }

    private static Selectable? FindSelectable(SceneObject? o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    /// <summary>The nearest object from <paramref name="o"/> upwards with an enabled handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type T on <paramref name="o"/>; an exception is logged and does not stop the others.</summary>
    private static void Execute<T>(SceneObject? o, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (o == null || o.IsDestroyed) return;
        var components = o.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { Debug.LogException(e, components[i]); }
        }
    }

    private static PointerEventData Pointer(int fingerId)
    {
        foreach (var p in pointers)
            if (p.FingerId == fingerId) return p;
        var created = new PointerEventData(fingerId);
        pointers.Add(created);
        return created;
    }

    private static bool TryFindTouch(int fingerId, out Touch touch)
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        touch = default;
        return false;
    }

    internal static void Reset()
    {
        pointers.Clear();
        raycastRoots.Clear();
        Array.Clear(overFrame);
        selected = null;
        DragThreshold = 10f;
    }
}

namespace Orix.Engine.Canvas;

/// <summary>
/// Turns the engine's pointer (the mouse, as one touch per button) into canvas events each frame:
/// enter and exit, press, release, click with a click count, drag past a threshold, drop, scroll,
/// and the selection with select and deselect. Hits come from the canvases' raycasters, topmost
/// first by sorting layer, sorting order, then hierarchy order.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? s_current;
    static List<Canvas>? s_canvasCopy;

    readonly PointerEventData[] _pointers = new PointerEventData[3];
    readonly List<RaycastResult> _hits = new();
    Vector2 _lastPosition;
    bool _hasLastPosition;
    SceneObject? _selected;
    bool _selecting;

    public static EventSystem? current
    {
        get => s_current != null ? s_current : null;
        set => s_current = value;
    }

    /// <summary>Screen pixels the pointer must travel with a button held before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a press on the same object counts as another click.</summary>
    public float clickInterval { get; set; } = 0.3f;

    public bool sendNavigationEvents { get; set; } = true;

    public SceneObject? currentSelectedObject => _selected != null ? _selected : null;

    public bool alreadySelecting => _selecting;

    protected override void OnEnable()
    {
        if (current == null) current = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    /// <summary>Makes <paramref name="selected"/> the selected object, deselecting the old one first.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? data = null)
    {
        if (_selecting) return;
        if (selected == _selected && selected != null) return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            var old = _selected;
            _selected = null;
            ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every canvas hit under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        // a copy, as raycasters may enable or disable canvases; the copy is reused unless this runs nested
        var canvases = s_canvasCopy ?? new List<Canvas>();
        s_canvasCopy = null;
        try
        {
            canvases.AddRange(Canvas.enabledCanvases);
            foreach (var c in canvases)
            {
                if (!c.isRootCanvas) continue;
                var r = c.GetComponent<GraphicRaycaster>();
                if (r != null && r.isActiveAndEnabled) r.Raycast(data, results);
            }
        }
        finally
        {
            canvases.Clear();
            s_canvasCopy = canvases;
        }
        results.Sort(static (a, b) =>
        {
            int k = b.sortingLayer.CompareTo(a.sortingLayer);
            if (k == 0) k = b.sortingOrder.CompareTo(a.sortingOrder);
            return k != 0 ? k : b.depth.CompareTo(a.depth);
        });
    }

    /// <summary>Whether the pointer is over a canvas graphic now.</summary>
    public bool IsPointerOverObject()
    {
        var d = new PointerEventData(this) { position = Input.mousePosition };
        RaycastAll(d, _hits);
        return _hits.Count > 0;
    }

    PointerEventData Pointer(int button)
    {
        var p = _pointers[button];
        if (p is null)
        {
            p = new PointerEventData(this) { button = (PointerEventData.InputButton)button, pointerId = -1 - button };
            _pointers[button] = p;
        }
        return p;
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(current, this)) return;
        Vector2 pos = Input.mousePosition;
        Vector2 delta = _hasLastPosition ? pos - _lastPosition : Vector2.zero;
        _lastPosition = pos;
        _hasLastPosition = true;

        var probe = Pointer(0);
        probe.position = pos;
        RaycastAll(probe, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;

        for (int b = 0; b < 3; b++)
        {
            var p = Pointer(b);
            p.Reset();
            p.position = pos;
            p.delta = delta;
            p.scrollDelta = Vector2.zero;
            p.pointerCurrentRaycast = hit;
            if (Input.GetMouseButtonDown(b)) Press(p, hit);
            if (Input.GetMouseButtonUp(b)) Release(p, hit);
            else if (Input.GetMouseButton(b)) Drag(p);
        }

        var left = Pointer(0);
        if (!left.dragging || left.pointerDrag == null) Hover(left, hit.sceneObject);

        var scroll = Input.mouseScrollDelta;
        if (scroll.sqrMagnitude > 0f && hit.sceneObject != null)
        {
            left.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(hit.sceneObject, left, ExecuteEvents.scrollHandler);
        }

        if (_selected != null) ExecuteEvents.Execute(_selected, new BaseEventData(this), ExecuteEvents.updateSelectedHandler);
    }

    void Hover(PointerEventData p, SceneObject? target)
    {
        if (p.pointerEnter == target && target != null) return;
        // Leave the old objects up to the common ancestor, then enter the new ones below it.
        var common = CommonAncestor(p.pointerEnter, target);
        for (Transform? t = p.pointerEnter != null ? p.pointerEnter.transform : null; t != null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, p, ExecuteEvents.pointerExitHandler);
            p.hovered.Remove(t.sceneObject);
        }
        p.pointerEnter = target;
        for (Transform? t = target != null ? target.transform : null; t != null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(t.sceneObject);
        }
    }

    static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? x = a.transform; x != null; x = x.parent)
            for (Transform? y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    void Press(PointerEventData p, RaycastResult hit)
    {
        var target = hit.sceneObject;
        p.eligibleForClick = true;
        p.delta = Vector2.zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;

        // A press elsewhere than on the selection (or on nothing) drops the selection.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (selectable != _selected) SetSelectedObject(null, p);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.pointerDownHandler);
        if (pressed == null) pressed = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.realtimeSinceStartup;
        if (pressed != null && pressed == p.lastPress && now - p.clickTime < clickInterval) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = target;
        p.lastPress = pressed;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null) return;
        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            if (!p.useDragThreshold || (p.pressPosition - p.position).sqrMagnitude >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (!p.dragging) return;
        // Once a drag starts the press no longer ends in a click; a press handler that is not the
        // dragged object is released now.
        p.eligibleForClick = false;
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.delta.sqrMagnitude > 0f) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData p, RaycastResult hit)
    {
        var target = hit.sceneObject;
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (p.pointerPress != null && p.pointerPress == clickTarget && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        else if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.dropHandler);

        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;
    }
}

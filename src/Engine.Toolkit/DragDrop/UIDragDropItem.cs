namespace Orix.Engine.Toolkit;

/// <summary>
/// A widget that can be picked up and dropped: a drag (or a press held long enough, or a click when
/// asked) lifts it under the drag-drop root; releasing it over a container moves it there, anywhere
/// else it goes back. With <see cref="cloneOnDrag"/> a copy is dragged and the item stays.
/// </summary>
public class UIDragDropItem : Behaviour
{
    public enum Restriction { None = 0, Horizontal = 1, Vertical = 2, PressAndHold = 3 }

    /// <summary>Depth added to the item's own panel while it is dragged, so it draws above the rest.</summary>
    public const int DragDepthRaise = 50;

    /// <summary>Items being dragged right now.</summary>
    public static readonly List<UIDragDropItem> draggedItems = new();

    public Restriction restriction = Restriction.None;

    /// <summary>A click lifts the item; it then follows the pointer until the next press drops it.</summary>
    public bool clickToDrag;

    public bool cloneOnDrag;

    /// <summary>Seconds a press must be held before a press-and-hold drag starts.</summary>
    public float pressAndHoldDelay = 1f;

    public bool interactable = true;

    [NotSaved] protected Transform? _parent;
    [NotSaved] protected UIRoot? _root;
    [NotSaved] protected UIButton? _button;
    [NotSaved] protected UIDragScrollView? _dragScrollView;
    [NotSaved] protected UICamera.MouseOrTouch? _touch;
    protected bool _pressed;
    protected bool _dragging;
    protected float _dragStartTime;
    bool _clickDragging;
    Vector2 _lastPointer;
    readonly List<UIWidget> _collidersOff = new();

    public UIDragDropItem()
    {
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnDragStart", OnDragStart);
        OnMessage("OnDrag", a => { if (a is Vector2 d) OnDrag(d); });
        OnMessage("OnDragEnd", OnDragEnd);
        OnMessage("OnClick", OnClick);
    }

    public bool isDragging => _dragging;

    protected override void OnStart() => CacheParts();

    void CacheParts()
    {
        _button = GetComponent<UIButton>();
        _dragScrollView = GetComponent<UIDragScrollView>();
    }

    static bool IsSecondaryButton => UICamera.currentTouchID is -2 or -3;

    void OnPress(bool pressed)
    {
        if (!interactable || IsSecondaryButton) return;
        if (pressed)
        {
            if (_pressed) return;
            _touch = UICamera.currentTouch;
            _pressed = true;
            _dragStartTime = Time.realtimeSinceStartup + pressAndHoldDelay;
        }
        else if (_touch == UICamera.currentTouch)
        {
            _pressed = false;
            // The drag end of this touch follows the release; it must still find its touch.
            if (!_dragging) _touch = null;
        }
    }

    void OnDragStart()
    {
        if (!interactable || !isActiveAndEnabled || _touch == null || _touch != UICamera.currentTouch) return;
        var d = _touch.totalDelta;
        bool start = restriction switch
        {
            Restriction.None => true,
            Restriction.Horizontal => MathF.Abs(d.x) >= MathF.Abs(d.y),
            Restriction.Vertical => MathF.Abs(d.x) <= MathF.Abs(d.y),
            _ => false,
        };
        if (start) StartDragging();
    }

    void OnDrag(Vector2 delta)
    {
        if (!interactable || !_dragging || !isActiveAndEnabled || _touch != UICamera.currentTouch || _clickDragging) return;
        OnDragDropMove(delta * PixelSize());
    }

    void OnDragEnd()
    {
        if (!interactable || !isActiveAndEnabled || _touch != UICamera.currentTouch || _clickDragging) return;
        StopDragging(UICamera.currentTouch != null ? UICamera.currentTouch.current : UICamera.hoveredObject);
    }

    void OnClick()
    {
        if (!clickToDrag || _dragging || !interactable || !isActiveAndEnabled) return;
        _touch = UICamera.currentTouch;
        StartDragging();
        if (!_dragging) return;
        _clickDragging = true;
        _lastPointer = _touch != null ? _touch.pos : Input.mousePosition;
        UICamera.onPress += OnAnyPress;
    }

    // While lifted by a click, the next press anywhere drops the item on what lies under it.
    void OnAnyPress(SceneObject? hit, bool pressed)
    {
        if (!pressed || !_clickDragging) return;
        EndClickDrag();
        StopDragging(hit);
    }

    void EndClickDrag()
    {
        _clickDragging = false;
        UICamera.onPress -= OnAnyPress;
    }

    float PixelSize() => _root != null ? _root.pixelSizeAdjustment : 1f;

    protected override void OnFrame()
    {
        if (_clickDragging && _dragging)
        {
            var p = Input.mousePosition;
            var d = p - _lastPointer;
            _lastPointer = p;
            if (d != Vector2.zero) OnDragDropMove(d * PixelSize());
            return;
        }
        if (restriction == Restriction.PressAndHold && _pressed && !_dragging && _dragStartTime < Time.realtimeSinceStartup)
            StartDragging();
    }

    /// <summary>Lifts the item (or a copy of it, with <see cref="cloneOnDrag"/>).</summary>
    public virtual void StartDragging()
    {
        if (!interactable || _dragging) return;
        if (!cloneOnDrag)
        {
            _dragging = true;
            OnDragDropStart();
            return;
        }
        _pressed = false;
        var touch = _touch;
        var copyGo = CopyForDrag(sceneObject, touch);
        var item = copyGo.GetComponent<UIDragDropItem>();
        if (item != null)
        {
            item._touch = touch;
            item._pressed = true;
            item._dragging = true;
            item.CacheParts();
            item.OnClone(sceneObject);
            item.OnDragDropStart();
        }
        _touch = null;
        HandOverTouch(sceneObject, touch);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> beside it, in the same pose and default colour, that
    /// takes over <paramref name="touch"/> when the touch pressed the original.
    /// </summary>
    public static SceneObject CopyForDrag(SceneObject original, UICamera.MouseOrTouch? touch)
    {
        var t = original.transform;
        var copy = EngineObject.Instantiate(original, t.parent, original.name)!;
        var ct = copy.transform;
        ct.localPosition = t.localPosition;
        ct.localRotation = t.localRotation;
        ct.localScale = t.localScale;
        var colour = copy.GetComponent<UIButtonColor>();
        var ownColour = original.GetComponent<UIButtonColor>();
        if (colour != null && ownColour != null) colour.defaultColor = ownColour.defaultColor;
        if (touch != null && touch.pressed == original)
            touch.current = touch.pressed = touch.dragged = touch.last = copy;
        return copy;
    }

    /// <summary>The original of a drag copy lets go: the touch stays current, the original is no longer pressed or hovered.</summary>
    public static void HandOverTouch(SceneObject original, UICamera.MouseOrTouch? touch)
    {
        if (UICamera.currentTouch == null) UICamera.currentTouch = touch;
        UICamera.Notify(original, "OnPress", false);
        UICamera.Notify(original, "OnHover", false);
    }

    /// <summary>
    /// Lifts a drag item above the rest: its own panel deeper by <see cref="DragDepthRaise"/>, under the
    /// drag-drop root when there is one, at local z 0, its position tween and spring stopped.
    /// </summary>
    public static void Lift(Component item)
    {
        var ownPanel = item.GetComponent<UIPanel>();
        if (ownPanel != null) ownPanel.depth += DragDepthRaise;
        var t = item.transform;
        if (UIDragDropRoot.root != null) t.SetParent(UIDragDropRoot.root, true);
        var lp = t.localPosition;
        t.localPosition = new Vector3(lp.x, lp.y, 0f);
        var tp = item.GetComponent<TweenPosition>();
        if (tp != null) tp.enabled = false;
        var sp = item.GetComponent<SpringPosition>();
        if (sp != null) sp.enabled = false;
    }

    /// <summary>Drops the item on <paramref name="surface"/> (none: back where it came from) when it is being dragged.</summary>
    public void StopDragging(SceneObject? surface)
    {
        if (!_dragging) return;
        _dragging = false;
        if (_clickDragging) EndClickDrag();
        _touch = null;
        _pressed = false;
        OnDragDropRelease(surface);
    }

    /// <summary>A copy was made to be dragged in place of <paramref name="original"/>; called on the copy.</summary>
    protected virtual void OnClone(SceneObject original) { }

    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        if (_dragScrollView != null) _dragScrollView.enabled = false;
        // The item must not catch the pointer while it moves, or nothing beneath it could be the drop surface.
        if (_button != null) _button.isEnabled = false;
        _collidersOff.Clear();
        foreach (var w in GetComponentsInChildren<UIWidget>())
            if (w.boxCollider) { w.boxCollider = false; _collidersOff.Add(w); }
        var t = transform;
        _parent = t.parent;
        _root = _parent != null ? _parent.sceneObject.GetComponentInParent<UIRoot>() : null;
        Lift(this);
        UITools.MarkParentAsChanged(sceneObject);
    }

    /// <summary>Moves the item by a world-space movement (design units).</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var t = transform;
        var parent = t.parent;
        var d = new Vector3(delta.x, delta.y, 0f);
        t.localPosition += parent != null ? parent.InverseTransformDirection(d) : d;
    }

    /// <summary>Puts the item down on <paramref name="surface"/>: into a container above it, else back under its old parent.</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface)
    {
        if (cloneOnDrag)
        {
            // The dragged thing is the copy; the item it came from never moved.
            draggedItems.Remove(this);
            EngineObject.Destroy(sceneObject);
            OnDragDropEnd(surface);
            return;
        }
        foreach (var dsv in GetComponentsInChildren<UIDragScrollView>(true)) dsv.scrollView = null;
        if (_button != null) _button.isEnabled = true;
        foreach (var w in _collidersOff) if (w != null) w.boxCollider = true;
        _collidersOff.Clear();
        var t = transform;
        var container = surface != null ? surface.GetComponentInParent<UIDragDropContainer>() : null;
        if (container != null)
        {
            t.SetParent(container.target, true);
            var lp = t.localPosition;
            t.localPosition = new Vector3(lp.x, lp.y, 0f);
        }
        else if (_parent != null) t.SetParent(_parent, true);
        var ownPanel = GetComponent<UIPanel>();
        if (ownPanel != null) ownPanel.depth -= DragDepthRaise;
        _parent = t.parent;
        if (_dragScrollView != null) CallLater("EnableDragScrollView", 0.001f, EnableDragScrollView);
        UITools.MarkParentAsChanged(sceneObject);
        draggedItems.Remove(this);
        OnDragDropEnd(surface);
    }

    /// <summary>The drag is over (the item has been put down, or the copy removed).</summary>
    protected virtual void OnDragDropEnd(SceneObject? surface) { }

    protected void EnableDragScrollView()
    {
        if (_dragScrollView != null) _dragScrollView.enabled = true;
    }

    protected override void OnDisable()
    {
        if (_dragging) StopDragging(UICamera.hoveredObject);
        else if (_clickDragging) EndClickDrag();
        _pressed = false;
        _touch = null;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused && _dragging) StopDragging(null);
    }
}

using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A drag-and-drop item of the game's screens: a drag (or a press held long enough) lifts it under
/// the drag-drop root; a drop on a container moves it there, or swaps places with the container when
/// <see cref="isChangePos"/> is set; anywhere else it goes back. With <see cref="cloneOnDrag"/> a copy
/// is dragged and the item stays.
/// </summary>
public class OurDrag : Behaviour
{
    public enum Restriction { None = 0, Horizontal = 1, Vertical = 2, PressAndHold = 3 }

    static List<OurDrag> s_dragged = new();

    /// <summary>Items being dragged right now. Scripts may hand in a list of their own; none gives an empty one.</summary>
    public static List<OurDrag> draggedItems
    {
        get => s_dragged;
        set => s_dragged = value ?? new List<OurDrag>();
    }

    public bool isChangePos;
    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    public float pressAndHoldDelay = 0.1f;
    public bool interactable = true;

    /// <summary>Local position of the item when its drag started.</summary>
    [NotSaved] public Vector3 endPos;

    [NotSaved] protected Transform? _trans;
    [NotSaved] protected Transform? _parent;
    [NotSaved] protected Collider? _collider;
    [NotSaved] protected Collider2D? _collider2D;
    [NotSaved] protected UIButton? _button;
    [NotSaved] protected UIRoot? _root;
    [NotSaved] protected UIGrid? _grid;
    [NotSaved] protected UITable? _table;
    [NotSaved] protected float _dragStartTime;
    [NotSaved] protected UIDragScrollView? _dragScrollView;
    [NotSaved] protected bool _pressed;
    [NotSaved] protected bool _dragging;
    [NotSaved] protected UICamera.MouseOrTouch? _touch;

    public OurDrag()
    {
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnDragStart", OnDragStart);
        OnMessage("OnDrag", a => { if (a is Vector2 d) OnDrag(d); });
        OnMessage("OnDragEnd", OnDragEnd);
    }

    protected override void OnAwake() => CacheOwnParts();

    protected override void OnStart() => CacheInputParts();

    void CacheOwnParts()
    {
        _trans = transform;
        _collider = GetComponent<Collider>();
        _collider2D = GetComponent<Collider2D>();
    }

    void CacheInputParts()
    {
        _button = GetComponent<UIButton>();
        _dragScrollView = GetComponent<UIDragScrollView>();
    }

    Transform Trans => _trans != null ? _trans : _trans = transform;

    bool OwnsCurrentTouch => _touch != null && _touch == UICamera.currentTouch;

    void OnPress(bool pressed)
    {
        if (!interactable || UICamera.currentTouchID is -2 or -3) return;
        if (pressed)
        {
            if (_pressed) return;
            _touch = UICamera.currentTouch;
            _pressed = true;
            _dragStartTime = Time.realtimeSinceStartup + pressAndHoldDelay;
        }
        else if (OwnsCurrentTouch)
        {
            _pressed = false;
            if (!_dragging) { _touch = null; return; }
            // The toolkit reports the release before the drag end, and the drag end must still find its
            // touch; a press-and-hold lift that never moved gets no drag end, so it is dropped here.
            if (_touch!.dragStarted) return;
            var touch = _touch;
            _touch = null;
            StopDragging(SurfaceUnder(touch));
        }
    }

    protected override void OnFrame()
    {
        if (restriction == Restriction.PressAndHold && _pressed && !_dragging && _dragStartTime < Time.realtimeSinceStartup)
        {
            Trans.localScale = new Vector3(1.1f, 1.1f, 1.1f);
            StartDragging();
        }
    }

    void OnDragStart()
    {
        if (!interactable || !isActiveAndEnabled || !OwnsCurrentTouch) return;
        var d = _touch!.totalDelta;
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
        if (!interactable || !_dragging || !isActiveAndEnabled || !OwnsCurrentTouch) return;
        if (_root != null) delta *= _root.pixelSizeAdjustment;
        OnDragDropMove(delta);
    }

    void OnDragEnd()
    {
        if (!interactable || !isActiveAndEnabled || !OwnsCurrentTouch) return;
        bool released = !_pressed;
        var touch = _touch!;
        StopDragging(SurfaceUnder(touch));
        if (released) _touch = null;
    }

    // What lies under the touch now; the lifted item lets the pointer through, so this is the drop surface.
    static SceneObject? SurfaceUnder(UICamera.MouseOrTouch touch) => touch.current != null ? touch.current : UICamera.hoveredObject;

    /// <summary>Lifts the item, or with <see cref="cloneOnDrag"/> a copy of it that takes over the touch.</summary>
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
        var copyObj = UIDragDropItem.CopyForDrag(sceneObject, touch);
        var copy = copyObj.GetComponent<OurDrag>();
        if (copy != null)
        {
            copy._touch = touch;
            copy._pressed = true;
            copy._dragging = true;
            copy.CacheOwnParts();
            copy.CacheInputParts();
            copy.OnClone(sceneObject);
            copy.OnDragDropStart();
        }

        _touch = null;
        UIDragDropItem.HandOverTouch(sceneObject, touch);
    }

    /// <summary>Drops the item on <paramref name="surface"/> (none: back where it came from) when it is being dragged.</summary>
    public void StopDragging(SceneObject? surface)
    {
        if (!_dragging) return;
        _dragging = false;
        OnDragDropRelease(surface);
    }

    /// <summary>Called on a copy made for dragging, with the object it was copied from.</summary>
    protected virtual void OnClone(SceneObject original) { }

    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        if (_dragScrollView != null) _dragScrollView.enabled = false;
        SetTouchable(false);

        var t = Trans;
        _parent = t.parent;
        FindLayoutAbove(_parent);
        _root = _parent != null ? _parent.sceneObject.GetComponentInParent<UIRoot>() : null;

        UIDragDropItem.Lift(this);
        UITools.MarkParentAsChanged(sceneObject);
        RequestLayout();
        endPos = t.localPosition;
    }

    /// <summary>Moves the item by a world-space movement.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var t = Trans;
        var d = new Vector3(delta.x, delta.y, 0f);
        // Local positions live in the parent's space.
        var parent = t.parent;
        t.localPosition += parent != null ? parent.InverseTransformDirection(d) : d;
    }

    /// <summary>Puts the item down on <paramref name="surface"/>: into (or in place of) the container above it, else back home.</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface)
    {
        if (cloneOnDrag)
        {
            // The dragged thing is the copy; the item it came from never moved.
            EngineObject.Destroy(sceneObject);
            OnDragDropEnd();
            return;
        }

        foreach (var dsv in GetComponentsInChildren<UIDragScrollView>(true)) dsv.scrollView = null;
        SetTouchable(true);

        var t = Trans;
        var container = surface != null ? surface.GetComponentInParent<UIDragDropContainer>() : null;
        if (container != null && !isChangePos)
        {
            t.SetParent(container.target, true);
            SetLocalZ(t);
        }
        else if (container != null)
        {
            t.localScale = Vector3.one;
            var other = container.transform;
            int mine = t.GetSiblingIndex(), theirs = other.GetSiblingIndex();
            t.SetSiblingIndex(theirs);
            other.SetSiblingIndex(mine);
        }
        else
        {
            t.SetParent(_parent, true);
            t.localScale = Vector3.one;
        }

        var panel = GetComponent<UIPanel>();
        if (panel != null) panel.depth -= UIDragDropItem.DragDepthRaise;
        _parent = t.parent;
        FindLayoutAbove(_parent);
        if (_dragScrollView != null) CallLater(nameof(EnableDragScrollView), 0.001f, EnableDragScrollView);
        UITools.MarkParentAsChanged(sceneObject);
        RequestLayout();
        OnDragDropEnd();
    }

    protected virtual void OnDragDropEnd() => draggedItems.Remove(this);

    /// <summary>Switches the drag scroll view back on once the drop has settled.</summary>
    public void EnableDragScrollView()
    {
        if (_dragScrollView != null) _dragScrollView.enabled = true;
    }

    // The toolkit's button does not own a collider here, so the pointer would keep hitting the lifted
    // item: the collider goes off with the button, and the surface below can take the drop.
    void SetTouchable(bool on)
    {
        if (_button != null) _button.isEnabled = on;
        if (_collider != null) _collider.enabled = on;
        else if (_collider2D != null) _collider2D.enabled = on;
    }

    void FindLayoutAbove(Transform? from)
    {
        _grid = from != null ? from.sceneObject.GetComponentInParent<UIGrid>() : null;
        _table = from != null ? from.sceneObject.GetComponentInParent<UITable>() : null;
    }

    void RequestLayout()
    {
        if (_table != null) _table.repositionNow = true;
        if (_grid != null) _grid.repositionNow = true;
    }

    static void SetLocalZ(Transform t)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.x, p.y, 0f);
    }

    protected override void OnDisable()
    {
        if (!_dragging) return;
        _dragging = false;
        OnDragDropRelease(UICamera.hoveredObject);
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused || !_dragging) return;
        _dragging = false;
        OnDragDropRelease(null);
    }
}

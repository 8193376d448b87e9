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

    [NotSaved] protected Transform? mParent;
    [NotSaved] protected UIRoot? mRoot;
    [NotSaved] protected UIButton? mButton;
    [NotSaved] protected UIDragScrollView? mDragScrollView;
    [NotSaved] protected UICamera.MouseOrTouch? mTouch;
    protected bool mPressed;
    protected bool mDragging;
    protected float mDragStartTime;
    bool mClickDragging;
    Vector2 mLastPointer;
    readonly List<UIWidget> mCollidersOff = new();

    public UIDragDropItem()
    {
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnDragStart", OnDragStart);
        OnMessage("OnDrag", a => { if (a is Vector2 d) OnDrag(d); });
        OnMessage("OnDragEnd", OnDragEnd);
        OnMessage("OnClick", OnClick);
    }

    public bool isDragging => mDragging;

    protected override void OnStart() => CacheParts();

    void CacheParts()
    {
        mButton = GetComponent<UIButton>();
        mDragScrollView = GetComponent<UIDragScrollView>();
    }

    static bool IsSecondaryButton => UICamera.currentTouchID is -2 or -3;

    void OnPress(bool pressed)
    {
        if (!interactable || IsSecondaryButton) return;
        if (pressed)
        {
            if (mPressed) return;
            mTouch = UICamera.currentTouch;
            mPressed = true;
            mDragStartTime = Time.realtimeSinceStartup + pressAndHoldDelay;
        }
        else if (mTouch == UICamera.currentTouch)
        {
            mPressed = false;
            // The drag end of this touch follows the release; it must still find its touch.
            if (!mDragging) mTouch = null;
        }
    }

    void OnDragStart()
    {
        if (!interactable || !isActiveAndEnabled || mTouch == null || mTouch != UICamera.currentTouch) return;
        var d = mTouch.totalDelta;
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
        if (!interactable || !mDragging || !isActiveAndEnabled || mTouch != UICamera.currentTouch || mClickDragging) return;
        OnDragDropMove(delta * PixelSize());
    }

    void OnDragEnd()
    {
        if (!interactable || !isActiveAndEnabled || mTouch != UICamera.currentTouch || mClickDragging) return;
        StopDragging(UICamera.currentTouch != null ? UICamera.currentTouch.current : UICamera.hoveredObject);
    }

    void OnClick()
    {
        if (!clickToDrag || mDragging || !interactable || !isActiveAndEnabled) return;
        mTouch = UICamera.currentTouch;
        StartDragging();
        if (!mDragging) return;
        mClickDragging = true;
        mLastPointer = mTouch != null ? mTouch.pos : Input.mousePosition;
        UICamera.onPress += OnAnyPress;
    }

    // While lifted by a click, the next press anywhere drops the item on what lies under it.
    void OnAnyPress(SceneObject? hit, bool pressed)
    {
        if (!pressed || !mClickDragging) return;
        EndClickDrag();
        StopDragging(hit);
    }

    void EndClickDrag()
    {
        mClickDragging = false;
        UICamera.onPress -= OnAnyPress;
    }

    float PixelSize() => mRoot != null ? mRoot.pixelSizeAdjustment : 1f;

    protected override void OnFrame()
    {
        if (mClickDragging && mDragging)
        {
            var p = Input.mousePosition;
            var d = p - mLastPointer;
            mLastPointer = p;
            if (d != Vector2.zero) OnDragDropMove(d * PixelSize());
            return;
        }
        if (restriction == Restriction.PressAndHold && mPressed && !mDragging && mDragStartTime < Time.realtimeSinceStartup)
            StartDragging();
    }

    /// <summary>Lifts the item (or a copy of it, with <see cref="cloneOnDrag"/>).</summary>
    public virtual void StartDragging()
    {
        if (!interactable || mDragging) return;
        if (!cloneOnDrag)
        {
            mDragging = true;
            OnDragDropStart();
            return;
        }
        mPressed = false;
        var touch = mTouch;
        var copyGo = CopyForDrag(sceneObject, touch);
        var item = copyGo.GetComponent<UIDragDropItem>();
        if (item != null)
        {
            item.mTouch = touch;
            item.mPressed = true;
            item.mDragging = true;
            item.CacheParts();
            item.OnClone(sceneObject);
            item.OnDragDropStart();
        }
        mTouch = null;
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
        if (!mDragging) return;
        mDragging = false;
        if (mClickDragging) EndClickDrag();
        mTouch = null;
        mPressed = false;
        OnDragDropRelease(surface);
    }

    /// <summary>A copy was made to be dragged in place of <paramref name="original"/>; called on the copy.</summary>
    protected virtual void OnClone(SceneObject original) { }

    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        if (mDragScrollView != null) mDragScrollView.enabled = false;
        // The item must not catch the pointer while it moves, or nothing beneath it could be the drop surface.
        if (mButton != null) mButton.isEnabled = false;
        mCollidersOff.Clear();
        foreach (var w in GetComponentsInChildren<UIWidget>())
            if (w.boxCollider) { w.boxCollider = false; mCollidersOff.Add(w); }
        var t = transform;
        mParent = t.parent;
        mRoot = mParent != null ? mParent.sceneObject.GetComponentInParent<UIRoot>() : null;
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
        if (mButton != null) mButton.isEnabled = true;
        foreach (var w in mCollidersOff) if (w != null) w.boxCollider = true;
        mCollidersOff.Clear();
        var t = transform;
        var container = surface != null ? surface.GetComponentInParent<UIDragDropContainer>() : null;
        if (container != null)
        {
            t.SetParent(container.target, true);
            var lp = t.localPosition;
            t.localPosition = new Vector3(lp.x, lp.y, 0f);
        }
        else if (mParent != null) t.SetParent(mParent, true);
        var ownPanel = GetComponent<UIPanel>();
        if (ownPanel != null) ownPanel.depth -= DragDepthRaise;
        mParent = t.parent;
        if (mDragScrollView != null) CallLater("EnableDragScrollView", 0.001f, EnableDragScrollView);
        UITools.MarkParentAsChanged(sceneObject);
        draggedItems.Remove(this);
        OnDragDropEnd(surface);
    }

    /// <summary>The drag is over (the item has been put down, or the copy removed).</summary>
    protected virtual void OnDragDropEnd(SceneObject? surface) { }

    protected void EnableDragScrollView()
    {
        if (mDragScrollView != null) mDragScrollView.enabled = true;
    }

    protected override void OnDisable()
    {
        if (mDragging) StopDragging(UICamera.hoveredObject);
        else if (mClickDragging) EndClickDrag();
        mPressed = false;
        mTouch = null;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused && mDragging) StopDragging(null);
    }
}

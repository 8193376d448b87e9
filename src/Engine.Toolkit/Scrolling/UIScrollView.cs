namespace Orix.Engine.Toolkit;

/// <summary>
/// Scrolls the widgets below a clipping panel: dragging moves the panel's object and its clip
/// offset the other way, so the content slides under a fixed window. After release the content
/// coasts on its momentum and is held within the panel, by a spring or at once.
/// </summary>
public class UIScrollView : Behaviour
{
    public enum Movement { Horizontal = 0, Vertical = 1, Unrestricted = 2, Custom = 3 }

    public enum DragEffect { None = 0, Momentum = 1, MomentumAndSpring = 2 }

    /// <summary>Strength of the spring that brings content back inside the panel.</summary>
    public const float RestrictSpringStrength = 8f;

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;

    /// <summary>Content that fits inside the panel does not move.</summary>
    public bool disableDragIfFits;

    /// <summary>The drag starts where the pointer passed the drag threshold, so the content does not jump.</summary>
    public bool smoothDragStart = true;

    public float scrollWheelFactor = 0.25f;

    /// <summary>Share of the drag kept as momentum, in percent.</summary>
    public float momentumAmount = 35f;

    /// <summary>Per-millisecond decay of the momentum, in thousandths; kept inside (0, 1000).</summary>
    public float dampenStrength = 9f;

    /// <summary>Axis weights for <see cref="Movement.Custom"/>.</summary>
    public Vector2 customMovement = new(1f, 0f);

    /// <summary>The content's position as drag amounts (0 top or left edge, 1 the other), used by <see cref="ResetPosition"/>.</summary>
    public Vector2 contentPivotOffset = new(0f, 1f);

    public Action? onDragStarted;
    public Action? onDragFinished;
    public Action? onMomentumMove;
    public Action? onStoppedMoving;

    UIPanel? _panel;
    Vector3 _momentum;
    float _scroll;
    bool _pressed;
    bool _dragStarted;
    Vector2 _dragStartOffset;
    Vector3 _lastPos;
    bool _shouldMove;
    bool _calculatedBounds;
    Bounds _bounds;

    static readonly List<UIScrollView> s_list = new();

    /// <summary>Enabled scroll views.</summary>
    public static IReadOnlyList<UIScrollView> list => s_list;

    public UIScrollView()
    {
        OnMessage("OnScroll", a => { if (a is float f) Scroll(f); });
    }

    public UIPanel? panel
    {
        get
        {
            if (_panel == null) _panel = GetComponent<UIPanel>();
            return _panel;
        }
    }

    public bool isDragging => _pressed && _dragStarted;

    public Vector3 currentMomentum
    {
        get => _momentum;
        set { _momentum = value; _shouldMove = true; }
    }

    /// <summary>The content's bounds in the scroll view's space, measured again after <see cref="InvalidateBounds"/>.</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (!_calculatedBounds)
            {
                _calculatedBounds = true;
                _bounds = UITools.CalculateRelativeWidgetBounds(transform, transform);
            }
            return _bounds;
        }
    }

    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted || (movement == Movement.Custom && customMovement.x != 0f);

    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted || (movement == Movement.Custom && customMovement.y != 0f);

    /// <summary>Whether the content is wider than the panel's window.</summary>
    public virtual bool shouldMoveHorizontally => ExceedsWindow(bounds.size.x, true);

    /// <summary>Whether the content is taller than the panel's window.</summary>
    public virtual bool shouldMoveVertically => ExceedsWindow(bounds.size.y, false);

    bool ExceedsWindow(float size, bool horizontal)
    {
        var p = panel;
        if (p == null) return false;
        var r = p.finalClipRegion;
        if (p.clipping == UIDrawCall.Clipping.SoftClip) size += (horizontal ? p.clipSoftness.x : p.clipSoftness.y) * 2f;
        return MathF.Round(size - (horizontal ? r.z : r.w)) > 0f;
    }

    /// <summary>Whether a drag may move the content at all.</summary>
    protected virtual bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            var p = panel;
            if (p == null) return false;
            var b = bounds;
            var off = p.CalculateConstrainOffset(b.min, b.max);
            if (canMoveHorizontally && (shouldMoveHorizontally || MathF.Abs(off.x) > 0.001f)) return true;
            if (canMoveVertically && (shouldMoveVertically || MathF.Abs(off.y) > 0.001f)) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (!s_list.Contains(this)) s_list.Add(this);
        _calculatedBounds = false;
    }

    protected override void OnDisable()
    {
        s_list.Remove(this);
        _pressed = false;
        _dragStarted = false;
    }

    /// <summary>Asks for the content's bounds to be measured again (its children moved, grew or changed).</summary>
    public void InvalidateBounds() => _calculatedBounds = false;

    /// <summary>There are no scroll bars here; with <paramref name="recalculateBounds"/> the bounds are measured again.</summary>
    public virtual void UpdateScrollbars(bool recalculateBounds)
    {
        if (recalculateBounds) _calculatedBounds = false;
    }

    public void DisableSpring()
    {
        var sp = GetComponent<SpringPanel>();
        if (sp != null) sp.enabled = false;
    }

    /// <summary>
    /// Brings the content back inside the panel along the allowed axes: by a spring unless
    /// <paramref name="instant"/> or the drag effect has none. Answers whether it had to move.
    /// </summary>
    public bool RestrictWithinBounds(bool instant, bool horizontal = true, bool vertical = true)
    {
        var p = panel;
        if (p == null) return false;
        var b = bounds;
        var c = p.CalculateConstrainOffset(b.min, b.max);
        if (!horizontal) c.x = 0f;
        if (!vertical) c.y = 0f;
        if (c.sqrMagnitude <= 0.1f) return false;
        if (!instant && dragEffect == DragEffect.MomentumAndSpring)
        {
            var pos = transform.localPosition + c;
            pos.x = MathF.Round(pos.x);
            pos.y = MathF.Round(pos.y);
            SpringPanel.Begin(sceneObject, pos, RestrictSpringStrength);
        }
        else
        {
            MoveRelative(c);
            if (MathF.Abs(c.x) > 0.01f) _momentum.x = 0f;
            if (MathF.Abs(c.y) > 0.01f) _momentum.y = 0f;
            if (MathF.Abs(c.z) > 0.01f) _momentum.z = 0f;
            _scroll = 0f;
        }
        return true;
    }

    /// <summary>Moves the content by <paramref name="relative"/> (local units); the clip offset moves against it.</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        transform.localPosition += relative;
        var p = panel;
        if (p != null)
        {
            var co = p.clipOffset;
            p.clipOffset = new Vector2(co.x - relative.x, co.y - relative.y);
        }
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world-space offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var t = transform;
        MoveRelative(t.InverseTransformPoint(absolute) - t.InverseTransformPoint(Vector3.zero));
    }

    /// <summary>
    /// Places the content by drag amounts (0..1 per axis: 0 shows its left or top edge, 1 its
    /// right or bottom edge), along the axes it can move.
    /// </summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        var p = panel;
        if (p == null) return;
        DisableSpring();
        var b = bounds;
        if (b.min.x == b.max.x || b.min.y == b.max.y) return;
        var r = p.finalClipRegion;
        float hx = r.z * 0.5f, hy = r.w * 0.5f;
        float left = b.min.x + hx, right = b.max.x - hx, bottom = b.min.y + hy, top = b.max.y - hy;
        if (p.clipping == UIDrawCall.Clipping.SoftClip)
        {
            left -= p.clipSoftness.x; right += p.clipSoftness.x;
            bottom -= p.clipSoftness.y; top += p.clipSoftness.y;
        }
        // Where the window's centre should be, in the scroll view's space.
        float cx = left + (right - left) * EngineMath.Clamp01(x);
        float cy = top - (top - bottom) * EngineMath.Clamp01(y);
        var move = new Vector3(canMoveHorizontally ? r.x - cx : 0f, canMoveVertically ? r.y - cy : 0f, 0f);
        if (move != Vector3.zero) MoveRelative(move);
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Measures the content again and shows it from its pivot edge (top left by default).</summary>
    public void ResetPosition()
    {
        _calculatedBounds = false;
        _momentum = Vector3.zero;
        _scroll = 0f;
        SetDragAmount(contentPivotOffset.x, 1f - contentPivotOffset.y, true);
    }

    /// <summary>Measures the content again and keeps it within the panel at once.</summary>
    public void UpdatePosition()
    {
        _calculatedBounds = false;
        if (restrictWithinPanel && panel != null && panel.clipping != UIDrawCall.Clipping.None)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    /// <summary>A press (true) or release (false) of the pointer over the content.</summary>
    public void Press(bool pressed)
    {
        if (!pressed)
        {
            // A release always ends the press, even when the view was switched off or stopped
            // fitting meanwhile: otherwise it would stay held and never settle again.
            if (!_pressed) return;
            bool dragged = _dragStarted;
            _pressed = false;
            _dragStarted = false;
            if (dragEffect == DragEffect.None) _momentum = Vector3.zero;
            var p = panel;
            if (isActiveAndEnabled && restrictWithinPanel && p != null && p.clipping != UIDrawCall.Clipping.None)
                RestrictWithinBounds(dragEffect == DragEffect.None, canMoveHorizontally, canMoveVertically);
            if (dragged) onDragFinished?.Invoke();
            if (!_shouldMove) onStoppedMoving?.Invoke();
            return;
        }
        if (!isActiveAndEnabled || panel == null) return;
        _calculatedBounds = false;
        _shouldMove = shouldMove;
        if (!_shouldMove) return;
        _pressed = true;
        _dragStarted = false;
        _dragStartOffset = Vector2.zero;
        _momentum = Vector3.zero;
        _scroll = 0f;
        DisableSpring();
        var touch = UICamera.currentTouch;
        _lastPos = ScreenToWorld(touch != null ? touch.pos : UICamera.lastEventPosition);
        // Whole units keep the content crisp while it is dragged.
        var co = panel!.clipOffset;
        var lp = transform.localPosition;
        var rounded = new Vector3(MathF.Round(lp.x), MathF.Round(lp.y), lp.z);
        if (rounded != lp)
        {
            transform.localPosition = rounded;
            panel.clipOffset = new Vector2(co.x + lp.x - rounded.x, co.y + lp.y - rounded.y);
        }
        if (!smoothDragStart) StartDrag(Vector2.zero);
    }

    void StartDrag(Vector2 offset)
    {
        _dragStarted = true;
        _dragStartOffset = offset;
        onDragStarted?.Invoke();
    }

    /// <summary>Follows the current touch while pressed.</summary>
    public void Drag()
    {
        if (!_pressed || !_shouldMove || !isActiveAndEnabled) return;
        var touch = UICamera.currentTouch;
        if (touch == null) return;
        if (smoothDragStart && !_dragStarted) StartDrag(touch.totalDelta);
        var world = ScreenToWorld(smoothDragStart ? touch.pos - _dragStartOffset : touch.pos);
        var offset = world - _lastPos;
        _lastPos = world;
        if (offset.x != 0f || offset.y != 0f)
        {
            var local = transform.InverseTransformDirection(offset);
            local = movement switch
            {
                Movement.Horizontal => new Vector3(local.x, 0f, 0f),
                Movement.Vertical => new Vector3(0f, local.y, 0f),
                Movement.Unrestricted => new Vector3(local.x, local.y, 0f),
                _ => new Vector3(local.x * customMovement.x, local.y * customMovement.y, 0f),
            };
            offset = transform.TransformDirection(local);
        }
        _momentum = Vector3.Lerp(_momentum, _momentum + offset * (0.01f * momentumAmount), 0.67f);
        MoveAbsolute(offset);
        var p = panel;
        if (restrictWithinPanel && p != null && p.clipping != UIDrawCall.Clipping.None && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    // A wheel turn glides: at the default factor of 0.25, one notch's glide is about one wheel step.
    const float WheelGlide = 3.5f;

    /// <summary>A wheel turn over the content, in notches; <see cref="scrollWheelFactor"/> multiplies it.</summary>
    public void Scroll(float delta)
    {
        if (!isActiveAndEnabled || scrollWheelFactor == 0f) return;
        DisableSpring();
        _shouldMove |= shouldMove;
        if (MathF.Sign(_scroll) != MathF.Sign(delta)) _scroll = 0f;
        _scroll += delta * scrollWheelFactor * Input.wheelStep * WheelGlide;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.unscaledDeltaTime;
        if (!_shouldMove) return;
        if (_pressed)
        {
            _scroll = 0f;
            UISpring.Dampen(ref _momentum, 9f, dt);
            return;
        }
        if (_momentum.magnitude > 0.0001f || MathF.Abs(_scroll) > 0.0001f)
        {
            if (canMoveVertically && !canMoveHorizontally) _momentum -= transform.TransformDirection(new Vector3(0f, _scroll * 0.05f, 0f));
            else _momentum -= transform.TransformDirection(new Vector3(_scroll * 0.05f, 0f, 0f));
            _scroll = UISpring.Lerp(_scroll, 0f, 20f, dt);
            MoveAbsolute(UISpring.Dampen(ref _momentum, dampenStrength, dt));
            var p = panel;
            if (restrictWithinPanel && p != null && p.clipping != UIDrawCall.Clipping.None)
                RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
            onMomentumMove?.Invoke();
            return;
        }
        _scroll = 0f;
        _momentum = Vector3.zero;
        var sp = GetComponent<SpringPanel>();
        if (sp != null && sp.enabled) return;
        _shouldMove = false;
        onStoppedMoving?.Invoke();
    }

    Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = UICamera.FindCameraForLayer(sceneObject.layer);
        return cam != null ? cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f)) : new Vector3(screen.x, screen.y, 0f);
    }
}

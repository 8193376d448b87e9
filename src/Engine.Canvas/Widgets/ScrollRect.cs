/*
 * Scrolls by changing the content's anchored position, with the limits measured in the viewport's
 * local space. Drag and wheel handlers move the content as events arrive; OnLateFrame does the
 * rest each frame, pulling back, coasting, and sampling the drag's speed for use after release.
 * CalculateOffset gives the correction needed at the edges, and each move goes through
 * SetContentPosition, which holds locked axes and raises onValueChanged. The handlers and the
 * frame step share the dragging flag and the velocity, so the frame step leaves the position alone
 * during a drag.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// Moves its content inside its viewport by dragging and the wheel, with inertia after a drag and,
/// at the edges, no limit, an elastic pull back, or a hard clamp.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    [SavedField("m_Content")] RectTransform? _content;
    [SavedField("m_Viewport")] RectTransform? _viewport;
    Vector2 _velocity;
    /// <summary>
    /// The pointer start is in the viewport's space and the content start is an anchored position,
    /// both taken when a drag begins; the previous position is the one seen at the end of the last
    /// OnLateFrame.
    /// </summary>
    Vector2 _pointerStart, _contentStart, _prevPosition;
    bool _dragging, _hasPrev;
    /// <summary>
    /// State that SmoothDamp carries from frame to frame for each axis of the pull back.
    /// </summary>
    Vector2 _elasticVelocity;

    public RectTransform? content { get => _content != null ? _content : null; set => _content = value; }

    /// <summary>The visible area; the scroll rect's own rectangle when none is set.</summary>
    public RectTransform? viewport { get => _viewport != null ? _viewport : null; set => _viewport = value; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic pull back takes (about).</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Content movement in units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    RectTransform ViewRect
    {
        get
        {
            var v = viewport;
            return v != null ? v : CanvasObjects.RectOf(this);
        }
    }

    public void StopMovement()
    {
        _velocity = Vector2.zero;
        _elasticVelocity = Vector2.zero;
    }

    /// <summary>Content bounds in the viewport's space.</summary>
    Rect ContentBounds()
    {
        // Content must be set; callers check it first. Taking the extremes of the four transformed
        // corners gives an upright box even when the content is rotated or scaled against the
        // view.
        var c = content!;
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var view = ViewRect;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var w in corners)
        {
            var p = view.InverseTransformPoint(w);
            xMin = MathF.Min(xMin, p.x); yMin = MathF.Min(yMin, p.y);
            xMax = MathF.Max(xMax, p.x); yMax = MathF.Max(yMax, p.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>How far the content must move back so that it covers the view (content smaller than the view sits by its pivot).</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta is a move not yet made: the bounds are read where the content is now and
        // shifted by it, so callers can test a position before writing it.
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.zero;
        var view = ViewRect.rect;
        var b = ContentBounds();
        var pivot = content.pivot;
        var offset = Vector2.zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float min = (axis == 0 ? b.xMin : b.yMin) + delta[axis];
            float max = (axis == 0 ? b.xMax : b.yMax) + delta[axis];
            float vMin = axis == 0 ? view.xMin : view.yMin, vMax = axis == 0 ? view.xMax : view.yMax;
            float excess = (vMax - vMin) - (max - min);
            // Content smaller than the view is widened to the view's size around its pivot, so one
            // edge test serves both cases. With a view of 0 to 100 and content at 0 to 60 with
            // pivot 1, the range becomes -40 to 60 and the offset 40, which seats the content at
            // 40 to 100.
            if (excess > 0f)
            {
                min -= excess * pivot[axis];
                max += excess * (1f - pivot[axis]);
            }
            // The sign points back towards the view: with a view of 0 to 100, content at 20 to 220
            // gives -20 and content at -120 to 80 gives 20.
            if (min > vMin) offset[axis] = vMin - min;
            else if (max < vMax) offset[axis] = vMax - max;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the distance shown, which grows ever more slowly
    /// and stays below the view size. In a view of 100, a pull of 100 shows about 35.5.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Locked axes keep their old value, and an unchanged position raises no event. The event is
    /// raised after the write, so listeners get the new normalised position.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        var c = content!;
        var old = c.anchoredPosition;
        if (!horizontal) position.x = old.x;
        if (!vertical) position.y = old.y;
        if (position == old) return;
        c.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Pressing on moving content stops its coasting, even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content == null || !isActiveAndEnabled) return;
        // If the pointer cannot be mapped into the view, the drag does not start and OnDrag
        // ignores the events that follow.
        if (!CanvasGeometry.ScreenPointToLocal(ViewRect, eventData.position, eventData.pressEventCamera, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || content == null) return;
        if (!CanvasGeometry.ScreenPointToLocal(ViewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Measured from the start of the drag instead of added up per event, so the edge
        // corrections below do not build up.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // Brings the position back to the edge; for elastic movement the damped overshoot is then
        // put back on top.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var size = ViewRect.rect.size;
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, size.y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left as last sampled, and OnLateFrame coasts on from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (content == null || !isActiveAndEnabled) return;
        // Notches to units; the sensitivity multiplies that.
        var delta = data.scrollDelta * Input.wheelStep;
        // A positive vertical wheel delta has to lower the content's anchored y.
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel component drives it, so a sideways wheel
            // can scroll a vertical list.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may overshoot here; OnLateFrame pulls it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    protected override void OnLateFrame()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        if (!_dragging && dt > 0f && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // The spring takes over an axis while it is out of bounds and hands its speed to
                // the shared velocity. Within 0.01 of the target it snaps and stops, since damping
                // alone would only creep closer.
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float v = _elasticVelocity[axis];
                    float target = position[axis] + offset[axis];
                    position[axis] = EngineMath.SmoothDamp(position[axis], target, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(position[axis] - target) < 0.01f) { position[axis] = target; v = 0f; }
                    _elasticVelocity[axis] = v;
                    _velocity[axis] = v;
                }
                else if (inertia)
                {
                    // Raising the rate to the frame time makes the decay independent of the frame
                    // rate: at 0.135, a speed of 1000 falls to about 367 after half a second and
                    // 135 after one. Below 1 unit per second it stops.
                    float v = _velocity[axis] * MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else _velocity[axis] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                // Corrects the new position before it is written, and stops the velocity only on
                // the axis that met an edge.
                var o = CalculateOffset(position - content.anchoredPosition);
                position += o;
                if (o.x != 0f) _velocity.x = 0f;
                if (o.y != 0f) _velocity.y = 0f;
            }
            SetContentPosition(position);
        }
        // Blends towards the content's measured speed, by a fifth of the way at a frame time of
        // 0.02. Holding the pointer still lets the velocity fade, so releasing after a pause does
        // not fling the content.
        if (_dragging && inertia && dt > 0f && _hasPrev)
        {
            var v = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, dt * 10f);
        }
        // Recorded outside drags as well, so the first frame of a drag has a position to measure
        // from.
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>0 at the left/bottom end of the travel, 1 at the right/top end; 0 when the content does not exceed the view.</summary>
    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            // Each axis writes on its own, so setting both can raise onValueChanged twice.
            SetNormalized(value.x, 0);
            SetNormalized(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(value, 0); }

    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(value, 1); }

    float Normalized(int axis)
    {
        if (content == null) return 0f;
        var b = ContentBounds();
        var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float travel = bSize - vSize;
        // Without travel there is nothing to divide by: the result is 1 when the content's lower
        // edge lies above the view's, else 0.
        if (travel <= 0f) return bMin > vMin ? 1f : 0f;
        return (vMin - bMin) / travel;
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        var b = ContentBounds();
        var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float travel = bSize - vSize;
        // Inverse of the division in Normalized. For a view of 0 to 100 and content 300 long, 0.25
        // puts the lower edge at -50. The value is not clamped, so one outside 0 to 1 goes past
        // the edge.
        float wanted = vMin - value * travel;
        var pos = content.anchoredPosition;
        pos[axis] += wanted - bMin;
        if (MathF.Abs(pos[axis] - content.anchoredPosition[axis]) < 0.01f) return;
        SetContentPosition(pos);
        _velocity[axis] = 0f;
    }
}

using Orix.Engine;
using Orix.Engine.Toolkit;

// Measuring, stacking and the direction of growth of the table.
public partial class NUIWrapTable
{
    void ViewRect(out Vector2 min, out Vector2 max) => WrapPanelView.Rect(_panel!, _panelToLocal, OnPanelObject, true, out min, out max);

    /// <summary>Takes the view's left and right sides; answers its bottom and top.</summary>
    public Vector2 CheckViewBounds()
    {
        if (panel == null) return Vector2.zero;
        ViewRect(out var min, out var max);
        _viewSide = new Vector2(min.x, max.x);
        return new Vector2(min.y, max.y);
    }

    /// <summary>Chooses the direction in which the window must grow to cover the view, projecting a fling to where it rests.</summary>
    public override void Wrap()
    {
        if (panel == null || _win.itemCount <= 0 || _needReset || _moveDirection != 0) return;
        if (_win.realCount < _win.viewEnd)
        {
            _moveDirection = -1;
            return;
        }
        ViewRect(out var min, out var max);
        int d = Uncovered(min.y, max.y);
        if (d == 0)
        {
            var travel = WrapPanelView.MomentumTravel(scrollView);
            if (travel != Vector3.zero && _trans != null)
            {
                // Where the view will be over the content once the fling rests.
                float shift = _trans.InverseTransformVector(travel).y;
                d = Uncovered(min.y + shift, max.y + shift);
            }
        }
        _moveDirection = d;
    }

    int Uncovered(float bottom, float top)
    {
        if (!_upDirection)
        {
            if (_itemMinY > bottom) return 1;
            if (_itemMaxY < top) return -1;
            return 0;
        }
        if (_itemMaxY < top) return 1;
        if (_itemMinY > bottom) return -1;
        return 0;
    }

    float TargetX(Item r)
    {
        float px = _padding.x;
        return _cellAlign switch
        {
            NUIWrapGrid.Align.Tail => _viewSide.y - px - r.width * 0.5f,
            NUIWrapGrid.Align.Head => _viewSide.x + px + r.width * 0.5f,
            _ => (_viewSide.x + _viewSide.y) * 0.5f,
        };
    }

    /// <summary>Where an item is going: its slide's target while it slides, else its place.</summary>
    static Vector3 Intended(SceneObject go)
    {
        var tween = go.GetComponent<NUIWrapItemTween>();
        return tween != null && tween.enabled ? tween.targetPosition : go.transform.localPosition;
    }

    static void MoveBy(SceneObject go, float dx, float dy, bool smoothly)
    {
        if (dx == 0f && dy == 0f) return;
        NUIWrapItemTween.Position(go, Intended(go) + new Vector3(dx, dy, 0f), smoothly);
    }

    /// <summary>Measures the item of <paramref name="index"/> and stacks it against its shown neighbour.</summary>
    public void CheckPosition(int index)
    {
        var go = _win.GetItem(index);
        if (go == null || _trans == null) return;
        var rec = Record(go);
        var b = UITools.CalculateRelativeWidgetBounds(_trans, go.transform, _inactive);
        rec.width = b.size.x;
        rec.height = b.size.y;
        var edges = CheckViewBounds();
        float py = _padding.y;
        bool after = false, before = false, placed = false;
        int start = _win.viewStart;
        if (index > 0 || _moveDirection != 0)
        {
            for (int i = index - 1; i >= start && !placed; i--)
            {
                if (ShownRecord(i) is not { } prev) continue;
                if (!_upDirection) rec.max = prev.min - py; else rec.min = prev.max + py;
                placed = after = true;
            }
            if (!placed && index == start)
                for (int i = index + 1; i < _win.viewEnd && !placed; i++)
                {
                    if (ShownRecord(i) is not { } next) continue;
                    if (!_upDirection) rec.min = next.max + py; else rec.max = next.min - py;
                    placed = before = true;
                }
        }
        if (!placed)
        {
            // The first data item is placed against the view's edge, unless it is being filled
            // again: the view may have scrolled, and it keeps its own edge then.
            bool keep = _refill && index == 0;
            if (!_upDirection) rec.max = keep ? rec.max : edges.y; else rec.min = keep ? rec.min : edges.x;
            after = index == 0 && _moveDirection == 0;
            // Placed against the view's edge: the edge it was given decides the other.
            before = false;
            if (!_upDirection) rec.min = rec.max - rec.height; else rec.max = rec.min + rec.height;
        }
        else if (after) { if (!_upDirection) rec.min = rec.max - rec.height; else rec.max = rec.min + rec.height; }
        else { if (!_upDirection) rec.max = rec.min + rec.height; else rec.min = rec.max - rec.height; }

        float y = rec.min + rec.height * 0.5f;
        float x = TargetX(rec);
        var centre = b.center;
        MoveBy(go, x - centre.x, y - centre.y, false);
        rec.x = x;
        bool moved = y != rec.y;
        rec.y = y;
        if (moved && after) Restack(index, +1, animateSmoothly);
        else if (moved && before) Restack(index, -1, animateSmoothly);
        UpdateExtent();
    }

    /// <summary>Stacks the shown items after (step +1) or before (step −1) <paramref name="from"/> against it in turn.</summary>
    void Restack(int from, int step, bool smoothly)
    {
        var prev = ShownRecord(from);
        if (prev == null) return;
        float py = _padding.y;
        int start = _win.viewStart, end = _win.viewEnd;
        for (int i = from + step; i >= start && i < end; i += step)
        {
            if (ShownRecord(i) is not { } r) continue;
            bool downwards = (step > 0) != _upDirection;
            if (downwards) { r.max = prev.min - py; r.min = r.max - r.height; }
            else { r.min = prev.max + py; r.max = r.min + r.height; }
            float y = r.min + r.height * 0.5f;
            MoveBy(r.go!, 0f, y - r.y, smoothly);
            r.y = y;
            prev = r;
        }
    }

    void UpdateExtent()
    {
        bool any = false;
        float lo = 0f, hi = 0f;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
        {
            if (ShownRecord(i) is not { } r) continue;
            if (!any) { lo = r.min; hi = r.max; any = true; }
            else { lo = MathF.Min(lo, r.min); hi = MathF.Max(hi, r.max); }
        }
        _itemMinY = lo;
        _itemMaxY = hi;
    }

    /// <summary>Restacks every shown item of the window against the first, re-placing them across when <paramref name="checkX"/>.</summary>
    public void RePosition(bool checkX, bool smoothly)
    {
        if (_win.viewEnd <= 0 || _win.itemCount <= 0) return;
        if (checkX) CheckViewBounds();
        Item? prev = null;
        float py = _padding.y;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
        {
            if (ShownRecord(i) is not { } r) continue;
            float dy = 0f, dx = 0f;
            if (prev != null)
            {
                if (!_upDirection) { r.max = prev.min - py; r.min = r.max - r.height; }
                else { r.min = prev.max + py; r.max = r.min + r.height; }
                float y = r.min + r.height * 0.5f;
                dy = y - r.y;
                r.y = y;
            }
            if (checkX)
            {
                float x = TargetX(r);
                dx = x - r.x;
                r.x = x;
            }
            MoveBy(r.go!, dx, dy, smoothly);
            prev = r;
        }
        UpdateExtent();
        _needConstraint = true;
        Wrap();
    }
}

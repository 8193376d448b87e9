using Orix.Engine;
using Orix.Engine.Toolkit;

// Where the toolkit grid's items go, which window it wants, and how it snaps.
public partial class NUIWrapGrid
{
    /// <summary>Position of data index <paramref name="i"/> in the grid's space.</summary>
    public Vector3 GetItemPosition(int i)
    {
        int n = N;
        float gw = _gridWidth, gh = _gridHeight;
        Vector2 p;
        if (n == 1) p = _isHorizontal ? new Vector2(gw * i, 0f) : new Vector2(0f, -gh * i);
        else
        {
            int line = i / n, column = i % n;
            p = _isHorizontal ? new Vector2(gw * line, -gh * column) : new Vector2(gw * column, -gh * line);
        }
        return new Vector3(_orgin.x + p.x, _orgin.y + p.y, 0f);
    }

    void ViewRect(bool scrolled, out Vector2 min, out Vector2 max) =>
        WrapPanelView.Rect(_panel!, _panelToLocal, OnPanelObject, scrolled, out min, out max);

    void ExpandedView(out Vector2 min, out Vector2 max)
    {
        ViewRect(true, out min, out max);
        var grow = new Vector2(MathF.Abs(_gridWidth), MathF.Abs(_gridHeight));
        min -= grow;
        max += grow;
    }

    /// <summary>Places data index 0 by the alignment against the unscrolled view, then adds the offset.</summary>
    public void ResetOrgin()
    {
        if (panel == null || _orginAlign == Align.None)
        {
            _orgin = _orginOffset;
            return;
        }
        ViewRect(false, out var min, out var max);
        int n = N;
        float gw = _gridWidth, gh = _gridHeight;
        float x, y;
        if (_isHorizontal)
        {
            x = (gw < 0f ? max.x : min.x) + gw * 0.5f;
            y = _orginAlign switch
            {
                Align.Tail => min.y + (n > 1 && gh > 0f ? n - 0.5f : 0.5f) * MathF.Abs(gh),
                Align.Head => max.y - (gh < 0f && n > 1 ? n - 0.5f : 0.5f) * MathF.Abs(gh),
                _ => (min.y + max.y + (n >= 2 ? gh * (n - 1) : 0f)) * 0.5f,
            };
        }
        else
        {
            y = (gh < 0f ? min.y : max.y) - gh * 0.5f;
            x = _orginAlign switch
            {
                Align.Tail => max.x - (gw > 0f && n > 1 ? n - 0.5f : 0.5f) * MathF.Abs(gw),
                Align.Head => min.x + (n > 1 && gw < 0f ? n - 0.5f : 0.5f) * MathF.Abs(gw),
                _ => (min.x + max.x - (n >= 2 ? gw * (n - 1) : 0f)) * 0.5f,
            };
        }
        _orgin = new Vector2(x, y) + _orginOffset;
    }

    /// <summary>Sizes the invisible bounds widget over every data item, so the scroll view sees the whole extent.</summary>
    public void CheckBounds()
    {
        _needCheckBounds = false;
        if (_go == null) return;
        if (_boundWidget == null)
        {
            _boundWidget = UITools.AddChild(_go, BoundsName).AddComponent<UIWidget>();
            _boundWidget.depth = 0;
        }
        float gw = _gridWidth, gh = _gridHeight;
        _boundWidget.pivot = (gw >= 0f, gh >= 0f) switch
        {
            (true, true) => UIPivot.TopLeft,
            (false, true) => UIPivot.TopRight,
            (true, false) => UIPivot.BottomLeft,
            _ => UIPivot.BottomRight,
        };
        var lp = _orgin - new Vector2(gw * 0.5f, -gh * 0.5f) - _orginOffset;
        _boundWidget.transform.localPosition = new Vector3(lp.x, lp.y, 0f);
        int n = N;
        long lines = n == 1 ? _win.realCount : (_win.realCount + n - 1) / n;
        float along = MathF.Abs(_isHorizontal ? gw : gh) * lines, across = MathF.Abs(_isHorizontal ? gh : gw) * n;
        int w = (int)(_isHorizontal ? along : across), h = (int)(_isHorizontal ? across : along);
        _boundWidget.SetDimensions(w, h);
        if (scrollView is { } sv) sv.InvalidateBounds();
    }

    /// <summary>Recomputes the window the view needs from the panel's view, and culls.</summary>
    public override void Wrap()
    {
        if (panel == null || _win.itemCount <= 0 || _needReset || !_win.CanRetarget()) return;
        if (_win.realCount < _win.viewEnd)
        {
            _win.target = _win.realCount;
            return;
        }
        ExpandedView(out var eMinV, out var eMaxV);
        int n = N;
        float eMin = _isHorizontal ? eMinV.x : eMinV.y, eMax = _isHorizontal ? eMaxV.x : eMaxV.y;
        _win.target = WrapGridTarget.Next(_win, n, _isHorizontal, _gridWidth, _gridHeight, _orgin, eMin, eMax);
        if (!_cullItem) return;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
        {
            // An item not yet filled for its index keeps where it stands.
            if (RingItem(i) is not { } item || !_win.Shows(i)) continue;
            var pos = GetItemPosition(i);
            NUIWrapItemTween.Active(item, i < _win.realCount && InView(pos, eMinV, eMaxV), false);
        }
    }

    static bool InView(Vector3 p, Vector2 min, Vector2 max) => p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;

    /// <summary>Whether a grid-space position lies in the view grown by a cell each way (always without a panel).</summary>
    public bool IsVisible(Vector3 pos)
    {
        if (panel == null) return true;
        ExpandedView(out var min, out var max);
        return InView(pos, min, max);
    }

    /// <summary>Signed step along the scroll axis from one line to the next; false when it is about 0.</summary>
    bool Step(out float step)
    {
        step = _isHorizontal ? _gridWidth : -_gridHeight;
        return !EngineMath.Approximately(step, 0f);
    }

    float AxisOf(Vector2 v) => _isHorizontal ? v.x : v.y;

    protected override void CheckAlignIndex()
    {
        if (_win.realCount <= 0 || panel == null || !Step(out float step)) return;
        ViewRect(true, out var min, out var max);
        float centre = AxisOf((min + max) * 0.5f);
        TakeAlignIndex(Math.Clamp(N * Nearest((centre - AxisOf(_orgin)) / step), 0, _win.realCount - 1));
    }

    /// <summary>
    /// Scrolls so that the line of <paramref name="index"/> rests on the view centre (less the align
    /// offset); a negative index snaps to the item nearest where the scroll view's momentum would stop.
    /// </summary>
    public override void AlignItem(int index, bool instant)
    {
        if (!_alignItem && index < 0) return;
        var p = panel;
        if (p == null || _trans == null || !Step(out float step)) return;
        var pt = p.transform;
        Vector3 cw;
        Vector2 size;
        if (p.hasClipping)
        {
            var r = p.baseClipRegion;
            var co = p.clipOffset;
            cw = pt.TransformPoint(new Vector3(r.x + co.x, r.y + co.y, 0f));
            size = new Vector2(r.z, r.w);
        }
        else
        {
            var c = p.worldCorners;
            cw = (c[0] + c[2]) * 0.5f;
            size = pt.InverseTransformVector(c[2] - c[0]);
        }
        var sv = scrollView;
        int n = N;
        if (index < 0 || index >= _win.realCount)
        {
            if (_win.realCount <= 0) return;
            var pos = cw + WrapPanelView.MomentumTravel(sv);
            var q = (Vector2)_trans.InverseTransformPoint(pos);
            index = Math.Clamp(n * Nearest((AxisOf(q) - AxisOf(_orgin)) / step), 0, _win.realCount - 1);
        }
        var cl = (Vector2)_trans.InverseTransformPoint(cw);
        float d = _alignOffset + AxisOf(_orgin) + step * (index / n) - AxisOf(cl);
        var delta = _isHorizontal ? new Vector3(d, 0f, 0f) : new Vector3(0f, d, 0f);
        int half = n * (int)MathF.Ceiling(MathF.Abs(AxisOf(size) * 0.5f / step));

        var deltaPanel = OnPanelObject ? delta : pt.InverseTransformVector(_trans.TransformVector(delta));
        var spring = p.GetComponent<SpringPanel>();
        if (_win.viewEnd == 0 || instant)
        {
            if (sv != null)
            {
                sv.currentMomentum = Vector3.zero;
                sv.DisableSpring();
                sv.MoveRelative(-deltaPanel);
            }
            else
            {
                _trans.localPosition -= delta;
                p.clipOffset += (Vector2)delta;
            }
        }
        else if (spring != null && spring.enabled) SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);
        else if (sv != null && sv.currentMomentum.magnitude > 0.0001f)
        {
            var m = sv.currentMomentum;
            var need = _trans.TransformVector(delta) * (MathF.Log(1f - UISpring.ClampDampen(sv.dampenStrength) * 0.001f) * 16.666666f);
            if (need.magnitude <= 2f * m.magnitude) sv.currentMomentum = need;
            else SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);
        }
        else SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);

        // The window heads for the item at once (its end half a view past it), and works out what
        // the view needs once it arrives there.
        int e = index + half;
        if (e > _win.viewEnd || e < _win.viewEnd - _win.itemCount)
        {
            _win.target = e;
            _win.LookAgain();
        }
    }
}

using Orix.Engine;
using Orix.Engine.Toolkit;

// Where the toolkit grid's items go, which window it wants, and how it snaps.
public partial class NUIWrapGrid
{
    /// <summary>Position of data index <paramref name="i"/> in the grid's space.</summary>
    public Vector3 GetItemPosition(int i)
    {
        int n = N;
        float gw = mGridWidth, gh = mGridHeight;
        Vector2 p;
        if (n == 1) p = mIsHorizontal ? new Vector2(gw * i, 0f) : new Vector2(0f, -gh * i);
        else
        {
            int line = i / n, column = i % n;
            p = mIsHorizontal ? new Vector2(gw * line, -gh * column) : new Vector2(gw * column, -gh * line);
        }
        return new Vector3(mOrgin.x + p.x, mOrgin.y + p.y, 0f);
    }

    void ViewRect(bool scrolled, out Vector2 min, out Vector2 max) =>
        WrapPanelView.Rect(mPanel!, mPanelToLocal, OnPanelObject, scrolled, out min, out max);

    void ExpandedView(out Vector2 min, out Vector2 max)
    {
        ViewRect(true, out min, out max);
        var grow = new Vector2(MathF.Abs(mGridWidth), MathF.Abs(mGridHeight));
        min -= grow;
        max += grow;
    }

    /// <summary>Places data index 0 by the alignment against the unscrolled view, then adds the offset.</summary>
    public void ResetOrgin()
    {
        if (panel == null || mOrginAlign == Align.None)
        {
            mOrgin = mOrginOffset;
            return;
        }
        ViewRect(false, out var min, out var max);
        int n = N;
        float gw = mGridWidth, gh = mGridHeight;
        float x, y;
        if (mIsHorizontal)
        {
            x = (gw < 0f ? max.x : min.x) + gw * 0.5f;
            y = mOrginAlign switch
            {
                Align.Tail => min.y + (n > 1 && gh > 0f ? n - 0.5f : 0.5f) * MathF.Abs(gh),
                Align.Head => max.y - (gh < 0f && n > 1 ? n - 0.5f : 0.5f) * MathF.Abs(gh),
                _ => (min.y + max.y + (n >= 2 ? gh * (n - 1) : 0f)) * 0.5f,
            };
        }
        else
        {
            y = (gh < 0f ? min.y : max.y) - gh * 0.5f;
            x = mOrginAlign switch
            {
                Align.Tail => max.x - (gw > 0f && n > 1 ? n - 0.5f : 0.5f) * MathF.Abs(gw),
                Align.Head => min.x + (n > 1 && gw < 0f ? n - 0.5f : 0.5f) * MathF.Abs(gw),
                _ => (min.x + max.x - (n >= 2 ? gw * (n - 1) : 0f)) * 0.5f,
            };
        }
        mOrgin = new Vector2(x, y) + mOrginOffset;
    }

    /// <summary>Sizes the invisible bounds widget over every data item, so the scroll view sees the whole extent.</summary>
    public void CheckBounds()
    {
        mNeedCheckBounds = false;
        if (mGo == null) return;
        if (mBoundWidget == null)
        {
            mBoundWidget = UITools.AddChild(mGo, BoundsName).AddComponent<UIWidget>();
            mBoundWidget.depth = 0;
        }
        float gw = mGridWidth, gh = mGridHeight;
        mBoundWidget.pivot = (gw >= 0f, gh >= 0f) switch
        {
            (true, true) => UIPivot.TopLeft,
            (false, true) => UIPivot.TopRight,
            (true, false) => UIPivot.BottomLeft,
            _ => UIPivot.BottomRight,
        };
        var lp = mOrgin - new Vector2(gw * 0.5f, -gh * 0.5f) - mOrginOffset;
        mBoundWidget.transform.localPosition = new Vector3(lp.x, lp.y, 0f);
        int n = N;
        long lines = n == 1 ? mWin.realCount : (mWin.realCount + n - 1) / n;
        float along = MathF.Abs(mIsHorizontal ? gw : gh) * lines, across = MathF.Abs(mIsHorizontal ? gh : gw) * n;
        int w = (int)(mIsHorizontal ? along : across), h = (int)(mIsHorizontal ? across : along);
        mBoundWidget.SetDimensions(w, h);
        if (scrollView is { } sv) sv.InvalidateBounds();
    }

    /// <summary>Recomputes the window the view needs from the panel's view, and culls.</summary>
    public override void Wrap()
    {
        if (panel == null || mWin.itemCount <= 0 || mNeedReset || !mWin.CanRetarget()) return;
        if (mWin.realCount < mWin.viewEnd)
        {
            mWin.target = mWin.realCount;
            return;
        }
        ExpandedView(out var eMinV, out var eMaxV);
        int n = N;
        float eMin = mIsHorizontal ? eMinV.x : eMinV.y, eMax = mIsHorizontal ? eMaxV.x : eMaxV.y;
        mWin.target = WrapGridTarget.Next(mWin, n, mIsHorizontal, mGridWidth, mGridHeight, mOrgin, eMin, eMax);
        if (!mCullItem) return;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            // An item not yet filled for its index keeps where it stands.
            if (RingItem(i) is not { } item || !mWin.Shows(i)) continue;
            var pos = GetItemPosition(i);
            NUIWrapItemTween.Active(item, i < mWin.realCount && InView(pos, eMinV, eMaxV), false);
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
        step = mIsHorizontal ? mGridWidth : -mGridHeight;
        return !EngineMath.Approximately(step, 0f);
    }

    float AxisOf(Vector2 v) => mIsHorizontal ? v.x : v.y;

    protected override void CheckAlignIndex()
    {
        if (mWin.realCount <= 0 || panel == null || !Step(out float step)) return;
        ViewRect(true, out var min, out var max);
        float centre = AxisOf((min + max) * 0.5f);
        TakeAlignIndex(Math.Clamp(N * Nearest((centre - AxisOf(mOrgin)) / step), 0, mWin.realCount - 1));
    }

    /// <summary>
    /// Scrolls so that the line of <paramref name="index"/> rests on the view centre (less the align
    /// offset); a negative index snaps to the item nearest where the scroll view's momentum would stop.
    /// </summary>
    public override void AlignItem(int index, bool instant)
    {
        if (!mAlignItem && index < 0) return;
        var p = panel;
        if (p == null || mTrans == null || !Step(out float step)) return;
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
        if (index < 0 || index >= mWin.realCount)
        {
            if (mWin.realCount <= 0) return;
            var pos = cw + WrapPanelView.MomentumTravel(sv);
            var q = (Vector2)mTrans.InverseTransformPoint(pos);
            index = Math.Clamp(n * Nearest((AxisOf(q) - AxisOf(mOrgin)) / step), 0, mWin.realCount - 1);
        }
        var cl = (Vector2)mTrans.InverseTransformPoint(cw);
        float d = mAlignOffset + AxisOf(mOrgin) + step * (index / n) - AxisOf(cl);
        var delta = mIsHorizontal ? new Vector3(d, 0f, 0f) : new Vector3(0f, d, 0f);
        int half = n * (int)MathF.Ceiling(MathF.Abs(AxisOf(size) * 0.5f / step));

        var deltaPanel = OnPanelObject ? delta : pt.InverseTransformVector(mTrans.TransformVector(delta));
        var spring = p.GetComponent<SpringPanel>();
        if (mWin.viewEnd == 0 || instant)
        {
            if (sv != null)
            {
                sv.currentMomentum = Vector3.zero;
                sv.DisableSpring();
                sv.MoveRelative(-deltaPanel);
            }
            else
            {
                mTrans.localPosition -= delta;
                p.clipOffset += (Vector2)delta;
            }
        }
        else if (spring != null && spring.enabled) SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);
        else if (sv != null && sv.currentMomentum.magnitude > 0.0001f)
        {
            var m = sv.currentMomentum;
            var need = mTrans.TransformVector(delta) * (MathF.Log(1f - UISpring.ClampDampen(sv.dampenStrength) * 0.001f) * 16.666666f);
            if (need.magnitude <= 2f * m.magnitude) sv.currentMomentum = need;
            else SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);
        }
        else SpringPanel.Begin(p.sceneObject, pt.localPosition - deltaPanel, 9f);

        // The window heads for the item at once (its end half a view past it), and works out what
        // the view needs once it arrives there.
        int e = index + half;
        if (e > mWin.viewEnd || e < mWin.viewEnd - mWin.itemCount)
        {
            mWin.target = e;
            mWin.LookAgain();
        }
    }
}

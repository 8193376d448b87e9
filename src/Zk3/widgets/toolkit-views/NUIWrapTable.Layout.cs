using Orix.Engine;
using Orix.Engine.Toolkit;

// Measuring, stacking and the direction of growth of the table.
public partial class NUIWrapTable
{
    void ViewRect(out Vector2 min, out Vector2 max) => WrapPanelView.Rect(mPanel!, mPanelToLocal, OnPanelObject, true, out min, out max);

    /// <summary>Takes the view's left and right sides; answers its bottom and top.</summary>
    public Vector2 CheckViewBounds()
    {
        if (panel == null) return Vector2.zero;
        ViewRect(out var min, out var max);
        mViewSide = new Vector2(min.x, max.x);
        return new Vector2(min.y, max.y);
    }

    /// <summary>Chooses the direction in which the window must grow to cover the view, projecting a fling to where it rests.</summary>
    public override void Wrap()
    {
        if (panel == null || mWin.itemCount <= 0 || mNeedReset || mMoveDirection != 0) return;
        if (mWin.realCount < mWin.viewEnd)
        {
            mMoveDirection = -1;
            return;
        }
        ViewRect(out var min, out var max);
        int d = Uncovered(min.y, max.y);
        if (d == 0)
        {
            var travel = WrapPanelView.MomentumTravel(scrollView);
            if (travel != Vector3.zero && mTrans != null)
            {
                // Where the view will be over the content once the fling rests.
                float shift = mTrans.InverseTransformVector(travel).y;
                d = Uncovered(min.y + shift, max.y + shift);
            }
        }
        mMoveDirection = d;
    }

    int Uncovered(float bottom, float top)
    {
        if (!mUpDirection)
        {
            if (mItemMinY > bottom) return 1;
            if (mItemMaxY < top) return -1;
            return 0;
        }
        if (mItemMaxY < top) return 1;
        if (mItemMinY > bottom) return -1;
        return 0;
    }

    float TargetX(Item r)
    {
        float px = mPadding.x;
        return mCellAlign switch
        {
            NUIWrapGrid.Align.Tail => mViewSide.y - px - r.width * 0.5f,
            NUIWrapGrid.Align.Head => mViewSide.x + px + r.width * 0.5f,
            _ => (mViewSide.x + mViewSide.y) * 0.5f,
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
        var go = mWin.GetItem(index);
        if (go == null || mTrans == null) return;
        var rec = Record(go);
        var b = UITools.CalculateRelativeWidgetBounds(mTrans, go.transform, mInactive);
        rec.width = b.size.x;
        rec.height = b.size.y;
        var edges = CheckViewBounds();
        float py = mPadding.y;
        bool after = false, before = false, placed = false;
        int start = mWin.viewStart;
        if (index > 0 || mMoveDirection != 0)
        {
            for (int i = index - 1; i >= start && !placed; i--)
            {
                if (ShownRecord(i) is not { } prev) continue;
                if (!mUpDirection) rec.max = prev.min - py; else rec.min = prev.max + py;
                placed = after = true;
            }
            if (!placed && index == start)
                for (int i = index + 1; i < mWin.viewEnd && !placed; i++)
                {
                    if (ShownRecord(i) is not { } next) continue;
                    if (!mUpDirection) rec.min = next.max + py; else rec.max = next.min - py;
                    placed = before = true;
                }
        }
        if (!placed)
        {
            // The first data item is placed against the view's edge, unless it is being filled
            // again: the view may have scrolled, and it keeps its own edge then.
            bool keep = mRefill && index == 0;
            if (!mUpDirection) rec.max = keep ? rec.max : edges.y; else rec.min = keep ? rec.min : edges.x;
            after = index == 0 && mMoveDirection == 0;
            // Placed against the view's edge: the edge it was given decides the other.
            before = false;
            if (!mUpDirection) rec.min = rec.max - rec.height; else rec.max = rec.min + rec.height;
        }
        else if (after) { if (!mUpDirection) rec.min = rec.max - rec.height; else rec.max = rec.min + rec.height; }
        else { if (!mUpDirection) rec.max = rec.min + rec.height; else rec.min = rec.max - rec.height; }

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
        float py = mPadding.y;
        int start = mWin.viewStart, end = mWin.viewEnd;
        for (int i = from + step; i >= start && i < end; i += step)
        {
            if (ShownRecord(i) is not { } r) continue;
            bool downwards = (step > 0) != mUpDirection;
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
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            if (ShownRecord(i) is not { } r) continue;
            if (!any) { lo = r.min; hi = r.max; any = true; }
            else { lo = MathF.Min(lo, r.min); hi = MathF.Max(hi, r.max); }
        }
        mItemMinY = lo;
        mItemMaxY = hi;
    }

    /// <summary>Restacks every shown item of the window against the first, re-placing them across when <paramref name="checkX"/>.</summary>
    public void RePosition(bool checkX, bool smoothly)
    {
        if (mWin.viewEnd <= 0 || mWin.itemCount <= 0) return;
        if (checkX) CheckViewBounds();
        Item? prev = null;
        float py = mPadding.y;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            if (ShownRecord(i) is not { } r) continue;
            float dy = 0f, dx = 0f;
            if (prev != null)
            {
                if (!mUpDirection) { r.max = prev.min - py; r.min = r.max - r.height; }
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
        mNeedConstraint = true;
        Wrap();
    }
}

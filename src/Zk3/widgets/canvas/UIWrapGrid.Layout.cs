using Orix.Engine;
using Orix.Engine.Canvas;

// Layout, the target window, culling and snapping of the grid.
public partial class UIWrapGrid
{
    static RectTransform? ViewportOf(ScrollRect scroll)
    {
        var v = scroll.viewport;
        return v != null ? v : scroll.transform as RectTransform;
    }

    static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    static float Axis(Vector2 v, bool horizontal) => horizontal ? v.x : v.y;

    static Vector2 WithAxis(Vector2 v, bool horizontal, float value)
    {
        if (horizontal) v.x = value; else v.y = value;
        return v;
    }

    /// <summary>Caches the content's rectangle and the viewport's, carried into the content's space.</summary>
    void UpdateRect()
    {
        if (mUpdateRect || mContent == null || mViewPort == null) return;
        mUpdateRect = true;
        mContentRect = mContent.rect;
        var vr = mViewPort.rect;
        var corner = mContent.InverseTransformPoint(mViewPort.TransformPoint(new Vector3(vr.x, vr.y, 0f)));
        var size = mContent.InverseTransformVector(mViewPort.TransformVector(new Vector3(vr.width, vr.height, 0f)));
        mViewRect = new Rect(corner.x, corner.y, size.x, size.y);
        if (!mGridDyncLineCount) return;
        float cross = mIsHorizontal ? mGridHeight : mGridWidth;
        if (EngineMath.Approximately(cross, 0f)) return;
        int perLine = (int)MathF.Floor((mIsHorizontal ? mViewRect.height : mViewRect.width) / MathF.Abs(cross));
        if (perLine == mGridCountPerLine) return;
        mGridCountPerLine = perLine;
        if (mItemCacheSize < minItemCount)
        {
            mItemCacheSize = minItemCount;
            mNeedReset = true;
        }
        else mNeedUpdateContent = true;
    }

    /// <summary>Where data index <paramref name="i"/> sits, from the content's pivot.</summary>
    public Vector2 GetItemPosition(int i)
    {
        int n = N;
        Vector2 p;
        if (mIsHorizontal) p = n == 1 ? new Vector2(mGridWidth * i, 0f) : new Vector2(mGridWidth * (i / n), -mGridHeight * (i % n));
        else p = n == 1 ? new Vector2(0f, -mGridHeight * i) : new Vector2(mGridWidth * (i % n), -mGridHeight * (i / n));
        return p + mOrgin;
    }

    /// <summary>The view grown by one cell on every side.</summary>
    Rect ExpandedView()
    {
        float gx = MathF.Abs(mGridWidth), gy = MathF.Abs(mGridHeight);
        return Rect.MinMaxRect(mViewRect.xMin - gx, mViewRect.yMin - gy, mViewRect.xMax + gx, mViewRect.yMax + gy);
    }

    public bool IsVisible(Vector2 position)
    {
        UpdateRect();
        var e = ExpandedView();
        return position.x >= e.xMin && position.x <= e.xMax && position.y >= e.yMin && position.y <= e.yMax;
    }

    /// <summary>Pivot, anchors, size and origin of the content for the current settings, then every item in place.</summary>
    void UpdateContent()
    {
        mNeedUpdateContent = false;
        mNeedUpdateBounds = false;
        if (mContent == null) return;
        UpdateRect();
        float gw = mGridWidth, gh = mGridHeight;
        int n = N;
        float lines = MathF.Ceiling(mWin.realCount / (float)n);
        var align = mOrginAlign;
        Vector2 pivot, origin;
        if (mIsHorizontal)
        {
            pivot = new Vector2(gw < 0f ? 1f : 0f, align == Align.Center ? 0.5f : align == Align.Tail ? 0f : 1f);
            float oy = align switch
            {
                Align.Center => gh * (n - 1) / 2f,
                Align.Tail => gh < 0f ? -gh / 2f : gh * (n - 0.5f),
                _ => gh < 0f ? gh * (n - 0.5f) : -gh / 2f,
            };
            origin = new Vector2(gw / 2f, oy);
            mContent.pivot = pivot;
            mContent.anchorMin = new Vector2(pivot.x, 0f);
            mContent.anchorMax = new Vector2(pivot.x, 1f);
            mContent.sizeDelta = new Vector2(MathF.Abs(gw) * lines, 0f);
        }
        else
        {
            pivot = new Vector2(align == Align.Center ? 0.5f : align == Align.Tail ? 1f : 0f, gh < 0f ? 0f : 1f);
            float ox = align switch
            {
                Align.Center => gw * (1 - n) / 2f,
                Align.Tail => gw < 0f ? gw / 2f : gw * (0.5f - n),
                _ => gw >= 0f ? gw / 2f : gw * (0.5f - n),
            };
            origin = new Vector2(ox, -gh / 2f);
            mContent.pivot = pivot;
            mContent.anchorMin = new Vector2(0f, pivot.y);
            mContent.anchorMax = new Vector2(1f, pivot.y);
            mContent.sizeDelta = new Vector2(0f, MathF.Abs(gh) * lines);
        }
        mOrgin = origin + mOrginOffset;
        mContent.anchoredPosition = Vector2.zero;
        mUpdateRect = false;
        UpdateRect();
        var shift = Vector2.zero;
        var v = mViewRect;
        var c = mContentRect;
        if (mIsHorizontal)
        {
            if (align == Align.Head) shift.y = v.yMax - c.yMax;
            else if (align == Align.Center) shift.y = v.center.y - c.center.y;
            else if (align == Align.Tail) shift.y = v.yMin - c.yMin;
        }
        else
        {
            if (align == Align.Head) shift.x = v.xMin - c.xMin;
            else if (align == Align.Center) shift.x = v.center.x - c.center.x;
            else if (align == Align.Tail) shift.x = v.xMax - c.xMax;
        }
        if (shift != Vector2.zero)
        {
            mContent.anchoredPosition += shift;
            mUpdateRect = false;
        }
        RepositonAllItem(false);
    }

    /// <summary>Sizes the content along the axis for the data count.</summary>
    void UpdateBounds()
    {
        mNeedUpdateBounds = false;
        if (mContent == null) return;
        float len = MathF.Abs(AxisCell) * MathF.Ceiling(mWin.realCount / (float)N);
        var size = mIsHorizontal ? new Vector2(len, 0f) : new Vector2(0f, len);
        if (mContent.sizeDelta != size) mContent.sizeDelta = size;
        mUpdateRect = false;
        RepositonAllItem(true);
    }

    /// <summary>Takes viewport and content from the scroll rect and moves the ring's items under the content.</summary>
    void UpdateViewContent()
    {
        if (mScroll == null) return;
        mViewPort = ViewportOf(mScroll);
        mContent = mScroll.content;
        mUpdateRect = false;
        if (mContent == null) return;
        var ring = mWin.ring;
        if (ring != null)
            foreach (var item in ring)
                if (item != null && item.transform.parent != mContent) item.transform.SetParent(mContent, true);
        UpdateContent();
    }

    /// <summary>Moves every window item to its place.</summary>
    void RepositonAllItem(bool instant)
    {
        if (mWin.viewEnd <= 0 || mContent == null || mWin.ring == null) return;
        UpdateRect();
        var pivot = mContent.pivot;
        var size = mContentRect.size;
        bool smoothly = animateSmoothly && !instant;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
            if (RingItem(i) is { } item) UIWrapItemTween.Position(item, GetItemPosition(i), pivot, size, smoothly);
        MarkContentChanged();
    }

    /// <summary>After a reset the content's start edge meets the viewport's.</summary>
    void MeetStartEdge()
    {
        mUpdateRect = false;
        UpdateRect();
        var v = mViewRect;
        var c = mContentRect;
        var ap = mContent!.anchoredPosition;
        if (mIsHorizontal) ap.x += mGridWidth < 0f ? v.xMax - c.xMax : v.xMin - c.xMin;
        else ap.y += mGridHeight < 0f ? v.yMin - c.yMin : v.yMax - c.yMax;
        if (ap != mContent.anchoredPosition) mContent.anchoredPosition = ap;
        mUpdateRect = false;
    }

    /// <summary>Chooses the window the view needs now and culls the items outside the view.</summary>
    void Wrap()
    {
        if (mWin.itemCount <= 0 || mNeedReset || !mWin.CanRetarget()) return;
        if (mWin.realCount < mWin.viewEnd)
        {
            mWin.target = mWin.realCount;
            return;
        }
        UpdateRect();
        var e = ExpandedView();
        int n = N;
        float eMin = mIsHorizontal ? e.xMin : e.yMin, eMax = mIsHorizontal ? e.xMax : e.yMax;
        mWin.target = WrapGridTarget.Next(mWin, n, mIsHorizontal, mGridWidth, mGridHeight, mOrgin, eMin, eMax);
        if (!mCullItem) return;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            // An item not yet filled for its index keeps where it stands.
            if (RingItem(i) is not { } item || !mWin.Shows(i)) continue;
            UIWrapItemTween.Active(item, i < mWin.realCount && IsVisible(GetItemPosition(i)), false);
        }
    }

    /// <summary>The view centre along the axis in cells from the origin (line units); false when the cell size is about 0.</summary>
    bool CentreLines(float centre, out float lines)
    {
        float step = mIsHorizontal ? mGridWidth : -mGridHeight;
        lines = 0f;
        if (EngineMath.Approximately(step, 0f)) return false;
        lines = (centre - Axis(mOrgin, mIsHorizontal)) / step;
        return true;
    }

    protected override void CheckAlignIndex()
    {
        if (mWin.realCount <= 0 || mContent == null) return;
        UpdateRect();
        if (!CentreLines(Axis(mViewRect.center, mIsHorizontal), out float lines)) return;
        TakeAlignIndex(EngineMath.Clamp(N * RoundEven(lines), 0, mWin.realCount - 1));
    }

    /// <summary>How far the content must move back for the item of index t to rest on the align point.</summary>
    float AlignOffset(int t)
    {
        float line = t / N;
        float centre = Axis(mViewRect.center, mIsHorizontal);
        float o = mIsHorizontal
            ? mAlignOffset + mOrgin.x + mGridWidth * line - centre
            : mAlignOffset + mOrgin.y - mGridHeight * line - centre;
        float cLen = mIsHorizontal ? mContentRect.width : mContentRect.height;
        float vLen = mIsHorizontal ? mViewRect.width : mViewRect.height;
        if (cLen > vLen)
        {
            float lo = mIsHorizontal ? mContentRect.xMin - mViewRect.xMin : mContentRect.yMin - mViewRect.yMin;
            float hi = mIsHorizontal ? mContentRect.xMax - mViewRect.xMax : mContentRect.yMax - mViewRect.yMax;
            o = EngineMath.Clamp(o, lo, hi);
        }
        return o;
    }

    /// <summary>Snaps the scroll so that an item comes to rest on the align point.</summary>
    void WrapAlign()
    {
        if (mWin.itemCount <= 0 || mNeedReset || mWin.realCount <= 0 || mScroll == null || mContent == null) return;
        UpdateRect();
        float centre = Axis(mViewRect.center, mIsHorizontal);
        if (!CentreLines(centre, out _)) return;
        var v = mScroll.velocity;
        float va = Axis(v, mIsHorizontal);
        float r = mScroll.decelerationRate;
        int last = mWin.realCount - 1;
        bool alongAxis = mIsHorizontal ? mScroll.horizontal : mScroll.vertical;
        if (alongAxis && mAlignTarget < 0 && r > 0.001f && mScroll.inertia)
        {
            if (r < 1f)
            {
                float lnr = MathF.Log(r);
                float p = MathF.Abs(va) > 1f ? centre + va / lnr : centre;
                CentreLines(p, out float lines);
                int t = N * RoundEven(lines);
                if (mAlignOne)
                {
                    if (Math.Abs(t - mAlignItemIndex) > 1) t = mAlignItemIndex + Math.Sign(t - mAlignItemIndex);
                    mAlignTarget = EngineMath.Clamp(t, 0, last);
                    mScroll.velocity = Vector2.zero;
                }
                else
                {
                    t = EngineMath.Clamp(t, 0, last);
                    float u = AlignOffset(t);
                    if (EngineMath.Approximately(u, 0f))
                    {
                        mAlignTarget = -1;
                        mAlignVelocity = 0f;
                        return;
                    }
                    // The scroll rect stops coasting below 1 unit per second: a landing speed near
                    // that would leave the item short of the align point, so approach it instead.
                    if (MathF.Abs(u * lnr) > 2f)
                    {
                        mScroll.velocity = WithAxis(v, mIsHorizontal, u * lnr);
                        return;
                    }
                }
            }
            else
            {
                float cMin = mIsHorizontal ? mContentRect.xMin : mContentRect.yMin, cMax = mIsHorizontal ? mContentRect.xMax : mContentRect.yMax;
                float vMin = mIsHorizontal ? mViewRect.xMin : mViewRect.yMin, vMax = mIsHorizontal ? mViewRect.xMax : mViewRect.yMax;
                if (vMin > cMin && vMax < cMax && MathF.Abs(va) > 10f) return;
            }
        }
        int target = mAlignTarget;
        if (target < 0)
        {
            CentreLines(centre, out float lines);
            target = EngineMath.Clamp(N * RoundEven(lines), 0, last);
        }
        float h = AlignOffset(target);
        if (EngineMath.Approximately(h, 0f))
        {
            mAlignTarget = -1;
            mAlignVelocity = 0f;
            return;
        }
        var ap = mContent.anchoredPosition;
        float a = Axis(ap, mIsHorizontal);
        float to = MathF.Abs(h) > 1f
            ? EngineMath.SmoothDamp(a, a - h, ref mAlignVelocity, SnapSmoothTime, float.PositiveInfinity, Time.unscaledDeltaTime)
            : a - h;
        mContent.anchoredPosition = WithAxis(ap, mIsHorizontal, to);
    }

    /// <summary>Scrolls so that the item of <paramref name="index"/> rests on the align point, at once or smoothly.</summary>
    public override void AlignItem(int index, bool instant)
    {
        if (mWin.realCount <= 0) return;
        mAlignTarget = EngineMath.Clamp(index, 0, mWin.realCount - 1);
        if (mContent == null || mViewPort == null || mScroll == null) return;
        mScroll.velocity = Vector2.zero;
        if (!instant)
        {
            MarkContentChanged();
            return;
        }
        UpdateRect();
        if (!CentreLines(0f, out _)) return;
        float h = AlignOffset(mAlignTarget);
        var ap = mContent.anchoredPosition;
        mContent.anchoredPosition = WithAxis(ap, mIsHorizontal, Axis(ap, mIsHorizontal) - h);
        mUpdateRect = false;
        mAlignTarget = -1;
        CheckAlignIndex();
    }
}

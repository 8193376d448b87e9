/*
 * Places the items of a sliding index window under a scroll rect's content and brings the scroll
 * to rest on an item. UpdateRect caches the content and viewport rectangles that the other methods
 * measure with. UpdateContent lays everything out anew, while UpdateBounds only adapts the length;
 * both finish by repositioning the window's items. Wrap picks the next window from the view, and
 * WrapAlign moves the content towards an align target, which AlignItem can set in advance. The
 * window state in _win is shared by all these steps.
 */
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

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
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
        // A true _updateRect means the cached rectangles are current. The viewport is held in the
        // content's space, so code that moves or resizes the content has to clear the flag, even
        // though the viewport itself stands still.
        if (_updateRect || _content == null || _viewPort == null) return;
        _updateRect = true;
        _contentRect = _content.rect;
        var vr = _viewPort.rect;
        // The corner is carried over as a point and so picks up the content's position; the size
        // is carried as a vector and picks up only rotation and scale.
        var corner = _content.InverseTransformPoint(_viewPort.TransformPoint(new Vector3(vr.x, vr.y, 0f)));
        var size = _content.InverseTransformVector(_viewPort.TransformVector(new Vector3(vr.width, vr.height, 0f)));
        _viewRect = new Rect(corner.x, corner.y, size.x, size.y);
        if (!_gridDyncLineCount) return;
        float cross = _isHorizontal ? _gridHeight : _gridWidth;
        if (EngineMath.Approximately(cross, 0f)) return;
        // Only whole cells count: a vertical grid with a view 350 wide and cells 100 wide gets 3
        // per line. The check above keeps a cell size near 0 out of the division.
        int perLine = (int)MathF.Floor((_isHorizontal ? _viewRect.height : _viewRect.width) / MathF.Abs(cross));
        if (perLine == _gridCountPerLine) return;
        _gridCountPerLine = perLine;
        // A cache too small for the new line count needs a full reset; otherwise laying out the
        // content again is enough.
        if (_itemCacheSize < minItemCount)
        {
            _itemCacheSize = minItemCount;
            _needReset = true;
        }
        else _needUpdateContent = true;
    }

    /// <summary>Where data index <paramref name="i"/> sits, from the content's pivot.</summary>
    public Vector2 GetItemPosition(int i)
    {
        // The quotient i / n moves along the scroll axis and the remainder across it. With n = 3
        // and cells of 100 by 50, index 7 lies at (100, -100) from the origin in a vertical grid
        // and at (200, -50) in a horizontal one.
        int n = N;
        Vector2 p;
        if (_isHorizontal) p = n == 1 ? new Vector2(_gridWidth * i, 0f) : new Vector2(_gridWidth * (i / n), -_gridHeight * (i % n));
        else p = n == 1 ? new Vector2(0f, -_gridHeight * i) : new Vector2(_gridWidth * (i % n), -_gridHeight * (i / n));
        return p + _orgin;
    }

    /// <summary>The view grown by one cell on every side.</summary>
    Rect ExpandedView()
    {
        float gx = MathF.Abs(_gridWidth), gy = MathF.Abs(_gridHeight);
        return Rect.MinMaxRect(_viewRect.xMin - gx, _viewRect.yMin - gy, _viewRect.xMax + gx, _viewRect.yMax + gy);
    }

    /// <summary>
    /// Takes a position in the content's space, as GetItemPosition returns it. Testing a single
    /// point against the grown view keeps an item that is only partly in view from being culled;
    /// the edges count as inside.
    /// </summary>
    public bool IsVisible(Vector2 position)
    {
        UpdateRect();
        var e = ExpandedView();
        return position.x >= e.xMin && position.x <= e.xMax && position.y >= e.yMin && position.y <= e.yMax;
    }

    /// <summary>Pivot, anchors, size and origin of the content for the current settings, then every item in place.</summary>
    void UpdateContent()
    {
        _needUpdateContent = false;
        _needUpdateBounds = false;
        if (_content == null) return;
        UpdateRect();
        float gw = _gridWidth, gh = _gridHeight;
        int n = N;
        // An incomplete last line still takes a full line: 7 items with n = 3 need 3 lines.
        float lines = MathF.Ceiling(_win.realCount / (float)n);
        var align = _orginAlign;
        Vector2 pivot, origin;
        if (_isHorizontal)
        {
            // Along the axis the pivot sits at the start edge, so the content grows away from it;
            // a negative cell width puts that edge on the right. Across the axis it follows the
            // alignment: top for Head, bottom for Tail.
            pivot = new Vector2(gw < 0f ? 1f : 0f, align == Align.Center ? 0.5f : align == Align.Tail ? 0f : 1f);
            // Puts the centre of the first cell where a line of n cells fits against the pivot.
            // With height 50 and n = 3, Center gives 50 and cells at 50, 0 and -50; Head gives
            // -25, -75 and -125; Tail gives 125, 75 and 25.
            float oy = align switch
            {
                Align.Center => gh * (n - 1) / 2f,
                Align.Tail => gh < 0f ? -gh / 2f : gh * (n - 0.5f),
                _ => gh < 0f ? gh * (n - 0.5f) : -gh / 2f,
            };
            origin = new Vector2(gw / 2f, oy);
            _content.pivot = pivot;
            // The anchors stretch across the axis, so the 0 in the size delta makes the content as
            // high as its parent.
            _content.anchorMin = new Vector2(pivot.x, 0f);
            _content.anchorMax = new Vector2(pivot.x, 1f);
            _content.sizeDelta = new Vector2(MathF.Abs(gw) * lines, 0f);
        }
        else
        {
            pivot = new Vector2(align == Align.Center ? 0.5f : align == Align.Tail ? 1f : 0f, gh < 0f ? 0f : 1f);
            // The same placement for columns: with width 100 and n = 3, Center starts at -100,
            // Head at 50 and Tail at -250, measured from the pivot.
            float ox = align switch
            {
                Align.Center => gw * (1 - n) / 2f,
                Align.Tail => gw < 0f ? gw / 2f : gw * (0.5f - n),
                _ => gw >= 0f ? gw / 2f : gw * (0.5f - n),
            };
            origin = new Vector2(ox, -gh / 2f);
            _content.pivot = pivot;
            _content.anchorMin = new Vector2(0f, pivot.y);
            _content.anchorMax = new Vector2(1f, pivot.y);
            _content.sizeDelta = new Vector2(0f, MathF.Abs(gh) * lines);
        }
        _orgin = origin + _orginOffset;
        // The full layout gives up the scroll position. The rectangles are then measured again,
        // because pivot, size and position have all changed.
        _content.anchoredPosition = Vector2.zero;
        _updateRect = false;
        UpdateRect();
        // Corrects only the cross axis, bringing the content's aligned edge or centre onto the
        // viewport's.
        var shift = Vector2.zero;
        var v = _viewRect;
        var c = _contentRect;
        if (_isHorizontal)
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
            _content.anchoredPosition += shift;
            _updateRect = false;
        }
        RepositonAllItem(false);
    }

    /// <summary>Sizes the content along the axis for the data count.</summary>
    void UpdateBounds()
    {
        _needUpdateBounds = false;
        if (_content == null) return;
        // Ten items with n = 3 and a cell length of 50 need 4 lines, so 200. Unlike UpdateContent,
        // this leaves pivot, anchors and anchored position alone, so the list can change length
        // without returning to its start.
        float len = MathF.Abs(AxisCell) * MathF.Ceiling(_win.realCount / (float)N);
        var size = _isHorizontal ? new Vector2(len, 0f) : new Vector2(0f, len);
        if (_content.sizeDelta != size) _content.sizeDelta = size;
        _updateRect = false;
        RepositonAllItem(true);
    }

    /// <summary>Takes viewport and content from the scroll rect and moves the ring's items under the content.</summary>
    void UpdateViewContent()
    {
        if (_scroll == null) return;
        _viewPort = ViewportOf(_scroll);
        _content = _scroll.content;
        _updateRect = false;
        if (_content == null) return;
        var ring = _win.ring;
        // The ring may not exist yet. Items already there are moved before UpdateContent runs,
        // which then sets their positions for the new content.
        if (ring != null)
            foreach (var item in ring)
                if (item != null && item.transform.parent != _content) item.transform.SetParent(_content, true);
        UpdateContent();
    }

    /// <summary>Moves every window item to its place.</summary>
    void RepositonAllItem(bool instant)
    {
        if (_win.viewEnd <= 0 || _content == null || _win.ring == null) return;
        UpdateRect();
        var pivot = _content.pivot;
        var size = _contentRect.size;
        bool smoothly = animateSmoothly && !instant;
        // The window runs from viewStart up to but not including viewEnd, and an index without a
        // ring item is skipped.
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
            if (RingItem(i) is { } item) UIWrapItemTween.Position(item, GetItemPosition(i), pivot, size, smoothly);
        MarkContentChanged();
    }

    /// <summary>After a reset the content's start edge meets the viewport's.</summary>
    void MeetStartEdge()
    {
        // Needs a non-null content. The start edge is the left or top one, or the opposite one for
        // a negative cell size: with the content's left at 0 and the view's at 40, the content
        // moves right by 40.
        _updateRect = false;
        UpdateRect();
        var v = _viewRect;
        var c = _contentRect;
        var ap = _content!.anchoredPosition;
        if (_isHorizontal) ap.x += _gridWidth < 0f ? v.xMax - c.xMax : v.xMin - c.xMin;
        else ap.y += _gridHeight < 0f ? v.yMin - c.yMin : v.yMax - c.yMax;
        if (ap != _content.anchoredPosition) _content.anchoredPosition = ap;
        _updateRect = false;
    }

    /// <summary>Chooses the window the view needs now and culls the items outside the view.</summary>
    void Wrap()
    {
        if (_win.itemCount <= 0 || _needReset || !_win.CanRetarget()) return;
        // When the data has shrunk below the window's end, the target becomes the data count and
        // the view is not consulted in this call.
        if (_win.realCount < _win.viewEnd)
        {
            _win.target = _win.realCount;
            return;
        }
        UpdateRect();
        var e = ExpandedView();
        int n = N;
        float eMin = _isHorizontal ? e.xMin : e.yMin, eMax = _isHorizontal ? e.xMax : e.yMax;
        _win.target = WrapGridTarget.Next(_win, n, _isHorizontal, _gridWidth, _gridHeight, _orgin, eMin, eMax);
        if (!_cullItem) return;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
        {
            // An item not yet filled for its index keeps where it stands.
            if (RingItem(i) is not { } item || !_win.Shows(i)) continue;
            UIWrapItemTween.Active(item, i < _win.realCount && IsVisible(GetItemPosition(i)), false);
        }
    }

    /// <summary>The view centre along the axis in cells from the origin (line units); false when the cell size is about 0.</summary>
    bool CentreLines(float centre, out float lines)
    {
        // Lines run downwards for a positive cell height, hence the minus. With height 50, origin
        // y -25 and centre -130, the result is (-130 + 25) / -50 = 2.1 lines.
        float step = _isHorizontal ? _gridWidth : -_gridHeight;
        lines = 0f;
        if (EngineMath.Approximately(step, 0f)) return false;
        lines = (centre - Axis(_orgin, _isHorizontal)) / step;
        return true;
    }

    protected override void CheckAlignIndex()
    {
        if (_win.realCount <= 0 || _content == null) return;
        UpdateRect();
        if (!CentreLines(Axis(_viewRect.center, _isHorizontal), out float lines)) return;
        // Picks the first item of the nearest line: 2.1 lines with n = 3 give index 6, cut to the
        // last index when the data ends sooner.
        TakeAlignIndex(EngineMath.Clamp(N * RoundEven(lines), 0, _win.realCount - 1));
    }

    /// <summary>How far the content must move back for the item of index t to rest on the align point.</summary>
    float AlignOffset(int t)
    {
        // The integer division gives all items of one line the same offset.
        float line = t / N;
        float centre = Axis(_viewRect.center, _isHorizontal);
        float o = _isHorizontal
            ? _alignOffset + _orgin.x + _gridWidth * line - centre
            : _alignOffset + _orgin.y - _gridHeight * line - centre;
        float cLen = _isHorizontal ? _contentRect.width : _contentRect.height;
        float vLen = _isHorizontal ? _viewRect.width : _viewRect.height;
        if (cLen > vLen)
        {
            // Keeps the content's edges from being pulled inside the view. With content 0 to 1000
            // and view 300 to 500, the limits are -300 and 500, so an offset of -350 for the first
            // line becomes -300. Content no longer than the view is not limited.
            float lo = _isHorizontal ? _contentRect.xMin - _viewRect.xMin : _contentRect.yMin - _viewRect.yMin;
            float hi = _isHorizontal ? _contentRect.xMax - _viewRect.xMax : _contentRect.yMax - _viewRect.yMax;
            o = EngineMath.Clamp(o, lo, hi);
        }
        return o;
    }

    /// <summary>Snaps the scroll so that an item comes to rest on the align point.</summary>
    void WrapAlign()
    {
        if (_win.itemCount <= 0 || _needReset || _win.realCount <= 0 || _scroll == null || _content == null) return;
        UpdateRect();
        float centre = Axis(_viewRect.center, _isHorizontal);
        // Once the cell size is known not to be about 0, the later calls can ignore the returned
        // flag.
        if (!CentreLines(centre, out _)) return;
        var v = _scroll.velocity;
        float va = Axis(v, _isHorizontal);
        float r = _scroll.decelerationRate;
        int last = _win.realCount - 1;
        bool alongAxis = _isHorizontal ? _scroll.horizontal : _scroll.vertical;
        if (alongAxis && _alignTarget < 0 && r > 0.001f && _scroll.inertia)
        {
            if (r < 1f)
            {
                float lnr = MathF.Log(r);
                // Speed decaying by the factor r per second covers -va / ln r in total. The
                // content moves that far, so the view centre moves the opposite way within it,
                // which gives the plus sign. Speeds up to 1 count as standing still.
                float p = MathF.Abs(va) > 1f ? centre + va / lnr : centre;
                CentreLines(p, out float lines);
                int t = N * RoundEven(lines);
                if (_alignOne)
                {
                    // Limits a swipe to one index from the current one: from item 4, a coast that
                    // would reach 9 goes to 5. The velocity is cleared so that the approach below
                    // takes over.
                    if (Math.Abs(t - _alignItemIndex) > 1) t = _alignItemIndex + Math.Sign(t - _alignItemIndex);
                    _alignTarget = EngineMath.Clamp(t, 0, last);
                    _scroll.velocity = Vector2.zero;
                }
                else
                {
                    t = EngineMath.Clamp(t, 0, last);
                    float u = AlignOffset(t);
                    if (EngineMath.Approximately(u, 0f))
                    {
                        _alignTarget = -1;
                        _alignVelocity = 0f;
                        return;
                    }
                    // The scroll rect stops coasting below 1 unit per second: a landing speed near
                    // that would leave the item short of the align point, so approach it instead.
                    if (MathF.Abs(u * lnr) > 2f)
                    {
                        // The same decay solved for speed: to travel -u in total, the content must
                        // start at u * ln r. The scroll rect's own inertia then carries it to the
                        // item.
                        _scroll.velocity = WithAxis(v, _isHorizontal, u * lnr);
                        return;
                    }
                }
            }
            else
            {
                float cMin = _isHorizontal ? _contentRect.xMin : _contentRect.yMin, cMax = _isHorizontal ? _contentRect.xMax : _contentRect.yMax;
                float vMin = _isHorizontal ? _viewRect.xMin : _viewRect.yMin, vMax = _isHorizontal ? _viewRect.xMax : _viewRect.yMax;
                // At a rate of 1 or more the speed does not decay, so no landing point can be
                // computed. Fast movement with the view strictly inside the content is left alone;
                // otherwise the snap below applies.
                if (vMin > cMin && vMax < cMax && MathF.Abs(va) > 10f) return;
            }
        }
        int target = _alignTarget;
        // Without a requested target, the line nearest the current centre is used.
        if (target < 0)
        {
            CentreLines(centre, out float lines);
            target = EngineMath.Clamp(N * RoundEven(lines), 0, last);
        }
        float h = AlignOffset(target);
        if (EngineMath.Approximately(h, 0f))
        {
            _alignTarget = -1;
            _alignVelocity = 0f;
            return;
        }
        var ap = _content.anchoredPosition;
        float a = Axis(ap, _isHorizontal);
        // The last unit is covered in one step, so the approach ends exactly on the point.
        // Unscaled time keeps it running when the game's time scale is 0.
        float to = MathF.Abs(h) > 1f
            ? EngineMath.SmoothDamp(a, a - h, ref _alignVelocity, SnapSmoothTime, float.PositiveInfinity, Time.unscaledDeltaTime)
            : a - h;
        _content.anchoredPosition = WithAxis(ap, _isHorizontal, to);
    }

    /// <summary>Scrolls so that the item of <paramref name="index"/> rests on the align point, at once or smoothly.</summary>
    public override void AlignItem(int index, bool instant)
    {
        if (_win.realCount <= 0) return;
        // The target is kept even when there is no content yet. A target of 0 or more makes
        // WrapAlign skip its coasting branch and approach this item, which is how the smooth case
        // is carried out.
        _alignTarget = EngineMath.Clamp(index, 0, _win.realCount - 1);
        if (_content == null || _viewPort == null || _scroll == null) return;
        _scroll.velocity = Vector2.zero;
        if (!instant)
        {
            MarkContentChanged();
            return;
        }
        UpdateRect();
        if (!CentreLines(0f, out _)) return;
        float h = AlignOffset(_alignTarget);
        var ap = _content.anchoredPosition;
        _content.anchoredPosition = WithAxis(ap, _isHorizontal, Axis(ap, _isHorizontal) - h);
        // The move made the cached view stale, and CheckAlignIndex has to measure the new centre.
        // Clearing the target below stops WrapAlign from chasing an item already reached.
        _updateRect = false;
        _alignTarget = -1;
        CheckAlignIndex();
    }
}

/*
 * Turns a sprite and its settings into quads for a canvas graphic, and reports layout sizes from
 * the same sprite. Property setters store a value and mark what changed; the geometry follows when
 * the inherited Rebuild reaches OnPopulateMesh, which picks one builder by image type. Simple and
 * filled images work in the aspect-corrected DrawingRect, while sliced and tiled ones pair
 * SliceEdges with SliceUVs, two sets of four matching edges. Drawing, texture and sizes read
 * overrideSprite, which falls back to sprite.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// Draws a sprite: stretched, nine-sliced by its border, tiled, or filled part-way (straight or
/// radial). Without a sprite it draws its rectangle in its colour with the shared default texture.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>
    /// The numbers run clockwise from the bottom left and index the corner array in RadialFrame, so
    /// both must keep the same order.
    /// </summary>
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    /// <summary>
    /// Runs counter-clockwise from the bottom, unlike Origin180, which is why RadialFrame adds 90
    /// degrees a step here and subtracts them there.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    /// <summary>Most vertices one image may build (tiling a huge rectangle with a tiny sprite stops there).</summary>
    public const int MaxVertices = 65000;

    [SavedField("m_Sprite")] protected Sprite? _sprite;
    [SavedField("m_Type")] Type _type = Type.Simple;
    [SavedField("m_PreserveAspect")] bool _preserveAspect;
    [SavedField("m_FillCenter")] bool _fillCenter = true;
    [SavedField("m_FillMethod")] FillMethod _fillMethod = FillMethod.Radial360;
    [SavedField("m_FillAmount")] float _fillAmount = 1f;
    [SavedField("m_FillClockwise")] bool _fillClockwise = true;
    [SavedField("m_FillOrigin")] int _fillOrigin;
    Sprite? _overrideSprite;

    public Sprite? sprite
    {
        get => _sprite != null ? _sprite : null;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            // A new sprite can change size, UVs and texture, so layout, vertices and material are
            // marked, not the vertices alone.
            SetAllDirty();
        }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's swapped state).</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite != null ? _overrideSprite : sprite;
        set
        {
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    public Type type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }

    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }

    public bool fillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        // The origin is reset because its number means something else under each method: 1 is
        // Right for Horizontal but Top for Vertical. Set the method first, then the origin.
        set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    }

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN becomes 0 here; it would otherwise never equal the stored value and would slip
            // past the zero test in AddFilled.
            float v = float.IsNaN(value) ? 0f : EngineMath.Clamp01(value);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Where the fill starts: one of the origin enums of <see cref="fillMethod"/>, as an int.</summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value & 3; SetVerticesDirty(); } } }

    public bool hasBorder
    {
        get
        {
            var s = overrideSprite;
            return s != null && s.border.sqrMagnitude > 0f;
        }
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's own over the canvas reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = overrideSprite;
            float sp = s != null ? s.pixelsPerUnit : 100f;
            // A sprite of 200 pixels per unit on a canvas reference of 100 gives 2, so 64 sprite
            // pixels cover 32 units.
            return sp / referencePixelsPerUnit;
        }
    }

    public override Texture mainTexture
    {
        get
        {
            var s = overrideSprite;
            if (s != null) return s.texture;
            return base.mainTexture;
        }
    }

    public override void SetNativeSize()
    {
        var s = overrideSprite;
        if (s == null) return;
        var rt = rectTransform;
        // With the anchors collapsed to one point, sizeDelta is the full size instead of a
        // difference from the anchored span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / pixelsPerUnit, s.rect.height / pixelsPerUnit);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = overrideSprite;
        if (s == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (_type)
        {
            // A sliced image whose sprite has no border falls through to the default and becomes
            // one quad, so preserveAspect then applies to it.
            case Type.Sliced when hasBorder: AddSliced(vh, s); break;
            case Type.Tiled: AddTiled(vh, s); break;
            case Type.Filled: AddFilled(vh, s); break;
            default: AddSimple(vh, s); break;
        }
    }

    /// <summary>The rectangle to draw in, shrunk to the sprite's aspect about the pivot when asked.</summary>
    Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A 200 by 100 sprite in a 100 by 100 rect has ratio 2 against 1, so the height becomes 50
        // and a pivot of 0.5 moves y by 25. The shift comes first because it needs the old height.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.x;
            r.width = w;
        }
        return r;
    }

    void AddSimple(VertexHelper vh, Sprite s)
    {
        var r = DrawingRect(s);
        var uv = s.outerUV;
        vh.AddQuad(r.min, r.max, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w), color);
    }

    /// <summary>Edge positions of the nine cells: borders in canvas units, shrunk when they do not fit.</summary>
    (float[] xs, float[] ys) SliceEdges(Sprite s, Rect r)
    {
        var b = s.border / pixelsPerUnit;
        float l = b.x, bottom = b.y, right = b.z, top = b.w;
        // Borders of 20 and 40 in a width of 30 give k = 0.5 and shrink to 10 and 20, leaving the
        // middle column empty. Without this the inner edges would cross.
        if (l + right > r.width && l + right > 0f) { float k = r.width / (l + right); l *= k; right *= k; }
        if (bottom + top > r.height && bottom + top > 0f) { float k = r.height / (bottom + top); bottom *= k; top *= k; }
        return (new[] { r.xMin, r.xMin + l, r.xMax - right, r.xMax }, new[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax });
    }

    static (float[] us, float[] vs) SliceUVs(Sprite s)
    {
        // x and y hold the lower UV corner, z and w the upper; each entry belongs to the same
        // index in SliceEdges.
        var o = s.outerUV;
        var i = s.innerUV;
        return (new[] { o.x, i.x, i.z, o.z }, new[] { o.y, i.y, i.w, o.w });
    }

    void AddSliced(VertexHelper vh, Sprite s)
    {
        var (xs, ys) = SliceEdges(s, GetPixelAdjustedRect());
        var (us, vs) = SliceUVs(s);
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1) continue;
            if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
            vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
        }
    }

    /// <summary>
    /// Borders as in a sliced image; the middle repeats at the sprite's inner size, the edges repeat
    /// along their length, and the last tile in each direction is cut (with its UVs).
    /// </summary>
    void AddTiled(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var (xs, ys) = SliceEdges(s, r);
        var (us, vs) = SliceUVs(s);
        var b = s.border;
        float tw = (s.rect.width - b.x - b.z) / pixelsPerUnit;
        float th = (s.rect.height - b.y - b.w) / pixelsPerUnit;
        // Borders that use up the sprite leave no middle to repeat, and a zero step would keep the
        // loops in Tile from advancing, so the sprite is drawn once.
        if (tw <= 0f || th <= 0f) { AddSimple(vh, s); return; }

        // Keep the vertex count bounded: grow the tiles rather than build without limit.
        float cols = MathF.Ceiling(MathF.Max(0f, xs[2] - xs[1]) / tw), rows = MathF.Ceiling(MathF.Max(0f, ys[2] - ys[1]) / th);
        float quads = cols * rows + 2f * (cols + rows) + 4f;
        if (quads * 4f > MaxVertices)
        {
            // The square root fits because the tile count falls with both sides; the extra 1
            // leaves room for cut tiles. 200 by 200 tiles need 163216 vertices, so grow is about
            // 2.58 and 78 by 78 tiles remain.
            float grow = MathF.Sqrt(quads * 4f / MaxVertices) + 1f;
            tw *= grow;
            th *= grow;
            EngineLog.LogWarning($"Image '{name}': tiling needs too many vertices; tiles drawn {grow:0.#} times larger.", this);
        }

        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1) continue;
            // An infinite step makes Tile draw a single quad across that direction, so corners
            // stay whole and borders keep their thickness.
            float stepX = x == 1 ? tw : float.PositiveInfinity;
            float stepY = y == 1 ? th : float.PositiveInfinity;
            Tile(vh, xs[x], xs[x + 1], ys[y], ys[y + 1], stepX, stepY, us[x], us[x + 1], vs[y], vs[y + 1]);
        }
    }

    void Tile(VertexHelper vh, float x0, float x1, float y0, float y1, float tw, float th, float u0, float u1, float v0, float v1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        // The small tolerance stops rounding in the running sum from adding a sliver of a tile at
        // the far edge.
        for (float y = y0; y < y1 - 1e-4f; y += th)
        {
            float yEnd = MathF.Min(y + th, y1);
            float vEnd = float.IsInfinity(th) ? v1 : v0 + (v1 - v0) * (yEnd - y) / th;
            for (float x = x0; x < x1 - 1e-4f; x += tw)
            {
                float xEnd = MathF.Min(x + tw, x1);
                // A width of 25 with tiles of 10 ends in a tile from 20 to 25 whose UV stops
                // halfway. With an infinite step the division would give 0 and collapse the UVs
                // onto u0.
                float uEnd = float.IsInfinity(tw) ? u1 : u0 + (u1 - u0) * (xEnd - x) / tw;
                vh.AddQuad(new Vector2(x, y), new Vector2(xEnd, yEnd), new Vector2(u0, v0), new Vector2(uEnd, vEnd), color);
                // A second limit for shapes that larger tiles don't bring low enough, such as a
                // very long strip one tile high; the rest of the cell stays undrawn.
                if (vh.currentVertCount >= MaxVertices) return;
            }
        }
    }

    void AddFilled(VertexHelper vh, Sprite s)
    {
        if (_fillAmount <= 0f) return;
        var r = DrawingRect(s);
        var uv = s.outerUV;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The UVs are cut by the same fraction as the quad, so the sprite is uncovered
                // rather than squeezed. At 0.25 a rect 200 wide shows 50 units with a quarter of
                // the UV width.
                float w = r.width * _fillAmount, du = (uv.z - uv.x) * _fillAmount;
                if (_fillOrigin == (int)OriginHorizontal.Right)
                    vh.AddQuad(new Vector2(r.xMax - w, r.yMin), r.max, new Vector2(uv.z - du, uv.y), new Vector2(uv.z, uv.w), color);
                else
                    vh.AddQuad(r.min, new Vector2(r.xMin + w, r.yMax), new Vector2(uv.x, uv.y), new Vector2(uv.x + du, uv.w), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * _fillAmount, dv = (uv.w - uv.y) * _fillAmount;
                if (_fillOrigin == (int)OriginVertical.Top)
                    vh.AddQuad(new Vector2(r.xMin, r.yMax - h), r.max, new Vector2(uv.x, uv.w - dv), new Vector2(uv.z, uv.w), color);
                else
                    vh.AddQuad(r.min, new Vector2(r.xMax, r.yMin + h), new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.y + dv), color);
                break;
            }
            default:
            {
                var (centre, start, span) = RadialFrame(r);
                float sweep = span * _fillAmount;
                // A negative sweep runs clockwise. The other direction starts at the clockwise end
                // and comes back: Radial90 from the bottom left at 0.5 covers 90 down to 45
                // degrees, or 0 up to 45.
                if (_fillClockwise) ImageFill.AddSector(vh, r, uv, centre, start, -sweep, color);
                else ImageFill.AddSector(vh, r, uv, centre, start - span, sweep, color);
                break;
            }
        }
    }

    /// <summary>The turning point, the clockwise start direction (degrees, 0 = +x, counter-clockwise positive) and the span of a radial fill.</summary>
    (Vector2 centre, float start, float span) RadialFrame(Rect r)
    {
        // The mask keeps the array index within 0 to 3 even if the field was filled without the
        // fillOrigin setter.
        int o = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                var corners = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
                // Each start points along the rectangle's side that a clockwise sweep meets first:
                // bottom left starts upwards at 90, top left to the right at 0, top right
                // downwards at -90.
                return (corners[o], 90f - 90f * o, 90f);
            }
            case FillMethod.Radial180:
            {
                var mids = new[] { new Vector2(r.center.x, r.yMin), new Vector2(r.xMin, r.center.y), new Vector2(r.center.x, r.yMax), new Vector2(r.xMax, r.center.y) };
                return (mids[o], 180f - 90f * o, 180f);
            }
            default:
                return (r.center, -90f + 90f * o, 360f);
        }
    }

    /// <summary>
    /// Nothing is gathered in the layout passes, since the size properties below work out their
    /// values on each read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// The width of both side borders together; in anything narrower SliceEdges has to shrink them.
    /// </summary>
    public virtual float minWidth => _type is Type.Sliced or Type.Tiled && overrideSprite is { } s ? (s.border.x + s.border.z) / pixelsPerUnit : 0f;

    public virtual float preferredWidth => overrideSprite is { } s && s != null ? s.rect.width / pixelsPerUnit : 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => _type is Type.Sliced or Type.Tiled && overrideSprite is { } s ? (s.border.y + s.border.w) / pixelsPerUnit : 0f;

    public virtual float preferredHeight => overrideSprite is { } s && s != null ? s.rect.height / pixelsPerUnit : 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}

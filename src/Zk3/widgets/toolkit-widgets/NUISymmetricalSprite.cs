/*
 * Fills one half of its area with the sprite and the other with the same sprite, its texture
 * coordinates reversed along the split axis. The sprite property finds the atlas record on first
 * use and caches it until the atlas or name changes or MarkAsChanged runs. drawingDimensions takes
 * the sprite's padding off the widget's rectangle, and OnFill splits what remains at its middle.
 * MakePixelPerfect sizes the widget for two copies.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Draws one atlas sprite twice, side by side (or one above the other), the second copy mirrored,
/// with an optional gap strip stretched from the sprite's inner edge between them.
/// </summary>
public class NUISymmetricalSprite : UIWidget
{
    [SavedField("mAtlas")] Orix.Engine.Toolkit.UIAtlas? _atlas;
    [SavedField("mSpriteName")] string _spriteName = "";
    [SavedField("mVertical")] bool _vertical;
    [SavedField("mGap")] float _gap;
    UISpriteData? _sprite;

    public Orix.Engine.Toolkit.UIAtlas? atlas
    {
        get => _atlas != null ? _atlas : null;
        set
        {
            if (_atlas == value) return;
            RemoveFromPanel();
            _atlas = value;
            _sprite = null;
            mChanged = true;
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set { value ??= ""; if (_spriteName != value) { _spriteName = value; _sprite = null; mChanged = true; } }
    }

    public bool isVertical
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; mChanged = true; } }
    }

    public float gap
    {
        get => _gap;
        set { if (_gap != value) { _gap = value; mChanged = true; } }
    }

    public UISpriteData? sprite
    {
        get
        {
            if (string.IsNullOrEmpty(_spriteName)) return null;
            // Only a successful lookup is cached; a name that the atlas lacks is looked up again
            // on each read.
            if (_sprite != null || _atlas == null) return _sprite;
            return _sprite = _atlas.GetSprite(_spriteName);
        }
    }

    public float pixelSize => _atlas != null ? _atlas.pixelSize : 1f;

    public override Material? material
    {
        get => _material != null ? _material : _atlas != null ? _atlas.spriteMaterial : null;
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get => _atlas != null && _atlas.spriteMaterial != null ? _atlas.spriteMaterial.mainTexture : null;
        set => base.mainTexture = value;
    }

    public override bool premultipliedAlpha => _atlas != null && _atlas.premultipliedAlpha;

    public override void MarkAsChanged()
    {
        // The record is dropped so that the next read takes the atlas's current data for the same
        // name.
        _sprite = null;
        base.MarkAsChanged();
    }

    public override void MakePixelPerfect()
    {
        var sp = sprite;
        if (sp == null) return;
        base.MakePixelPerfect();
        // Without a texture the size stays as the base method left it.
        if (mainTexture == null) return;
        int w = (int)MathF.Round(pixelSize * (sp.width + sp.paddingLeft + sp.paddingRight), MidpointRounding.ToEven);
        int h = (int)MathF.Round(pixelSize * (sp.height + sp.paddingTop + sp.paddingBottom), MidpointRounding.ToEven);
        // Doubling already makes the split axis even, so only the other one needs raising: 61 by
        // 33 becomes 122 by 34 side by side, or 62 by 66 when vertical.
        if (_vertical) { width = (w & 1) == 1 ? w + 1 : w; height = 2 * h; }
        else { width = 2 * w; height = (h & 1) == 1 ? h + 1 : h; }
    }

    public override Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float W = _width, H = _height;
            float x0 = -p.x * W, y0 = -p.y * H, x1 = x0 + W, y1 = y0 + H;
            var sp = sprite;
            if (sp != null)
            {
                float pl = sp.paddingLeft, pr = sp.paddingRight, pt = sp.paddingTop, pb = sp.paddingBottom;
                // The padded size counts two copies along the split axis. Side by side, a sprite
                // 40 wide with 5 of padding at each end gives pw 100; in a widget 200 wide sx is
                // 2, and a centred pivot puts the edges at -90 and 90.
                float ph = (pt + sp.height + pb) * (_vertical ? 2 : 1);
                float pw = (pr + sp.width + pl) * (_vertical ? 1 : 2);
                float sx = 1f, sy = 1f;
                // A record of zero size keeps the scale at 1 instead of dividing by zero.
                if (ph > 0f && pw > 0f)
                {
                    // An odd size takes one more unit of padding at the right or top, after the
                    // scale's divisor has been computed.
                    if (((int)pw & 1) == 1) pr += 1f;
                    if (((int)ph & 1) == 1) pt += 1f;
                    sx = W / pw;
                    sy = H / ph;
                }
                x0 = -p.x * W + pl * sx;
                y0 = -p.y * H + pb * sy;
                x1 = W - p.x * W - pr * sx;
                y1 = H - p.y * H - pt * sy;
            }
            return ApplyDrawRegion(new Vector4(x0, y0, x1, y1));
        }
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        var sp = sprite;
        if (tex == null || sp == null) return;
        var r = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
        float uMin = r.xMin, vMin = r.yMin, uMax = r.xMax, vMax = r.yMax;
        var d = drawingDimensions;
        float x0 = d.x, y0 = d.y, x1 = d.z, y1 = d.w;
        var c = _color;
        // finalAlpha replaces the colour's own alpha here; it does not multiply it.
        c.a = finalAlpha;
        Color32 col = c;
        // The lists may already hold other vertices, so the post-fill step is told where this
        // widget's begin.
        int start = verts.Count;
        if (_vertical)
        {
            float m = (y0 + y1) * 0.5f;
            // A gap of zero or less adds no strip. The strip samples a thin band just inside the
            // sprite's top edge: with a height of 100 it runs from vMax - 0.015 to vMax - 0.005.
            if (_gap > 0f)
            {
                float h = _height;
                Quad(verts, uvs, cols, col, x0, m - _gap / 2, x1, m + _gap / 2,
                    new(uMin, vMax - 1.5f / h), new(uMin, vMax - 0.5f / h), new(uMax, vMax - 0.5f / h), new(uMax, vMax - 1.5f / h));
            }
            // Both halves have vMax at the middle, so the sprite's top edge forms the seam and the
            // upper copy is upside down.
            Quad(verts, uvs, cols, col, x0, y0, x1, m, new(uMin, vMin), new(uMin, vMax), new(uMax, vMax), new(uMax, vMin));
            Quad(verts, uvs, cols, col, x0, m, x1, y1, new(uMin, vMax), new(uMin, vMin), new(uMax, vMin), new(uMax, vMax));
        }
        else
        {
            float m = (x0 + x1) * 0.5f;
            if (_gap > 0f)
            {
                float w = _width;
                Quad(verts, uvs, cols, col, m - _gap / 2, y0, m + _gap / 2, y1,
                    new(uMax - 1.5f / w, vMin), new(uMax - 1.5f / w, vMax), new(uMax - 0.5f / w, vMax), new(uMax - 0.5f / w, vMin));
            }
            // Here u rises from uMin to uMax at the middle and falls back to uMin, so the sprite's
            // right edge forms the seam.
            Quad(verts, uvs, cols, col, x0, y0, m, y1, new(uMin, vMin), new(uMin, vMax), new(uMax, vMax), new(uMax, vMin));
            Quad(verts, uvs, cols, col, m, y0, x1, y1, new(uMax, vMin), new(uMax, vMax), new(uMin, vMax), new(uMin, vMin));
        }
        CallPostFill(start, verts, uvs, cols);
    }

    /// <summary>
    /// The four texture coordinates must come in the order of the corners: bottom-left, top-left,
    /// top-right, bottom-right.
    /// </summary>
    static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Color32 c, float x0, float y0, float x1, float y1, Vector2 a, Vector2 b, Vector2 e, Vector2 f)
    {
        verts.Add(new Vector3(x0, y0, 0f)); verts.Add(new Vector3(x0, y1, 0f)); verts.Add(new Vector3(x1, y1, 0f)); verts.Add(new Vector3(x1, y0, 0f));
        uvs.Add(a); uvs.Add(b); uvs.Add(e); uvs.Add(f);
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
    }
}

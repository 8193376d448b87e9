namespace Orix.Engine.Toolkit;

/// <summary>
/// A widget drawn from a rectangle of a texture: simple, sliced (nine parts from the border),
/// tiled or filled (horizontal, vertical or radial).
/// </summary>
public abstract class UIBasicSprite : UIWidget
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3, Advanced = 4 }

    public enum FillDirection { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    /// <summary>Vertices one widget may produce; keeps bad sizes from exhausting memory.</summary>
    public const int MaxVertices = 65000;

    [SavedField("mType")] protected Type _type = Type.Simple;
    [SavedField("mFillDirection")] protected FillDirection _fillDirection = FillDirection.Radial360;
    [SavedField("mFillAmount")] protected float _fillAmount = 1f;
    [SavedField("mInvert")] protected bool _invert;
    [SavedField("mFillCenter")] protected bool _fillCenter = true;

    public Type type
    {
        get => _type;
        set { if (_type != value) { _type = value; MarkAsChanged(); } }
    }

    public FillDirection fillDirection
    {
        get => _fillDirection;
        set { if (_fillDirection != value) { _fillDirection = value; MarkAsChanged(); } }
    }

    public float fillAmount
    {
        get => _fillAmount;
        set { float v = EngineMath.Clamp01(value); if (_fillAmount != v) { _fillAmount = v; MarkAsChanged(); } }
    }

    public bool invert
    {
        get => _invert;
        set { if (_invert != value) { _invert = value; MarkAsChanged(); } }
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; MarkAsChanged(); } }
    }

    /// <summary>Border in local units (left, bottom, right, top).</summary>
    public virtual Vector4 border => Vector4.zero;

    /// <summary>Local units per texel.</summary>
    public virtual float pixelSize => 1f;

    /// <summary>
    /// The stock fill with an outer and an inner rectangle in texture coordinates (the inner one is
    /// the outer inset by the border), as the widget's type says.
    /// </summary>
    protected void Fill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Rect outer, Rect inner)
    {
        var col = DrawingColor();
        var v = drawingDimensions;
        switch (_type)
        {
            case Type.Sliced: SpriteFill.Sliced(verts, uvs, cols, v, SlicedBorder(v), outer, inner, col, _fillCenter); break;
            case Type.Tiled: SpriteFill.Tiled(verts, uvs, cols, v, outer, inner, TileSize(outer, inner), col); break;
            case Type.Filled: SpriteFill.Filled(verts, uvs, cols, v, outer, _fillDirection, _fillAmount, _invert, col); break;
            default: SpriteFill.Simple(verts, uvs, cols, v, outer, col); break;
        }
    }

    /// <summary>The border, shrunk in proportion when the widget is smaller than its two borders.</summary>
    Vector4 SlicedBorder(Vector4 v)
    {
        var b = border;
        float w = v.z - v.x, h = v.w - v.y;
        if (b.x + b.z > w && b.x + b.z > 0f) { float f = w / (b.x + b.z); b.x *= f; b.z *= f; }
        if (b.y + b.w > h && b.y + b.w > 0f) { float f = h / (b.y + b.w); b.y *= f; b.w *= f; }
        return b;
    }

    /// <summary>A tile is the inner rectangle's size in texels, in local units.</summary>
    Vector2 TileSize(Rect outer, Rect inner)
    {
        var tex = mainTexture;
        float tw = tex != null ? tex.width : 1f, th = tex != null ? tex.height : 1f;
        return new Vector2(inner.width * tw * pixelSize, inner.height * th * pixelSize);
    }
}

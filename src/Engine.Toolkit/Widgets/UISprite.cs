/*
 * Draws one named atlas record as a widget, taking material, texture, shader and pixel size from
 * the atlas. The record is looked up on demand by GetAtlasSprite and cached; the atlas and name
 * setters drop the cache and mark the widget changed. OnFill turns the record into texture
 * rectangles and hands them to the inherited Fill, which reads border and drawingDimensions back
 * from here.
 */
namespace Orix.Engine.Toolkit;

/// <summary>A widget drawn from a named sprite of an atlas.</summary>
public class UISprite : UIBasicSprite
{
    [SavedField("mAtlas")] UIAtlas? _atlas;
    [SavedField("mSpriteName")] string _spriteName = "";
    UISpriteData? _sprite;

    public UIAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            // Order matters: RemoveFromPanel runs while material still answers from the old atlas,
            // CreatePanel once it answers from the new one.
            RemoveFromPanel();
            _atlas = value;
            _sprite = null;
            MarkAsChanged();
            CreatePanel();
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (_spriteName == value) return;
            _spriteName = value;
            _sprite = null;
            MarkAsChanged();
        }
    }

    public bool isValid => GetAtlasSprite() != null;

    public UISpriteData? GetAtlasSprite()
    {
        if (_atlas == null) return null;
        // A failed lookup leaves null and is tried again on the next call, so a sprite added to
        // the atlas later is found.
        if (_sprite is null || _sprite.name != _spriteName) _sprite = _atlas.GetSprite(_spriteName);
        return _sprite;
    }

    public override Material? material
    {
        // Reading this can create the atlas's material, because spriteMaterial resolves a named
        // texture on demand.
        get => _atlas != null ? _atlas.spriteMaterial : _material;
        set => throw new NotSupportedException("A sprite draws with its atlas's material");
    }

    public override Texture? mainTexture
    {
        get { var m = material; return m != null ? m.mainTexture : null; }
        set => throw new NotSupportedException("A sprite draws with its atlas's texture");
    }

    public override Shader? shader
    {
        get { var m = material; return m != null ? m.shader : null; }
        set => throw new NotSupportedException("A sprite draws with its atlas's shader");
    }

    public override bool premultipliedAlpha => _atlas != null && _atlas.premultipliedAlpha;

    public override float pixelSize => _atlas != null ? _atlas.pixelSize : 1f;

    public override Vector4 border
    {
        get
        {
            var s = GetAtlasSprite();
            if (s is null) return Vector4.zero;
            float p = pixelSize;
            // Record borders are in texels; a left border of 8 at pixel size 0.5 is 4 local units.
            return new Vector4(s.borderLeft * p, s.borderBottom * p, s.borderRight * p, s.borderTop * p);
        }
    }

    public override int minWidth
    {
        get
        {
            // Leaves room for both side borders, rounded up: 4.5 and 4.6 need a width of 10.
            if (_type is Type.Sliced or Type.Advanced) { var b = border; return Math.Max(base.minWidth, (int)MathF.Ceiling(b.x + b.z)); }
            return base.minWidth;
        }
    }

    public override int minHeight
    {
        get
        {
            if (_type is Type.Sliced or Type.Advanced) { var b = border; return Math.Max(base.minHeight, (int)MathF.Ceiling(b.y + b.w)); }
            return base.minHeight;
        }
    }

    /// <summary>Sized to the sprite's texels (with padding) times the atlas's pixel size.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var s = GetAtlasSprite();
        // Sliced and tiled sprites are meant to stretch, so they keep the size the base call left.
        if (s is null || _type is Type.Sliced or Type.Tiled) return;
        float p = pixelSize;
        // MathF.Round takes halves to the even number: 30 texels plus 3 of padding at 0.5 is 16.5,
        // which gives 16.
        width = Math.Max(2, (int)MathF.Round((s.width + s.paddingLeft + s.paddingRight) * p));
        height = Math.Max(2, (int)MathF.Round((s.height + s.paddingTop + s.paddingBottom) * p));
    }

    /// <summary>The drawn rectangle without the trimmed padding.</summary>
    public override Vector4 drawingDimensions
    {
        get
        {
            var v = base.drawingDimensions;
            var s = GetAtlasSprite();
            if (s is null || !s.hasPadding || _type is Type.Tiled) return v;
            float fw = s.width + s.paddingLeft + s.paddingRight, fh = s.height + s.paddingTop + s.paddingBottom;
            if (fw <= 0f || fh <= 0f) return v;
            float w = v.z - v.x, h = v.w - v.y;
            // Padding takes its share of the widget's size, not a fixed length: 40 texels with 5
            // of padding on each side, drawn 100 wide from 0, span 10 to 90.
            return new Vector4(v.x + w * s.paddingLeft / fw, v.y + h * s.paddingBottom / fh,
                v.z - w * s.paddingRight / fw, v.w - h * s.paddingTop / fh);
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        var s = GetAtlasSprite();
        if (tex == null || s is null) return;
        var outer = new Rect(s.x, s.y, s.width, s.height);
        // Record rows count from the top, so the inner rectangle starts borderTop after s.y. Only
        // sliced and tiled fills use it.
        var inner = new Rect(s.x + s.borderLeft, s.y + s.borderTop, s.width - s.borderLeft - s.borderRight, s.height - s.borderTop - s.borderBottom);
        Fill(verts, uvs, cols, UITools.ConvertToTexCoords(outer, tex.width, tex.height), UITools.ConvertToTexCoords(inner, tex.width, tex.height));
    }
}

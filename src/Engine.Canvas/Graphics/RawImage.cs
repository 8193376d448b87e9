/*
 * Draws one texture as a single quad tinted by the graphic's colour, with the UV rectangle
 * choosing the part shown. The setters store a changed value and mark the graphic dirty;
 * OnPopulateMesh later builds the quad, and mainTexture picks what is drawn on it.
 */
namespace Orix.Engine.Canvas;

/// <summary>Draws a whole texture (or the part <see cref="uvRect"/> names) over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SavedField("m_Texture")] protected Texture? _texture;
    [SavedField("m_UVRect")] Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        // A texture that merely compares equal to null is returned as a true null, so callers can
        // rely on pattern tests too.
        get => _texture != null ? _texture : null;
        set
        {
            if (_texture == value) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture, else the material's, else the shared default.</summary>
    public override Texture mainTexture
    {
        get
        {
            if (_texture != null) return _texture;
            var m = material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return defaultTexture;
        }
    }

    public override void SetNativeSize()
    {
        var t = texture;
        if (t == null) return;
        var rt = rectTransform;
        // With the anchors together, sizeDelta is the size itself rather than a difference from
        // the parent's.
        rt.anchorMax = rt.anchorMin;
        // A 256 pixel wide texture with a UV width of 0.5 gives a width of 128.
        rt.sizeDelta = new Vector2(MathF.Round(_uvRect.width * t.width, MidpointRounding.ToEven),
            MathF.Round(_uvRect.height * t.height, MidpointRounding.ToEven));
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var u = _uvRect;
        vh.AddQuad(r.min, r.max, new Vector2(u.xMin, u.yMin), new Vector2(u.xMax, u.yMax), color);
    }
}

namespace Orix.Engine.Canvas;

/// <summary>Draws a whole texture (or the part <see cref="uvRect"/> names) over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SavedField] protected Texture? m_Texture;
    [SavedField] Rect m_UVRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => m_Texture != null ? m_Texture : null;
        set
        {
            if (m_Texture == value) return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => m_UVRect;
        set
        {
            if (m_UVRect == value) return;
            m_UVRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture, else the material's, else the shared default.</summary>
    public override Texture mainTexture
    {
        get
        {
            if (m_Texture != null) return m_Texture;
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
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(MathF.Round(m_UVRect.width * t.width, MidpointRounding.ToEven),
            MathF.Round(m_UVRect.height * t.height, MidpointRounding.ToEven));
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var u = m_UVRect;
        vh.AddQuad(r.min, r.max, new Vector2(u.xMin, u.yMin), new Vector2(u.xMax, u.yMax), color);
    }
}

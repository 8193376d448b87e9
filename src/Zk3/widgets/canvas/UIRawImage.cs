/*
 * Draws one texture, or a part of it chosen by uvRect, as a single quad over the widget's
 * rectangle. While packed, mainTexture returns the atlas page and OnPopulateMesh maps uvRect
 * through the matrix received in OnPackTexture, so the stored rectangle always refers to the
 * texture itself. Enabling and disabling the widget adds it to and removes it from the packer.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>A raw-texture graphic that may draw its texture from the runtime texture atlas.</summary>
public class UIRawImage : MaskableGraphic, IPackable, IAssetApplySpecify
{
    public const string FIELD_TEXTURE = "mTex";

    [SavedField("mTex")] Texture? _tex;
    [SavedField("mUVRect")] Rect _uvRect = new(0f, 0f, 1f, 1f);
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;

    public Texture? texture
    {
        get => _tex != null ? _tex : null;
        set
        {
            if (_tex == value) return;
            _tex = value;
            // When the packer accepts the widget, the setter ends here and requests no redraw of
            // its own; otherwise both vertices and material are marked.
            if (_packable && WidgetPacking.Add(this)) return;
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

    public bool packable { get => _packable; set => WidgetPacking.Switch(this, ref _packable, value); }

    /// <summary>The atlas page while packed, else the texture, else the material's, else the shared default.</summary>
    public override Texture mainTexture
    {
        get
        {
            if (_packable && _packTexture != null) return _packTexture;
            if (_tex != null) return _tex;
            var m = material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return defaultTexture;
        }
    }

    public void OnPackTexture(Texture? tex, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref _packTexture, ref _packMatrix, tex, matrix);
    }

    public override void SetNativeSize()
    {
        if (_tex == null) return;
        var rt = rectTransform;
        // Joining the anchors makes sizeDelta the absolute size.
        rt.anchorMax = rt.anchorMin;
        // Uses the texture's own pixels, not the atlas page's, and rounds halves to even: half of
        // a 101 pixel width is 50.5 and gives 50, half of 103 is 51.5 and gives 52.
        rt.sizeDelta = new Vector2(MathF.Round(_uvRect.width * _tex.width, MidpointRounding.ToEven),
            MathF.Round(_uvRect.height * _tex.height, MidpointRounding.ToEven));
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var tex = mainTexture;
        if (tex == null) return;
        var r = GetPixelAdjustedRect();
        // Mapped only when the page is really the texture being drawn; the other textures take
        // uvRect unchanged.
        var u = _packable && _packTexture != null && tex == _packTexture ? _packMatrix.MultiplyRect(_uvRect) : _uvRect;
        var texel = tex.texelSize;
        // The factors are 1 when texelSize is the reciprocal of the size, as with 256 pixels and
        // 1/256, and the rectangle then stays as it is. Any other texelSize scales the coordinates
        // to match.
        float sx = tex.width * texel.x, sy = tex.height * texel.y;
        u = new Rect(u.x * sx, u.y * sy, u.width * sx, u.height * sy);
        Color32 c = color;
        // Corners run bottom left, top left, top right, bottom right. The fixed indexes below work
        // because the helper was cleared and holds just these four vertices.
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(u.xMin, u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(u.xMin, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(u.xMax, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(u.xMax, u.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A widget without a texture has nothing to pack yet; the texture setter adds it once one
        // is assigned.
        if (_packable && _tex != null) WidgetPacking.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) WidgetPacking.Remove(this);
    }

    public string assetFieldName => FIELD_TEXTURE;

    /// <summary>
    /// Assigning through the property rather than the field keeps packing and redraw in step with
    /// the new texture. The material is tried only if the texture field did not take the asset.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, FIELD_TEXTURE, ref from, to, () => texture, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}

/*
 * Chooses between a widget's own texture, its material's texture and an atlas page, and fills the
 * geometry with matching texture coordinates. A packable widget registers with the static packer,
 * which reports the page and its matrix through OnPackTexture; mainTexture then answers the page,
 * while texture keeps answering the source. Changes that affect batching take the widget out of
 * its panel and mark it changed, so that it joins a panel again and refills. OnFill measures in
 * source texels and applies the pack matrix last.
 */
namespace Orix.Engine.Toolkit;

/// <summary>
/// A widget drawn from a whole texture (or a rectangle of it), optionally from a page of the
/// runtime texture atlas while packed.
/// </summary>
public class UITexture : UIBasicSprite
{
    /// <summary>The runtime atlas; none means packing is off.</summary>
    public static IUITexturePacker? packer;

    [SavedField("mRect")] Rect _rect = new(0f, 0f, 1f, 1f);
    [SavedField("mTexture")] protected Texture? _texture;
    [SavedField("mShader")] Shader? _shader;
    [SavedField("mBorder")] Vector4 _border = Vector4.zero;
    [SavedField("mPackable")] protected bool _packable;
    protected Texture? _packTexture;
    protected UIPackMatrix _packMatrix;
    /// <summary>
    /// Cached premultiplied answer: -1 not yet known, 0 no, 1 yes.
    /// </summary>
    protected int _pma = -1;

    /// <summary>The texture the widget's own pixels come from (never the atlas page).</summary>
    public Texture? texture => _texture != null ? _texture : _material != null ? _material.mainTexture : null;

    public Texture? packTexture => _packTexture;

    public UIPackMatrix packMatrix => _packMatrix;

    public bool packable
    {
        get => _packable;
        set
        {
            if (_packable == value) return;
            // Stored before the packer is called, so a callback from it already sees the new value
            // in mainTexture and isPacked.
            _packable = value;
            if (value) PackAdd(); else PackRemove();
        }
    }

    /// <summary>
    /// False when there is no packer or it declines; callers then carry on with the unpacked path.
    /// </summary>
    bool PackAdd() => packer is { } p && p.Add(this);

    void PackRemove() => packer?.Remove(this);

    bool isPacked => _packable && _packTexture != null;

    /// <summary>The atlas tells the widget where it draws from now.</summary>
    public void OnPackTexture(Texture? tex, UIPackMatrix matrix)
    {
        if (_packTexture == tex && _packMatrix == matrix) return;
        _packTexture = tex;
        _packMatrix = matrix;
        _pma = -1;
        // A new page means another draw call; a live widget taken out here is queued to join a
        // panel again.
        RemoveFromPanel();
        MarkAsChanged();
    }

    /// <summary>
    /// Null matches a packable widget that has no page yet.
    /// </summary>
    public bool IsPackTex(Texture? tex) => _packable && tex == _packTexture;

    public override Texture? mainTexture
    {
        get
        {
            if (_packable && _packTexture != null) return _packTexture;
            if (_texture != null) return _texture;
            return _material != null ? _material.mainTexture : null;
        }
        set
        {
            if (_texture == value) return;
            // Handing back the page that mainTexture itself returned must not make the page the
            // source.
            if (value != null && value == _packTexture) return;
            _texture = value;
            // Once the packer accepts, the redraw is left to its OnPackTexture call.
            if (_packable && PackAdd()) return;
            // Only a draw call holding this widget alone can have its texture swapped in place; in
            // a shared one the other widgets would change too.
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null)
            {
                drawCall.mainTexture = value;
                return;
            }
            _pma = -1;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            // Drops the cached shader, so that clearing the material later falls back to the
            // default lookup.
            _shader = null;
            // The material's texture is the source only when the widget has none of its own.
            if (_texture == null && _packable && PackAdd()) return;
            _pma = -1;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Shader? shader
    {
        get
        {
            if (_material != null) return _material.shader;
            if (_shader == null) _shader = Shader.Find("Unlit/Transparent Colored");
            return _shader;
        }
        set
        {
            if (_shader == value) return;
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null)
            {
                _shader = value;
                drawCall.shader = value;
                return;
            }
            RemoveFromPanel();
            _shader = value;
            // With a material set, the getter answers the material's shader, so neither the cached
            // flag nor the fill is affected.
            if (_material == null) { _pma = -1; MarkAsChanged(); }
        }
    }

    public override bool premultipliedAlpha
    {
        get
        {
            if (_pma == -1)
            {
                var s = shader;
                _pma = s != null && s.blendMode == BlendMode.Premultiplied ? 1 : 0;
            }
            return _pma == 1;
        }
    }

    public Rect uvRect
    {
        get => _rect;
        set { if (_rect != value) { _rect = value; MarkAsChanged(); } }
    }

    /// <summary>Border in texels (left, bottom, right, top).</summary>
    public override Vector4 border => _border;

    public void SetBorder(Vector4 value)
    {
        if (_border == value) return;
        _border = value;
        MarkAsChanged();
    }

    protected override void OnInit()
    {
        base.OnInit();
        // Runs on each enable, pairing with the removal in OnDisable; a texture that comes only
        // from the material is not added here.
        if (_packable && _texture != null) PackAdd();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) PackRemove();
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_type == Type.Tiled) return;
        var tex = texture;
        // Tiled and sliced widgets keep their size, since they are meant to stretch. Otherwise a
        // 256 texel wide texture with a rectangle width of 0.5 gives width 128, and never less
        // than 2.
        if (tex == null || _type is Type.Sliced) return;
        width = Math.Max(2, (int)MathF.Round(tex.width * _rect.width));
        height = Math.Max(2, (int)MathF.Round(tex.height * _rect.height));
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = texture;
        if (tex == null) return;
        float w = tex.width, h = tex.height;
        var outer = new Rect(_rect.x * w, _rect.y * h, w * _rect.width, h * _rect.height);
        // Borders are in texels, so the insets are taken at texel scale and divided back
        // afterwards. For a 100 by 50 texture, the full rectangle and border (10, 5, 10, 5), inner
        // spans 10..90 by 5..45, which becomes 0.1..0.9 on both axes.
        var inner = Rect.MinMaxRect(outer.xMin + _border.x, outer.yMin + _border.y, outer.xMax - _border.z, outer.yMax - _border.w);
        outer = new Rect(outer.x / w, outer.y / h, outer.width / w, outer.height / h);
        inner = new Rect(inner.x / w, inner.y / h, inner.width / w, inner.height / h);
        if (isPacked)
        {
            // Both rectangles go through the same matrix, which keeps the border aligned with the
            // image inside the page.
            outer = _packMatrix.MultiplyRect(outer);
            inner = _packMatrix.MultiplyRect(inner);
        }
        Fill(verts, uvs, cols, outer, inner);
    }
}

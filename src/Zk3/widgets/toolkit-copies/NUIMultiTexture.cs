/*
 * Gives each unit of a multi-widget a rectangle of one texture. A packable widget registers with
 * PackTexture, and OnPackTexture receives the packed texture and the matrix that maps rectangles
 * into it; from then on mainTexture and OnGetUV answer in terms of the packed texture. Setters for
 * texture and shader update a draw call directly when this widget is alone in it, and otherwise
 * leave the panel and mark the widget as changed.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A multi-widget whose units draw rectangles of one texture, which may be packed into the runtime atlas.</summary>
public class NUIMultiTexture : NUIMultiWidget, IPackable, IAssetApplySpecify
{
    [SavedField("mTexture")] protected Texture? _texture;
    [SavedField("mShader")] protected Shader? _shader;
    [SavedField("mUVs")] protected Rect[]? _uVs;
    [SavedField("mMulti")] protected bool _multi;
    [SavedField("mPackable")] protected bool _packable;
    protected Texture? _packTexture;
    protected Matrix2D _packMatrix;
    /// <summary>
    /// The cached answer for premultipliedAlpha, passed by reference to TkitLook; -1 marks it as
    /// not worked out, so code that changes the look resets it.
    /// </summary>
    protected int _pma = -1;

    bool isPacked => _packable && _packTexture != null;

    public override Texture? mainTexture
    {
        get
        {
            // The packed texture comes first, then the widget's own, then the material's.
            if (isPacked) return _packTexture;
            if (_texture != null) return _texture;
            return _material != null ? _material.mainTexture : null;
        }
        set
        {
            if (_texture == value) return;
            _texture = value;
            // When the packer takes the widget, the setter stops here and the redraw is left to
            // OnPackTexture.
            if (_packable && PackTexture.Add(this)) return;
            // A draw call with this one widget and no material can swap its texture in place; a
            // shared one can't, since the other widgets in it would change too.
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) { drawCall.mainTexture = value; return; }
            RemoveFromPanel();
            _pma = -1;
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => _material;
        set { if (TkitLook.SetMaterial(this, this, ref _material, value, ref _shader, _texture, _packable)) _pma = -1; }
    }

    public override Shader? shader
    {
        get => WidgetSource.ShaderOf(_material, ref _shader);
        set
        {
            if (_shader == value) return;
            _shader = value;
            // A shader and a material exclude each other. Clearing the material first lets a
            // non-null shader use the in-place path below; a null shader with a material still set
            // takes the full path, which clears it there.
            if (value != null) _material = null;
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) { drawCall.shader = value; return; }
            RemoveFromPanel();
            _material = null;
            _pma = -1;
            MarkAsChanged();
        }
    }

    public override bool premultipliedAlpha => TkitLook.IsPremultiplied(_material, ref _pma);

    public bool packable
    {
        get => _packable;
        set => TkitLook.SwitchPackable(this, ref _packable, value);
    }

    /// <summary>
    /// Unlike mainTexture, this never returns the packed texture, so it names the source picture
    /// even while the widget is packed.
    /// </summary>
    public Texture? texture => _texture != null ? _texture : _material != null ? _material.mainTexture : null;

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        // Both must match to skip the rebuild, as the same packed texture may come with a
        // different matrix.
        if (_packTexture == tex && _packMatrix.Equals(m2d)) return;
        _packTexture = tex;
        _packMatrix = m2d;
        RemoveFromPanel();
        MarkAsChanged();
    }

    protected override void OnInit()
    {
        base.OnInit();
        if (_packable) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Gives up the registration made in OnInit or by the texture setter.
        if (_packable) PackTexture.Remove(this);
    }

    public bool isMulti { get => _multi; set { _multi = value; MarkAsChanged(); } }

    public override int unitCount
    {
        get => base.unitCount;
        set
        {
            base.unitCount = value;
            // Rectangles that still fit are kept; added slots are empty rectangles until SetUV
            // fills them.
            if (value <= 0) _uVs = null;
            else Array.Resize(ref _uVs, value);
        }
    }

    protected override void OnUnitAdded() => AddUV(default);

    public override void RemoveUnit(int idx)
    {
        // The unit and its rectangle share an index, so both must go for later units to keep their
        // own rectangles.
        base.RemoveUnit(idx);
        RemoveUV(idx);
    }

    public override void ClearUnit()
    {
        base.ClearUnit();
        _uVs = null;
    }

    public Rect GetUV(int idx) => OnGetUV(idx);

    public void SetUV(int idx, Rect rect)
    {
        // An index outside the array is ignored; the array grows through AddUV or unitCount only.
        if (_uVs != null && idx >= 0 && idx < _uVs.Length && _uVs[idx] != rect) _uVs[idx] = rect;
    }

    public void AddUV(Rect rect)
    {
        if (_uVs == null) _uVs = new[] { rect };
        else { Array.Resize(ref _uVs, _uVs.Length + 1); _uVs[^1] = rect; }
    }

    public void RemoveUV(int idx)
    {
        if (_uVs == null || idx < 0 || idx >= _uVs.Length) return;
        var list = new List<Rect>(_uVs);
        list.RemoveAt(idx);
        _uVs = list.ToArray();
    }

    public override Rect OnGetUV(int idx)
    {
        if (_uVs == null || _uVs.Length == 0) return s_defUV;
        // Single mode uses the first rectangle for all units. In multi mode an index without a
        // rectangle gives an empty one: with 3 rectangles, index 5 yields default.
        Rect r = !_multi ? _uVs[0] : idx >= 0 && idx < _uVs.Length ? _uVs[idx] : default;
        // Stored rectangles stay relative to the source texture and are mapped only on the way
        // out, so packing or unpacking doesn't alter them.
        return isPacked ? _packMatrix.MultiplyRect(r) : r;
    }

    public string assetFieldName => "mTexture";

    /// <summary>
    /// Compares against the _texture field, since mainTexture could return the packed texture or
    /// the material's; the new value goes through the setter so that packing and redraw follow.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTexture", ref from, to, () => _texture, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => _material, m => material = m);
}

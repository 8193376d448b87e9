/*
 * Gives the quads of the base class rectangles of one texture, taken from an array that holds
 * either a single shared entry or one per slot. CheckUVs fits that array after units are added,
 * the count is set or a rectangle is written. The stored rectangles stay in the texture's own
 * coordinates; OnGetUV converts them to atlas coordinates on the way out while the texture is
 * packed.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Multi-quad widget drawing one texture: one texture rectangle for every unit, or one per unit.</summary>
public class UIMultiTexture : UIMultiGraphic, IPackable, IAssetApplySpecify
{
    [SavedField("mTex")] Texture? _tex;
    [SavedField("mUVs")] Vector4[]? _uVs;
    [SavedField("mMulti")] bool _multi;
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;

    bool isPacked => _packable && _packTexture != null;

    public Texture? texture
    {
        get => _tex;
        set => CanvasPacking.SetTexture(ref _tex, value, _packable, this, this);
    }

    public bool packable
    {
        get => _packable;
        set => WidgetPacking.Switch(this, ref _packable, value);
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref _packTexture, ref _packMatrix, atlas, matrix);
    }

    public override Texture mainTexture
    {
        get
        {
            // The order of preference is the atlas page, the own texture, the material's texture
            // and finally plain white, so untextured units show their colours.
            if (isPacked) return _packTexture!;
            if (_tex != null) return _tex;
            var m = _material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return whiteTexture;
        }
    }

    public bool isMulti
    {
        get => _multi;
        set
        {
            _multi = value;
            SetVerticesDirty();
        }
    }

    protected override void SetUnitCount(int n)
    {
        base.SetUnitCount(n);
        CheckUVs();
    }

    public override Unit AddUnit(Vector2 pos, Vector2 size, Color color, float rotate)
    {
        var u = base.AddUnit(pos, size, color, rotate);
        CheckUVs();
        return u;
    }

    public override void RemoveUnit(int idx)
    {
        int last = _unitCount - 1;
        if (idx < 0 || idx > last) return;
        base.RemoveUnit(idx);
        // Only multi mode shifts rectangles; in single mode the one entry serves the remaining
        // units too. The old last index bounds the loop, so it is read before the base call.
        if (_multi && _uVs != null)
            for (int i = idx; i < last && i + 1 < _uVs.Length; i++) _uVs[i] = _uVs[i + 1];
    }

    // One rectangle in single mode; one per slot in multi mode.
    void CheckUVs()
    {
        // With no live units the existing rectangles are kept at their present length.
        if (_unitCount == 0) return;
        int n = _multi ? slotCount : 1;
        // Entries added by growth are zero rectangles until SetUV fills them.
        if (_uVs == null) _uVs = new Vector4[n];
        else if (_uVs.Length != n) Array.Resize(ref _uVs, n);
    }

    public void SetUV(int idx, Vector4 uv)
    {
        // Fitting the array first lets a rectangle be written for any slot in multi mode,
        // including parked ones.
        CheckUVs();
        if (_uVs == null || idx < 0 || idx >= _uVs.Length || _uVs[idx] == uv) return;
        _uVs[idx] = uv;
        SetVerticesDirty();
    }

    /// <summary>
    /// Returns atlas coordinates while packed, so do not feed the result back into SetUV: it would
    /// be mapped a second time.
    /// </summary>
    public Vector4 GetUV(int idx) => OnGetUV(idx);

    public override Vector4 OnGetUV(int idx)
    {
        if (_uVs == null || _uVs.Length == 0) return s_defUv;
        Vector4 r;
        if (_multi) r = idx >= 0 && idx < _unitCount && idx < _uVs.Length ? _uVs[idx] : Vector4.zero;
        else r = _uVs[0];
        if (isPacked)
        {
            // Mapping two opposite corners is enough for a matrix that scales and shifts. With a
            // scale of 0.5 and an offset of (0.5, 0), the rectangle (0, 0, 1, 1) becomes (0.5, 0,
            // 1, 0.5).
            var lo = _packMatrix.MultiplyPoint2x3(r.x, r.y);
            var hi = _packMatrix.MultiplyPoint2x3(r.z, r.w);
            r = new Vector4(lo.x, lo.y, hi.x, hi.y);
        }
        return r;
    }

    protected override void OnStart()
    {
        // The base call sets the live count first; CheckUVs does nothing while it is zero.
        base.OnStart();
        CheckUVs();
    }

    protected override void OnEnable()
    {
        if (_packable && _tex != null) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) WidgetPacking.Remove(this);
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => _tex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}

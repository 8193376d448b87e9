using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Multi-quad widget drawing one texture: one texture rectangle for every unit, or one per unit.</summary>
public class UIMultiTexture : UIMultiGraphic, IPackable, IAssetApplySpecify
{
    [SavedField] Texture? mTex;
    [SavedField] Vector4[]? mUVs;
    [SavedField] bool mMulti;
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;

    bool isPacked => mPackable && mPackTexture != null;

    public Texture? texture
    {
        get => mTex;
        set => CanvasPacking.SetTexture(ref mTex, value, mPackable, this, this);
    }

    public bool packable
    {
        get => mPackable;
        set => WidgetPacking.Switch(this, ref mPackable, value);
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix, atlas, matrix);
    }

    public override Texture mainTexture
    {
        get
        {
            if (isPacked) return mPackTexture!;
            if (mTex != null) return mTex;
            var m = m_Material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return whiteTexture;
        }
    }

    public bool isMulti
    {
        get => mMulti;
        set
        {
            mMulti = value;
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
        int last = mUnitCount - 1;
        if (idx < 0 || idx > last) return;
        base.RemoveUnit(idx);
        if (mMulti && mUVs != null)
            for (int i = idx; i < last && i + 1 < mUVs.Length; i++) mUVs[i] = mUVs[i + 1];
    }

    // One rectangle in single mode; one per slot in multi mode.
    void CheckUVs()
    {
        if (mUnitCount == 0) return;
        int n = mMulti ? slotCount : 1;
        if (mUVs == null) mUVs = new Vector4[n];
        else if (mUVs.Length != n) Array.Resize(ref mUVs, n);
    }

    public void SetUV(int idx, Vector4 uv)
    {
        CheckUVs();
        if (mUVs == null || idx < 0 || idx >= mUVs.Length || mUVs[idx] == uv) return;
        mUVs[idx] = uv;
        SetVerticesDirty();
    }

    public Vector4 GetUV(int idx) => OnGetUV(idx);

    public override Vector4 OnGetUV(int idx)
    {
        if (mUVs == null || mUVs.Length == 0) return _DEF_UV;
        Vector4 r;
        if (mMulti) r = idx >= 0 && idx < mUnitCount && idx < mUVs.Length ? mUVs[idx] : Vector4.zero;
        else r = mUVs[0];
        if (isPacked)
        {
            var lo = mPackMatrix.MultiplyPoint2x3(r.x, r.y);
            var hi = mPackMatrix.MultiplyPoint2x3(r.z, r.w);
            r = new Vector4(lo.x, lo.y, hi.x, hi.y);
        }
        return r;
    }

    protected override void OnStart()
    {
        base.OnStart();
        CheckUVs();
    }

    protected override void OnEnable()
    {
        if (mPackable && mTex != null) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}

using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A multi-widget whose units draw rectangles of one texture, which may be packed into the runtime atlas.</summary>
public class NUIMultiTexture : NUIMultiWidget, IPackable, IAssetApplySpecify
{
    [SavedField] protected Texture? mTexture;
    [SavedField] protected Shader? mShader;
    [SavedField] protected Rect[]? mUVs;
    [SavedField] protected bool mMulti;
    [SavedField] protected bool mPackable;
    protected Texture? mPackTexture;
    protected Matrix2D mPackMatrix;
    protected int mPMA = -1;

    bool isPacked => mPackable && mPackTexture != null;

    public override Texture? mainTexture
    {
        get
        {
            if (isPacked) return mPackTexture;
            if (mTexture != null) return mTexture;
            return mMaterial != null ? mMaterial.mainTexture : null;
        }
        set
        {
            if (mTexture == value) return;
            mTexture = value;
            if (mPackable && PackTexture.Add(this)) return;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null) { drawCall.mainTexture = value; return; }
            RemoveFromPanel();
            mPMA = -1;
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => mMaterial;
        set { if (TkitLook.SetMaterial(this, this, ref mMaterial, value, ref mShader, mTexture, mPackable)) mPMA = -1; }
    }

    public override Shader? shader
    {
        get => WidgetSource.ShaderOf(mMaterial, ref mShader);
        set
        {
            if (mShader == value) return;
            mShader = value;
            if (value != null) mMaterial = null;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null) { drawCall.shader = value; return; }
            RemoveFromPanel();
            mMaterial = null;
            mPMA = -1;
            MarkAsChanged();
        }
    }

    public override bool premultipliedAlpha => TkitLook.IsPremultiplied(mMaterial, ref mPMA);

    public bool packable
    {
        get => mPackable;
        set => TkitLook.SwitchPackable(this, ref mPackable, value);
    }

    public Texture? texture => mTexture != null ? mTexture : mMaterial != null ? mMaterial.mainTexture : null;

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (mPackTexture == tex && mPackMatrix.Equals(m2d)) return;
        mPackTexture = tex;
        mPackMatrix = m2d;
        RemoveFromPanel();
        MarkAsChanged();
    }

    protected override void OnInit()
    {
        base.OnInit();
        if (mPackable) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) PackTexture.Remove(this);
    }

    public bool isMulti { get => mMulti; set { mMulti = value; MarkAsChanged(); } }

    public override int unitCount
    {
        get => base.unitCount;
        set
        {
            base.unitCount = value;
            if (value <= 0) mUVs = null;
            else Array.Resize(ref mUVs, value);
        }
    }

    protected override void OnUnitAdded() => AddUV(default);

    public override void RemoveUnit(int idx)
    {
        base.RemoveUnit(idx);
        RemoveUV(idx);
    }

    public override void ClearUnit()
    {
        base.ClearUnit();
        mUVs = null;
    }

    public Rect GetUV(int idx) => OnGetUV(idx);

    public void SetUV(int idx, Rect rect)
    {
        if (mUVs != null && idx >= 0 && idx < mUVs.Length && mUVs[idx] != rect) mUVs[idx] = rect;
    }

    public void AddUV(Rect rect)
    {
        if (mUVs == null) mUVs = new[] { rect };
        else { Array.Resize(ref mUVs, mUVs.Length + 1); mUVs[^1] = rect; }
    }

    public void RemoveUV(int idx)
    {
        if (mUVs == null || idx < 0 || idx >= mUVs.Length) return;
        var list = new List<Rect>(mUVs);
        list.RemoveAt(idx);
        mUVs = list.ToArray();
    }

    public override Rect OnGetUV(int idx)
    {
        if (mUVs == null || mUVs.Length == 0) return _DefUV;
        Rect r = !mMulti ? mUVs[0] : idx >= 0 && idx < mUVs.Length ? mUVs[idx] : default;
        return isPacked ? mPackMatrix.MultiplyRect(r) : r;
    }

    public string assetFieldName => "mTexture";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTexture", ref from, to, () => mTexture, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => mMaterial, m => material = m);
}

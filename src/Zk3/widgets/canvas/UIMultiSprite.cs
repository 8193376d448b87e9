using Orix.Engine;

/// <summary>Multi-quad widget whose units draw atlas sprites: one sprite for all, or one per unit.</summary>
public class UIMultiSprite : UIMultiGraphic, IAtlasHolder, IAssetApplySpecify
{
    [SavedField] UIAtlas? mAtlas;
    [SavedField] string?[]? mSpriteNames;
    [SavedField] bool mMulti;
    Sprite?[]? mSprites;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (mAtlas == value) return;
            mAtlas = value;
            if (mSprites != null) Array.Clear(mSprites);
            SetAllDirty();
        }
    }

    public bool isMulti { get => mMulti; set { mMulti = value; SetVerticesDirty(); } }

    public void UpdateAtlasSprite()
    {
        if (mSprites != null) Array.Clear(mSprites);
        SetVerticesDirty();
    }

    public string? GetSprite(int idx)
    {
        if (mSpriteNames == null) return null;
        if (mMulti) return idx >= 0 && idx < mSpriteNames.Length ? mSpriteNames[idx] : null;
        return mSpriteNames.Length > 0 ? mSpriteNames[0] : null;
    }

    public void SetSprite(int idx, string? spriteName)
    {
        if (mSpriteNames == null || idx < 0 || idx >= mSpriteNames.Length || mSpriteNames[idx] == spriteName) return;
        mSpriteNames[idx] = spriteName;
        if (mSprites != null && idx < mSprites.Length) mSprites[idx] = null;
        SetVerticesDirty();
    }

    protected override void SetUnitCount(int n)
    {
        base.SetUnitCount(n);
        CheckNames();
    }

    public override Unit AddUnit(Vector2 pos, Vector2 size, Color color, float rotate)
    {
        var u = base.AddUnit(pos, size, color, rotate);
        CheckNames();
        return u;
    }

    public override void RemoveUnit(int idx)
    {
        int last = mUnitCount - 1;
        if (idx < 0 || idx > last) return;
        base.RemoveUnit(idx);
        CheckNames();
        if (!mMulti || mSpriteNames == null) return;
        for (int i = idx; i < last && i + 1 < mSpriteNames.Length; i++)
        {
            mSpriteNames[i] = mSpriteNames[i + 1];
            if (mSprites != null && i + 1 < mSprites.Length) mSprites[i] = mSprites[i + 1];
        }
        if (mSprites != null && last < mSprites.Length) mSprites[last] = null;
    }

    // One name in single mode; one per slot in multi mode.
    void CheckNames()
    {
        if (mMulti && mUnitCount == 0) return;
        int n = mMulti ? slotCount : 1;
        if (mSpriteNames == null || mSpriteNames.Length != n) Array.Resize(ref mSpriteNames, n);
        if (mSprites != null && mSprites.Length != n)
        {
            Array.Resize(ref mSprites, n);
            for (int i = mUnitCount; i < n; i++) mSprites[i] = null;
        }
    }

    public override Vector4 OnGetUV(int idx)
    {
        if (mAtlas == null || mSpriteNames == null || mSpriteNames.Length == 0) return Vector4.zero;
        int slot = mMulti ? idx : 0;
        if (slot < 0 || slot >= mSpriteNames.Length) return Vector4.zero;
        var name = mSpriteNames[slot];
        if (string.IsNullOrEmpty(name)) return Vector4.zero;
        if (mSprites == null || mSprites.Length != mSpriteNames.Length) Array.Resize(ref mSprites, mSpriteNames.Length);
        var s = mSprites[slot];
        if (s == null || s.name != name) mSprites[slot] = s = mAtlas.GetSprite(name);
        return s != null ? s.outerUV : Vector4.zero;
    }

    public override Texture mainTexture
    {
        get
        {
            if (mSprites != null)
                foreach (var s in mSprites)
                    if (s != null) return s.texture;
            return null!;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        CheckNames();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (mAtlas != null) mAtlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mAtlas != null) mAtlas.UnRegister(this);
    }

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => mAtlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}

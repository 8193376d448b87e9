using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;
using TkAtlas = Orix.Engine.Toolkit.UIAtlas;

/// <summary>
/// One image (a texture, an atlas sprite or one character of a dynamic font) drawn as a grid of
/// cells whose corner points can move and follow key-frame tracks at 60 frames a second, so the
/// image bends like cloth; with an optional shadow or outline copy and a vertical gradient.
/// </summary>
public partial class NUICloth : UIWidget, IPackable, IAssetApplySpecify
{
    public const float FRAMES_PER_SECOND = 60f;

    static readonly HashSet<NUICloth> mList = new();

    static NUICloth() => Font.textureRebuilt += OnFontRebuilt;

    [SavedField] EngineObject? mRes;
    [SavedField] Shader? mShader;
    [SavedField] string? mValue;
    [SavedField] int mSepX = 1;
    [SavedField] int mSepY = 1;
    [SavedField] Vector3[]? mPoints;
    [SavedField] int mFontSize = 32;
    [SavedField] UILabel.Effect mEffectStyle = UILabel.Effect.None;
    [SavedField] Color mEffectColor = Color.black;
    [SavedField] Vector2 mEffectDistance = Vector2.one;
    [SavedField] bool mApplyGradient;
    [SavedField] Color mGradientTop = Color.white;
    [SavedField] Color mGradientBottom = new(0.7f, 0.7f, 0.7f, 1f);
    [SavedField] float mTotalPlayTime;
    [SavedField] PointFrame[]? mFrames;
    [SavedField] int[]? mFrameIndexs;
    public bool loop;
    public float playScale = 1f;
    public bool playOnAwake = true;
    UISpriteData? mSprite;
    Vector2[,]? mUVPoints;
    bool mResUpdate = true;
    bool mIsPlay;
    float mPlayTime;
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;

    // ---- play control -------------------------------------------------------------------------------

    public void Play() => mIsPlay = true;

    public void Pause() => mIsPlay = false;

    public void Stop()
    {
        mIsPlay = false;
        mPlayTime = 0f;
    }

    public bool isPlaying => mIsPlay;

    public float playTime => mPlayTime;

    public bool HasAnimation => mFrameIndexs != null && mFrameIndexs.Length > 0;

    // ---- grid -----------------------------------------------------------------------------------------

    public int sepX
    {
        get => mSepX;
        set { int v = Math.Max(1, value); if (v != mSepX) { mSepX = v; mPoints = null; } }
    }

    public int sepY
    {
        get => mSepY;
        set { int v = Math.Max(1, value); if (v != mSepY) { mSepY = v; mPoints = null; } }
    }

    public Vector3[]? points => mPoints;

    /// <summary>A fresh rest grid, row by row from the bottom; the animation goes with the old one.</summary>
    public void RebuildMesh()
    {
        int cols = mSepX + 1;
        mPoints = new Vector3[cols * (mSepY + 1)];
        for (int i = 0; i <= mSepY; i++)
            for (int j = 0; j <= mSepX; j++)
                mPoints[i * cols + j] = new Vector3((float)j / mSepX, (float)i / mSepY, 0f);
        DeleteAnimation();
        mUVPoints = null;
        MarkAsChanged();
    }

    // ---- animation editing -------------------------------------------------------------------------------

    public float totalPlayTime
    {
        get => mTotalPlayTime;
        set
        {
            float v = MathF.Max(0f, value);
            if (v == mTotalPlayTime) return;
            mTotalPlayTime = v;
            if (mFrames == null) return;
            int last = (int)Math.Round(v * FRAMES_PER_SECOND, MidpointRounding.ToEven);
            bool emptied = false;
            foreach (var f in mFrames)
            {
                if (f == null) continue;
                f.DeleteFrameAfter(last);
                if (f.Count == 0) emptied = true;
            }
            if (emptied) TrimFrames();
        }
    }

    public void CreatAnimation()
    {
        if (HasAnimation) return;
        // The table is sized by the rest grid, so it must exist first.
        if (mPoints == null || mPoints.Length == 0) RebuildMesh();
        mFrames = null;
        mFrameIndexs = new int[mPoints!.Length];
        Array.Fill(mFrameIndexs, -1);
    }

    public void DeleteAnimation()
    {
        mIsPlay = false;
        mPlayTime = 0f;
        mTotalPlayTime = 0f;
        mFrames = null;
        mFrameIndexs = null;
        MarkAsChanged();
    }

    public PointFrame? GetKeyFrame(int index)
    {
        if (mFrameIndexs == null || index < 0 || index >= mFrameIndexs.Length) return null;
        int at = mFrameIndexs[index];
        return at >= 0 && mFrames != null && at < mFrames.Length ? mFrames[at] : null;
    }

    public void AddKeyFrame(int index, int frame, Vector3 position)
    {
        if (mPoints == null || mFrameIndexs == null || index < 0 || index >= mFrameIndexs.Length) return;
        var track = GetKeyFrame(index);
        if (track == null)
        {
            track = new PointFrame { mIndex = index, mDefPos = index < mPoints.Length ? mPoints[index] : Vector3.zero };
            int at = mFrames?.Length ?? 0;
            var next = new PointFrame[at + 1];
            if (mFrames != null) Array.Copy(mFrames, next, at);
            next[at] = track;
            mFrames = next;
            mFrameIndexs[index] = at;
        }
        track.SetFramePoint(frame, position);
        MarkAsChanged();
    }

    public void DeleteKeyFrame(int index, int frame)
    {
        if (mPoints == null || mFrameIndexs == null || index < 0 || index >= mFrameIndexs.Length) return;
        var track = GetKeyFrame(index);
        if (track == null) return;
        track.DeleteFrame(frame);
        if (track.Count == 0) TrimFrames();
        MarkAsChanged();
    }

    /// <summary>Removes missing and empty tracks, closing the gaps in order; their points go back to rest.</summary>
    void TrimFrames()
    {
        if (mFrameIndexs == null || mFrameIndexs.Length == 0 || mFrames == null) return;
        var kept = new List<PointFrame>();
        var moved = new int[mFrames.Length];
        for (int i = 0; i < mFrames.Length; i++)
        {
            var f = mFrames[i];
            if (f == null || f.Count == 0) { moved[i] = -1; continue; }
            moved[i] = kept.Count;
            kept.Add(f);
        }
        for (int p = 0; p < mFrameIndexs.Length; p++)
            if (mFrameIndexs[p] >= 0) mFrameIndexs[p] = mFrameIndexs[p] < moved.Length ? moved[mFrameIndexs[p]] : -1;
        mFrames = kept.Count == 0 ? null : kept.ToArray();
    }

    public PointFrame[]? frames => mFrames;

    // ---- source and look ----------------------------------------------------------------------------

    public EngineObject? res
    {
        get => mRes;
        set
        {
            if (mRes == value) return;
            if (value == null) { mRes = null; mResUpdate = true; return; }
            bool ok = value is TkAtlas || (value is Font f && f.GetType() == typeof(Font)) || (value is Texture t && t != mPackTexture);
            if (!ok)
            {
                EngineLog.LogError("can not set " + value + " to NUICloth.Res");
                return;
            }
            mRes = value;
            mResUpdate = true;
        }
    }

    TkAtlas? atlasSource => mRes is TkAtlas a && a != null ? a : null;
    Font? fontSource => mRes is Font f && f != null ? f : null;
    Texture? textureSource => mRes is Texture t && t != null ? t : null;

    public string? value
    {
        get => mValue;
        set { if (mValue != value) { mValue = value; mResUpdate = true; } }
    }

    public int fontSize
    {
        get => mFontSize;
        set
        {
            int v = Math.Clamp(value, 0, 256);
            if (v == mFontSize) return;
            mFontSize = v;
            if (fontSource != null) mResUpdate = true;
        }
    }

    public bool applyGradient
    {
        get => mApplyGradient;
        set { if (mApplyGradient != value) { mApplyGradient = value; MarkAsChanged(); } }
    }

    public Color gradientTop
    {
        get => mGradientTop;
        set { if (mGradientTop != value) mGradientTop = value; if (mApplyGradient) MarkAsChanged(); }
    }

    public Color gradientBottom
    {
        get => mGradientBottom;
        set { if (mGradientBottom != value) mGradientBottom = value; if (mApplyGradient) MarkAsChanged(); }
    }

    public UILabel.Effect effectStyle
    {
        get => mEffectStyle;
        set { if (mEffectStyle != value) { mEffectStyle = value; MarkAsChanged(); } }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set { if (mEffectColor != value) { mEffectColor = value; if (mEffectStyle != UILabel.Effect.None) MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set { if (mEffectDistance != value) { mEffectDistance = value; if (mEffectStyle != UILabel.Effect.None) MarkAsChanged(); } }
    }

    public UISpriteData? spriteData => mSprite;

    // ---- textures, material, shader, packing ---------------------------------------------------------

    public bool packable
    {
        get => mPackable && (mRes == null || textureSource != null);
        set
        {
            if (mPackable == value) return;
            mPackable = value;
            if (packable) PackTexture.Add(this); else PackTexture.Remove(this);
        }
    }

    public Texture? texture => textureSource ?? (mMaterial != null ? mMaterial.mainTexture : null);

    public override Material? material
    {
        get
        {
            if (mMaterial != null) return mMaterial;
            if (atlasSource is { } a) return a.spriteMaterial;
            if (fontSource is { } f) return f.material;
            return null;
        }
        set
        {
            if (value == material) return;
            mMaterial = value;
            if (value != null) mShader = null;
            if (mRes == null && mPackable && PackTexture.Add(this)) return;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Texture? mainTexture
    {
        get
        {
            if (mPackTexture != null && packable) return mPackTexture;
            if (textureSource is { } t) return t;
            var m = material;
            return m != null ? m.mainTexture : null;
        }
        set
        {
            if ((mRes != null && textureSource == null) || (mRes != null && mRes == mPackTexture))
            {
                EngineLog.LogWarning("NUICloth.res not a texture");
                return;
            }
            res = value;
        }
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(material, ref mShader);
        set => TkitLook.SetShader(this, ref mShader, value, ref mMaterial);
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (!TkitLook.StorePack(ref mPackTexture, ref mPackMatrix, tex, m2d)) return;
        mUVPoints = null;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mRes";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<EngineObject>(field, "mRes", ref from, to, () => mRes, r => res = r)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => mMaterial, m => material = m);

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (atlasSource is { } a)
        {
            var sp = a.GetSprite(mValue);
            if (sp == null || mainTexture == null) return;
            width = Even(a.pixelSize * sp.width);
            height = Even(a.pixelSize * sp.height);
        }
        else if (fontSource is { } f)
        {
            if (f.GetCharacterInfo(Character(), out var info, mFontSize)) { width = info.advance; height = info.size > 0 ? info.size : mFontSize; }
            else f.RequestCharactersInTexture(mValue ?? "", mFontSize);
        }
        UpdateRes();
    }

    static int Even(float v)
    {
        int r = (int)Math.Round(v, MidpointRounding.ToEven);
        return r % 2 != 0 ? r + 1 : r;
    }

    char Character() => string.IsNullOrEmpty(mValue) ? '\0' : mValue[0];

    /// <summary>Looks at the source again: the sprite or character is found, the UV grid goes.</summary>
    void UpdateRes()
    {
        if (atlasSource is { } a)
        {
            mSprite = a.GetSprite(mValue);
            if (mSprite == null) mValue = "";
            if (mPackable) PackTexture.Remove(this);
            mUVPoints = null;
            MarkAsChanged();
        }
        else if (fontSource is { } f)
        {
            if (mValue != null && mValue.Length > 1) mValue = mValue.Substring(0, 1);
            if (!f.GetCharacterInfo(Character(), out _, mFontSize)) f.RequestCharactersInTexture(mValue ?? "", mFontSize);
            if (mPackable) PackTexture.Remove(this);
            mUVPoints = null;
            MarkAsChanged();
        }
        else
        {
            mUVPoints = null;
            if (!(packable && PackTexture.Add(this))) MarkAsChanged();
        }
    }

    // ---- life cycle -----------------------------------------------------------------------------------

    protected override void OnInit()
    {
        base.OnInit();
        mList.Add(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (packable) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        mList.Remove(this);
        base.OnDisable();
        if (mPackable) PackTexture.Remove(this);
    }

    protected override void OnDestroyed()
    {
        mList.Remove(this);
        base.OnDestroyed();
    }

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        if (playOnAwake) Play();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (mResUpdate)
        {
            mResUpdate = false;
            UpdateRes();
        }
        if (mPoints == null) RebuildMesh();
        if (!mIsPlay) return;
        mPlayTime += Time.deltaTime * playScale;
        if (mPlayTime > mTotalPlayTime)
        {
            if (!loop) mIsPlay = false;
            mPlayTime = 0f;
        }
        MarkAsChanged();
    }

    static void OnFontRebuilt(Font font)
    {
        foreach (var c in mList.ToArray())
        {
            if (c == null || c.mRes != font) continue;
            font.RequestCharactersInTexture(c.mValue ?? "", c.mFontSize);
            c.RemoveFromPanel();
            c.CreatePanel();
            c.MarkAsChanged();
        }
    }

    /// <summary>Cloth widgets that listen for rebuilt font textures.</summary>
    internal static int listening => mList.Count;
}

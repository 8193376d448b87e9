using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The trail as a toolkit widget: a ribbon behind its own moving transform, drawn as separate quads
/// from a texture (which may come from the runtime atlas) or a named sprite of a toolkit atlas.
/// </summary>
public class NUITrail : UIWidget, IPackable, IAssetApplySpecify
{
    /// <summary>One point of the path, with the fields of the canvas trail's point and converted to and from it.</summary>
    public struct Trail
    {
        public Vector3 position;
        public Vector3 vector;
        public float dis;
        public float life;

        public static implicit operator Trail(UITrail.Trail t) => new() { position = t.position, vector = t.vector, dis = t.dis, life = t.life };
        public static implicit operator UITrail.Trail(Trail t) => new() { position = t.position, vector = t.vector, dis = t.dis, life = t.life };
    }

    public const int START_FRAME_QTY = 2;

    [SavedField] EngineObject? mRes;
    [SavedField] string mSpriteName = "";
    [SavedField] Shader? mShader;
    [SavedField] UIEffectFlip mFlip;
    [SavedField] Transform? mRelative;
    [SavedField] Gradient mGradient = new();
    [SavedField] float mStartWidth = 1f;
    [SavedField] float mEndWidth = 1f;
    [SavedField] float mTime = 5f;
    [SavedField] float mMinVertexDis = 0.1f;
    public bool isActualBounds;
    Vector3 mPosMin, mPosMax;
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;
    Vector2[]? mUV;
    int startFrame;
    readonly TrailPath mPath = new();

    public override bool canBeAnchored => false;

    public IReadOnlyList<UITrail.Trail> points => mPath.points;

    Orix.Engine.Toolkit.UIAtlas? resAtlas => mRes is Orix.Engine.Toolkit.UIAtlas a && a != null ? a : null;
    Texture? resTexture => mRes is Texture t && t != null ? t : null;

    public EngineObject? res
    {
        get => mRes != null ? mRes : null;
        set
        {
            if (mRes == value) return;
            if (value is Texture t && t != null && t != mPackTexture)
            {
                mRes = t;
                if (mPackable && PackTexture.Add(this)) return;
            }
            else if (value == null || value is Orix.Engine.Toolkit.UIAtlas) mRes = value;
            else
            {
                EngineLog.LogError("can not set " + value + " to NUITrail.res");
                return;
            }
            mUV = null;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null) drawCall.mainTexture = mainTexture;
            else { RemoveFromPanel(); MarkAsChanged(); }
        }
    }

    public string spriteName
    {
        get => mSpriteName;
        set
        {
            value ??= "";
            if (mSpriteName == value) return;
            mSpriteName = value;
            mUV = null;
            mChanged = true;
        }
    }

    public bool packable
    {
        get => mPackable && (mRes == null || mRes is Texture);
        set
        {
            if (mPackable == value) return;
            mPackable = value;
            if (packable) PackTexture.Add(this); else PackTexture.Remove(this);
        }
    }

    public Texture? texture => resTexture != null ? resTexture : mMaterial != null ? mMaterial.mainTexture : null;

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (mPackTexture == tex && mPackMatrix.Equals(m2d)) return;
        mPackTexture = tex;
        mPackMatrix = m2d;
        mUV = null;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public override Texture? mainTexture
    {
        get
        {
            if (mPackTexture != null && packable) return mPackTexture;
            if (resTexture != null) return resTexture;
            if (resAtlas != null) return resAtlas.spriteMaterial != null ? resAtlas.spriteMaterial.mainTexture : null;
            return mMaterial != null ? mMaterial.mainTexture : null;
        }
        set
        {
            if (resAtlas != null)
            {
                EngineLog.LogError("can not set " + value + " to NUITrail.res: the resource is an atlas");
                return;
            }
            res = value;
        }
    }

    public override Material? material
    {
        get => mMaterial != null ? mMaterial : resAtlas != null ? resAtlas.spriteMaterial : null;
        set
        {
            if (material == value) return;
            mMaterial = value;
            if (mRes == null && mPackable && PackTexture.Add(this)) return;
            mUV = null;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Shader? shader
    {
        get
        {
            var m = material;
            if (m != null) return m.shader;
            if (mShader != null) return mShader;
            return mShader = Shader.Find("Unlit/Transparent Colored");
        }
        set
        {
            if (mShader == value) return;
            mShader = value;
            if (value != null) mMaterial = null;
            if (material != null) return;
            if (drawCall != null && drawCall.widgetCount == 1 && mMaterial == null) drawCall.shader = value;
            else { RemoveFromPanel(); MarkAsChanged(); }
        }
    }

    public string assetFieldName => "mRes";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<EngineObject>(field, "mRes", ref from, to, () => res, v => res = v)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => material = m);

    public UIEffectFlip flip
    {
        get => mFlip;
        set { if (mFlip != value) { mUV = null; mFlip = value; mChanged = true; } }
    }

    public Transform? Relative
    {
        get => mRelative != null ? mRelative : null;
        set { if (mRelative != value) { mRelative = value; Clear(); } }
    }

    public float StartWidth { get => mStartWidth; set => SetChanged(ref mStartWidth, value); }
    public float EndWidth { get => mEndWidth; set => SetChanged(ref mEndWidth, value); }
    public float LifeTime { get => mTime; set => SetChanged(ref mTime, value); }
    public float MinVertexDistance { get => mMinVertexDis; set => SetChanged(ref mMinVertexDis, value); }

    void SetChanged(ref float field, float value)
    {
        if (TrailPath.Store(ref field, value)) mChanged = true;
    }

    public void Clear()
    {
        mPath.Clear();
        mPosMin = mPosMax = Vector3.zero;
    }

    public override Vector3[] localCorners => !isActualBounds ? base.localCorners : new[]
    {
        new Vector3(mPosMin.x, mPosMin.y, 0f), new Vector3(mPosMin.x, mPosMax.y, 0f),
        new Vector3(mPosMax.x, mPosMax.y, 0f), new Vector3(mPosMax.x, mPosMin.y, 0f),
    };

    public override Vector3[] worldCorners
    {
        get
        {
            if (!isActualBounds) return base.worldCorners;
            var c = localCorners;
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    protected override void OnWidgetStart() => Clear();

    protected override void OnInit()
    {
        base.OnInit();
        startFrame = Time.frameCount + START_FRAME_QTY;
        if (mPackable && resTexture != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
        if (mPackable) PackTexture.Remove(this);
    }

    Transform? SpaceParent => TrailPath.SpaceOf(mRelative);

    protected override void OnLateFrame()
    {
        if (mPath.Follow(transform, SpaceParent, Time.deltaTime, mTime, startFrame, mMinVertexDis)) mChanged = true;
    }

    /// <summary>Corner slots bottom-left, top-left, top-right, bottom-right, moved by the flip as this trail reads it.</summary>
    void BuildUV()
    {
        var tex = mainTexture;
        if (tex == null) return;
        Vector2[] uv;
        if (resAtlas != null)
        {
            var sp = resAtlas.GetSprite(mSpriteName);
            if (sp == null) return;
            var r = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
            uv = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        }
        else
        {
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
            if (tex == mPackTexture)
                for (int i = 0; i < 4; i++) uv[i] = mPackMatrix.MultiplyPoint2x3(uv[i]);
        }
        mUV = mFlip switch
        {
            UIEffectFlip.Left => new[] { uv[1], uv[2], uv[3], uv[0] },
            UIEffectFlip.Right => new[] { uv[3], uv[0], uv[1], uv[2] },
            UIEffectFlip.Horizontally => new[] { uv[3], uv[2], uv[1], uv[0] },
            UIEffectFlip.Vertically => new[] { uv[1], uv[0], uv[3], uv[2] },
            UIEffectFlip.Both => new[] { uv[2], uv[3], uv[0], uv[1] },
            _ => uv,
        };
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mPath.points.Count == 0 || mainTexture == null) return;
        if (mUV == null) BuildUV();
        if (mUV == null) return;
        var uv = mUV;
        int start = verts.Count;
        var m = transform.worldToLocalMatrix;
        var space = SpaceParent;
        if (space != null) m = m * space.localToWorldMatrix;
        var c = mColor;
        c.a = finalAlpha;
        var sink = new QuadSink(verts, uvs, cols);
        mPath.Walk(ref sink, m, c, mGradient, mStartWidth, mEndWidth, uv);
        if (isActualBounds)
        {
            mPosMin = mPosMax = verts.Count > start ? verts[start] : Vector3.zero;
            for (int i = start; i < verts.Count; i++) { mPosMin = Vector3.Min(mPosMin, verts[i]); mPosMax = Vector3.Max(mPosMax, verts[i]); }
        }
        CallPostFill(start, verts, uvs, cols);
    }

    /// <summary>Lays the cross-sections out as separate quads: each inner one closes a quad and opens the next.</summary>
    readonly struct QuadSink : TrailPath.ISink
    {
        readonly List<Vector3> mVerts;
        readonly List<Vector2> mUvs;
        readonly List<Color32> mCols;

        public QuadSink(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) { mVerts = verts; mUvs = uvs; mCols = cols; }

        public void Add(TrailPath.Section section, Vector3 lo, Vector3 hi, Vector2 uvLo, Vector2 uvHi, Color32 col)
        {
            if (section != TrailPath.Section.Oldest) { Put(hi, uvHi, col); Put(lo, uvLo, col); }
            if (section != TrailPath.Section.Head) { Put(lo, uvLo, col); Put(hi, uvHi, col); }
        }

        void Put(Vector3 v, Vector2 uv, Color32 c)
        {
            mVerts.Add(v);
            mUvs.Add(uv);
            mCols.Add(c);
        }
    }
}

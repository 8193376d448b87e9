using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A fading ribbon behind its own moving rectangle transform: points dropped along the path live
/// <see cref="lifeTime"/> seconds, and the mesh is a strip from the oldest point to the current
/// position, its width and colour changing along the length.
/// </summary>
public class UITrail : MaskableGraphic, IPackable, IAssetApplySpecify
{
    /// <summary>One point of the path.</summary>
    public struct Trail
    {
        /// <summary>In the trail's space.</summary>
        public Vector3 position;
        /// <summary>Unit normal of the path here: the direction of travel turned a quarter counter-clockwise.</summary>
        public Vector3 vector;
        /// <summary>Length of the segment that ends here; 0 for the oldest.</summary>
        public float dis;
        /// <summary>1 when made, 0 when expired.</summary>
        public float life;
    }

    public const int START_FRAME_QTY = 2;

    [SavedField] Texture? mTex;
    [SavedField] bool mPackable;
    [SavedField] UIFlip mFlip;
    [SavedField] Transform? mRelative;
    [SavedField] Gradient mGradient = new();
    [SavedField] float mStartWidth = 1f;
    [SavedField] float mEndWidth = 1f;
    [SavedField] float mTime = 5f;
    [SavedField] float mMinVertexDis = 0.1f;
    Vector2[]? mUV;
    bool mUpdateUV = true;
    int mStartFrame;
    readonly TrailPath mPath = new();
    Texture? mPackTexture;
    Matrix2D mPackMatrix;

    public override Texture mainTexture => (mPackable && mPackTexture != null ? mPackTexture : mTex)!;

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
        if (CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix, atlas, matrix)) mUpdateUV = true;
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);

    public UIFlip flip
    {
        get => mFlip;
        set
        {
            if (mFlip == value) return;
            mFlip = value;
            mUpdateUV = true;
            SetVerticesDirty();
        }
    }

    /// <summary>When it and its parent exist, points are held in that parent's space; a change drops the points.</summary>
    public Transform? relative
    {
        get => mRelative;
        set
        {
            if (mRelative == value) return;
            mRelative = value;
            Clear();
        }
    }

    public Gradient gradient { get => mGradient; set => mGradient = value ?? new Gradient(); }

    public float startWidth { get => mStartWidth; set => SetDirty(ref mStartWidth, value); }
    public float endWidth { get => mEndWidth; set => SetDirty(ref mEndWidth, value); }
    public float lifeTime { get => mTime; set => SetDirty(ref mTime, value); }
    public float minVertexDistance { get => mMinVertexDis; set => SetDirty(ref mMinVertexDis, value); }

    void SetDirty(ref float field, float value)
    {
        if (TrailPath.Store(ref field, value)) SetVerticesDirty();
    }

    /// <summary>The kept points, oldest first.</summary>
    public IReadOnlyList<Trail> points => mPath.points;

    /// <summary>The head: the current position, not among the kept points.</summary>
    public Trail head => mPath.head;

    /// <summary>Total length of the kept points' segments.</summary>
    public float length => mPath.length;

    public void Clear() => mPath.Clear();

    Transform? SpaceParent => TrailPath.SpaceOf(mRelative);

    protected override void OnStart()
    {
        mUpdateUV = true;
        Clear();
    }

    protected override void OnEnable()
    {
        mStartFrame = Time.frameCount + START_FRAME_QTY;
        if (mPackable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
        if (mPackable) WidgetPacking.Remove(this);
    }

    protected override void OnLateFrame()
    {
        var t = transform;
        bool changed = mPath.Follow(t, SpaceParent, Time.deltaTime, mTime, mStartFrame, mMinVertexDis);
        // The canvas trail owns its transform's move flag.
        t.hasChanged = false;
        if (changed) SetVerticesDirty();
    }

    void UpdateUV()
    {
        mUV ??= new Vector2[4];
        bool mapped = mPackable && mPackTexture != null;
        for (int k = 0; k < 4; k++)
        {
            var c = k switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
            mUV[UIFlipCorners.CornerOf(mFlip, k)] = mapped ? mPackMatrix.MultiplyPoint2x3(c) : c;
        }
        mUpdateUV = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (mPath.points.Count == 0 || mainTexture == null) return;
        if (mUpdateUV || mUV == null) UpdateUV();
        var uv = mUV!;
        var m = transform.worldToLocalMatrix;
        var space = SpaceParent;
        if (space != null) m = m * space.localToWorldMatrix;
        var sink = new StripSink(vh);
        mPath.Walk(ref sink, m, color, mGradient, mStartWidth, mEndWidth, uv);
    }

    /// <summary>Lays the cross-sections out as one strip, each joined to the one before.</summary>
    struct StripSink : TrailPath.ISink
    {
        readonly VertexHelper mVh;
        int mPrev;

        public StripSink(VertexHelper vh) { mVh = vh; mPrev = -2; }

        public void Add(TrailPath.Section section, Vector3 lo, Vector3 hi, Vector2 uvLo, Vector2 uvHi, Color32 col)
        {
            mVh.AddVert(lo, col, uvLo);
            mVh.AddVert(hi, col, uvHi);
            if (mPrev >= 0) Join(mVh, mPrev);
            mPrev += 2;
        }
    }

    static void Join(VertexHelper vh, int i)
    {
        vh.AddTriangle(i, i + 1, i + 3);
        vh.AddTriangle(i + 3, i + 2, i);
    }
}

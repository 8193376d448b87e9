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

    [SavedField("mTex")] Texture? _tex;
    [SavedField("mPackable")] bool _packable;
    [SavedField("mFlip")] UIFlip _flip;
    [SavedField("mRelative")] Transform? _relative;
    [SavedField("mGradient")] Gradient _gradient = new();
    [SavedField("mStartWidth")] float _startWidth = 1f;
    [SavedField("mEndWidth")] float _endWidth = 1f;
    [SavedField("mTime")] float _time = 5f;
    [SavedField("mMinVertexDis")] float _minVertexDis = 0.1f;
    Vector2[]? _uv;
    bool _updateUV = true;
    int _startFrame;
    readonly TrailPath _path = new();
    Texture? _packTexture;
    Matrix2D _packMatrix;

    public override Texture mainTexture => (_packable && _packTexture != null ? _packTexture : _tex)!;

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
        if (CanvasPacking.Repack(this, ref _packTexture, ref _packMatrix, atlas, matrix)) _updateUV = true;
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => _tex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);

    public UIFlip flip
    {
        get => _flip;
        set
        {
            if (_flip == value) return;
            _flip = value;
            _updateUV = true;
            SetVerticesDirty();
        }
    }

    /// <summary>When it and its parent exist, points are held in that parent's space; a change drops the points.</summary>
    public Transform? relative
    {
        get => _relative;
        set
        {
            if (_relative == value) return;
            _relative = value;
            Clear();
        }
    }

    public Gradient gradient { get => _gradient; set => _gradient = value ?? new Gradient(); }

    public float startWidth { get => _startWidth; set => SetDirty(ref _startWidth, value); }
    public float endWidth { get => _endWidth; set => SetDirty(ref _endWidth, value); }
    public float lifeTime { get => _time; set => SetDirty(ref _time, value); }
    public float minVertexDistance { get => _minVertexDis; set => SetDirty(ref _minVertexDis, value); }

    void SetDirty(ref float field, float value)
    {
        if (TrailPath.Store(ref field, value)) SetVerticesDirty();
    }

    /// <summary>The kept points, oldest first.</summary>
    public IReadOnlyList<Trail> points => _path.points;

    /// <summary>The head: the current position, not among the kept points.</summary>
    public Trail head => _path.head;

    /// <summary>Total length of the kept points' segments.</summary>
    public float length => _path.length;

    public void Clear() => _path.Clear();

    Transform? SpaceParent => TrailPath.SpaceOf(_relative);

    protected override void OnStart()
    {
        _updateUV = true;
        Clear();
    }

    protected override void OnEnable()
    {
        _startFrame = Time.frameCount + START_FRAME_QTY;
        if (_packable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
        if (_packable) WidgetPacking.Remove(this);
    }

    protected override void OnLateFrame()
    {
        var t = transform;
        bool changed = _path.Follow(t, SpaceParent, Time.deltaTime, _time, _startFrame, _minVertexDis);
        // The canvas trail owns its transform's move flag.
        t.hasChanged = false;
        if (changed) SetVerticesDirty();
    }

    void UpdateUV()
    {
        _uv ??= new Vector2[4];
        bool mapped = _packable && _packTexture != null;
        for (int k = 0; k < 4; k++)
        {
            var c = k switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
            _uv[UIFlipCorners.CornerOf(_flip, k)] = mapped ? _packMatrix.MultiplyPoint2x3(c) : c;
        }
        _updateUV = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_path.points.Count == 0 || mainTexture == null) return;
        if (_updateUV || _uv == null) UpdateUV();
        var uv = _uv!;
        var m = transform.worldToLocalMatrix;
        var space = SpaceParent;
        if (space != null) m = m * space.localToWorldMatrix;
        var sink = new StripSink(vh);
        _path.Walk(ref sink, m, color, _gradient, _startWidth, _endWidth, uv);
    }

    /// <summary>Lays the cross-sections out as one strip, each joined to the one before.</summary>
    struct StripSink : TrailPath.ISink
    {
        readonly VertexHelper _vh;
        int _prev;

        public StripSink(VertexHelper vh) { _vh = vh; _prev = -2; }

        public void Add(TrailPath.Section section, Vector3 lo, Vector3 hi, Vector2 uvLo, Vector2 uvHi, Color32 col)
        {
            _vh.AddVert(lo, col, uvLo);
            _vh.AddVert(hi, col, uvHi);
            if (_prev >= 0) Join(_vh, _prev);
            _prev += 2;
        }
    }

    static void Join(VertexHelper vh, int i)
    {
        vh.AddTriangle(i, i + 1, i + 3);
        vh.AddTriangle(i + 3, i + 2, i);
    }
}

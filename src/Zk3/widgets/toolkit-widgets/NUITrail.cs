/*
 * OnLateFrame hands the transform to _path, and when Follow returns true the widget is marked
 * changed. OnFill then builds the corner coordinates if _uv is null, forms the matrix from the
 * path's space to the widget's own, and lets TrailPath.Walk pass cross-sections to a QuadSink,
 * which writes the vertices. mainTexture decides among packed texture, resource, atlas and
 * material. A change to the texture mapping has to clear _uv, and a change of the path's space has
 * to call Clear.
 */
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

    [SavedField("mRes")] EngineObject? _res;
    [SavedField("mSpriteName")] string _spriteName = "";
    [SavedField("mShader")] Shader? _shader;
    [SavedField("mFlip")] UIEffectFlip _flip;
    [SavedField("mRelative")] Transform? _relative;
    [SavedField("mGradient")] Gradient _gradient = new();
    [SavedField("mStartWidth")] float _startWidth = 1f;
    [SavedField("mEndWidth")] float _endWidth = 1f;
    [SavedField("mTime")] float _time = 5f;
    [SavedField("mMinVertexDis")] float _minVertexDis = 0.1f;
    public bool isActualBounds;
    /// <summary>
    /// Corners of the box around the last fill's vertices, in local space. They are updated only
    /// while isActualBounds is set, and Clear returns them to zero.
    /// </summary>
    Vector3 _posMin, _posMax;
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;
    /// <summary>
    /// Texture coordinates for the four corners, already flipped; null means that BuildUV must run
    /// before the next fill.
    /// </summary>
    Vector2[]? _uv;
    int _startFrame;
    readonly TrailPath _path = new();

    public override bool canBeAnchored => false;

    public IReadOnlyList<UITrail.Trail> points => _path.points;

    /// <summary>
    /// resAtlas and resTexture sort the one resource by type, so a caller can test which kind it
    /// holds.
    /// </summary>
    Orix.Engine.Toolkit.UIAtlas? resAtlas => _res is Orix.Engine.Toolkit.UIAtlas a && a != null ? a : null;
    Texture? resTexture => _res is Texture t && t != null ? t : null;

    public EngineObject? res
    {
        get => _res != null ? _res : null;
        set
        {
            if (_res == value) return;
            // The packed texture is not accepted as a resource: assigning it falls through to the
            // error branch and leaves _res alone.
            if (value is Texture t && t != null && t != _packTexture)
            {
                _res = t;
                // When Add returns true the setter ends without clearing _uv or leaving the panel;
                // OnPackTexture does both once it receives a different texture or matrix.
                if (_packable && PackTexture.Add(this)) return;
            }
            else if (value == null || value is Orix.Engine.Toolkit.UIAtlas) _res = value;
            else
            {
                EngineLog.LogError("can not set " + value + " to NUITrail.res");
                return;
            }
            _uv = null;
            // A draw call that serves this widget alone can take the new texture in place. A
            // shared one, or a widget with its own material, has to leave the panel and be
            // rebuilt.
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) drawCall.mainTexture = mainTexture;
            else { RemoveFromPanel(); MarkAsChanged(); }
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (_spriteName == value) return;
            _spriteName = value;
            _uv = null;
            mChanged = true;
        }
    }

    public bool packable
    {
        // An atlas resource makes this false while _packable keeps its value, so packing becomes
        // possible again once the atlas is replaced by a texture or null.
        get => _packable && (_res == null || _res is Texture);
        set
        {
            if (_packable == value) return;
            _packable = value;
            if (packable) PackTexture.Add(this); else PackTexture.Remove(this);
        }
    }

    public Texture? texture => resTexture != null ? resTexture : _material != null ? _material.mainTexture : null;

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        // The same texture and matrix delivered twice would otherwise force a needless rebuild of
        // the panel.
        if (_packTexture == tex && _packMatrix.Equals(m2d)) return;
        _packTexture = tex;
        _packMatrix = m2d;
        _uv = null;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public override Texture? mainTexture
    {
        get
        {
            // The packed texture wins, then a texture resource, then the atlas. An atlas without a
            // material gives null and does not fall through to the widget's own material.
            if (_packTexture != null && packable) return _packTexture;
            if (resTexture != null) return resTexture;
            if (resAtlas != null) return resAtlas.spriteMaterial != null ? resAtlas.spriteMaterial.mainTexture : null;
            return _material != null ? _material.mainTexture : null;
        }
        set
        {
            // Passing a texture on to res would replace the atlas, so the call is refused with a
            // log entry.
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
        get => _material != null ? _material : resAtlas != null ? resAtlas.spriteMaterial : null;
        set
        {
            if (material == value) return;
            _material = value;
            // Without a resource the material supplies the texture to pack, as the texture
            // property shows, so packing is attempted here only when _res is null.
            if (_res == null && _packable && PackTexture.Add(this)) return;
            _uv = null;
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
            if (_shader != null) return _shader;
            // The default shader is looked up once and then kept in _shader.
            return _shader = Shader.Find("Unlit/Transparent Colored");
        }
        set
        {
            if (_shader == value) return;
            _shader = value;
            // The widget's own material is dropped because the getter prefers a material's shader
            // to the stored one. If an atlas material remains, it still decides the shader, so
            // nothing needs refreshing.
            if (value != null) _material = null;
            if (material != null) return;
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) drawCall.shader = value;
            else { RemoveFromPanel(); MarkAsChanged(); }
        }
    }

    public string assetFieldName => "mRes";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<EngineObject>(field, "mRes", ref from, to, () => res, v => res = v)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => material = m);

    public UIEffectFlip flip
    {
        get => _flip;
        set { if (_flip != value) { _uv = null; _flip = value; mChanged = true; } }
    }

    public Transform? Relative
    {
        get => _relative != null ? _relative : null;
        // Recorded points are read in the space derived from _relative, so those taken in the old
        // space would land in the wrong place.
        set { if (_relative != value) { _relative = value; Clear(); } }
    }

    public float StartWidth { get => _startWidth; set => SetChanged(ref _startWidth, value); }
    public float EndWidth { get => _endWidth; set => SetChanged(ref _endWidth, value); }
    public float LifeTime { get => _time; set => SetChanged(ref _time, value); }
    public float MinVertexDistance { get => _minVertexDis; set => SetChanged(ref _minVertexDis, value); }

    void SetChanged(ref float field, float value)
    {
        if (TrailPath.Store(ref field, value)) mChanged = true;
    }

    public void Clear()
    {
        _path.Clear();
        _posMin = _posMax = Vector3.zero;
    }

    public override Vector3[] localCorners => !isActualBounds ? base.localCorners : new[]
    {
        new Vector3(_posMin.x, _posMin.y, 0f), new Vector3(_posMin.x, _posMax.y, 0f),
        new Vector3(_posMax.x, _posMax.y, 0f), new Vector3(_posMax.x, _posMin.y, 0f),
    };

    public override Vector3[] worldCorners
    {
        get
        {
            if (!isActualBounds) return base.worldCorners;
            // In this branch localCorners returns a new array, so it can be overwritten in place
            // without touching the stored bounds.
            var c = localCorners;
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    protected override void OnWidgetStart() => Clear();

    protected override void OnInit()
    {
        base.OnInit();
        // Follow receives this frame number as its start: initialising in frame 100 gives 102.
        _startFrame = Time.frameCount + START_FRAME_QTY;
        if (_packable && resTexture != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
        // Tests the raw flag, not packable, so the widget is also withdrawn when its resource is
        // an atlas at that moment.
        if (_packable) PackTexture.Remove(this);
    }

    Transform? SpaceParent => TrailPath.SpaceOf(_relative);

    protected override void OnLateFrame()
    {
        if (_path.Follow(transform, SpaceParent, Time.deltaTime, _time, _startFrame, _minVertexDis)) mChanged = true;
    }

    /// <summary>Corner slots bottom-left, top-left, top-right, bottom-right, moved by the flip as this trail reads it.</summary>
    void BuildUV()
    {
        var tex = mainTexture;
        // With no texture, or no sprite of that name, _uv stays null; OnFill then draws nothing
        // and tries again at the next fill.
        if (tex == null) return;
        Vector2[] uv;
        if (resAtlas != null)
        {
            var sp = resAtlas.GetSprite(_spriteName);
            if (sp == null) return;
            var r = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
            uv = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        }
        else
        {
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
            // The coordinates of the whole texture are moved to the packed area, but only if
            // mainTexture really chose the packed texture.
            if (tex == _packTexture)
                for (int i = 0; i < 4; i++) uv[i] = _packMatrix.MultiplyPoint2x3(uv[i]);
        }
        // Numbering the corners 0 to 3 in slot order, Left gives 1, 2, 3, 0, so the bottom-left
        // slot shows the top-left corner: a quarter turn. Right turns the other way, Both is a
        // half turn, and the remaining two swap left with right or top with bottom.
        _uv = _flip switch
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
        if (_path.points.Count == 0 || mainTexture == null) return;
        if (_uv == null) BuildUV();
        if (_uv == null) return;
        var uv = _uv;
        int start = verts.Count;
        var m = transform.worldToLocalMatrix;
        var space = SpaceParent;
        // The right-hand matrix applies first: from the path's space to the world, then from the
        // world into this widget. Without a space the points are taken as world positions. Either
        // way the widget's own movement is cancelled out, so the ribbon does not move along with
        // it.
        if (space != null) m = m * space.localToWorldMatrix;
        var c = _color;
        c.a = finalAlpha;
        var sink = new QuadSink(verts, uvs, cols);
        _path.Walk(ref sink, m, c, _gradient, _startWidth, _endWidth, uv);
        if (isActualBounds)
        {
            // Starting from the first new vertex keeps the origin out of the box; starting from
            // zero would stretch it there. A fill that adds no vertices gives an empty box at the
            // origin.
            _posMin = _posMax = verts.Count > start ? verts[start] : Vector3.zero;
            for (int i = start; i < verts.Count; i++) { _posMin = Vector3.Min(_posMin, verts[i]); _posMax = Vector3.Max(_posMax, verts[i]); }
        }
        CallPostFill(start, verts, uvs, cols);
    }

    /// <summary>Lays the cross-sections out as separate quads: each inner one closes a quad and opens the next.</summary>
    readonly struct QuadSink : TrailPath.ISink
    {
        readonly List<Vector3> _verts;
        readonly List<Vector2> _uvs;
        readonly List<Color32> _cols;

        public QuadSink(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) { _verts = verts; _uvs = uvs; _cols = cols; }

        public void Add(TrailPath.Section section, Vector3 lo, Vector3 hi, Vector2 uvLo, Vector2 uvHi, Color32 col)
        {
            // A quad is lo, hi of the older section followed by hi, lo of the newer. The oldest
            // section only opens one, the head only closes one, and those between do both: three
            // sections add 2 + 4 + 2 = 8 vertices, two quads. Sections must therefore arrive in
            // order from oldest to head, or the groups of four no longer match.
            if (section != TrailPath.Section.Oldest) { Put(hi, uvHi, col); Put(lo, uvLo, col); }
            if (section != TrailPath.Section.Head) { Put(lo, uvLo, col); Put(hi, uvHi, col); }
        }

        void Put(Vector3 v, Vector2 uv, Color32 c)
        {
            _verts.Add(v);
            _uvs.Add(uv);
            _cols.Add(c);
        }
    }
}

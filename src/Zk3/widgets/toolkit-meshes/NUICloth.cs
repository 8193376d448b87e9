/*
 * Keeps the cloth widget's source, grid, key-frame tracks and playback clock, and decides when
 * they must be rebuilt. Changing the source or its value only sets _resUpdate; the next OnUpdate
 * calls UpdateRes, which looks the sprite or character up again and clears the UV grid. Changing
 * the cell counts drops _points, and RebuildMesh then makes a fresh grid and deletes the
 * animation. To animate, call CreatAnimation, add keys with AddKeyFrame, set totalPlayTime and
 * call Play; OnUpdate advances _playTime, from which the fill picks its frame.
 */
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

    /// <summary>
    /// Widgets to refresh when a font rebuilds its texture; OnInit adds them, OnDisable and
    /// OnDestroyed take them out.
    /// </summary>
    static readonly HashSet<NUICloth> s_list = new();

    /// <summary>
    /// One static subscription serves the whole class; OnFontRebuilt goes through s_list to find
    /// the widgets concerned.
    /// </summary>
    static NUICloth() => Font.textureRebuilt += OnFontRebuilt;

    [SavedField("mRes")] EngineObject? _res;
    [SavedField("mShader")] Shader? _shader;
    [SavedField("mValue")] string? _value;
    [SavedField("mSepX")] int _sepX = 1;
    [SavedField("mSepY")] int _sepY = 1;
    /// <summary>
    /// Rest positions as fractions of the widget's width and height, (_sepX + 1) * (_sepY + 1) of
    /// them after a rebuild. Null asks for a new grid.
    /// </summary>
    [SavedField("mPoints")] Vector3[]? _points;
    [SavedField("mFontSize")] int _fontSize = 32;
    [SavedField("mEffectStyle")] UILabel.Effect _effectStyle = UILabel.Effect.None;
    [SavedField("mEffectColor")] Color _effectColor = Color.black;
    [SavedField("mEffectDistance")] Vector2 _effectDistance = Vector2.one;
    [SavedField("mApplyGradient")] bool _applyGradient;
    [SavedField("mGradientTop")] Color _gradientTop = Color.white;
    [SavedField("mGradientBottom")] Color _gradientBottom = new(0.7f, 0.7f, 0.7f, 1f);
    [SavedField("mTotalPlayTime")] float _totalPlayTime;
    [SavedField("mFrames")] PointFrame[]? _frames;
    /// <summary>
    /// One entry per grid point: the slot of its track in _frames, or -1 for a point without one.
    /// Whatever reorders _frames must renumber these.
    /// </summary>
    [SavedField("mFrameIndexs")] int[]? _frameIndexs;
    public bool loop;
    public float playScale = 1f;
    public bool playOnAwake = true;
    UISpriteData? _sprite;
    /// <summary>
    /// Indexed by column, then row. Null makes the next fill compute it anew, so a change of source
    /// or packing has to clear it.
    /// </summary>
    Vector2[,]? _uvPoints;
    /// <summary>
    /// Starts true so that the first OnUpdate resolves the saved source.
    /// </summary>
    bool _resUpdate = true;
    bool _isPlay;
    float _playTime;
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;

    // ---- play control -------------------------------------------------------------------------------

    public void Play() => _isPlay = true;

    /// <summary>
    /// Keeps _playTime, so Play goes on from the same moment; after Stop it begins at 0.
    /// </summary>
    public void Pause() => _isPlay = false;

    public void Stop()
    {
        _isPlay = false;
        _playTime = 0f;
    }

    public bool isPlaying => _isPlay;

    public float playTime => _playTime;

    /// <summary>
    /// True from CreatAnimation on, even before a key has been added.
    /// </summary>
    public bool HasAnimation => _frameIndexs != null && _frameIndexs.Length > 0;

    // ---- grid -----------------------------------------------------------------------------------------

    public int sepX
    {
        get => _sepX;
        // At least one cell, since the grid code divides by this count. Dropping _points leaves
        // the rebuild to the next OnUpdate or fill, and that rebuild also deletes the animation.
        set { int v = Math.Max(1, value); if (v != _sepX) { _sepX = v; _points = null; } }
    }

    public int sepY
    {
        get => _sepY;
        set { int v = Math.Max(1, value); if (v != _sepY) { _sepY = v; _points = null; } }
    }

    public Vector3[]? points => _points;

    /// <summary>A fresh rest grid, row by row from the bottom; the animation goes with the old one.</summary>
    public void RebuildMesh()
    {
        // A row has one more point than it has cells: with _sepX = 2 and _sepY = 1 there are 6
        // points, and index 4 is (0.5, 1).
        int cols = _sepX + 1;
        _points = new Vector3[cols * (_sepY + 1)];
        for (int i = 0; i <= _sepY; i++)
            for (int j = 0; j <= _sepX; j++)
                _points[i * cols + j] = new Vector3((float)j / _sepX, (float)i / _sepY, 0f);
        // Tracks refer to points by index, and an index means another place in a grid of another
        // size.
        DeleteAnimation();
        _uvPoints = null;
        MarkAsChanged();
    }

    // ---- animation editing -------------------------------------------------------------------------------

    public float totalPlayTime
    {
        get => _totalPlayTime;
        set
        {
            float v = MathF.Max(0f, value);
            if (v == _totalPlayTime) return;
            _totalPlayTime = v;
            if (_frames == null) return;
            // Shortening cuts the keys beyond the new end: at 2 s the last frame is 120, and a key
            // at 121 is deleted.
            int last = (int)Math.Round(v * FRAMES_PER_SECOND, MidpointRounding.ToEven);
            bool emptied = false;
            foreach (var f in _frames)
            {
                if (f == null) continue;
                f.DeleteFrameAfter(last);
                if (f.Count == 0) emptied = true;
            }
            // Trimming waits until the loop is over, because it replaces _frames and renumbers the
            // slots.
            if (emptied) TrimFrames();
        }
    }

    public void CreatAnimation()
    {
        if (HasAnimation) return;
        // The table is sized by the rest grid, so it must exist first.
        if (_points == null || _points.Length == 0) RebuildMesh();
        _frames = null;
        _frameIndexs = new int[_points!.Length];
        // Slot 0 is a real track, so -1 marks the points without one.
        Array.Fill(_frameIndexs, -1);
    }

    public void DeleteAnimation()
    {
        _isPlay = false;
        _playTime = 0f;
        _totalPlayTime = 0f;
        _frames = null;
        _frameIndexs = null;
        MarkAsChanged();
    }

    /// <summary>
    /// Gives null for an index outside the table, a point without a track or a slot past the end of
    /// _frames.
    /// </summary>
    public PointFrame? GetKeyFrame(int index)
    {
        if (_frameIndexs == null || index < 0 || index >= _frameIndexs.Length) return null;
        int at = _frameIndexs[index];
        return at >= 0 && _frames != null && at < _frames.Length ? _frames[at] : null;
    }

    public void AddKeyFrame(int index, int frame, Vector3 position)
    {
        // Without the table made by CreatAnimation, the key is silently ignored.
        if (_points == null || _frameIndexs == null || index < 0 || index >= _frameIndexs.Length) return;
        var track = GetKeyFrame(index);
        if (track == null)
        {
            // The track records the rest position when it is created; SampleFrame blends from it
            // before the first key.
            track = new PointFrame { mIndex = index, mDefPos = index < _points.Length ? _points[index] : Vector3.zero };
            int at = _frames?.Length ?? 0;
            var next = new PointFrame[at + 1];
            if (_frames != null) Array.Copy(_frames, next, at);
            next[at] = track;
            _frames = next;
            _frameIndexs[index] = at;
        }
        track.SetFramePoint(frame, position);
        MarkAsChanged();
    }

    public void DeleteKeyFrame(int index, int frame)
    {
        if (_points == null || _frameIndexs == null || index < 0 || index >= _frameIndexs.Length) return;
        var track = GetKeyFrame(index);
        if (track == null) return;
        track.DeleteFrame(frame);
        if (track.Count == 0) TrimFrames();
        MarkAsChanged();
    }

    /// <summary>Removes missing and empty tracks, closing the gaps in order; their points go back to rest.</summary>
    void TrimFrames()
    {
        if (_frameIndexs == null || _frameIndexs.Length == 0 || _frames == null) return;
        var kept = new List<PointFrame>();
        // Maps old slots to new ones: for tracks A, empty, C it holds 0, -1, 1, so the point that
        // used slot 2 now uses slot 1.
        var moved = new int[_frames.Length];
        for (int i = 0; i < _frames.Length; i++)
        {
            var f = _frames[i];
            if (f == null || f.Count == 0) { moved[i] = -1; continue; }
            moved[i] = kept.Count;
            kept.Add(f);
        }
        for (int p = 0; p < _frameIndexs.Length; p++)
            if (_frameIndexs[p] >= 0) _frameIndexs[p] = _frameIndexs[p] < moved.Length ? moved[_frameIndexs[p]] : -1;
        _frames = kept.Count == 0 ? null : kept.ToArray();
    }

    public PointFrame[]? frames => _frames;

    // ---- source and look ----------------------------------------------------------------------------

    public EngineObject? res
    {
        get => _res;
        set
        {
            if (_res == value) return;
            if (value == null) { _res = null; _resUpdate = true; return; }
            // A font must be exactly Font, not a subclass, and the widget's own pack texture is
            // refused as a source. After a refusal the old source stays.
            bool ok = value is TkAtlas || (value is Font f && f.GetType() == typeof(Font)) || (value is Texture t && t != _packTexture);
            if (!ok)
            {
                EngineLog.LogError("can not set " + value + " to NUICloth.Res");
                return;
            }
            _res = value;
            _resUpdate = true;
        }
    }

    TkAtlas? atlasSource => _res is TkAtlas a && a != null ? a : null;
    Font? fontSource => _res is Font f && f != null ? f : null;
    Texture? textureSource => _res is Texture t && t != null ? t : null;

    public string? value
    {
        get => _value;
        set { if (_value != value) { _value = value; _resUpdate = true; } }
    }

    public int fontSize
    {
        get => _fontSize;
        set
        {
            int v = Math.Clamp(value, 0, 256);
            if (v == _fontSize) return;
            _fontSize = v;
            // Only a font source depends on the size, so other sources need no new lookup.
            if (fontSource != null) _resUpdate = true;
        }
    }

    public bool applyGradient
    {
        get => _applyGradient;
        set { if (_applyGradient != value) { _applyGradient = value; MarkAsChanged(); } }
    }

    public Color gradientTop
    {
        get => _gradientTop;
        set { if (_gradientTop != value) _gradientTop = value; if (_applyGradient) MarkAsChanged(); }
    }

    public Color gradientBottom
    {
        get => _gradientBottom;
        set { if (_gradientBottom != value) _gradientBottom = value; if (_applyGradient) MarkAsChanged(); }
    }

    public UILabel.Effect effectStyle
    {
        get => _effectStyle;
        set { if (_effectStyle != value) { _effectStyle = value; MarkAsChanged(); } }
    }

    public Color effectColor
    {
        get => _effectColor;
        set { if (_effectColor != value) { _effectColor = value; if (_effectStyle != UILabel.Effect.None) MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set { if (_effectDistance != value) { _effectDistance = value; if (_effectStyle != UILabel.Effect.None) MarkAsChanged(); } }
    }

    public UISpriteData? spriteData => _sprite;

    // ---- textures, material, shader, packing ---------------------------------------------------------

    public bool packable
    {
        // The saved flag alone is not enough: packing applies with a texture source or none. An
        // atlas or font turns this off while _packable stays set.
        get => _packable && (_res == null || textureSource != null);
        set
        {
            if (_packable == value) return;
            _packable = value;
            if (packable) PackTexture.Add(this); else PackTexture.Remove(this);
        }
    }

    public Texture? texture => textureSource ?? (_material != null ? _material.mainTexture : null);

    public override Material? material
    {
        get
        {
            if (_material != null) return _material;
            if (atlasSource is { } a) return a.spriteMaterial;
            if (fontSource is { } f) return f.material;
            return null;
        }
        set
        {
            if (value == material) return;
            _material = value;
            // An assigned material takes over from the chosen shader. With no source set, a widget
            // that PackTexture.Add accepts skips the panel steps below.
            if (value != null) _shader = null;
            if (_res == null && _packable && PackTexture.Add(this)) return;
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Texture? mainTexture
    {
        get
        {
            // The pack texture comes first, because the UV grid is mapped into it; then the source
            // texture, then the material's.
            if (_packTexture != null && packable) return _packTexture;
            if (textureSource is { } t) return t;
            var m = material;
            return m != null ? m.mainTexture : null;
        }
        set
        {
            // An atlas or font source is not replaced through this setter; set res to null first.
            if ((_res != null && textureSource == null) || (_res != null && _res == _packTexture))
            {
                EngineLog.LogWarning("NUICloth.res not a texture");
                return;
            }
            res = value;
        }
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(material, ref _shader);
        set => TkitLook.SetShader(this, ref _shader, value, ref _material);
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (!TkitLook.StorePack(ref _packTexture, ref _packMatrix, tex, m2d)) return;
        // The old UVs were computed for the previous texture and matrix.
        _uvPoints = null;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mRes";

    /// <summary>
    /// Tries the source field first, then the material. Both write through the property setters, so
    /// the type check in res holds here too.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<EngineObject>(field, "mRes", ref from, to, () => _res, r => res = r)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => _material, m => material = m);

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (atlasSource is { } a)
        {
            var sp = a.GetSprite(_value);
            if (sp == null || mainTexture == null) return;
            width = Even(a.pixelSize * sp.width);
            height = Even(a.pixelSize * sp.height);
        }
        else if (fontSource is { } f)
        {
            // A character missing from the font texture leaves the size as it is and is only
            // requested; a later call can then pick up its size.
            if (f.GetCharacterInfo(Character(), out var info, _fontSize)) { width = info.advance; height = info.size > 0 ? info.size : _fontSize; }
            else f.RequestCharactersInTexture(_value ?? "", _fontSize);
        }
        UpdateRes();
    }

    /// <summary>
    /// Rounds, then lifts an odd result by one: 32.6 becomes 33 and then 34.
    /// </summary>
    static int Even(float v)
    {
        int r = (int)Math.Round(v, MidpointRounding.ToEven);
        return r % 2 != 0 ? r + 1 : r;
    }

    char Character() => string.IsNullOrEmpty(_value) ? '\0' : _value[0];

    /// <summary>Looks at the source again: the sprite or character is found, the UV grid goes.</summary>
    void UpdateRes()
    {
        if (atlasSource is { } a)
        {
            _sprite = a.GetSprite(_value);
            // Writes the field, not the property, so _resUpdate is not raised again.
            if (_sprite == null) _value = "";
            // Tests the raw flag: packable is already false for an atlas source, yet the widget
            // may still be packed from an earlier texture.
            if (_packable) PackTexture.Remove(this);
            _uvPoints = null;
            MarkAsChanged();
        }
        else if (fontSource is { } f)
        {
            if (_value != null && _value.Length > 1) _value = _value.Substring(0, 1);
            if (!f.GetCharacterInfo(Character(), out _, _fontSize)) f.RequestCharactersInTexture(_value ?? "", _fontSize);
            if (_packable) PackTexture.Remove(this);
            _uvPoints = null;
            MarkAsChanged();
        }
        else
        {
            _uvPoints = null;
            if (!(packable && PackTexture.Add(this))) MarkAsChanged();
        }
    }

    // ---- life cycle -----------------------------------------------------------------------------------

    protected override void OnInit()
    {
        base.OnInit();
        s_list.Add(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (packable) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        s_list.Remove(this);
        base.OnDisable();
        if (_packable) PackTexture.Remove(this);
    }

    protected override void OnDestroyed()
    {
        s_list.Remove(this);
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
        if (_resUpdate)
        {
            // Several setter calls between two updates lead to a single UpdateRes.
            _resUpdate = false;
            UpdateRes();
        }
        if (_points == null) RebuildMesh();
        if (!_isPlay) return;
        _playTime += Time.deltaTime * playScale;
        // Past the end the clock returns to 0 in both modes; loop only decides whether play goes
        // on. With a total of 1 s, 0.99 + 0.02 restarts at 0 and the surplus 0.01 is dropped.
        if (_playTime > _totalPlayTime)
        {
            if (!loop) _isPlay = false;
            _playTime = 0f;
        }
        MarkAsChanged();
    }

    static void OnFontRebuilt(Font font)
    {
        // Walks a copy, so that a widget entering or leaving s_list during the loop cannot disturb
        // the enumeration.
        foreach (var c in s_list.ToArray())
        {
            if (c == null || c._res != font) continue;
            // The rebuilt texture may lack this character or hold it elsewhere, so it is requested
            // again and the widget redrawn, which makes FillUVs read its new place.
            font.RequestCharactersInTexture(c._value ?? "", c._fontSize);
            c.RemoveFromPanel();
            c.CreatePanel();
            c.MarkAsChanged();
        }
    }

    /// <summary>Cloth widgets that listen for rebuilt font textures.</summary>
    internal static int listening => s_list.Count;
}

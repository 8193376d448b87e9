/*
 * Hosts a ParticleCore inside the toolkit: the core reports changes through OnParticlesChanged,
 * which marks the widget, and the following OnFill has the core write its quads through Sink into
 * the fill lists. The core must be attached before it is enabled, and its texture coordinate table
 * must be brought up to date before quads are built. Texture, material, shader and atlas changes
 * go through TkitLook, as in NUIMesh. With isActualBounds set, each completed fill also records
 * the box that the corner properties report.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The particle system as a toolkit widget: the same core as the canvas one, its quads appended
/// to the toolkit's fill lists, drawn with the toolkit's material, shader and draw calls.
/// </summary>
[CoreFace(typeof(ParticleCore), nameof(_system), ParticleCore.FaceMembers, ParticleCore.FaceTypes, "P_Float P_Color")]
public partial class NUIParticle : UIWidget, IParticleFace<NUIParticle>, IPackable, IAssetApplySpecify
{
    [SavedField("mTex")] Texture? _tex;
    [SavedField("mShader")] Shader? _shader;
    [SavedField("mFlip")] UIEffectFlip _flip;
    [SavedField("mPackable")] bool _packable;
    /// <summary>When set, the corners are the box of the last drawn vertices instead of the widget's size.</summary>
    public bool isActualBounds;
    [SavedField("mSystem")] ParticleCore _system = new();
    Texture? _packTexture;
    Matrix2D _packMatrix;
    /// <summary>
    /// Box from the last fill that built quads with isActualBounds set; a fill that returns early
    /// leaves it as it was.
    /// </summary>
    Vector3 _posMin, _posMax;

    /// <summary>
    /// Attach is repeated in OnAwake and OnEnable, so whichever core the saved field holds by then
    /// has this widget as its host.
    /// </summary>
    public NUIParticle() => _system.Attach(this);

    public ParticleCore system => _system;

    public override bool canBeAnchored => false;

    // ---- corners ------------------------------------------------------------------------------

    public override Vector3[] localCorners => isActualBounds
        ? new[] { new Vector3(_posMin.x, _posMin.y, 0f), new Vector3(_posMin.x, _posMax.y, 0f), new Vector3(_posMax.x, _posMax.y, 0f), new Vector3(_posMax.x, _posMin.y, 0f) }
        : base.localCorners;

    public override Vector3[] worldCorners
    {
        get
        {
            if (!isActualBounds) return base.worldCorners;
            var c = localCorners;
            // Overwriting in place is fine here, because localCorners builds a new array on each
            // read in this mode.
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    // ---- textures, material, shader, packing ---------------------------------------------------

    bool isPacked => _packable && _packTexture != null;

    public override Texture? mainTexture
    {
        get => isPacked ? _packTexture : _tex != null ? _tex : _material != null ? _material.mainTexture : null;
        set => TkitLook.SetTexture(this, this, ref _tex, value, _packable, _packTexture, _material);
    }

    public Texture? texture => _tex != null ? _tex : _material != null ? _material.mainTexture : null;

    public override Material? material
    {
        get => _material;
        set => TkitLook.SetMaterial(this, this, ref _material, value, ref _shader, _tex, _packable);
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(_material, ref _shader);
        set => TkitLook.SetShader(this, ref _shader, value, ref _material);
    }

    public bool packable
    {
        get => _packable;
        set => TkitLook.SwitchPackable(this, ref _packable, value);
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        if (!TkitLook.StorePack(ref _packTexture, ref _packMatrix, tex, m2d)) return;
        // The table is built with the atlas matrix, so a new page or matrix makes its entries
        // stale.
        _system.uvTable.MarkChanged();
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mTex";

    /// <summary>
    /// Going through the properties lets packing and rebuilding follow; the material is tried only
    /// when the texture field did not take the change.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => _tex, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => _material, m => material = m);

    public UIEffectFlip flip
    {
        get => _flip;
        set => ParticleFace.SetFlip(this, ref _flip, value);
    }

    public void FlipHorizontal(bool withChild)
    {
        // The two flip enums are converted through int, here and in OnFill, so their numeric
        // values must stay in step.
        _flip = (UIEffectFlip)UIFlipCorners.MirrorHorizontally((UIFlip)(int)_flip);
        if (withChild) ParticleFace.FlipChildren(this);
    }

    // ---- control, with the particle widgets below ------------------------------------------------

    // Active: the toolkit's child list; inactive (not registered there): the direct child objects.
    void IParticleFace<NUIParticle>.EachChild<TArg>(Action<NUIParticle, TArg> action, TArg arg)
    {
        if (!sceneObject.activeInHierarchy)
        {
            // The action also receives arg, which lets callers pass their data without capturing
            // it in a closure.
            ParticleFace.EachChildObject(transform, action, arg);
            return;
        }
        var list = children;
        // Other widgets in the list are passed over. Count is read on each pass, so the index
        // stays in range if an action shortens the list.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is NUIParticle p && p != null) action(p, arg);
    }

    void IParticleHost.OnParticlesChanged() => MarkAsChanged();

    // ---- life cycle ---------------------------------------------------------------------------------

    protected override void OnAwake() => _system.Attach(this);

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        // Marked before playing starts, so the first fill does not use an older table.
        _system.uvTable.MarkChanged();
        if (_system.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        // The core gets its host first, then is enabled, and only then does the widget's own
        // enabling run.
        _system.Attach(this);
        _system.OnEnable();
        base.OnEnable();
        if (_packable && _tex != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // No texture test here, unlike in OnEnable: switching packable on or changing the material
        // can join the atlas without an own texture.
        if (_packable) PackTexture.Remove(this);
    }

    protected override void OnLateFrame() => ParticleFace.LateFrame(this);

    /// <summary>
    /// Receives the core's quads. As a struct it must be passed by ref, or the box gathered in min
    /// and max would be lost with the copy.
    /// </summary>
    struct Sink : IParticleQuadSink
    {
        public List<Vector3> verts;
        public List<Vector2> uvs;
        public List<Color32> cols;
        public bool bounds;
        public Vector3 min, max;

        public void Quad(in Vector3 c0, in Vector3 c1, in Vector3 c2, in Vector3 c3,
            Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
        {
            verts.Add(c0); verts.Add(c1); verts.Add(c2); verts.Add(c3);
            uvs.Add(uv0); uvs.Add(uv1); uvs.Add(uv2); uvs.Add(uv3);
            // Converted once, since the four corners share one colour.
            Color32 c = color;
            cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
            if (!bounds) return;
            // Grows the box from its starting value. Starting at zero, a single quad from (10, 5)
            // to (20, 15) gives a box from (0, 0) to (20, 15).
            min = Vector3.Min(Vector3.Min(min, c0), Vector3.Min(c1, Vector3.Min(c2, c3)));
            max = Vector3.Max(Vector3.Max(max, c0), Vector3.Max(c1, Vector3.Max(c2, c3)));
        }
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // Returning before anything is added leaves the lists untouched and skips the post-fill
        // call.
        if (_system.particleCount == 0 || mainTexture == null) return;
        int start = verts.Count;
        // Must precede both the length test and BuildQuads, as it brings the table in line with
        // the current flip and atlas state.
        _system.EnsureUV((UIFlip)(int)_flip, isPacked, _packMatrix);
        if (_system.uvTable.length <= 0) return;
        // The box always holds the widget's origin.
        var sink = new Sink { verts = verts, uvs = uvs, cols = cols, bounds = isActualBounds, min = Vector3.zero, max = Vector3.zero };
        _system.BuildQuads(ref sink, width, height, transform.eulerAngles, TkitLook.Tint(this));
        // The sink is a local, so its box is copied out for localCorners; the corners thus
        // describe the last fill, not particles moved since.
        if (isActualBounds) { _posMin = sink.min; _posMax = sink.max; }
        // Runs after the quads are in, with the count from before them, so hooks can find where
        // this widget's entries begin.
        CallPostFill(start, verts, uvs, cols);
    }
}

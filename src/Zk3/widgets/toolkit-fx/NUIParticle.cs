/*
 * Puts a ParticleCore behind a toolkit widget: the core holds the particles and their settings,
 * while this class supplies frame time, texture state and a place to draw. OnLateFrame steps the
 * core, and MarkAsChanged, called directly or through OnParticlesChanged, asks for new geometry.
 * OnFill then brings the UV table up to date and lets the core write its quads through Sink into
 * the toolkit's lists. Play, Pause, Stop, Replay, Clear, Emit and Simulate can also be passed down
 * to child particle widgets.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The particle system as a toolkit widget: the same core as the canvas one, its quads appended
/// to the toolkit's fill lists, drawn with the toolkit's material, shader and draw calls.
/// </summary>
public class NUIParticle : UIWidget, IParticleHost, IPackable, IAssetApplySpecify
{
    // The names this widget gives the shared core's types, as the canvas system does.
    public enum ValueStyle { Const = 0, Curve = 1, RandomTwoConstants = 2, RandomTwoCurves = 3 }
    /// <summary>
    /// EmitShape converts this to and from ParticleShapeStyle by number, so a value added or
    /// renumbered here has to match there.
    /// </summary>
    public enum ShapeStyle { Sphere = 0, HemiSphere = 1, Cone = 2, Box = 3, Ellipsoid = 4 }
    /// <summary>Declared for editor data; nothing reads it.</summary>
    public enum SimulationSpace { Local = 0, World = 1 }

    /// <summary>A live particle under this widget's name: the core's value, made from it and converted back.</summary>
    public struct Particle
    {
        public global::Particle value;
        public Particle(global::Particle value) => this.value = value;
        /// <summary>
        /// Lets the wrapper be passed wherever the core's particle is expected; the way back goes
        /// through the constructor.
        /// </summary>
        public static implicit operator global::Particle(Particle p) => p.value;
    }

    public sealed class P_Float : ParticleFloat
    {
        public P_Float() { }
        public P_Float(float value) : base(value) { }
        /// <summary>
        /// Hides the base property but keeps no value of its own: both names read and write the
        /// same setting. The casts go by number, so ValueStyle and ParticleValueStyle have to agree
        /// on their numbers.
        /// </summary>
        public new ValueStyle style { get => (ValueStyle)base.style; set => base.style = (ParticleValueStyle)value; }
    }

    public sealed class P_Color : ParticleColor
    {
        public P_Color() { }
        public P_Color(Color color) : base(color) { }
        public new ValueStyle style { get => (ValueStyle)base.style; set => base.style = (ParticleValueStyle)value; }
    }

    public sealed class EmitShape : ParticleEmitShape
    {
        public EmitShape() { }
        public new ShapeStyle style { get => (ShapeStyle)base.style; set => base.style = (ParticleShapeStyle)value; }
    }

    [SavedField] Texture? mTex;
    [SavedField] Shader? mShader;
    [SavedField] UIEffectFlip mFlip;
    [SavedField] bool mPackable;
    /// <summary>When set, the corners are the box of the last drawn vertices instead of the widget's size.</summary>
    public bool isActualBounds;
    [SavedField] ParticleCore mSystem = new();
    /// <summary>
    /// Filled by OnPackTexture and not marked as saved, so until a pack texture arrives the widget
    /// draws with its own texture even if mPackable is set.
    /// </summary>
    Texture? mPackTexture;
    Matrix2D mPackMatrix;
    /// <summary>
    /// Written by OnFill, and only while isActualBounds is on. That flag is a plain field, so
    /// switching it on changes the corners at once to whatever box is stored here, zero at first.
    /// </summary>
    Vector3 mPosMin, mPosMax;

    /// <summary>
    /// Ties the core to this host at construction, so it has one even before OnAwake runs.
    /// </summary>
    public NUIParticle() => mSystem.Attach(this);

    public ParticleCore system => mSystem;

    public override bool canBeAnchored => false;

    // ---- corners ------------------------------------------------------------------------------

    public override Vector3[] localCorners => isActualBounds
        ? new[] { new Vector3(mPosMin.x, mPosMin.y, 0f), new Vector3(mPosMin.x, mPosMax.y, 0f), new Vector3(mPosMax.x, mPosMax.y, 0f), new Vector3(mPosMax.x, mPosMin.y, 0f) }
        : base.localCorners;

    public override Vector3[] worldCorners
    {
        get
        {
            if (!isActualBounds) return base.worldCorners;
            var c = localCorners;
            // With isActualBounds on, localCorners returns a new array each time, so overwriting
            // it in place harms no stored corners.
            for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
            return c;
        }
    }

    // ---- textures, material, shader, packing ---------------------------------------------------

    bool isPacked => mPackable && mPackTexture != null;

    public override Texture? mainTexture
    {
        // The pack texture wins while packed, then the widget's own texture, then the material's;
        // with none of them the answer is null and OnFill draws nothing.
        get => isPacked ? mPackTexture : mTex != null ? mTex : mMaterial != null ? mMaterial.mainTexture : null;
        set => TkitLook.SetTexture(this, this, ref mTex, value, mPackable, mPackTexture, mMaterial);
    }

    /// <summary>
    /// The texture apart from packing: it still names the widget's own or the material's texture
    /// while mainTexture answers with the pack texture.
    /// </summary>
    public Texture? texture => mTex != null ? mTex : mMaterial != null ? mMaterial.mainTexture : null;

    public override Material? material
    {
        get => mMaterial;
        set => TkitLook.SetMaterial(this, this, ref mMaterial, value, ref mShader, mTex, mPackable);
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(mMaterial, ref mShader);
        set => TkitLook.SetShader(this, ref mShader, value, ref mMaterial);
    }

    public bool packable
    {
        get => mPackable;
        set => TkitLook.SwitchPackable(this, ref mPackable, value);
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        // When StorePack answers false the call ends here, leaving the UV table and the widget's
        // place in its panel alone.
        if (!TkitLook.StorePack(ref mPackTexture, ref mPackMatrix, tex, m2d)) return;
        // The table's UVs depend on the pack matrix given to EnsureUV, so a new matrix makes them
        // out of date.
        mSystem.uvTable.MarkStale();
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mTex";

    /// <summary>
    /// Tries the texture field first, and the material only if that did not apply. The material
    /// goes by the field name "mMat", not by the name of the member that holds it. Both are
    /// assigned through their properties, so the setters' work is done too.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => mMaterial, m => material = m);

    public UIEffectFlip flip
    {
        get => mFlip;
        set
        {
            // Setting the same value again costs no rebuild. A real change makes the UV table
            // stale, because the flip is one of the inputs of EnsureUV.
            if (mFlip == value) return;
            mFlip = value;
            mSystem.uvTable.MarkStale();
            MarkAsChanged();
        }
    }

    public void FlipHorizontal(bool withChild)
    {
        // The two flip enums are converted through int, so their numbers have to agree; OnFill
        // relies on the same match.
        mFlip = (UIEffectFlip)UIFlipCorners.MirrorHorizontally((UIFlip)(int)mFlip);
        if (!withChild) return;
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is NUIParticle p && p != null) p.FlipHorizontal(true);
    }

    // ---- control, with the particle widgets below ------------------------------------------------

    public void Play(bool withChildren = true)
    {
        mSystem.Play();
        // Each child is called with true and passes the call on in turn, so it reaches particle
        // widgets further down as well.
        if (withChildren) EachChild(static (c, _) => c.Play(true), 0);
    }

    public void Pause(bool withChildren = true)
    {
        mSystem.Pause();
        if (withChildren) EachChild(static (c, _) => c.Pause(true), 0);
    }

    public void Stop(bool withChildren = true)
    {
        mSystem.Stop();
        if (withChildren) EachChild(static (c, _) => c.Stop(true), 0);
    }

    public void Replay(bool withChildren = true)
    {
        mSystem.Replay();
        if (withChildren) EachChild(static (c, _) => c.Replay(true), 0);
    }

    public void Clear(bool withChildren = true)
    {
        mSystem.Clear();
        // The old quads stay in the widget's geometry until it is filled again, so emptying the
        // core has to ask for a rebuild.
        MarkAsChanged();
        if (withChildren) EachChild(static (c, _) => c.Clear(true), 0);
    }

    /// <summary>Makes up to <paramref name="count"/> particles now; children get the count that fitted here.</summary>
    public void Emit(int count, bool withChildren = true)
    {
        // The core may make fewer than asked. If 10 are wanted and 4 fit, each child is asked for
        // 4, and a child that fits only 2 asks its own children for 2.
        int made = mSystem.Emit(count, mSystem.frameTime);
        if (made > 0) MarkAsChanged();
        if (withChildren) EachChild(static (c, n) => c.Emit(n, true), made);
    }

    /// <summary>One step of <paramref name="t"/> seconds, the registered child widgets first; at most one per frame.</summary>
    public void Simulate(float t, bool withChildren = true)
    {
        // Tested before the children are visited, so a second call in the same frame leaves the
        // children alone too.
        if (mSystem.SimulatedThisFrame) return;
        if (withChildren)
        {
            // Goes through the toolkit's child list only; the walk over child objects that
            // EachChild uses for an inactive object is not done here.
            var list = children;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is NUIParticle p && p != null) p.Simulate(t, true);
        }
        mSystem.Simulate(t);
    }

    public static int SortParticles(global::Particle x, global::Particle y) => ParticleCore.SortParticles(x, y);

    public static float RandomFloat(float min, float max) => ParticleRandom.RandomFloat(min, max);

    // Active: the toolkit's child list; inactive (not registered there): the direct child objects.
    // Walked in place with a static action, so control calls allocate nothing.
    void EachChild(Action<NUIParticle, int> action, int arg)
    {
        if (sceneObject.activeInHierarchy)
        {
            var list = children;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is NUIParticle p && p != null) action(p, arg);
            return;
        }
        // Looks one level down: a child object without an NUIParticle is passed over together with
        // whatever lies below it.
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject.GetComponent<NUIParticle>();
            if (c != null) action(c, arg);
        }
    }

    /// <summary>
    /// The core's way to report a change: the widget is marked so that OnFill runs again with the
    /// new particles.
    /// </summary>
    void IParticleHost.OnParticlesChanged() => MarkAsChanged();

    // ---- life cycle ---------------------------------------------------------------------------------

    protected override void OnAwake() => mSystem.Attach(this);

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        // Makes the first fill after the start work out the UVs afresh.
        mSystem.uvTable.MarkStale();
        // Starts the child particle widgets as well, whatever their own playOnAwake says.
        if (mSystem.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        // Attached before the core's OnEnable, so the core already knows its host when it runs.
        mSystem.Attach(this);
        mSystem.OnEnable();
        base.OnEnable();
        // Only the widget's own texture is offered for packing; one that comes from the material
        // is not.
        if (mPackable && mTex != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Does not ask for mTex as OnEnable does, so a widget whose texture was cleared in between
        // is still taken off the packing list.
        if (mPackable) PackTexture.Remove(this);
    }

    protected override void OnLateFrame()
    {
        // Runs while paused too; only the step below is skipped then.
        mSystem.CheckMove();
        // Children are left out because each steps itself in its own OnLateFrame. If a parent's
        // Simulate has already stepped this widget in the frame, the test in Simulate makes this
        // call do nothing.
        if (!mSystem.isPaused) Simulate(mSystem.frameTime, false);
    }

    /// <summary>
    /// Receives the core's quads and appends them to the toolkit's lists. It is a struct passed by
    /// ref, so the min and max it gathers can be read back in OnFill; passed by value they would be
    /// lost with the copy.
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
            // Each quad adds four entries to each of the three lists, which must stay equally long
            // and in the same corner order.
            verts.Add(c0); verts.Add(c1); verts.Add(c2); verts.Add(c3);
            uvs.Add(uv0); uvs.Add(uv1); uvs.Add(uv2); uvs.Add(uv3);
            Color32 c = color;
            cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
            if (!bounds) return;
            // Widens the box by the four corners. From a box at zero, a quad from (-3, 1) to (2,
            // 5) gives min (-3, 0) and max (2, 5).
            min = Vector3.Min(Vector3.Min(min, c0), Vector3.Min(c1, Vector3.Min(c2, c3)));
            max = Vector3.Max(Vector3.Max(max, c0), Vector3.Max(c1, Vector3.Max(c2, c3)));
        }
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // Leaving here, or at the table test below, adds no vertices, keeps the previous box and
        // skips the post-fill hook.
        if (mSystem.particleCount == 0 || mainTexture == null) return;
        int start = verts.Count;
        // Has to come before the length test and BuildQuads, since a flip, a new pack matrix or a
        // restart only marks the table stale and the UVs are renewed here.
        mSystem.EnsureUV((UIFlip)(int)mFlip, isPacked, mPackMatrix);
        if (mSystem.uvTable.length <= 0) return;
        // The box always holds the widget's origin.
        var sink = new Sink { verts = verts, uvs = uvs, cols = cols, bounds = isActualBounds, min = Vector3.zero, max = Vector3.zero };
        mSystem.BuildQuads(ref sink, width, height, transform.eulerAngles, TkitLook.Tint(this));
        if (isActualBounds) { mPosMin = sink.min; mPosMax = sink.max; }
        // Called last, once the vertices are complete; start tells the hook which of them were
        // added by this fill.
        CallPostFill(start, verts, uvs, cols);
    }

    // ---- parameters ------------------------------------------------------------------------------------

    public bool isStretched { get => mSystem.isStretched; set => mSystem.isStretched = value; }
    /// <summary>
    /// The properties from here to the end keep nothing in the widget: they read and write the core
    /// directly, and none of them calls MarkAsChanged itself.
    /// </summary>
    public float lengthScale { get => mSystem.lengthScale; set => mSystem.lengthScale = value; }
    public float speedScale { get => mSystem.speedScale; set => mSystem.speedScale = value; }
    public float duration { get => mSystem.duration; set => mSystem.duration = value; }
    public bool loop { get => mSystem.loop; set => mSystem.loop = value; }
    public bool ignoreTimeScale { get => mSystem.ignoreTimeScale; set => mSystem.ignoreTimeScale = value; }
    public float startDelay { get => mSystem.startDelay; set => mSystem.startDelay = value; }
    /// <summary>
    /// P_Float and P_Color derive from the core's types, so they can be assigned to these
    /// properties without conversion.
    /// </summary>
    public ParticleFloat startLifetime { get => mSystem.startLifetime; set => mSystem.startLifetime = value; }
    public ParticleFloat startSpeed { get => mSystem.startSpeed; set => mSystem.startSpeed = value; }
    public ParticleFloat startSize { get => mSystem.startSize; set => mSystem.startSize = value; }
    public ParticleFloat startRotation { get => mSystem.startRotation; set => mSystem.startRotation = value; }
    public ParticleColor startColor { get => mSystem.startColor; set => mSystem.startColor = value; }
    public float gravityModifier { get => mSystem.gravityModifier; set => mSystem.gravityModifier = value; }
    public float inheritVelocity { get => mSystem.inheritVelocity; set => mSystem.inheritVelocity = value; }
    public Transform? Relative { get => mSystem.Relative; set => mSystem.Relative = value; }
    public bool playOnAwake { get => mSystem.playOnAwake; set => mSystem.playOnAwake = value; }
    public bool autoDestroy { get => mSystem.autoDestroy; set => mSystem.autoDestroy = value; }
    public int maxParticles { get => mSystem.maxParticles; set => mSystem.maxParticles = value; }
    public bool enableEmission { get => mSystem.enableEmission; set => mSystem.enableEmission = value; }
    public bool isEmitCurveRate { get => mSystem.isEmitCurveRate; set => mSystem.isEmitCurveRate = value; }
    public int emissionRateConst { get => mSystem.emissionRateConst; set => mSystem.emissionRateConst = value; }
    public AnimationCurve? emissionRate { get => mSystem.emissionRate; set => mSystem.emissionRate = value; }
    public float[]? burstsTime { get => mSystem.burstsTime; set => mSystem.burstsTime = value; }
    public int[]? burstsParticles { get => mSystem.burstsParticles; set => mSystem.burstsParticles = value; }
    public bool hasShape { get => mSystem.hasShape; set => mSystem.hasShape = value; }
    public ParticleEmitShape? shape { get => mSystem.shape; set => mSystem.shape = value; }
    public bool hasVelocityByLife { get => mSystem.hasVelocityByLife; set => mSystem.hasVelocityByLife = value; }
    /// <summary>
    /// The array itself cannot be replaced through the widget, but its entries can be set, and an
    /// entry may be null.
    /// </summary>
    public ParticleFloat?[] velocityByLife => mSystem.velocityByLife;
    public bool hasLimitVelocityByLife { get => mSystem.hasLimitVelocityByLife; set => mSystem.hasLimitVelocityByLife = value; }
    public ParticleFloat?[] limitVelocityByLife => mSystem.limitVelocityByLife;
    public float limitVelocityDampen { get => mSystem.limitVelocityDampen; set => mSystem.limitVelocityDampen = value; }
    public bool hasForceByLife { get => mSystem.hasForceByLife; set => mSystem.hasForceByLife = value; }
    public bool forceRandomize { get => mSystem.forceRandomize; set => mSystem.forceRandomize = value; }
    public ParticleFloat?[] forceByLife => mSystem.forceByLife;
    public bool hasColorByLife { get => mSystem.hasColorByLife; set => mSystem.hasColorByLife = value; }
    public ParticleColor? colorByLife { get => mSystem.colorByLife; set => mSystem.colorByLife = value; }
    public bool hasSizeByLife { get => mSystem.hasSizeByLife; set => mSystem.hasSizeByLife = value; }
    public ParticleFloat? sizeByLife { get => mSystem.sizeByLife; set => mSystem.sizeByLife = value; }
    public bool hasRotationByLife { get => mSystem.hasRotationByLife; set => mSystem.hasRotationByLife = value; }
    public ParticleFloat? rotationByLife { get => mSystem.rotationByLife; set => mSystem.rotationByLife = value; }
    public bool hasFrameAnimation { get => mSystem.hasFrameAnimation; set => mSystem.hasFrameAnimation = value; }
    public int tilesX { get => mSystem.tilesX; set => mSystem.tilesX = value; }
    public int tilesY { get => mSystem.tilesY; set => mSystem.tilesY = value; }
    public int cycles { get => mSystem.cycles; set => mSystem.cycles = value; }
    public ParticleFloat? frameOverLifeTime { get => mSystem.frameOverLifeTime; set => mSystem.frameOverLifeTime = value; }
    public bool hasSwirl { get => mSystem.hasSwirl; set => mSystem.hasSwirl = value; }
    public Vector3 swirlCenter { get => mSystem.swirlCenter; set => mSystem.swirlCenter = value; }
    public Vector3 swirlAxis { get => mSystem.swirlAxis; set => mSystem.swirlAxis = value; }
    public float swirlRadius { get => mSystem.swirlRadius; set => mSystem.swirlRadius = value; }
    public float swirlAngularSpeed { get => mSystem.swirlAngularSpeed; set => mSystem.swirlAngularSpeed = value; }
    public float swirlSuckSpeed { get => mSystem.swirlSuckSpeed; set => mSystem.swirlSuckSpeed = value; }
    public float swirlDampen { get => mSystem.swirlDampen; set => mSystem.swirlDampen = value; }
    /// <summary>
    /// Typed with global:: because plain Particle inside this class means the nested wrapper, while
    /// the list holds the core's own values.
    /// </summary>
    public IReadOnlyList<global::Particle> Particles => mSystem.Particles;
    public int particleCount => mSystem.particleCount;
    public Matrix4x4 localToRelative => mSystem.localToRelative;
    public Matrix4x4 relativeToLocal => mSystem.relativeToLocal;
    public float time => mSystem.time;
    public bool isPlaying => mSystem.isPlaying;
    public bool isPaused => mSystem.isPaused;
    public bool isStopped => mSystem.isStopped;
}

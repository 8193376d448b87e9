using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A particle system drawn by the canvas: one textured quad per live particle, simulated on the CPU
/// late in every frame. The parameters, emission and simulation live in its <see cref="ParticleCore"/>;
/// this graphic adds the child walks, the texture and atlas, and the canvas mesh.
/// </summary>
public class UIParticle : MaskableGraphic, IParticleHost, IPackable, IAssetApplySpecify
{
    // The names this system gives the shared core's types; the enums have the core's members and values.
    public enum ValueStyle { Const = 0, Curve = 1, RandomTwoConstants = 2, RandomTwoCurves = 3 }
    public enum ShapeStyle { Sphere = 0, HemiSphere = 1, Cone = 2, Box = 3, Ellipsoid = 4 }
    /// <summary>Declared for editor data; nothing reads it.</summary>
    public enum SimulationSpace { Local = 0, World = 1 }

    /// <summary>A live particle under this system's name: the core's value, made from it and converted back.</summary>
    public struct Particle
    {
        public global::Particle value;
        public Particle(global::Particle value) => this.value = value;
        public static implicit operator global::Particle(Particle p) => p.value;
    }

    /// <summary>A parameter evaluated over a particle's life.</summary>
    public sealed class VarFloat : ParticleFloat
    {
        public VarFloat() { }
        public VarFloat(float value) : base(value) { }
        public new ValueStyle style { get => (ValueStyle)base.style; set => base.style = (ParticleValueStyle)value; }
    }

    public sealed class VarColor : ParticleColor
    {
        public VarColor() { }
        public VarColor(Color color) : base(color) { }
        public new ValueStyle style { get => (ValueStyle)base.style; set => base.style = (ParticleValueStyle)value; }
    }

    public sealed class EmitShape : ParticleEmitShape
    {
        public new ShapeStyle style { get => (ShapeStyle)base.style; set => base.style = (ParticleShapeStyle)value; }
    }

    [SavedField] Texture? mTex;
    [SavedField] UIFlip mFlip;
    [SavedField] bool mPackable;
    [SavedField] ParticleCore mSystem = new();
    Texture? mPackTexture;
    Matrix2D mPackMatrix2D;

    public UIParticle() => mSystem.Attach(this);

    /// <summary>The parameters, play state and particles.</summary>
    public ParticleCore system => mSystem;

    // ---- texture, flip, packing, asset field ------------------------------------------------

    public Texture? texture
    {
        get => mTex;
        set => CanvasPacking.SetTexture(ref mTex, value, mPackable, this, this);
    }

    public override Texture mainTexture => (mPackable && mPackTexture != null ? mPackTexture : mTex)!;

    public bool packable
    {
        get => mPackable;
        set => WidgetPacking.Switch(this, ref mPackable, value);
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        if (CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix2D, atlas, matrix)) mSystem.uvTable.MarkStale();
    }

    public UIFlip flip
    {
        get => mFlip;
        set
        {
            if (mFlip == value) return;
            mFlip = value;
            mSystem.uvTable.MarkStale();
            SetVerticesDirty();
        }
    }

    /// <summary>Mirrors the flip left to right; the table shows it the next time it is rebuilt.</summary>
    public void FlipHorizontal(bool withChild)
    {
        if ((int)mFlip is >= 0 and <= 5) mFlip = UIFlipCorners.MirrorHorizontally(mFlip);
        if (withChild) EachChild(c => c.FlipHorizontal(true));
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);

    // ---- control, with the particle systems below ------------------------------------------

    public void Play(bool withChildren = true)
    {
        mSystem.Play();
        if (withChildren) EachChild(c => c.Play(true));
    }

    public void Pause(bool withChildren = true)
    {
        mSystem.Pause();
        if (withChildren) EachChild(c => c.Pause(true));
    }

    public void Stop(bool withChildren = true)
    {
        mSystem.Stop();
        if (withChildren) EachChild(c => c.Stop(true));
    }

    public void Replay(bool withChildren = true)
    {
        mSystem.Replay();
        if (withChildren) EachChild(c => c.Replay(true));
    }

    public void Clear(bool withChildren = true)
    {
        mSystem.Clear();
        SetVerticesDirty();
        if (withChildren) EachChild(c => c.Clear(true));
    }

    /// <summary>Makes up to <paramref name="count"/> particles now; children get the count that fitted here.</summary>
    public void Emit(int count, bool withChildren = true)
    {
        int made = mSystem.Emit(count, mSystem.frameTime);
        if (made > 0) SetVerticesDirty();
        if (!withChildren) return;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) ChildAt(t, i)?.Emit(made, true);
    }

    /// <summary>One step of <paramref name="t"/> seconds (children first); at most one per frame.</summary>
    public void Simulate(float t, bool withChildren = true)
    {
        if (mSystem.SimulatedThisFrame) return;
        if (withChildren)
        {
            // A plain loop: this runs every frame and must not allocate.
            var tr = transform;
            for (int i = 0; i < tr.childCount; i++) ChildAt(tr, i)?.Simulate(t, true);
        }
        mSystem.Simulate(t);
    }

    public static int SortParticles(global::Particle x, global::Particle y) => ParticleCore.SortParticles(x, y);

    public static float RandomFloat(float min, float max) => ParticleRandom.RandomFloat(min, max);

    // Direct children carrying a particle system; each walks on from itself.
    void EachChild(Action<UIParticle> action)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = ChildAt(t, i);
            if (c != null) action(c);
        }
    }

    static UIParticle? ChildAt(Transform t, int i)
    {
        var c = t.GetChild(i).sceneObject.GetComponent<UIParticle>();
        return c != null ? c : null;
    }

    void IParticleHost.OnParticlesChanged() => SetVerticesDirty();

    // ---- life cycle ------------------------------------------------------------------------

    protected override void OnAwake() => mSystem.Attach(this);

    protected override void OnStart()
    {
        mSystem.uvTable.MarkStale();
        if (mSystem.playOnAwake) Play(true);
    }

    protected override void OnEnable()
    {
        mSystem.Attach(this);
        mSystem.OnEnable();
        if (mPackable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
    }

    protected override void OnLateFrame()
    {
        mSystem.CheckMove();
        if (!mSystem.isPaused) Simulate(mSystem.frameTime, false);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (mSystem.particleCount == 0 || mainTexture == null) return;
        bool mapped = mPackable && mPackTexture != null;
        mSystem.EnsureUV(mFlip, mapped, mPackMatrix2D);
        if (mSystem.uvTable.length <= 0) return;
        var r = GetPixelAdjustedRect();
        var sink = new ParticleVertexSink { vh = vh };
        mSystem.BuildQuads(ref sink, r.width, r.height, rectTransform.eulerAngles, color);
    }

    // ---- parameters ------------------------------------------------------------------------

    public bool isStretched { get => mSystem.isStretched; set => mSystem.isStretched = value; }
    public float lengthScale { get => mSystem.lengthScale; set => mSystem.lengthScale = value; }
    public float speedScale { get => mSystem.speedScale; set => mSystem.speedScale = value; }
    public float duration { get => mSystem.duration; set => mSystem.duration = value; }
    public bool loop { get => mSystem.loop; set => mSystem.loop = value; }
    public bool ignoreTimeScale { get => mSystem.ignoreTimeScale; set => mSystem.ignoreTimeScale = value; }
    public float startDelay { get => mSystem.startDelay; set => mSystem.startDelay = value; }
    public ParticleFloat startLifetime => mSystem.startLifetime;
    public ParticleFloat startSpeed => mSystem.startSpeed;
    public ParticleFloat startSize => mSystem.startSize;
    public ParticleFloat startRotation => mSystem.startRotation;
    public ParticleColor startColor => mSystem.startColor;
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
    public bool hasShape { get => mSystem.hasShape; set => mSystem.hasShape = value; }
    public ParticleEmitShape? shape => mSystem.shape;
    public bool hasVelocityByLife { get => mSystem.hasVelocityByLife; set => mSystem.hasVelocityByLife = value; }
    public ParticleFloat?[] velocityByLife => mSystem.velocityByLife;
    public bool hasLimitVelocityByLife { get => mSystem.hasLimitVelocityByLife; set => mSystem.hasLimitVelocityByLife = value; }
    public ParticleFloat?[] limitVelocityByLife => mSystem.limitVelocityByLife;
    public float limitVelocityDampen { get => mSystem.limitVelocityDampen; set => mSystem.limitVelocityDampen = value; }
    public bool hasForceByLife { get => mSystem.hasForceByLife; set => mSystem.hasForceByLife = value; }
    public bool forceRandomize { get => mSystem.forceRandomize; set => mSystem.forceRandomize = value; }
    public ParticleFloat?[] forceByLife => mSystem.forceByLife;
    public bool hasColorByLife { get => mSystem.hasColorByLife; set => mSystem.hasColorByLife = value; }
    public ParticleColor? colorByLife => mSystem.colorByLife;
    public bool hasSizeByLife { get => mSystem.hasSizeByLife; set => mSystem.hasSizeByLife = value; }
    public ParticleFloat? sizeByLife => mSystem.sizeByLife;
    public bool hasRotationByLife { get => mSystem.hasRotationByLife; set => mSystem.hasRotationByLife = value; }
    public ParticleFloat? rotationByLife => mSystem.rotationByLife;
    public bool hasFrameAnimation { get => mSystem.hasFrameAnimation; set => mSystem.hasFrameAnimation = value; }
    public int tilesX { get => mSystem.tilesX; set => mSystem.tilesX = value; }
    public int tilesY { get => mSystem.tilesY; set => mSystem.tilesY = value; }
    public int cycles { get => mSystem.cycles; set => mSystem.cycles = value; }
    public ParticleFloat? frameOverLifeTime => mSystem.frameOverLifeTime;
    public bool hasSwirl { get => mSystem.hasSwirl; set => mSystem.hasSwirl = value; }
    public Vector3 swirlCenter { get => mSystem.swirlCenter; set => mSystem.swirlCenter = value; }
    public Vector3 swirlAxis { get => mSystem.swirlAxis; set => mSystem.swirlAxis = value; }
    public float swirlRadius { get => mSystem.swirlRadius; set => mSystem.swirlRadius = value; }
    public float swirlAngularSpeed { get => mSystem.swirlAngularSpeed; set => mSystem.swirlAngularSpeed = value; }
    public float swirlSuckSpeed { get => mSystem.swirlSuckSpeed; set => mSystem.swirlSuckSpeed = value; }
    public float swirlDampen { get => mSystem.swirlDampen; set => mSystem.swirlDampen = value; }
    public IReadOnlyList<global::Particle> Particles => mSystem.Particles;
    public int particleCount => mSystem.particleCount;
    public Matrix4x4 localToRelative => mSystem.localToRelative;
    public Matrix4x4 relativeToLocal => mSystem.relativeToLocal;
    public float time => mSystem.time;
    public bool isPlaying => mSystem.isPlaying;
    public bool isPaused => mSystem.isPaused;
    public bool isStopped => mSystem.isStopped;
}

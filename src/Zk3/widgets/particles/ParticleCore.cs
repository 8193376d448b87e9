using System.Runtime.InteropServices;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The output-independent half of a particle system: its parameters, play state, emission, the
/// per-particle advance, the relative simulation space and the texture-sheet table. A widget owns one,
/// drives it late in every frame and turns its particles into quads with <see cref="BuildQuads"/>.
/// </summary>
public sealed class ParticleCore
{
    /// <summary>
    /// The nested types both particle widgets declare under their own names (the core's types, as the
    /// widgets' editor data names them); $1 and $2 are each widget's names for its float and colour parameters.
    /// </summary>
    internal const string FaceTypes =
        "enum ValueStyle ParticleValueStyle\n" +
        "enum ShapeStyle ParticleShapeStyle\n" +
        "enum SimulationSpace ParticleSimulationSpace | Declared for editor data; nothing reads it.\n" +
        "value Particle Particle | A live particle under the widget's name: the core's value, made from it and converted back.\n" +
        "styled $1 ParticleFloat ValueStyle ParticleValueStyle\n" +
        "styled $2 ParticleColor ValueStyle ParticleValueStyle\n" +
        "styled EmitShape ParticleEmitShape ShapeStyle ParticleShapeStyle\n";

    /// <summary>The parameters, state and controls both particle widgets show as their own members, in their order.</summary>
    internal const string FaceMembers =
        "isStretched lengthScale speedScale duration loop ignoreTimeScale startDelay startLifetime " +
        "startSpeed startSize startRotation startColor gravityModifier inheritVelocity Relative " +
        "playOnAwake autoDestroy maxParticles enableEmission isEmitCurveRate emissionRateConst " +
        "emissionRate burstsTime burstsParticles hasShape shape hasVelocityByLife velocityByLife " +
        "hasLimitVelocityByLife limitVelocityByLife limitVelocityDampen hasForceByLife forceRandomize " +
        "forceByLife hasColorByLife colorByLife hasSizeByLife sizeByLife hasRotationByLife " +
        "rotationByLife hasFrameAnimation tilesX tilesY cycles frameOverLifeTime hasSwirl swirlCenter " +
        "swirlAxis swirlRadius swirlAngularSpeed swirlSuckSpeed swirlDampen Particles particleCount " +
        "localToRelative relativeToLocal time isPlaying isPaused isStopped " +
        "ParticleFace.Play ParticleFace.Pause ParticleFace.Stop ParticleFace.Replay ParticleFace.Clear " +
        "ParticleFace.Emit ParticleFace.Simulate ParticleCore.SortParticles ParticleRandom.RandomFloat";

    // ---- parameters (saved with the widget) ----------------------------------------------

    public bool isStretched;
    /// <summary>Stretched quads: length per unit of graphic width.</summary>
    public float lengthScale = 1f;
    /// <summary>Stretched quads: extra length per unit of speed.</summary>
    public float speedScale;
    [SavedField] float mDuration = 1f;
    public bool loop = true;
    public bool ignoreTimeScale;
    [SavedField] float mStartDelay;
    [SavedField] ParticleFloat mStartLifeTime = new(1f);
    [SavedField] ParticleFloat mStartSpeed = new(1f);
    [SavedField] ParticleFloat mStartSize = new(1f);
    [SavedField] ParticleFloat mStartRotation = new(0f);
    [SavedField] ParticleColor mStartColor = new(Color.white);
    [SavedField] float mgGravityModifier;
    [SavedField] float mInheritVelocity;
    [SavedField] bool mPlayOnAwake = true;
    [SavedField] bool mAutoDestroy;
    [SavedField] int mMaxParticles = 100;
    [SavedField] bool mEnableEmit = true;
    public bool isEmitCurveRate;
    [SavedField] int mEmitRateConst = 10;
    [SavedField] AnimationCurve? mEmitRate;
    [SavedField] float[]? mBurstsTime;
    [SavedField] int[]? mBurstsParticles;
    public bool hasShape = true;
    [SavedField] ParticleEmitShape? mShape;
    public bool hasVelocityByLife;
    [SavedField] ParticleFloat?[] mVelocityByLife = new ParticleFloat?[3];
    public bool hasLimitVelocityByLife;
    [SavedField] ParticleFloat?[] mLimitVelocityByLife = new ParticleFloat?[3];
    [SavedField] float mLimitVelocityDampen = 1f;
    public bool hasForceByLife;
    /// <summary>Draw random force values from the shared particle sequence.</summary>
    public bool forceRandomize;
    [SavedField] ParticleFloat?[] mForceByLife = new ParticleFloat?[3];
    public bool hasColorByLife;
    [SavedField] ParticleColor? mColorByLife;
    public bool hasSizeByLife;
    [SavedField] ParticleFloat? mSizeByLife;
    public bool hasRotationByLife;
    [SavedField] ParticleFloat? mRotationByLife;
    public bool hasFrameAnimation;
    [SavedField] int mTilesX = 1;
    [SavedField] int mTilesY = 1;
    [SavedField] int mCycles = 1;
    [SavedField] ParticleFloat? mFrameOverLifeTime;
    public bool hasSwirl;
    public Vector3 swirlCenter;
    public Vector3 swirlAxis = new(0f, 0f, 1f);
    public float swirlRadius = 1f;
    public float swirlAngularSpeed = 1f;
    public float swirlSuckSpeed = 1f;
    public float swirlDampen = 0.1f;

    // ---- state -----------------------------------------------------------------------------

    readonly List<Particle> mParticles = new(2);
    readonly ParticleUVTable mUV = new();
    Transform? mRelative;
    IParticleHost? mHost;
    Vector3 mLastPos;
    Vector3 mMove;
    Matrix4x4 mL2R = Matrix4x4.identity;
    Matrix4x4 mR2L = Matrix4x4.identity;
    int mLastSimulateFrame = -1;
    float mTime;
    float mEmitTime;
    int mBurstIndex;
    bool mPlay;
    bool mPause;

    /// <summary>Binds the core to its widget; called when the widget wakes.</summary>
    public void Attach(IParticleHost host) => mHost = host;

    // ---- properties ------------------------------------------------------------------------

    /// <summary>One emission cycle in seconds, at least 0.1.</summary>
    public float duration { get => mDuration; set => mDuration = MathF.Max(0.1f, value); }

    /// <summary>Seconds before emission starts, at least 0.</summary>
    public float startDelay { get => mStartDelay; set => mStartDelay = MathF.Max(0f, value); }

    public ParticleFloat startLifetime { get => mStartLifeTime; set => mStartLifeTime = value ?? new ParticleFloat(1f); }
    public ParticleFloat startSpeed { get => mStartSpeed; set => mStartSpeed = value ?? new ParticleFloat(1f); }
    public ParticleFloat startSize { get => mStartSize; set => mStartSize = value ?? new ParticleFloat(1f); }
    public ParticleFloat startRotation { get => mStartRotation; set => mStartRotation = value ?? new ParticleFloat(0f); }
    public ParticleColor startColor { get => mStartColor; set => mStartColor = value ?? new ParticleColor(Color.white); }

    public float gravityModifier { get => mgGravityModifier; set => mgGravityModifier = value; }
    public float inheritVelocity { get => mInheritVelocity; set => mInheritVelocity = value; }
    public bool playOnAwake { get => mPlayOnAwake; set => mPlayOnAwake = value; }
    public bool autoDestroy { get => mAutoDestroy; set => mAutoDestroy = value; }

    /// <summary>Cap on live particles, at least 0.</summary>
    public int maxParticles { get => mMaxParticles; set => mMaxParticles = Math.Max(0, value); }

    public bool enableEmission { get => mEnableEmit; set => mEnableEmit = value; }

    /// <summary>Particles per second, at least 0.</summary>
    public int emissionRateConst { get => mEmitRateConst; set => mEmitRateConst = Math.Max(0, value); }

    public AnimationCurve? emissionRate { get => mEmitRate; set => mEmitRate = value; }

    /// <summary>Burst times within the cycle, ascending; paired by index with <see cref="burstsParticles"/>.</summary>
    public float[]? burstsTime { get => mBurstsTime; set => mBurstsTime = value; }

    public int[]? burstsParticles { get => mBurstsParticles; set => mBurstsParticles = value; }

    public ParticleEmitShape? shape { get => mShape; set => mShape = value; }

    public ParticleFloat?[] velocityByLife => Three(ref mVelocityByLife);
    public ParticleFloat?[] limitVelocityByLife => Three(ref mLimitVelocityByLife);
    public ParticleFloat?[] forceByLife => Three(ref mForceByLife);

    static ParticleFloat?[] Three(ref ParticleFloat?[] slots)
    {
        if (slots == null || slots.Length < 3) slots = new ParticleFloat?[3];
        return slots;
    }

    /// <summary>How fast the limit takes hold, 0..1.</summary>
    public float limitVelocityDampen { get => mLimitVelocityDampen; set => mLimitVelocityDampen = EngineMath.Clamp01(value); }

    public ParticleColor? colorByLife { get => mColorByLife; set => mColorByLife = value; }
    public ParticleFloat? sizeByLife { get => mSizeByLife; set => mSizeByLife = value; }
    /// <summary>Angular velocity over life in degrees per second.</summary>
    public ParticleFloat? rotationByLife { get => mRotationByLife; set => mRotationByLife = value; }
    public ParticleFloat? frameOverLifeTime { get => mFrameOverLifeTime; set => mFrameOverLifeTime = value; }

    /// <summary>Sheet columns, at least 1; a change marks the table changed.</summary>
    public int tilesX
    {
        get => mTilesX;
        set { int v = Math.Max(1, value); if (v != mTilesX) { mTilesX = v; mUV.MarkChanged(); } }
    }

    /// <summary>Sheet rows, at least 1; a change marks the table changed.</summary>
    public int tilesY
    {
        get => mTilesY;
        set { int v = Math.Max(1, value); if (v != mTilesY) { mTilesY = v; mUV.MarkChanged(); } }
    }

    /// <summary>Frame cycles per lifetime, at least 1.</summary>
    public int cycles { get => mCycles; set => mCycles = Math.Max(1, value); }

    public IReadOnlyList<Particle> Particles => mParticles;

    /// <summary>The particle list itself, for in-place edits.</summary>
    public Span<Particle> ParticleSpan => CollectionsMarshal.AsSpan(mParticles);

    public int particleCount => mParticles.Count;

    public Matrix4x4 localToRelative => mL2R;
    public Matrix4x4 relativeToLocal => mR2L;
    public Vector3 lastPosition => mLastPos;
    public Vector3 movement => mMove;

    /// <summary>Seconds since play.</summary>
    public float time => mTime;

    public bool isPlaying => mPlay && !mPause;
    public bool isPaused => mPause;
    public bool isStopped => !mPlay;

    public ParticleUVTable uvTable => mUV;

    /// <summary>The transform whose local space particle positions live in; none: world space.</summary>
    public Transform? Relative
    {
        get => mRelative;
        set
        {
            if (mRelative == value) return;
            var oldR2L = mR2L;
            mRelative = value;
            if (mHost == null) return;
            UpdateMatrices();
            // Positions go back to local space with the old map and out with the new one.
            var span = ParticleSpan;
            for (int i = 0; i < span.Length; i++)
                span[i].position = mL2R.MultiplyPoint3x4(oldR2L.MultiplyPoint3x4(span[i].position));
            mLastPos = mL2R.MultiplyPoint3x4(mHost.transform.localPosition);
        }
    }

    // ---- control ---------------------------------------------------------------------------

    public void Play()
    {
        if (!mPlay)
        {
            mPlay = true;
            ResetRun();
        }
        mPause = false;
    }

    public void Pause() => mPause = true;

    public void Stop()
    {
        mPlay = false;
        mPause = false;
        ResetRun();
    }

    public void Replay()
    {
        mPlay = true;
        mPause = false;
        ResetRun();
    }

    public void Clear() => mParticles.Clear();

    void ResetRun()
    {
        mTime = 0f;
        mEmitTime = 0f;
        mBurstIndex = 0;
    }

    /// <summary>Makes up to <paramref name="count"/> particles at once; returns how many fit under the cap.</summary>
    public int Emit(int count, float t)
    {
        count = Math.Min(count, mMaxParticles - mParticles.Count);
        for (int i = 0; i < count; i++) mParticles.Add(GenParticle(t));
        return Math.Max(0, count);
    }

    /// <summary>Far-to-near order by position z: 1 when y lies farther than x, else -1; 0 only for the same z.</summary>
    public static int SortParticles(Particle x, Particle y)
    {
        float d = y.position.z - x.position.z;
        return d > 0f ? 1 : d < 0f ? -1 : 0;
    }

    // ---- space -----------------------------------------------------------------------------

    void UpdateMatrices()
    {
        var own = mHost!.transform;
        if (mRelative != null)
        {
            mL2R = mRelative.worldToLocalMatrix * own.localToWorldMatrix;
            mR2L = own.worldToLocalMatrix * mRelative.localToWorldMatrix;
        }
        else
        {
            mL2R = own.localToWorldMatrix;
            mR2L = own.worldToLocalMatrix;
        }
    }

    /// <summary>When the widget is enabled: the space maps and the reference position, with no movement inherited.</summary>
    public void OnEnable()
    {
        UpdateMatrices();
        mLastPos = mL2R.MultiplyPoint3x4(mHost!.transform.localPosition);
        mMove = Vector3.zero;
    }

    /// <summary>Late in every frame, paused or not: how far the reference position moved since the last frame.</summary>
    public void CheckMove()
    {
        UpdateMatrices();
        var p = mL2R.MultiplyPoint3x4(mHost!.transform.localPosition);
        mMove = mR2L.MultiplyVector(p - mLastPos);
        mLastPos = p;
    }

    /// <summary>The frame's own step: the movement check, then one step unless paused.</summary>
    public void LateStep()
    {
        CheckMove();
        if (!mPause) Simulate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>The frame time the system runs on.</summary>
    public float frameTime => ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>Whether this frame's step has already run.</summary>
    public bool SimulatedThisFrame => mLastSimulateFrame == Time.frameCount;

    // ---- the step --------------------------------------------------------------------------

    /// <summary>One step of length <paramref name="t"/>; at most one per engine frame.</summary>
    public void Simulate(float t)
    {
        if (mLastSimulateFrame == Time.frameCount) return;
        mLastSimulateFrame = Time.frameCount;
        if (mPlay && !EmitStep(t)) return;
        if (mParticles.Count > 0)
        {
            mHost?.OnParticlesChanged();
            Advance(t);
        }
        ParticleRandom.engine.Reseed(ParticleRandom.shared.Range(0, int.MaxValue));
    }

    // False while in the start delay: the step ends there.
    bool EmitStep(float t)
    {
        float elapsed = mTime - mStartDelay;
        if (elapsed < 0f)
        {
            mTime += t;
            return false;
        }
        if (!loop && elapsed > mDuration)
        {
            if (!AnyAlive())
            {
                Stop();
                if (mAutoDestroy && mHost != null) EngineObject.Destroy(mHost.transform.sceneObject);
            }
            mTime += t;
            return true;
        }
        int n = 0;
        if (mEnableEmit)
        {
            mEmitTime += t;
            float rate = isEmitCurveRate && mEmitRate != null ? mEmitRate.Evaluate(MathEx.FlotPart(elapsed)) : mEmitRateConst;
            n = (int)MathF.Round(rate * mEmitTime, MidpointRounding.ToEven);
            if (rate > 0f) mEmitTime -= n / rate;
            else n = Math.Max(0, n);
        }
        n += Burst(elapsed, t);
        int count = Math.Min(n, mMaxParticles - mParticles.Count);
        for (int i = 0; i < count; i++) mParticles.Add(GenParticle(t));
        mTime += t;
        return true;
    }

    int Burst(float elapsed, float t)
    {
        if (mBurstsTime == null || mBurstsTime.Length == 0) return 0;
        // Times without a count (or counts without a time) are not bursts.
        int bursts = Math.Min(mBurstsTime.Length, mBurstsParticles?.Length ?? 0);
        float phase = MathEx.FlotPart(elapsed / mDuration) * mDuration;
        int n = 0;
        if (mBurstIndex < bursts && phase >= mBurstsTime[mBurstIndex])
        {
            n = mBurstsParticles![mBurstIndex];
            mBurstIndex++;
        }
        if (mBurstIndex >= bursts && phase > MathEx.FlotPart((elapsed + t) / mDuration) * mDuration)
            mBurstIndex = 0;
        return n;
    }

    bool AnyAlive()
    {
        foreach (var p in CollectionsMarshal.AsSpan(mParticles))
            if (p.lifetime > 0f) return true;
        return false;
    }

    Particle GenParticle(float t)
    {
        var rng = ParticleRandom.engine;
        float s = MathEx.FlotPart(MathF.Max(0f, mTime - mStartDelay));
        var p = new Particle();
        p.startLifetime = mStartLifeTime.Evaluate(s);
        p.lifetime = p.startLifetime;
        p.randomSeed = rng.Range(int.MinValue, int.MaxValue);
        p.rotation = mStartRotation.Evaluate(s);
        p.size = mStartSize.Evaluate(s);
        p.color = mStartColor.Evaluate(s);
        p.animatedColor = Color.white;
        p.animatedSize = 1f;
        if (hasShape && mShape != null) mShape.Emit(ref p.velocity, ref p.position);
        else
        {
            p.position = Vector3.zero;
            p.velocity = ParticleRandom.RandomDirection();
        }
        p.velocity = p.velocity * mStartSpeed.Evaluate(s);
        // A zero-length step has no speed to inherit.
        if (t > 0f) p.velocity += mMove * (mInheritVelocity / t);
        p.angularVelocity = 0f;
        p.axisOfRotation = new Vector3(0f, 0f, -1f);
        p.position = mL2R.MultiplyPoint3x4(p.position);
        return p;
    }

    // One pass: the living move up over the dead, in their order.
    void Advance(float t)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mParticles);
        int kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var p = all[i];
            if (p.lifetime <= 0f) continue;
            AdvanceOne(ref p, t);
            all[kept++] = p;
        }
        if (kept < all.Length) mParticles.RemoveRange(kept, all.Length - kept);
    }

    static float Slot(ParticleFloat?[] slots, int i, float a, bool shared)
    {
        // An empty slot of an enabled module counts as 0.
        var v = slots.Length > i ? slots[i] : null;
        if (v == null) return 0f;
        return shared ? v.EvaluateRandom(a) : v.Evaluate(a);
    }

    void AdvanceOne(ref Particle p, float t)
    {
        float f = EngineMath.Clamp01(p.lifetime / p.startLifetime);
        float a = 1f - f;
        p.lifetime = p.lifetime - t;
        p.velocity.y -= mgGravityModifier * t;
        ParticleRandom.engine.Reseed(p.randomSeed);
        if (hasForceByLife && mForceByLife != null)
        {
            var fl = mForceByLife;
            float fx = Slot(fl, 0, a, forceRandomize), fy = Slot(fl, 1, a, forceRandomize), fz = Slot(fl, 2, a, forceRandomize);
            p.velocity += new Vector3(fx, fy, fz) * t;
        }
        if (hasVelocityByLife && mVelocityByLife != null)
        {
            var vl = mVelocityByLife;
            float vx = Slot(vl, 0, a, false), vy = Slot(vl, 1, a, false), vz = Slot(vl, 2, a, false);
            p.animatedVelocity = new Vector3(vx, vy, vz);
        }
        else p.animatedVelocity = Vector3.zero;
        if (hasColorByLife && mColorByLife != null) p.animatedColor = mColorByLife.Evaluate(a);
        p.animatedSize = hasSizeByLife && mSizeByLife != null ? mSizeByLife.Evaluate(a) : 1f;
        if (hasRotationByLife && mRotationByLife != null) p.animatedAngularVelocity = mRotationByLife.Evaluate(a);
        if (hasFrameAnimation && mFrameOverLifeTime != null)
        {
            float c = a * mCycles;
            int k = (int)MathF.Round(mFrameOverLifeTime.Evaluate(MathEx.FlotPart(c)), MidpointRounding.ToEven);
            int m = mUV.length > 1 ? mUV.length : 1;
            p.animatedFrame = k % m;
        }
        else p.animatedFrame = 0;
        if (hasSwirl && swirlRadius > 0f && swirlAxis != Vector3.zero) Swirl(ref p, t);
        var v = p.velocity + p.animatedVelocity;
        Vector3 motion = v;
        if (hasLimitVelocityByLife && mLimitVelocityByLife != null)
        {
            p.dampen = 1f - (1f - p.dampen) * MathF.Pow(1f - mLimitVelocityDampen, 52f * t);
            var ll = mLimitVelocityByLife;
            float lx = Slot(ll, 0, a, false), ly = Slot(ll, 1, a, false), lz = Slot(ll, 2, a, false);
            motion = new Vector3(v.x + (lx - v.x) * p.dampen, v.y + (ly - v.y) * p.dampen, v.z + (lz - v.z) * p.dampen);
        }
        p.position += mL2R.MultiplyVector(motion * t);
        p.rotation += (p.angularVelocity + p.animatedAngularVelocity) * t;
    }

    void Swirl(ref Particle p, float t)
    {
        var q = mR2L.MultiplyPoint3x4(p.position) - swirlCenter;
        float r = q.magnitude;
        if (r > swirlRadius) return;
        float d = MathF.Pow(r / swirlRadius, swirlDampen);
        var turn = Quaternion.AngleAxis((p.startLifetime - p.lifetime) * swirlAngularSpeed * t, swirlAxis);
        // A zero-length step adds no swirl velocity (it would divide by zero).
        var added = t > 0f ? (turn * q - q) / t : Vector3.zero;
        p.animatedVelocity = (p.animatedVelocity + added) * d;
        p.velocity = (p.velocity - q.normalized * (swirlSuckSpeed * t)) * d;
    }

    // ---- geometry --------------------------------------------------------------------------

    /// <summary>Rebuilds the texture-sheet table when it changed and clamps every particle's frame into it.</summary>
    public void EnsureUV(UIFlip flip, bool mapped, in Matrix2D packMatrix)
    {
        if (!mUV.isChanged) return;
        mUV.Build(flip, hasFrameAnimation, mTilesX, mTilesY, mapped, packMatrix);
        int last = mUV.length - 1;
        var span = ParticleSpan;
        for (int i = 0; i < span.Length; i++)
            if (span[i].animatedFrame > last) span[i].animatedFrame = last;
    }

    /// <summary>
    /// Hands every live particle's quad to <paramref name="sink"/>: corners in the widget's local space,
    /// their texture coordinates and the colour (particle colour times animated colour times
    /// <paramref name="tint"/>). <paramref name="w"/> by <paramref name="h"/> is the quad's size at
    /// scale 1; <paramref name="worldEuler"/> the widget's world euler angles, undone so that billboards
    /// keep facing the screen.
    /// </summary>
    public void BuildQuads<TSink>(ref TSink sink, float w, float h, Vector3 worldEuler, Color tint)
        where TSink : struct, IParticleQuadSink
    {
        var span = ParticleSpan;
        if (span.Length == 0 || mUV.length <= 0) return;
        var r2l = mR2L;
        // Euler order z, then x, then y: the y and x turns are the same for every particle.
        var yx = Quaternion.Euler(-worldEuler.x, -worldEuler.y, 0f);
        float hw = w * 0.5f, hh = h * 0.5f;
        int lastRow = mUV.length - 1;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var p = ref span[i];
            var pos = r2l.MultiplyPoint3x4(p.position);
            float s = p.size * p.animatedSize;
            Vector3 c0, c1, c2, c3;
            if (!isStretched)
            {
                var q = yx * Quaternion.Euler(0f, 0f, -p.rotation - worldEuler.z);
                var right = q * new Vector3(hw * s, 0f, 0f);
                var up = q * new Vector3(0f, hh * s, 0f);
                c0 = pos - right - up;
                c1 = pos - right + up;
                c2 = pos + right + up;
                c3 = pos + right - up;
            }
            else
            {
                var v = p.velocity + p.animatedVelocity;
                var len = (v.normalized * (w * lengthScale) + v * speedScale) * s;
                var n = new Vector3(-v.y, v.x, 0f).normalized * (hh * s);
                c0 = pos - n;
                c1 = pos + n;
                c2 = pos + len + n;
                c3 = pos + len - n;
            }
            int row = Math.Min(p.animatedFrame, lastRow);
            sink.Quad(c0, c1, c2, c3, mUV[row, 0], mUV[row, 1], mUV[row, 2], mUV[row, 3], p.color * p.animatedColor * tint);
        }
    }
}

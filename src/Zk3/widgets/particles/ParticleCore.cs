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
    [SavedField("mDuration")] float _duration = 1f;
    public bool loop = true;
    public bool ignoreTimeScale;
    [SavedField("mStartDelay")] float _startDelay;
    [SavedField("mStartLifeTime")] ParticleFloat _startLifeTime = new(1f);
    [SavedField("mStartSpeed")] ParticleFloat _startSpeed = new(1f);
    [SavedField("mStartSize")] ParticleFloat _startSize = new(1f);
    [SavedField("mStartRotation")] ParticleFloat _startRotation = new(0f);
    [SavedField("mStartColor")] ParticleColor _startColor = new(Color.white);
    [SavedField("mgGravityModifier")] float _mgGravityModifier;
    [SavedField("mInheritVelocity")] float _inheritVelocity;
    [SavedField("mPlayOnAwake")] bool _playOnAwake = true;
    [SavedField("mAutoDestroy")] bool _autoDestroy;
    [SavedField("mMaxParticles")] int _maxParticles = 100;
    [SavedField("mEnableEmit")] bool _enableEmit = true;
    public bool isEmitCurveRate;
    [SavedField("mEmitRateConst")] int _emitRateConst = 10;
    [SavedField("mEmitRate")] AnimationCurve? _emitRate;
    [SavedField("mBurstsTime")] float[]? _burstsTime;
    [SavedField("mBurstsParticles")] int[]? _burstsParticles;
    public bool hasShape = true;
    [SavedField("mShape")] ParticleEmitShape? _shape;
    public bool hasVelocityByLife;
    [SavedField("mVelocityByLife")] ParticleFloat?[] _velocityByLife = new ParticleFloat?[3];
    public bool hasLimitVelocityByLife;
    [SavedField("mLimitVelocityByLife")] ParticleFloat?[] _limitVelocityByLife = new ParticleFloat?[3];
    [SavedField("mLimitVelocityDampen")] float _limitVelocityDampen = 1f;
    public bool hasForceByLife;
    /// <summary>Draw random force values from the shared particle sequence.</summary>
    public bool forceRandomize;
    [SavedField("mForceByLife")] ParticleFloat?[] _forceByLife = new ParticleFloat?[3];
    public bool hasColorByLife;
    [SavedField("mColorByLife")] ParticleColor? _colorByLife;
    public bool hasSizeByLife;
    [SavedField("mSizeByLife")] ParticleFloat? _sizeByLife;
    public bool hasRotationByLife;
    [SavedField("mRotationByLife")] ParticleFloat? _rotationByLife;
    public bool hasFrameAnimation;
    [SavedField("mTilesX")] int _tilesX = 1;
    [SavedField("mTilesY")] int _tilesY = 1;
    [SavedField("mCycles")] int _cycles = 1;
    [SavedField("mFrameOverLifeTime")] ParticleFloat? _frameOverLifeTime;
    public bool hasSwirl;
    public Vector3 swirlCenter;
    public Vector3 swirlAxis = new(0f, 0f, 1f);
    public float swirlRadius = 1f;
    public float swirlAngularSpeed = 1f;
    public float swirlSuckSpeed = 1f;
    public float swirlDampen = 0.1f;

    // ---- state -----------------------------------------------------------------------------

    readonly List<Particle> _particles = new(2);
    readonly ParticleUVTable _uv = new();
    Transform? _relative;
    IParticleHost? _host;
    Vector3 _lastPos;
    Vector3 _move;
    Matrix4x4 _l2R = Matrix4x4.identity;
    Matrix4x4 _r2L = Matrix4x4.identity;
    int _lastSimulateFrame = -1;
    float _time;
    float _emitTime;
    int _burstIndex;
    bool _play;
    bool _pause;

    /// <summary>Binds the core to its widget; called when the widget wakes.</summary>
    public void Attach(IParticleHost host) => _host = host;

    // ---- properties ------------------------------------------------------------------------

    /// <summary>One emission cycle in seconds, at least 0.1.</summary>
    public float duration { get => _duration; set => _duration = MathF.Max(0.1f, value); }

    /// <summary>Seconds before emission starts, at least 0.</summary>
    public float startDelay { get => _startDelay; set => _startDelay = MathF.Max(0f, value); }

    public ParticleFloat startLifetime { get => _startLifeTime; set => _startLifeTime = value ?? new ParticleFloat(1f); }
    public ParticleFloat startSpeed { get => _startSpeed; set => _startSpeed = value ?? new ParticleFloat(1f); }
    public ParticleFloat startSize { get => _startSize; set => _startSize = value ?? new ParticleFloat(1f); }
    public ParticleFloat startRotation { get => _startRotation; set => _startRotation = value ?? new ParticleFloat(0f); }
    public ParticleColor startColor { get => _startColor; set => _startColor = value ?? new ParticleColor(Color.white); }

    public float gravityModifier { get => _mgGravityModifier; set => _mgGravityModifier = value; }
    public float inheritVelocity { get => _inheritVelocity; set => _inheritVelocity = value; }
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool autoDestroy { get => _autoDestroy; set => _autoDestroy = value; }

    /// <summary>Cap on live particles, at least 0.</summary>
    public int maxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

    public bool enableEmission { get => _enableEmit; set => _enableEmit = value; }

    /// <summary>Particles per second, at least 0.</summary>
    public int emissionRateConst { get => _emitRateConst; set => _emitRateConst = Math.Max(0, value); }

    public AnimationCurve? emissionRate { get => _emitRate; set => _emitRate = value; }

    /// <summary>Burst times within the cycle, ascending; paired by index with <see cref="burstsParticles"/>.</summary>
    public float[]? burstsTime { get => _burstsTime; set => _burstsTime = value; }

    public int[]? burstsParticles { get => _burstsParticles; set => _burstsParticles = value; }

    public ParticleEmitShape? shape { get => _shape; set => _shape = value; }

    public ParticleFloat?[] velocityByLife => Three(ref _velocityByLife);
    public ParticleFloat?[] limitVelocityByLife => Three(ref _limitVelocityByLife);
    public ParticleFloat?[] forceByLife => Three(ref _forceByLife);

    static ParticleFloat?[] Three(ref ParticleFloat?[] slots)
    {
        if (slots == null || slots.Length < 3) slots = new ParticleFloat?[3];
        return slots;
    }

    /// <summary>How fast the limit takes hold, 0..1.</summary>
    public float limitVelocityDampen { get => _limitVelocityDampen; set => _limitVelocityDampen = EngineMath.Clamp01(value); }

    public ParticleColor? colorByLife { get => _colorByLife; set => _colorByLife = value; }
    public ParticleFloat? sizeByLife { get => _sizeByLife; set => _sizeByLife = value; }
    /// <summary>Angular velocity over life in degrees per second.</summary>
    public ParticleFloat? rotationByLife { get => _rotationByLife; set => _rotationByLife = value; }
    public ParticleFloat? frameOverLifeTime { get => _frameOverLifeTime; set => _frameOverLifeTime = value; }

    /// <summary>Sheet columns, at least 1; a change marks the table changed.</summary>
    public int tilesX
    {
        get => _tilesX;
        set { int v = Math.Max(1, value); if (v != _tilesX) { _tilesX = v; _uv.MarkChanged(); } }
    }

    /// <summary>Sheet rows, at least 1; a change marks the table changed.</summary>
    public int tilesY
    {
        get => _tilesY;
        set { int v = Math.Max(1, value); if (v != _tilesY) { _tilesY = v; _uv.MarkChanged(); } }
    }

    /// <summary>Frame cycles per lifetime, at least 1.</summary>
    public int cycles { get => _cycles; set => _cycles = Math.Max(1, value); }

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>The particle list itself, for in-place edits.</summary>
    public Span<Particle> ParticleSpan => CollectionsMarshal.AsSpan(_particles);

    public int particleCount => _particles.Count;

    public Matrix4x4 localToRelative => _l2R;
    public Matrix4x4 relativeToLocal => _r2L;
    public Vector3 lastPosition => _lastPos;
    public Vector3 movement => _move;

    /// <summary>Seconds since play.</summary>
    public float time => _time;

    public bool isPlaying => _play && !_pause;
    public bool isPaused => _pause;
    public bool isStopped => !_play;

    public ParticleUVTable uvTable => _uv;

    /// <summary>The transform whose local space particle positions live in; none: world space.</summary>
    public Transform? Relative
    {
        get => _relative;
        set
        {
            if (_relative == value) return;
            var oldR2L = _r2L;
            _relative = value;
            if (_host == null) return;
            UpdateMatrices();
            // Positions go back to local space with the old map and out with the new one.
            var span = ParticleSpan;
            for (int i = 0; i < span.Length; i++)
                span[i].position = _l2R.MultiplyPoint3x4(oldR2L.MultiplyPoint3x4(span[i].position));
            _lastPos = _l2R.MultiplyPoint3x4(_host.transform.localPosition);
        }
    }

    // ---- control ---------------------------------------------------------------------------

    public void Play()
    {
        if (!_play)
        {
            _play = true;
            ResetRun();
        }
        _pause = false;
    }

    public void Pause() => _pause = true;

    public void Stop()
    {
        _play = false;
        _pause = false;
        ResetRun();
    }

    public void Replay()
    {
        _play = true;
        _pause = false;
        ResetRun();
    }

    public void Clear() => _particles.Clear();

    void ResetRun()
    {
        _time = 0f;
        _emitTime = 0f;
        _burstIndex = 0;
    }

    /// <summary>Makes up to <paramref name="count"/> particles at once; returns how many fit under the cap.</summary>
    public int Emit(int count, float t)
    {
        count = Math.Min(count, _maxParticles - _particles.Count);
        for (int i = 0; i < count; i++) _particles.Add(GenParticle(t));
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
        var own = _host!.transform;
        if (_relative != null)
        {
            _l2R = _relative.worldToLocalMatrix * own.localToWorldMatrix;
            _r2L = own.worldToLocalMatrix * _relative.localToWorldMatrix;
        }
        else
        {
            _l2R = own.localToWorldMatrix;
            _r2L = own.worldToLocalMatrix;
        }
    }

    /// <summary>When the widget is enabled: the space maps and the reference position, with no movement inherited.</summary>
    public void OnEnable()
    {
        UpdateMatrices();
        _lastPos = _l2R.MultiplyPoint3x4(_host!.transform.localPosition);
        _move = Vector3.zero;
    }

    /// <summary>Late in every frame, paused or not: how far the reference position moved since the last frame.</summary>
    public void CheckMove()
    {
        UpdateMatrices();
        var p = _l2R.MultiplyPoint3x4(_host!.transform.localPosition);
        _move = _r2L.MultiplyVector(p - _lastPos);
        _lastPos = p;
    }

    /// <summary>The frame's own step: the movement check, then one step unless paused.</summary>
    public void LateStep()
    {
        CheckMove();
        if (!_pause) Simulate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>The frame time the system runs on.</summary>
    public float frameTime => ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

    /// <summary>Whether this frame's step has already run.</summary>
    public bool SimulatedThisFrame => _lastSimulateFrame == Time.frameCount;

    // ---- the step --------------------------------------------------------------------------

    /// <summary>One step of length <paramref name="t"/>; at most one per engine frame.</summary>
    public void Simulate(float t)
    {
        if (_lastSimulateFrame == Time.frameCount) return;
        _lastSimulateFrame = Time.frameCount;
        if (_play && !EmitStep(t)) return;
        if (_particles.Count > 0)
        {
            _host?.OnParticlesChanged();
            Advance(t);
        }
        ParticleRandom.engine.Reseed(ParticleRandom.shared.Range(0, int.MaxValue));
    }

    // False while in the start delay: the step ends there.
    bool EmitStep(float t)
    {
        float elapsed = _time - _startDelay;
        if (elapsed < 0f)
        {
            _time += t;
            return false;
        }
        if (!loop && elapsed > _duration)
        {
            if (!AnyAlive())
            {
                Stop();
                if (_autoDestroy && _host != null) EngineObject.Destroy(_host.transform.sceneObject);
            }
            _time += t;
            return true;
        }
        int n = 0;
        if (_enableEmit)
        {
            _emitTime += t;
            float rate = isEmitCurveRate && _emitRate != null ? _emitRate.Evaluate(MathEx.FlotPart(elapsed)) : _emitRateConst;
            n = (int)MathF.Round(rate * _emitTime, MidpointRounding.ToEven);
            if (rate > 0f) _emitTime -= n / rate;
            else n = Math.Max(0, n);
        }
        n += Burst(elapsed, t);
        int count = Math.Min(n, _maxParticles - _particles.Count);
        for (int i = 0; i < count; i++) _particles.Add(GenParticle(t));
        _time += t;
        return true;
    }

    int Burst(float elapsed, float t)
    {
        if (_burstsTime == null || _burstsTime.Length == 0) return 0;
        // Times without a count (or counts without a time) are not bursts.
        int bursts = Math.Min(_burstsTime.Length, _burstsParticles?.Length ?? 0);
        float phase = MathEx.FlotPart(elapsed / _duration) * _duration;
        int n = 0;
        if (_burstIndex < bursts && phase >= _burstsTime[_burstIndex])
        {
            n = _burstsParticles![_burstIndex];
            _burstIndex++;
        }
        if (_burstIndex >= bursts && phase > MathEx.FlotPart((elapsed + t) / _duration) * _duration)
            _burstIndex = 0;
        return n;
    }

    bool AnyAlive()
    {
        foreach (var p in CollectionsMarshal.AsSpan(_particles))
            if (p.lifetime > 0f) return true;
        return false;
    }

    Particle GenParticle(float t)
    {
        var rng = ParticleRandom.engine;
        float s = MathEx.FlotPart(MathF.Max(0f, _time - _startDelay));
        var p = new Particle();
        p.startLifetime = _startLifeTime.Evaluate(s);
        p.lifetime = p.startLifetime;
        p.randomSeed = rng.Range(int.MinValue, int.MaxValue);
        p.rotation = _startRotation.Evaluate(s);
        p.size = _startSize.Evaluate(s);
        p.color = _startColor.Evaluate(s);
        p.animatedColor = Color.white;
        p.animatedSize = 1f;
        if (hasShape && _shape != null) _shape.Emit(ref p.velocity, ref p.position);
        else
        {
            p.position = Vector3.zero;
            p.velocity = ParticleRandom.RandomDirection();
        }
        p.velocity = p.velocity * _startSpeed.Evaluate(s);
        // A zero-length step has no speed to inherit.
        if (t > 0f) p.velocity += _move * (_inheritVelocity / t);
        p.angularVelocity = 0f;
        p.axisOfRotation = new Vector3(0f, 0f, -1f);
        p.position = _l2R.MultiplyPoint3x4(p.position);
        return p;
    }

    // One pass: the living move up over the dead, in their order.
    void Advance(float t)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);
        int kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var p = all[i];
            if (p.lifetime <= 0f) continue;
            AdvanceOne(ref p, t);
            all[kept++] = p;
        }
        if (kept < all.Length) _particles.RemoveRange(kept, all.Length - kept);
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
        p.velocity.y -= _mgGravityModifier * t;
        ParticleRandom.engine.Reseed(p.randomSeed);
        if (hasForceByLife && _forceByLife != null)
        {
            var fl = _forceByLife;
            float fx = Slot(fl, 0, a, forceRandomize), fy = Slot(fl, 1, a, forceRandomize), fz = Slot(fl, 2, a, forceRandomize);
            p.velocity += new Vector3(fx, fy, fz) * t;
        }
        if (hasVelocityByLife && _velocityByLife != null)
        {
            var vl = _velocityByLife;
            float vx = Slot(vl, 0, a, false), vy = Slot(vl, 1, a, false), vz = Slot(vl, 2, a, false);
            p.animatedVelocity = new Vector3(vx, vy, vz);
        }
        else p.animatedVelocity = Vector3.zero;
        if (hasColorByLife && _colorByLife != null) p.animatedColor = _colorByLife.Evaluate(a);
        p.animatedSize = hasSizeByLife && _sizeByLife != null ? _sizeByLife.Evaluate(a) : 1f;
        if (hasRotationByLife && _rotationByLife != null) p.animatedAngularVelocity = _rotationByLife.Evaluate(a);
        if (hasFrameAnimation && _frameOverLifeTime != null)
        {
            float c = a * _cycles;
            int k = (int)MathF.Round(_frameOverLifeTime.Evaluate(MathEx.FlotPart(c)), MidpointRounding.ToEven);
            int m = _uv.length > 1 ? _uv.length : 1;
            p.animatedFrame = k % m;
        }
        else p.animatedFrame = 0;
        if (hasSwirl && swirlRadius > 0f && swirlAxis != Vector3.zero) Swirl(ref p, t);
        var v = p.velocity + p.animatedVelocity;
        Vector3 motion = v;
        if (hasLimitVelocityByLife && _limitVelocityByLife != null)
        {
            p.dampen = 1f - (1f - p.dampen) * MathF.Pow(1f - _limitVelocityDampen, 52f * t);
            var ll = _limitVelocityByLife;
            float lx = Slot(ll, 0, a, false), ly = Slot(ll, 1, a, false), lz = Slot(ll, 2, a, false);
            motion = new Vector3(v.x + (lx - v.x) * p.dampen, v.y + (ly - v.y) * p.dampen, v.z + (lz - v.z) * p.dampen);
        }
        p.position += _l2R.MultiplyVector(motion * t);
        p.rotation += (p.angularVelocity + p.animatedAngularVelocity) * t;
    }

    void Swirl(ref Particle p, float t)
    {
        var q = _r2L.MultiplyPoint3x4(p.position) - swirlCenter;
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
        if (!_uv.isChanged) return;
        _uv.Build(flip, hasFrameAnimation, _tilesX, _tilesY, mapped, packMatrix);
        int last = _uv.length - 1;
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
        if (span.Length == 0 || _uv.length <= 0) return;
        var r2l = _r2L;
        // Euler order z, then x, then y: the y and x turns are the same for every particle.
        var yx = Quaternion.Euler(-worldEuler.x, -worldEuler.y, 0f);
        float hw = w * 0.5f, hh = h * 0.5f;
        int lastRow = _uv.length - 1;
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
            sink.Quad(c0, c1, c2, c3, _uv[row, 0], _uv[row, 1], _uv[row, 2], _uv[row, 3], p.color * p.animatedColor * tint);
        }
    }
}

namespace Orix.Engine.Tween;

/// <summary>
/// Base of every tween: a component on the object it animates that runs for a duration after a
/// delay, eased, looped a number of times (or for ever), and removes itself when done. Every tween
/// of an object is found and stopped through <see cref="Tweens"/>.
/// </summary>
public abstract class Tween : Behaviour
{
    float _duration = 1f;
    float _time;
    bool _begun;
    bool _killed;

    /// <summary>Seconds of one cycle; zero or less jumps to the end value at once.</summary>
    public float duration { get => _duration; set => _duration = float.IsFinite(value) ? value : 0f; }

    /// <summary>Seconds before the first cycle starts (start values are taken then).</summary>
    public float delay { get; set; }

    public Ease ease { get; set; } = Ease.OutQuad;

    /// <summary>Shapes progress instead of <see cref="ease"/> when set (evaluated over 0..1).</summary>
    public AnimationCurve? curve { get; set; }

    /// <summary>Number of cycles; -1 runs for ever, 0 counts as 1.</summary>
    public int loops { get; set; } = 1;

    public LoopType loopType { get; set; } = LoopType.Restart;

    /// <summary>The end value is an offset from the start value rather than a value.</summary>
    public bool relative { get; set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>A name to find or kill the tween by.</summary>
    public string? tweenName { get; set; }

    /// <summary>Called once after the last cycle, when the end value is in place.</summary>
    public Action? onComplete { get; set; }

    /// <summary>Called after each step with the eased progress of the current cycle.</summary>
    public Action<float>? onUpdate { get; set; }

    public bool isPlaying { get; private set; } = true;

    public bool isComplete { get; private set; }

    /// <summary>Killed or finished: no longer counted as the object's tween.</summary>
    public bool isKilled => _killed || !IsAlive;

    /// <summary>Seconds run so far, the delay included.</summary>
    public float elapsed => _time;

    /// <summary>Cycles finished so far.</summary>
    public int completedLoops { get; private set; }

    public Tween SetEase(Ease value) { ease = value; curve = null; return this; }
    public Tween SetEase(AnimationCurve value) { curve = value; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween SetRelative(bool value = true) { relative = value; return this; }
    public Tween SetUpdate(bool independentOfTimeScale) { ignoreTimeScale = independentOfTimeScale; return this; }
    public Tween OnComplete(Action? action) { onComplete = action; return this; }
    public Tween OnUpdate(Action<float>? action) { onUpdate = action; return this; }

    public void Pause() => isPlaying = false;

    public void Play() => isPlaying = true;

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end value with its completion call) and removes it.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        _killed = true;
        if (complete)
        {
            EnsureBegun();
            int cycles = loops == 0 ? 1 : loops;
            bool backwards = loopType == LoopType.Yoyo && cycles > 0 && cycles % 2 == 0;
            Apply(Shape(backwards ? 0f : 1f));
            Finish();
        }
        if (IsAlive) Destroy(this);
    }

    /// <summary>Takes the start (and end) values; called once, when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Puts the value at eased progress <paramref name="t"/> (beyond 0..1 for overshooting eases).</summary>
    protected abstract void Apply(float t);

    /// <summary>Called once when the tween ends in any way (finished or killed), e.g. to restore a shaken value.</summary>
    protected virtual void End() { }

    void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        Begin();
    }

    float Shape(float p) => curve is not null ? curve.Evaluate(p) : Easing.Evaluate(ease, p);

    protected override void OnFrame()
    {
        if (!isPlaying || _killed) return;
        Advance(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    protected override void OnDestroyed()
    {
        if (_begun && !isComplete) End();
        _killed = true;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (_killed || isComplete || !(dt >= 0f)) return;
        _time += dt;
        if (_time < delay) return;
        EnsureBegun();
        float t = _time - delay;
        int cycles = loops == 0 ? 1 : loops;
        bool last;
        int cycle;
        float p;
        if (_duration <= 0f)
        {
            cycle = cycles < 0 ? 0 : cycles - 1;
            p = 1f;
            last = cycles > 0;
        }
        else
        {
            cycle = (int)Math.Min(int.MaxValue, MathF.Floor(t / _duration));
            p = (t - cycle * _duration) / _duration;
            last = cycles > 0 && cycle >= cycles;
            if (last) { cycle = cycles - 1; p = 1f; }
        }
        completedLoops = last ? cycles : cycle;
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) p = 1f - p;
        float eased = Shape(p);
        try
        {
            Apply(eased);
            onUpdate?.Invoke(eased);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
        if (last) { Finish(); if (IsAlive) Destroy(this); }
    }

    void Finish()
    {
        if (isComplete) return;
        isComplete = true;
        _killed = true;
        End();
        var done = onComplete;
        if (done is null) return;
        try { done(); }
        catch (Exception e) { EngineLog.LogException(e, this); }
    }
}

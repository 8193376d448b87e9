namespace Orix.Engine.Toolkit;

/// <summary>
/// Moves a value from a start to an end over time: once, looping, back and forth, or forward and
/// back once. Finishing runs the finish list and sends the finish message to the receiver.
/// </summary>
public abstract class UITweener : Behaviour
{
    public enum Style { Once = 0, Loop = 1, PingPong = 2, PingPongOnce = 3 }

    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    /// <summary>The tweener whose finish notifications are running.</summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve = DefaultCurve();
    public bool ignoreTimeScale = true;
    public bool useFixedUpdate;
    public float delay;
    public float duration = 1f;
    public float timeScale = 1f;
    public bool steeperCurves;
    public int tweenGroup;

    public readonly List<EventDelegate> onFinished = new();
    public SceneObject? eventReceiver;
    public string? callWhenFinished;

    bool _started;
    float _startTime;
    float _duration;
    float _amountPerDelta = 1000f;
    float _factor;

    static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Signed factor change per second (1/duration, 1000 for no duration).</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return _amountPerDelta < 0f ? -1000f : 1000f;
            if (_duration != duration)
            {
                _duration = duration;
                _amountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(_amountPerDelta == 0f ? 1f : _amountPerDelta);
            }
            return _amountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => _factor;
        set => _factor = EngineMath.Clamp01(value);
    }

    /// <summary>+1 playing forward, −1 in reverse.</summary>
    public int direction => amountPerDelta < 0f ? -1 : 1;

    protected override void OnFrame() { if (!useFixedUpdate) DoUpdate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime); }

    protected override void OnFixedStep() { if (useFixedUpdate) DoUpdate(Time.fixedDeltaTime); }

    float Now() => useFixedUpdate ? Time.fixedTime : ignoreTimeScale ? Time.unscaledTime : Time.time;

    void DoUpdate(float delta)
    {
        if (!_started)
        {
            // The frame time counts as 0 on the first step after a start.
            delta = 0f;
            _started = true;
            _startTime = Now() + delay;
        }
        if (Now() < _startTime) return;

        float apd = amountPerDelta;
        // Without a duration each step moves a whole factor, in the current direction.
        _factor += duration == 0f ? MathF.Sign(apd) : apd * delta * timeScale;

        switch (style)
        {
            case Style.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                break;
            case Style.PingPong:
                if (_factor > 1f) { _factor = 1f - (_factor - MathF.Floor(_factor)); _amountPerDelta = -apd; }
                else if (_factor < 0f) { _factor = -_factor; _factor -= MathF.Floor(_factor); _amountPerDelta = -apd; }
                break;
            case Style.PingPongOnce:
                if (_factor > 1f)
                {
                    _factor = 1f - (_factor - MathF.Floor(_factor));
                    _amountPerDelta = -apd;
                    Sample(_factor, false);
                    return;
                }
                if (_factor >= 0f) { Sample(_factor, false); return; }
                _factor = 0f;
                Finish(0f);
                return;
        }

        if (style == Style.Once && (duration == 0f || (_factor > 1f && apd > 0f) || (_factor < 0f && apd < 0f)))
        {
            _factor = EngineMath.Clamp01(_factor);
            Finish(_factor);
        }
        else Sample(_factor, false);
    }

    void Finish(float factor)
    {
        Sample(factor, true);
        enabled = false;
        var before = current;
        current = this;
        try
        {
            EventDelegate.Execute(onFinished);
            if (eventReceiver != null && !string.IsNullOrEmpty(callWhenFinished)) eventReceiver.SendMessage(callWhenFinished, this);
        }
        finally { current = before; }
    }

    /// <summary>Applies the easing to <paramref name="factor"/> and updates the value.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = EngineMath.Clamp01(factor);
        val = method switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - val)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * val),
            Method.EaseInOut => val - MathF.Sin(2f * MathF.PI * val) / (2f * MathF.PI),
            Method.BounceIn => BounceLogic(val),
            Method.BounceOut => 1f - BounceLogic(1f - val),
            _ => val,
        };
        if (steeperCurves && method is Method.EaseIn or Method.EaseOut or Method.EaseInOut) val *= val;
        if (animationCurve is not null && animationCurve.length > 0) val = animationCurve.Evaluate(val);
        OnUpdate(val, isFinished);
    }

    static float BounceLogic(float val)
    {
        if (val < 0.363636f) return 7.5685f * val * val;
        if (val < 0.727272f) { val -= 0.545454f; return 7.5625f * val * val + 0.75f; }
        if (val < 0.909090f) { val -= 0.818181f; return 7.5625f * val * val + 0.9375f; }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    /// <summary>Sets the value for the eased factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays on from the current factor in the given direction.</summary>
    public void Play(bool forward)
    {
        float apd = MathF.Abs(amountPerDelta);
        _amountPerDelta = forward ? apd : -apd;
        enabled = true;
    }

    public void Toggle()
    {
        _amountPerDelta = -amountPerDelta;
        enabled = true;
    }

    /// <summary>Back to the start of the current direction (factor 0 forward, 1 in reverse), sampled.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = amountPerDelta < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    public void AddOnFinished(EventDelegate callback) => EventDelegate.Add(onFinished, callback);

    public void RemoveOnFinished(EventDelegate callback) => EventDelegate.Remove(onFinished, callback);

    /// <summary>
    /// The start operation: reuses the tweener of this type on the object (the first without a
    /// group) or adds one, set to play once forward from 0 over <paramref name="duration"/> after
    /// <paramref name="delay"/>, with the default ease and no finish list, receiver or message.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration, float delay = 0f) where T : UITweener
    {
        T? comp = null;
        foreach (var t in go.GetComponents<T>())
            if (t.tweenGroup == 0) { comp = t; break; }
        comp ??= go.AddComponent<T>();
        comp._started = false;
        comp.duration = duration;
        comp._duration = 0f;
        comp._factor = 0f;
        comp._amountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.delay = delay;
        comp.method = Method.Linear;
        comp.animationCurve = DefaultCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.onFinished.Clear();
        comp.enabled = true;
        return comp;
    }
}

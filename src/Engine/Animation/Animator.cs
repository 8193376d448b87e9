namespace Orix.Engine;

/// <summary>The current state of an animator as scripts read it.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string _name;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Time in the state over its clip's length: 1 at the end of the first play, 2 after a second loop.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }
    public int shortNameHash => Animator.StringToHash(_name ?? "");
    public bool IsName(string name) => _name != null && _name == name;
}

/// <summary>
/// Runs a controller's state machine on its object: each frame the current state's time advances,
/// the first transition (those from any state first, then the state's own, in order) whose exit
/// time is reached and whose conditions hold is taken, consuming the triggers it tested, and the
/// state's clip is applied. Transitions switch at once (no blending).
/// </summary>
public sealed class Animator : Behaviour
{
    [SavedField("m_Controller")] RuntimeAnimatorController? _controller;
    [SavedField("m_Speed")] float _speed = 1f;
    AnimatorController? _ctl;
    AnimatorState? _state;
    float _time;
    readonly Dictionary<string, (AnimatorControllerParameterType type, float value)> _params = new(StringComparer.Ordinal);
    readonly Dictionary<AnimatorState, ClipTargets.Bound> _bound = new();

    public float speed { get => _speed; set => _speed = value; }

    // A copy or a template brings its controller in the field: start it.
    protected internal override void OnAwake()
    {
        if (_controller != null && _ctl == null) runtimeAnimatorController = _controller;
    }

    /// <summary>Setting a controller starts it from its entry state with its parameters' defaults.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller != null ? _controller : null;
        set
        {
            _controller = value;
            _ctl = value as AnimatorController;
            _bound.Clear();
            _params.Clear();
            _state = null;
            _time = 0f;
            if (_ctl == null) return;
            foreach (var p in _ctl.parameters)
                _params[p.name] = (p.type, p.type switch
                {
                    AnimatorControllerParameterType.Float => p.defaultFloat,
                    AnimatorControllerParameterType.Int => p.defaultInt,
                    _ => p.defaultBool ? 1f : 0f,
                });
            _state = _ctl.entryState;
        }
    }

    public bool isInitialized => _ctl != null && _state != null;

    public int parameterCount => _params.Count;

    public static int StringToHash(string name)
    {
        // A stable hash (FNV-1a), the same in every run.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (_state == null) return default;
        float len = Length(_state);
        return new AnimatorStateInfo(_state.name, _time / len, _state.motion != null ? _state.motion.length : 0f, _state.speed, _state.loop);
    }

    /// <summary>Jumps to a state; a normalised time below 0 (the default) starts it from its beginning.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = _ctl?.FindState(stateName);
        if (s == null)
        {
            EngineLog.LogWarning($"Animator on '{sceneObject.name}': no state '{stateName}'.");
            return;
        }
        _state = s;
        _time = normalizedTime >= 0f ? normalizedTime * Length(s) : 0f;
        Sample();
    }

    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    void Set(string name, AnimatorControllerParameterType type, float value)
    {
        if (!_params.TryGetValue(name ?? "", out var p)) { EngineLog.LogWarning($"Animator on '{sceneObject.name}': parameter '{name}' does not exist."); return; }
        if (p.type != type) { EngineLog.LogWarning($"Animator on '{sceneObject.name}': parameter '{name}' is a {p.type}, not a {type}."); return; }
        _params[name!] = (type, value);
    }

    float Get(string name, AnimatorControllerParameterType type) =>
        _params.TryGetValue(name ?? "", out var p) && p.type == type ? p.value : 0f;

    protected internal override void OnFrame() => Update(Time.deltaTime);

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        if (_ctl == null || _state == null) return;
        _time += deltaTime * speed * _state.speed;
        var t = Pick(_ctl.anyStateTransitions, true) ?? Pick(_state.transitions, false);
        if (t != null)
        {
            // Time past the exit point carries into the next state, so sampling stays exact at any frame rate.
            float carry = t.hasExitTime ? MathF.Max(0f, _time - t.exitTime * Length(_state)) : 0f;
            foreach (var c in t.conditions)
                if (_params.TryGetValue(c.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                    _params[c.parameter] = (p.type, 0f);
            _state = _ctl.FindState(t.destination) ?? _state;
            _time = carry;
        }
        Sample();
    }

    AnimatorStateTransition? Pick(List<AnimatorStateTransition> list, bool fromAny)
    {
        float norm = _time / Length(_state!);
        foreach (var t in list)
        {
            if (fromAny && t.destination == _state!.name) continue;
            if (t.hasExitTime && norm < t.exitTime) continue;
            if (Holds(t)) return t;
        }
        return null;
    }

    bool Holds(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (!_params.TryGetValue(c.parameter, out var p)) return false;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => p.value != 0f,
                AnimatorConditionMode.IfNot => p.value == 0f,
                AnimatorConditionMode.Greater => p.value > c.threshold,
                AnimatorConditionMode.Less => p.value < c.threshold,
                AnimatorConditionMode.Equals => p.value == c.threshold,
                _ => p.value != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // A state without a clip counts as one second long.
    static float Length(AnimatorState s) => s.motion != null && s.motion.length > 0f ? s.motion.length : 1f;

    void Sample()
    {
        var s = _state;
        if (s?.motion == null) return;
        if (!_bound.TryGetValue(s, out var b) || b._version != s.motion.version) _bound[s] = b = ClipTargets.Bind(s.motion, transform);
        var mode = s.motion.wrapMode is WrapMode.Loop or WrapMode.PingPong ? s.motion.wrapMode : WrapMode.ClampForever;
        b.Apply(ClipTargets.WrapTime(_time, s.motion.length, mode));
    }
}

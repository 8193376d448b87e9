namespace Orix.Engine;

/// <summary>
/// Plays clips by name on its object: each frame the playing states advance by the frame's time
/// and their curves are applied. A clip that does not repeat stops at its end, its last values kept.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> _states = new();

    // Saved, so copies and templates keep their clips: the states are made from them when awake.
    [SavedField("m_Animation")] AnimationClip? _animation;
    [SavedField("m_Animations")] List<AnimationClip?> _animations = new();
    [SavedField("m_AnimationNames")] List<string> _animationNames = new();
    [SavedField("m_PlayAutomatically")] bool _playAutomatically = true;
    [SavedField("m_WrapMode")] WrapMode _wrapMode = WrapMode.Default;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip { get => _animation != null ? _animation : null; set => _animation = value; }

    public bool playAutomatically { get => _playAutomatically; set => _playAutomatically = value; }

    /// <summary>Used by clips added without a wrap mode of their own (<see cref="WrapMode.Default"/>).</summary>
    public WrapMode wrapMode { get => _wrapMode; set => _wrapMode = value; }

    protected internal override void OnAwake()
    {
        if (_states.Count > 0) return;
        for (int i = 0; i < _animations.Count && i < _animationNames.Count; i++)
            if (_animations[i] is { } c && c != null && !string.IsNullOrEmpty(_animationNames[i])) _states.Add(new AnimationState(_animationNames[i], c));
    }

    void SaveClips()
    {
        _animations = _states.Select(s => (AnimationClip?)s.clip).ToList();
        _animationNames = _states.Select(s => s.name).ToList();
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    public int GetClipCount() => _states.Count;

    public AnimationState? this[string name] => Find(name);

    AnimationState? Find(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        _states.RemoveAll(s => s.name == newName);
        _states.Add(new AnimationState(newName, clip));
        if (this.clip == null) this.clip = clip;
        SaveClips();
    }

    public void RemoveClip(string clipName)
    {
        _states.RemoveAll(s => s.name == clipName);
        SaveClips();
    }

    public void RemoveClip(AnimationClip clip)
    {
        _states.RemoveAll(s => ReferenceEquals(s.clip, clip));
        SaveClips();
    }

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    public bool IsPlaying(string name) => Find(name) is { enabled: true };

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        var c = clip;
        if (c == null) return false;
        var s = _states.Find(x => ReferenceEquals(x.clip, c));
        if (s == null) { AddClip(c, c.name.Length > 0 ? c.name : "default"); s = _states[^1]; }
        return Play(s.name);
    }

    /// <summary>Plays the named clip from its start and stops the others; false (with a warning) for an unknown name.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            EngineLog.LogWarning($"Animation on '{sceneObject.name}': no clip named '{name}'.");
            return false;
        }
        foreach (var s in _states) s.enabled = false;
        state.enabled = true;
        state.time = 0f;
        Apply(state);
        return true;
    }

    /// <summary>Stops every clip; values stay where they are.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s) { s.enabled = false; s.time = 0f; }
    }

    /// <summary>Applies the playing clips at their current times without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in _states) if (s.enabled) Apply(s);
    }

    protected internal override void OnStart()
    {
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    protected internal override void OnFrame() => Advance(Time.deltaTime);

    /// <summary>Moves the playing clips on by <paramref name="dt"/> seconds and applies them.</summary>
    public void Advance(float dt)
    {
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            Apply(s);
            var mode = Mode(s);
            if (mode is WrapMode.Once or WrapMode.Default && (s.speed >= 0f ? s.time >= s.length : s.time <= 0f))
            {
                s.enabled = false;
                s.time = 0f;
            }
        }
    }

    WrapMode Mode(AnimationState s) => s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode;

    void Apply(AnimationState s)
    {
        if (s._bound == null || s._bound._version != s.clip.version) s._bound = ClipTargets.Bind(s.clip, transform);
        s._bound.Apply(ClipTargets.WrapTime(s.time, s.length, Mode(s)));
    }
}

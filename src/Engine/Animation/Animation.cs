namespace Orix.Engine;

/// <summary>
/// Plays clips by name on its object: each frame the playing states advance by the frame's time
/// and their curves are applied. A clip that does not repeat stops at its end, its last values kept.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> _states = new();

    // Saved, so copies and templates keep their clips: the states are made from them when awake.
    [SavedField] AnimationClip? m_Animation;
    [SavedField] List<AnimationClip?> m_Animations = new();
    [SavedField] List<string> m_AnimationNames = new();
    [SavedField] bool m_PlayAutomatically = true;
    [SavedField] WrapMode m_WrapMode = WrapMode.Default;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip { get => m_Animation != null ? m_Animation : null; set => m_Animation = value; }

    public bool playAutomatically { get => m_PlayAutomatically; set => m_PlayAutomatically = value; }

    /// <summary>Used by clips added without a wrap mode of their own (<see cref="WrapMode.Default"/>).</summary>
    public WrapMode wrapMode { get => m_WrapMode; set => m_WrapMode = value; }

    protected internal override void OnAwake()
    {
        if (_states.Count > 0) return;
        for (int i = 0; i < m_Animations.Count && i < m_AnimationNames.Count; i++)
            if (m_Animations[i] is { } c && c != null && !string.IsNullOrEmpty(m_AnimationNames[i])) _states.Add(new AnimationState(m_AnimationNames[i], c));
    }

    void SaveClips()
    {
        m_Animations = _states.Select(s => (AnimationClip?)s.clip).ToList();
        m_AnimationNames = _states.Select(s => s.name).ToList();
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
        if (s.bound == null || s.bound.version != s.clip.version) s.bound = ClipTargets.Bind(s.clip, transform);
        s.bound.Apply(ClipTargets.WrapTime(s.time, s.length, Mode(s)));
    }
}

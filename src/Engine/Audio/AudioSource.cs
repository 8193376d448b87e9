namespace Orix.Engine;

/// <summary>
/// Plays a clip, plus any number of one-shots mixed on top. Its position advances with unscaled
/// frame time times the pitch, stops while <see cref="AudioListener.pause"/> is set, and a disabled
/// source pauses and resumes where it was when enabled again.
/// </summary>
public sealed class AudioSource : Behaviour
{
    readonly List<float> _oneShotsLeft = new();
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _time;
    bool _loop, _mute, _playing, _paused, _pausedByDisable;
    int _priority = 128;

    public AudioClip? clip
    {
        get => _clip == null ? null : _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip starts from its beginning; the old one's voice ends.
            if (_playing) Stop();
            _clip = value;
            _time = 0f;
        }
    }

    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Changed(AudioSourceChange.Settings); }
    }

    /// <summary>Playback speed; negative values play at the same speed (no reverse playback here).</summary>
    public float pitch
    {
        get => _pitch;
        set { _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f); Changed(AudioSourceChange.Settings); }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; Changed(AudioSourceChange.Settings); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Changed(AudioSourceChange.Settings); }
    }

    /// <summary>0 (most important) .. 256.</summary>
    public int priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    public bool playOnAwake { get; set; } = true;

    /// <summary>Play position in seconds within the clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            float len = _clip == null ? 0f : _clip.length;
            _time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            Changed(AudioSourceChange.Seek);
        }
    }

    public int timeSamples
    {
        get => _clip == null ? 0 : (int)(_time * _clip.frequency);
        set => time = _clip == null ? 0f : (float)value / _clip.frequency;
    }

    /// <summary>True while the clip plays (not paused) or a one-shot is still sounding.</summary>
    public bool isPlaying => (_playing && !_paused) || _oneShotsLeft.Count > 0;

    /// <summary>Volume heard: own volume, mute and the listener's master volume.</summary>
    public float effectiveVolume => _mute ? 0f : _volume * AudioListener.volume;

    void Changed(AudioSourceChange change) => Audio.backend.SourceChanged(this, change);

    /// <summary>Starts the clip from the beginning (restarting it when already playing).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) { EngineLog.LogWarning($"Audio source on '{name}' is disabled and cannot play.", this); return; }
        if (_clip == null) return;
        if (_clip.loadState != AudioDataLoadState.Loaded && !_clip.LoadAudioData()) return;
        _time = 0f;
        _playing = true;
        _paused = false;
        _pausedByDisable = false;
        Changed(AudioSourceChange.Play);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Changed(AudioSourceChange.Pause);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _pausedByDisable = false;
        Changed(AudioSourceChange.Resume);
    }

    public void Stop()
    {
        bool was = _playing || _oneShotsLeft.Count > 0;
        _playing = _paused = _pausedByDisable = false;
        _time = 0f;
        _oneShotsLeft.Clear();
        if (was) Changed(AudioSourceChange.Stop);
    }

    /// <summary>Plays a clip once over whatever the source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) { EngineLog.LogWarning("PlayOneShot was called with no clip.", this); return; }
        if (!isActiveAndEnabled) { EngineLog.LogWarning($"Audio source on '{name}' is disabled and cannot play.", this); return; }
        if (clip.loadState != AudioDataLoadState.Loaded && !clip.LoadAudioData()) return;
        _oneShotsLeft.Add(clip.length);
        Audio.backend.PlayOneShot(this, clip, Math.Max(0f, volumeScale));
    }

    protected internal override void OnEnable()
    {
        if (_pausedByDisable)
        {
            _pausedByDisable = false;
            _paused = false;
            Changed(AudioSourceChange.Resume);
        }
        else if (playOnAwake && _clip != null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        _oneShotsLeft.Clear();
        if (!_playing || _paused) return;
        _paused = true;
        _pausedByDisable = true;
        Changed(AudioSourceChange.Pause);
    }

    protected internal override void OnFrame()
    {
        if (AudioListener.pause) return;
        float dt = Time.unscaledDeltaTime * MathF.Abs(_pitch);
        for (int i = _oneShotsLeft.Count - 1; i >= 0; i--)
            if ((_oneShotsLeft[i] -= dt) <= 0f) _oneShotsLeft.RemoveAt(i);
        if (!_playing || _paused || _clip == null) return;
        float len = _clip.length;
        _time += dt;
        if (_time < len) return;
        if (_loop && len > 0f) _time %= len;
        else Stop();
    }

    protected internal override void OnDestroyed() => Changed(AudioSourceChange.Released);
}

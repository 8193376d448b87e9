namespace Orix.Engine.Toolkit;

/// <summary>
/// Plays one clip of an animation (or one state of an animator) forward or backward, optionally
/// activating the object first and deactivating it when the clip ends in a chosen direction.
/// </summary>
public sealed class UIAnimationPlayer : Behaviour
{
    /// <summary>Play directions: 1 forward, -1 backward, 0 the opposite of the last play.</summary>
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    /// <summary>Before playing: 0 plays only an active object, 1 activates it first, -1 plays it even while inactive.</summary>
    public enum EnableCondition { IgnoreDisabledState = -1, DoNothing = 0, EnableThenPlay = 1 }

    /// <summary>When the clip ends: 1 deactivate after a forward play, -1 after a backward one, 0 nothing.</summary>
    public enum DisableCondition { DisableAfterReverse = -1, DoNotDisable = 0, DisableAfterForward = 1 }

    /// <summary>The player whose finish callback is running.</summary>
    public static UIAnimationPlayer? current;

    public Action? onFinished;

    [NotSaved] Animation? _anim;
    [NotSaved] Animator? _animator;
    string _clip = "";
    int _direction = 1;
    DisableCondition _disable;
    bool _playing;

    public bool isPlaying => _playing;

    public int direction => _direction;

    public string clipName => _clip;

    /// <summary>Plays a clip of <paramref name="anim"/>; the player on its object, or null when nothing plays.</summary>
    public static UIAnimationPlayer? Play(Animation anim, string? clipName, int playDirection, int enableCondition, int disableCondition)
    {
        if (anim == null) return null;
        var p = Prepare(anim.sceneObject, enableCondition);
        if (p == null) return null;
        p._anim = anim;
        p._animator = null;
        p.Start(clipName, playDirection, disableCondition);
        return p;
    }

    /// <summary>Plays a state of <paramref name="animator"/> from its start (forward) or its end (backward).</summary>
    public static UIAnimationPlayer? Play(Animator animator, string? clipName, int playDirection, int enableCondition, int disableCondition)
    {
        if (animator == null) return null;
        var p = Prepare(animator.sceneObject, enableCondition);
        if (p == null) return null;
        p._animator = animator;
        p._anim = null;
        p.Start(clipName, playDirection, disableCondition);
        return p;
    }

    static UIAnimationPlayer? Prepare(SceneObject go, int enableCondition)
    {
        if (!go.activeInHierarchy)
        {
            if (enableCondition == (int)EnableCondition.EnableThenPlay) go.SetActive(true);
            else if (enableCondition != (int)EnableCondition.IgnoreDisabledState) return null;
        }
        var p = go.GetComponent<UIAnimationPlayer>();
        return p != null ? p : go.AddComponent<UIAnimationPlayer>();
    }

    void Start(string? clipName, int playDirection, int disableCondition)
    {
        int dir = playDirection == 0 ? -_direction : Math.Sign(playDirection);
        _direction = dir == 0 ? 1 : dir;
        _disable = (DisableCondition)Math.Clamp(disableCondition, -1, 1);
        if (_anim != null)
        {
            _clip = string.IsNullOrEmpty(clipName) ? (_anim.clip != null ? _anim.clip.name : "") : clipName;
            var s = _anim[_clip];
            if (s == null && _anim.clip != null && string.IsNullOrEmpty(clipName)) { _anim.Play(); s = _anim[_clip]; }
            if (s == null) { _playing = false; return; }
            bool resume = _playing && s.enabled;
            if (!resume)
            {
                _anim.Play(_clip);
                s.time = _direction > 0 ? 0f : s.length;
            }
            s.speed = MathF.Abs(s.speed == 0f ? 1f : s.speed) * _direction;
            s.wrapMode = WrapMode.ClampForever;
            _anim.Sample();
        }
        else if (_animator != null)
        {
            _clip = clipName ?? "";
            _animator.Play(_clip, 0, _direction > 0 ? 0f : 1f);
            _animator.speed = MathF.Abs(_animator.speed == 0f ? 1f : _animator.speed) * _direction;
        }
        _playing = true;
        enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (!_playing) { enabled = false; return; }
        bool done;
        if (_anim != null)
        {
            var s = _anim[_clip];
            done = s == null || (_direction > 0 ? s.time >= s.length : s.time <= 0f);
            if (done && s != null) { s.time = _direction > 0 ? s.length : 0f; _anim.Sample(); _anim.Stop(_clip); }
        }
        else if (_animator != null)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            done = !info.IsName(_clip) || (_direction > 0 ? info.normalizedTime >= 1f : info.normalizedTime <= 0f);
            // A backward play runs the animator at a negative speed; it goes back to forward when the play ends.
            if (done) _animator.speed = MathF.Abs(_animator.speed);
        }
        else done = true;
        if (!done) return;
        _playing = false;
        enabled = false;
        if ((_disable == DisableCondition.DisableAfterForward && _direction > 0) || (_disable == DisableCondition.DisableAfterReverse && _direction < 0))
            sceneObject.SetActive(false);
        var before = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = before; }
    }
}

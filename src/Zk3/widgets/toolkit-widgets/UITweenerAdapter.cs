/*
 * Plays a group of tweeners as one animation. Play and PlayReverse go through Start, which sets
 * the tweeners going and enables this component; OnFrame then polls them and calls Stop when none
 * is active any more. Stop settles the final state and raises onFinished. The fields _play,
 * _paused and _direction hold the state of the group, while the calls that take an index or a name
 * act on single tweeners without changing it.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The adapter over the toolkit tweeners of one object: they play, reverse, pause and stop together,
/// and the end of every play is reported through <see cref="AnimationAdapter.onFinished"/>.
/// </summary>
public class UITweenerAdapter : AnimationAdapter
{
    [SavedField("mTweeners")] protected UITweener[]? _tweeners;
    protected bool _play;
    protected bool _paused;
    protected int _direction = 1;
    [NotSaved] SceneObject? _go;

    public SceneObject cacheGameObject => _go != null ? _go : (_go = sceneObject);

    /// <summary>The tweener at index, or none outside the array.</summary>
    public UITweener? this[int index] => _tweeners != null && index >= 0 && index < _tweeners.Length ? _tweeners[index] : null;

    public override bool isForward => _direction == 1;
    /// <summary>
    /// A paused play still counts as playing; otherwise the answer turns false once the timeout set
    /// at the start has passed, even if tweeners are still running.
    /// </summary>
    public override bool isPlaying => _play && (_paused || Time.realtimeSinceStartup < _endTime);
    public override bool isPause => _paused;
    public override bool IsPause(int index) => _paused;

    public override bool IsPlaying(int index)
    {
        var t = this[index];
        return Time.realtimeSinceStartup < _endTime && t != null && t.enabled;
    }

    protected override void OnEnable()
    {
        // Tweeners already assigned are kept; the ones on this object are collected only when the
        // array is missing or empty.
        if (_tweeners == null || _tweeners.Length == 0) _tweeners = GetComponents<UITweener>();
        if (_tweeners.Length == 0) enabled = false;
    }

    public override void Play() => Start(1);

    public override void PlayReverse() => Start(-1);

    void Start(int dir)
    {
        // A repeated call in the running direction is ignored, so it does not extend the timeout.
        // A call the other way turns the tweeners round, and a call during a pause resumes them.
        if (_play && !_paused && _direction == dir) return;
        if (!_play || (!_paused && _direction == dir)) _endTime = 0f;
        _direction = dir;
        _play = true;
        if (dir > 0 && playActive) cacheGameObject.SetActive(true);
        bool allowed = dir > 0 ? canForward : canReverse;
        if (_tweeners != null && _tweeners.Length > 0 && allowed)
        {
            _endTime = Time.realtimeSinceStartup + timeout;
            _paused = false;
            enabled = true;
            foreach (var t in _tweeners)
                if (t != null) t.Play(dir > 0);
            // An adapter on an inactive object gets no OnFrame to notice the end. It falls through
            // to Stop, which puts the tweeners at their end and reports at once, as it also does
            // when there is nothing to play or the direction is not allowed.
            if (isActiveAndEnabled) return;
        }
        Stop();
    }

    protected override void OnFrame()
    {
        if (!_play) { _paused = false; enabled = false; return; }
        // Pausing disables the tweeners, so without this check the poll below would take a pause
        // for the end of the play.
        if (_paused) return;
        if (_tweeners != null)
            foreach (var t in _tweeners)
                if (t != null && t.isActiveAndEnabled) return;
        Stop();
    }

    public override void Stop()
    {
        // Clearing _play makes a second Stop do nothing, so each play is reported once. The report
        // comes last, when the state is already settled, so a handler can start the next play from
        // inside it.
        if (!_play) return;
        _endTime = 0f;
        _play = false;
        _paused = false;
        enabled = false;
        if (reverseInactive && _direction < 0) cacheGameObject.SetActive(false);
        if (_tweeners != null)
            foreach (var t in _tweeners)
            {
                if (t == null || !t.enabled) continue;
                // Tweeners still running jump to their end: factor 1 forwards, 0 in reverse. They
                // are sampled as not finished, so TweenFade and TweenMove do not hide their
                // objects here.
                t.tweenFactor = _direction > 0 ? 1f : 0f;
                t.Sample(t.tweenFactor, false);
                t.enabled = false;
            }
        onFinished?.Invoke(this);
    }

    public override void Pause()
    {
        if (!_play || _paused) return;
        // _play stays set, which is how Start recognises a play to resume.
        _paused = true;
        enabled = false;
        if (_tweeners != null)
            foreach (var t in _tweeners)
                if (t != null) t.enabled = false;
    }

    public override void Reset()
    {
        _endTime = 0f;
        if (_tweeners != null)
            foreach (var t in _tweeners)
                if (t != null) TkitExtend.ResetToInit(t, _direction >= 0);
    }

    /// <summary>
    /// Starts one tweener without setting _play, so OnFrame does not watch it and onFinished is not
    /// raised for it. The renewed _endTime lets IsPlaying see it. One that is already enabled is
    /// left to run.
    /// </summary>
    public override void Play(int index, bool forward)
    {
        if (_paused || (forward ? !canForward : !canReverse)) return;
        var t = this[index];
        if (t == null || t.enabled) return;
        _endTime = Time.realtimeSinceStartup + timeout;
        t.Play(forward);
    }

    public override void Stop(int index)
    {
        if (_paused) return;
        var t = this[index];
        if (t != null && t.enabled) t.ResetToBeginning();
    }

    public override void Stop(string name)
    {
        if (_paused || _tweeners == null) return;
        foreach (var t in _tweeners)
        {
            // The name compared is that of the tweener's object, so all enabled tweeners on
            // objects of that name are stopped.
            if (t == null || !t.enabled || t.sceneObject.name != name) continue;
            TkitExtend.ResetToInit(t, true);
            t.enabled = false;
        }
    }
}

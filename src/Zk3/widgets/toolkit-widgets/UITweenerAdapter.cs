using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The adapter over the toolkit tweeners of one object: they play, reverse, pause and stop together,
/// and the end of every play is reported through <see cref="AnimationAdapter.onFinished"/>.
/// </summary>
public class UITweenerAdapter : AnimationAdapter
{
    [SavedField] protected UITweener[]? mTweeners;
    protected bool mPlay;
    protected bool mPaused;
    protected int mDirection = 1;
    [NotSaved] SceneObject? mGo;

    public SceneObject cacheGameObject => mGo != null ? mGo : (mGo = sceneObject);

    /// <summary>The tweener at index, or none outside the array.</summary>
    public UITweener? this[int index] => mTweeners != null && index >= 0 && index < mTweeners.Length ? mTweeners[index] : null;

    public override bool isForward => mDirection == 1;
    public override bool isPlaying => mPlay && (mPaused || Time.realtimeSinceStartup < mEndTime);
    public override bool isPause => mPaused;
    public override bool IsPause(int index) => mPaused;

    public override bool IsPlaying(int index)
    {
        var t = this[index];
        return Time.realtimeSinceStartup < mEndTime && t != null && t.enabled;
    }

    protected override void OnEnable()
    {
        if (mTweeners == null || mTweeners.Length == 0) mTweeners = GetComponents<UITweener>();
        if (mTweeners.Length == 0) enabled = false;
    }

    public override void Play() => Start(1);

    public override void PlayReverse() => Start(-1);

    void Start(int dir)
    {
        if (mPlay && !mPaused && mDirection == dir) return;
        if (!mPlay || (!mPaused && mDirection == dir)) mEndTime = 0f;
        mDirection = dir;
        mPlay = true;
        if (dir > 0 && playActive) cacheGameObject.SetActive(true);
        bool allowed = dir > 0 ? canForward : canReverse;
        if (mTweeners != null && mTweeners.Length > 0 && allowed)
        {
            mEndTime = Time.realtimeSinceStartup + timeout;
            mPaused = false;
            enabled = true;
            foreach (var t in mTweeners)
                if (t != null) t.Play(dir > 0);
            if (isActiveAndEnabled) return;
        }
        Stop();
    }

    protected override void OnFrame()
    {
        if (!mPlay) { mPaused = false; enabled = false; return; }
        if (mPaused) return;
        if (mTweeners != null)
            foreach (var t in mTweeners)
                if (t != null && t.isActiveAndEnabled) return;
        Stop();
    }

    public override void Stop()
    {
        if (!mPlay) return;
        mEndTime = 0f;
        mPlay = false;
        mPaused = false;
        enabled = false;
        if (reverseInactive && mDirection < 0) cacheGameObject.SetActive(false);
        if (mTweeners != null)
            foreach (var t in mTweeners)
            {
                if (t == null || !t.enabled) continue;
                t.tweenFactor = mDirection > 0 ? 1f : 0f;
                t.Sample(t.tweenFactor, false);
                t.enabled = false;
            }
        onFinished?.Invoke(this);
    }

    public override void Pause()
    {
        if (!mPlay || mPaused) return;
        mPaused = true;
        enabled = false;
        if (mTweeners != null)
            foreach (var t in mTweeners)
                if (t != null) t.enabled = false;
    }

    public override void Reset()
    {
        mEndTime = 0f;
        if (mTweeners != null)
            foreach (var t in mTweeners)
                if (t != null) TkitExtend.ResetToInit(t, mDirection >= 0);
    }

    public override void Play(int index, bool forward)
    {
        if (mPaused || (forward ? !canForward : !canReverse)) return;
        var t = this[index];
        if (t == null || t.enabled) return;
        mEndTime = Time.realtimeSinceStartup + timeout;
        t.Play(forward);
    }

    public override void Stop(int index)
    {
        if (mPaused) return;
        var t = this[index];
        if (t != null && t.enabled) t.ResetToBeginning();
    }

    public override void Stop(string name)
    {
        if (mPaused || mTweeners == null) return;
        foreach (var t in mTweeners)
        {
            if (t == null || !t.enabled || t.sceneObject.name != name) continue;
            TkitExtend.ResetToInit(t, true);
            t.enabled = false;
        }
    }
}

using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A small adapter over the toolkit tweeners on its own object: they all play together, forward or
/// back, and the play stops when the last of them finished or the time-out passed.
/// </summary>
public class TweenerAdapter : AnimationAdapter
{
    readonly List<UITweener> mTweeners = new();
    bool mForward = true, mRunning, mPaused;

    public override bool isForward => mForward;

    public override bool isPlaying => mRunning && (mPaused || mEndTime > Time.realtimeSinceStartup);

    public override bool isPause => mRunning && mPaused;

    /// <summary>The tweeners of the object, gathered on first use; they wait for the adapter.</summary>
    List<UITweener> Tweeners()
    {
        if (mTweeners.Count == 0)
        {
            mTweeners.AddRange(GetComponents<UITweener>());
            foreach (var t in mTweeners) t.enabled = false;
        }
        return mTweeners;
    }

    protected override void OnAwake() => Tweeners();

    public override void Play() => Start(true);

    public override void PlayReverse() => Start(false);

    void Start(bool forward)
    {
        mForward = forward;
        mRunning = true;
        mEndTime = Time.realtimeSinceStartup + mTimeOut;
        if (mPaused)
        {
            mPaused = false;
            foreach (var t in mTweeners) if (t != null) t.Play(forward);
            return;
        }
        if (forward ? !canForward : !canReverse)
        {
            Stop();
            return;
        }
        if (forward && playActive) sceneObject.SetActive(true);
        int n = 0;
        foreach (var t in Tweeners())
        {
            if (t == null) continue;
            t.Play(forward);
            // a tweener already at this direction's end starts over
            if (forward ? t.tweenFactor >= 1f : t.tweenFactor <= 0f) t.ResetToBeginning();
            n++;
        }
        if (n == 0) Stop();
    }

    public override void Pause()
    {
        if (!mRunning) return;
        mPaused = true;
        foreach (var t in mTweeners) if (t != null) t.enabled = false;
    }

    public override void Stop()
    {
        if (!mRunning) return;
        mRunning = false;
        mPaused = false;
        mEndTime = 0f;
        foreach (var t in mTweeners)
        {
            if (t == null) continue;
            t.Sample(mForward ? 1f : 0f, true);
            t.enabled = false;
        }
        if (!mForward && reverseInactive) sceneObject.SetActive(false);
        onFinished?.Invoke(this);
    }

    public override void Reset()
    {
        mEndTime = 0f;
        mRunning = false;
        mPaused = false;
        foreach (var t in Tweeners())
        {
            if (t == null) continue;
            t.enabled = false;
            t.Sample(0f, false);
        }
    }

    protected override void OnFrame()
    {
        if (!mRunning || mPaused) return;
        bool busy = false;
        foreach (var t in mTweeners) if (t != null && t.enabled) busy = true;
        if (!busy || mEndTime <= Time.realtimeSinceStartup) Stop();
    }
}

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

    [NotSaved] Animation? mAnim;
    [NotSaved] Animator? mAnimator;
    string mClip = "";
    int mDirection = 1;
    DisableCondition mDisable;
    bool mPlaying;

    public bool isPlaying => mPlaying;

    public int direction => mDirection;

    public string clipName => mClip;

    /// <summary>Plays a clip of <paramref name="anim"/>; the player on its object, or null when nothing plays.</summary>
    public static UIAnimationPlayer? Play(Animation anim, string? clipName, int playDirection, int enableCondition, int disableCondition)
    {
        if (anim == null) return null;
        var p = Prepare(anim.sceneObject, enableCondition);
        if (p == null) return null;
        p.mAnim = anim;
        p.mAnimator = null;
        p.Start(clipName, playDirection, disableCondition);
        return p;
    }

    /// <summary>Plays a state of <paramref name="animator"/> from its start (forward) or its end (backward).</summary>
    public static UIAnimationPlayer? Play(Animator animator, string? clipName, int playDirection, int enableCondition, int disableCondition)
    {
        if (animator == null) return null;
        var p = Prepare(animator.sceneObject, enableCondition);
        if (p == null) return null;
        p.mAnimator = animator;
        p.mAnim = null;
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
        int dir = playDirection == 0 ? -mDirection : Math.Sign(playDirection);
        mDirection = dir == 0 ? 1 : dir;
        mDisable = (DisableCondition)Math.Clamp(disableCondition, -1, 1);
        if (mAnim != null)
        {
            mClip = string.IsNullOrEmpty(clipName) ? (mAnim.clip != null ? mAnim.clip.name : "") : clipName;
            var s = mAnim[mClip];
            if (s == null && mAnim.clip != null && string.IsNullOrEmpty(clipName)) { mAnim.Play(); s = mAnim[mClip]; }
            if (s == null) { mPlaying = false; return; }
            bool resume = mPlaying && s.enabled;
            if (!resume)
            {
                mAnim.Play(mClip);
                s.time = mDirection > 0 ? 0f : s.length;
            }
            s.speed = MathF.Abs(s.speed == 0f ? 1f : s.speed) * mDirection;
            s.wrapMode = WrapMode.ClampForever;
            mAnim.Sample();
        }
        else if (mAnimator != null)
        {
            mClip = clipName ?? "";
            mAnimator.Play(mClip, 0, mDirection > 0 ? 0f : 1f);
            mAnimator.speed = MathF.Abs(mAnimator.speed == 0f ? 1f : mAnimator.speed) * mDirection;
        }
        mPlaying = true;
        enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (!mPlaying) { enabled = false; return; }
        bool done;
        if (mAnim != null)
        {
            var s = mAnim[mClip];
            done = s == null || (mDirection > 0 ? s.time >= s.length : s.time <= 0f);
            if (done && s != null) { s.time = mDirection > 0 ? s.length : 0f; mAnim.Sample(); mAnim.Stop(mClip); }
        }
        else if (mAnimator != null)
        {
            var info = mAnimator.GetCurrentAnimatorStateInfo(0);
            done = !info.IsName(mClip) || (mDirection > 0 ? info.normalizedTime >= 1f : info.normalizedTime <= 0f);
            // A backward play runs the animator at a negative speed; it goes back to forward when the play ends.
            if (done) mAnimator.speed = MathF.Abs(mAnimator.speed);
        }
        else done = true;
        if (!done) return;
        mPlaying = false;
        enabled = false;
        if ((mDisable == DisableCondition.DisableAfterForward && mDirection > 0) || (mDisable == DisableCondition.DisableAfterReverse && mDirection < 0))
            sceneObject.SetActive(false);
        var before = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = before; }
    }
}

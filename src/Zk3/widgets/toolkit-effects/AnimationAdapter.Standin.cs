/*
 * Defines one set of controls for an animation and leaves the playing to subclasses. They must
 * supply the abstract members; PlayReverse and the overloads by index or name do nothing, or
 * answer false, unless overridden. The play flags, the time-out and onFinished are only held here,
 * for subclasses to act on.
 */
using Orix.Engine;

// Local until the scene components' adapter lands; same members, same slot order.

/// <summary>One front to an animation: play, reverse, pause, stop, with play flags and a time-out.</summary>
public abstract class AnimationAdapter : Behaviour
{
    [Flags]
    public enum PlayTag { CanForward = 1, CanReverse = 2, PlayActive = 4, ReverseInactive = 8 }

    [SavedField] protected PlayTag mPlayTag = PlayTag.CanForward | PlayTag.CanReverse;
    [SavedField] protected float mTimeOut = 5f;
    protected float mEndTime;
    public Action<AnimationAdapter>? onFinished;

    /// <summary>
    /// Never stores less than 1 through this setter: 0.2 becomes 1.
    /// </summary>
    public float timeout { get => mTimeOut; set => mTimeOut = Math.Max(1f, value); }
    public bool canForward { get => Has(PlayTag.CanForward); set => Set(PlayTag.CanForward, value); }
    public bool canReverse { get => Has(PlayTag.CanReverse); set => Set(PlayTag.CanReverse, value); }
    public bool playActive { get => Has(PlayTag.PlayActive); set => Set(PlayTag.PlayActive, value); }
    public bool reverseInactive { get => Has(PlayTag.ReverseInactive); set => Set(PlayTag.ReverseInactive, value); }

    bool Has(PlayTag t) => (mPlayTag & t) != 0;
    /// <summary>
    /// Touches one bit and keeps the others: with CanForward and CanReverse set (3), switching
    /// CanReverse off gives 3 &amp; ~2 = 1, which leaves CanForward.
    /// </summary>
    void Set(PlayTag t, bool on) => mPlayTag = on ? mPlayTag | t : mPlayTag & ~t;

    public abstract bool isForward { get; }
    public abstract void Reset();
    public abstract void Play();
    public virtual void PlayReverse() { }
    public virtual void Play(int index, bool forward) { }
    public virtual void Play(string name, bool forward) { }
    public abstract void Pause();
    public virtual void Pause(int index) { }
    public virtual void Pause(string name) { }
    public abstract void Stop();
    public virtual void Stop(int index) { }
    public virtual void Stop(string name) { }
    public abstract bool isPlaying { get; }
    public virtual bool IsPlaying(int index) => false;
    public virtual bool IsPlaying(string name) => false;
    public abstract bool isPause { get; }
    public virtual bool IsPause(int index) => false;
    public virtual bool IsPause(string name) => false;
}

using Orix.Engine;
using Orix.Lua;

/// <summary>
/// The one front through which windows, pages and scripts drive whatever animates a scene object:
/// play forward or back, pause, stop, reset, with flags for the allowed directions and for switching
/// the object on and off, a time-out after which a play no longer counts as playing, and a callback
/// when a play stops.
/// </summary>
public abstract class AnimationAdapter : Behaviour
{
    [Flags]
    public enum PlayTag { CanForward = 1, CanReverse = 2, PlayActive = 4, ReverseInactive = 8 }

    [SavedField("mPlayTag")] protected PlayTag _playTag = PlayTag.CanForward | PlayTag.CanReverse;
    [SavedField("mTimeOut")] protected float _timeOut = 5f;
    protected float _endTime;

    Action<AnimationAdapter>? _onFinished;

    /// <summary>
    /// Run by the concrete adapter when a play stops. A script function replaced here, or still held
    /// when the adapter is destroyed, is released at once.
    /// </summary>
    public Action<AnimationAdapter>? onFinished
    {
        get => _onFinished;
        set => LuaDelegates.Replace(ref _onFinished, value);
    }

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        onFinished = null;
    }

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

    /// <summary>Longest time in seconds a play counts as playing; never below 1.</summary>
    public float timeout
    {
        get => _timeOut;
        set => _timeOut = Math.Max(1f, value);
    }

    public bool canForward { get => Has(PlayTag.CanForward); set => Set(PlayTag.CanForward, value); }
    public bool canReverse { get => Has(PlayTag.CanReverse); set => Set(PlayTag.CanReverse, value); }
    public bool playActive { get => Has(PlayTag.PlayActive); set => Set(PlayTag.PlayActive, value); }
    public bool reverseInactive { get => Has(PlayTag.ReverseInactive); set => Set(PlayTag.ReverseInactive, value); }

    bool Has(PlayTag tag) => (_playTag & tag) != 0;

    void Set(PlayTag tag, bool on) => _playTag = on ? _playTag | tag : _playTag & ~tag;
}

using System.Globalization;
using Durnel.Util;
using Orix.Engine;
using Orix.Net;

/// <summary>
/// A request of the framework's own that waits for its answer: new until its request leaves,
/// then started with a deadline, then completed by the answer or timed out. The callback runs
/// at most once.
/// </summary>
public sealed class SvrTask : IProgress
{
    public const int CODE_CLEARED = 256;

    const int New = 0, Started = 1, Completed = 2, TimedOut = 3;

    public readonly int sn;
    double mExpTime;
    int mStatus;
    int mCode;
    object? mData;
    IVdoObject? mVdoObj;
    SvrCallback? mCallback;
    readonly IClock mClock;
    internal SvrTask? next;

    /// <param name="clock">the clock of the connection the task waits on (the default clock when none)</param>
    public SvrTask(int tsn, SvrCallback? callback, IClock? clock = null)
    {
        mClock = clock ?? Server.DefaultClock;
        if (tsn <= 0) throw new ArgumentException("create SvrTask tsn must big than 0", nameof(tsn));
        sn = tsn;
        mCallback = callback;
    }

    public string? processMsg { get; set; }

    public bool Success => mStatus == Completed && mCode == 0;
    public int Code => mCode;
    public object? Data => mData;
    public IVdoObject? VdoObj => mVdoObj;

    public float process => 0f;
    public bool isDone => mStatus is Completed or TimedOut;
    public bool isTimeOut => mStatus == TimedOut;
    public bool isStarted => mStatus == Started;

    string IProgress.processMsg => processMsg ?? "";

    public void Start(float timeOut)
    {
        if (mStatus != New) return;
        mStatus = Started;
        mExpTime = Now + timeOut;
    }

    /// <summary>A started task past its deadline times out now (its callback runs); answers whether it is timed out.</summary>
    public bool CheckTimeOut()
    {
        if (IsDue(Now))
        {
            mStatus = TimedOut;
            Finish();
            return true;
        }
        return mStatus == TimedOut;
    }

    double Now => mClock.Milliseconds * 0.001;

    internal bool IsDue(double now) => mStatus == Started && mExpTime < now;

    /// <summary>The answer arrived; only a started task takes it.</summary>
    public void Complete(int code, object? data, IVdoObject? vdoObj)
    {
        if (mStatus != Started) return;
        Store(code, data, vdoObj);
    }

    /// <summary>No answer will come (the connection cleared its tasks): a new or started task ends with the code.</summary>
    internal void Cancel(int code)
    {
        if (mStatus is not (New or Started)) return;
        Store(code, null, null);
    }

    void Store(int code, object? data, IVdoObject? vdoObj)
    {
        mStatus = Completed;
        mCode = code;
        mData = data;
        mVdoObj = vdoObj;
        Finish();
    }

    void Finish()
    {
        var callback = mCallback;
        mCallback = null;
        try
        {
            if (SystemExtend.IsAvailable(callback)) callback!(this);
            else EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "任务[{0}]执行失败,任务回调不可用", sn));
        }
        catch (Exception e)
        {
            EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "任务[{0}]执行失败,错误信息如下:\n", sn) + e);
        }
    }
}

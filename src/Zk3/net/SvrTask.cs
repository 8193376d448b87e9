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
    double _expTime;
    int _status;
    int _code;
    object? _data;
    IVdoObject? _vdoObj;
    SvrCallback? _callback;
    readonly IClock _clock;
    internal SvrTask? _next;

    /// <param name="clock">the clock of the connection the task waits on (the default clock when none)</param>
    public SvrTask(int tsn, SvrCallback? callback, IClock? clock = null)
    {
        _clock = clock ?? Server.DefaultClock;
        if (tsn <= 0) throw new ArgumentException("create SvrTask tsn must big than 0", nameof(tsn));
        sn = tsn;
        _callback = callback;
    }

    public string? processMsg { get; set; }

    public bool Success => _status == Completed && _code == 0;
    public int Code => _code;
    public object? Data => _data;
    public IVdoObject? VdoObj => _vdoObj;

    public float process => 0f;
    public bool isDone => _status is Completed or TimedOut;
    public bool isTimeOut => _status == TimedOut;
    public bool isStarted => _status == Started;

    string IProgress.processMsg => processMsg ?? "";

    public void Start(float timeOut)
    {
        if (_status != New) return;
        _status = Started;
        _expTime = Now + timeOut;
    }

    /// <summary>A started task past its deadline times out now (its callback runs); answers whether it is timed out.</summary>
    public bool CheckTimeOut()
    {
        if (IsDue(Now))
        {
            _status = TimedOut;
            Finish();
            return true;
        }
        return _status == TimedOut;
    }

    double Now => _clock.Milliseconds * 0.001;

    internal bool IsDue(double now) => _status == Started && _expTime < now;

    /// <summary>The answer arrived; only a started task takes it.</summary>
    public void Complete(int code, object? data, IVdoObject? vdoObj)
    {
        if (_status != Started) return;
        Store(code, data, vdoObj);
    }

    /// <summary>No answer will come (the connection cleared its tasks): a new or started task ends with the code.</summary>
    internal void Cancel(int code)
    {
        if (_status is not (New or Started)) return;
        Store(code, null, null);
    }

    void Store(int code, object? data, IVdoObject? vdoObj)
    {
        _status = Completed;
        _code = code;
        _data = data;
        _vdoObj = vdoObj;
        Finish();
    }

    void Finish()
    {
        var callback = _callback;
        _callback = null;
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

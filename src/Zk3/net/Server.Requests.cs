using Durnel.Util;
using Orix.Engine;
using Orix.Net;

public abstract partial class Server
{
    /// <summary>One request waiting for the login.</summary>
    public struct Req
    {
        public string? cmd;
        public IVdoObject? dat;
        public int tsn;
        public int next;
    }

    const int InitialRequestSlots = 32;

    // Pending requests: value records in one array, slot 0 unused, newest first through next;
    // free slots chained through next as negative indices.
    Req[] _reqList = null!;
    int _reqSize;
    int _reqHead;
    int _reqFree;
    // Bumped by every clearing, so a flush that a callback cleared under it stops walking.
    int _reqGeneration;

    // Framework tasks: a chained hash table with prime bucket counts.
    int _taskSn;
    SvrTask?[] _tasks = null!;
    int _taskCount;

    void InitRequests()
    {
        _reqList = new Req[InitialRequestSlots];
        _tasks = new SvrTask?[HashHelpers.GetPrime(InitialRequestSlots)];
    }

    /// <summary>
    /// The last framework serial handed out. Framework serials count down from the top of the
    /// positive range, so they never meet the small serials that scripts count up from 1.
    /// </summary>
    public int CurTaskSn => _taskSn;

    public int TaskCount => _taskCount;

    /// <summary>Requests waiting for the login.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = _reqHead; i != 0; i = _reqList[i].next) n++;
            return n;
        }
    }

    public int TaskBuckets => _tasks.Length;

    public virtual bool HasTask => _taskCount > 0;

    /// <summary>True (with a warning) when sending must be refused: stopped, stopping or failed.</summary>
    protected bool NotReady()
    {
        if (_status == Status.Stop || _stopPending)
        {
            Warn(" want send data, but not started!");
            return true;
        }
        if (_status == Status.LoginFailed || _status == Status.ConnectFailed)
        {
            Warn(" want send data, but status is [" + _status + "]!");
            return true;
        }
        return false;
    }

    public void Send(string? cmd, IVdoObject? dat)
    {
        if (cmd == null || NotReady()) return;
        LogSend(cmd, dat);
        Dispatch(cmd, dat, 0);
    }

    /// <summary>Sends with a task whose callback runs once at its answer, its time-out or a clearing; none when refused.</summary>
    public SvrTask? Send(string? cmd, IVdoObject? dat, SvrCallback? callback)
    {
        if (cmd == null || NotReady()) return null;
        LogSend(cmd, dat);
        return SendTask(cmd, dat, callback);
    }

    void LogSend(string cmd, IVdoObject? dat)
    {
        if (IsDebug) EngineLog.Log(debugTag + " -> send [" + cmd + "] data:" + (dat == null ? "null" : dat.GetDump()));
    }

    protected SvrTask? SendTask(string? cmd, IVdoObject? dat, SvrCallback? callback)
    {
        if (cmd == null) return null;
        if (callback == null)
        {
            Dispatch(cmd, dat, 0);
            return null;
        }
        if (_taskCount >= _tasks.Length) GrowTasks();
        var task = new SvrTask(NextTaskSn(), callback, _clock);
        int b = Bucket(task.sn, _tasks.Length);
        task._next = _tasks[b];
        _tasks[b] = task;
        _taskCount++;
        Dispatch(cmd, dat, task.sn);
        return task;
    }

    // Counts down, wrapping back to the top, and skips serials still in the table.
    int NextTaskSn()
    {
        do _taskSn = _taskSn <= 1 ? int.MaxValue : _taskSn - 1;
        while (GetTask(_taskSn) != null);
        return _taskSn;
    }

    /// <summary>
    /// Sends with a serial of the caller's choosing (0: none). A serial that belongs to a live
    /// framework task is refused, so the answer can't complete the wrong task.
    /// </summary>
    protected void InternalSend(string? cmd, IVdoObject? dat, int tsn)
    {
        if (cmd == null) return;
        if (tsn > 0 && GetTask(tsn) != null)
        {
            Warn(" serial " + tsn + " of [" + cmd + "] is taken by a framework task, not sent");
            return;
        }
        Dispatch(cmd, dat, tsn);
    }

    void Dispatch(string cmd, IVdoObject? dat, int tsn)
    {
        if (tsn > 0)
        {
            dat ??= new VdoObject();
            dat.Put(FN_TASK_SN, new VdoData(VdoType.Int, tsn));
        }
        if (_status == Status.Logined && SendRequest(cmd, dat))
        {
            if (tsn > 0) OnTaskStart(tsn);
            return;
        }
        int slot;
        if (_reqFree < 0)
        {
            slot = -_reqFree;
            _reqFree = _reqList[slot].next;
        }
        else
        {
            slot = ++_reqSize;
            if (slot >= _reqList.Length) Array.Resize(ref _reqList, slot * 2);
        }
        _reqList[slot] = new Req { cmd = cmd, dat = dat, tsn = tsn, next = _reqHead };
        _reqHead = slot;
    }

    /// <summary>Tries every pending request once, newest first; those that can't go yet stay in order.</summary>
    void Flush()
    {
        if (_reqHead == 0) return;
        int generation = _reqGeneration;
        // Detached while walking: callbacks may queue new requests or clear the list.
        int idx = _reqHead;
        _reqHead = 0;
        int keptHead = 0, keptTail = 0;
        while (idx != 0)
        {
            var r = _reqList[idx];
            bool stays = r.cmd != null && !SendRequest(r.cmd, r.dat);
            if (stays)
            {
                _reqList[idx].next = 0;
                if (keptTail == 0) keptHead = idx;
                else _reqList[keptTail].next = idx;
                keptTail = idx;
            }
            else
            {
                _reqList[idx] = new Req { next = _reqFree };
                _reqFree = -idx;
                if (r.cmd != null) _sendTime = RunTime;
                if (r.tsn > 0)
                {
                    OnTaskStart(r.tsn);
                    if (generation != _reqGeneration) return;
                }
            }
            idx = r.next;
        }
        if (keptHead == 0) return;
        // Requests queued during the walk are newer than the ones that stayed.
        if (_reqHead == 0)
        {
            _reqHead = keptHead;
            return;
        }
        int tail = _reqHead;
        while (_reqList[tail].next != 0) tail = _reqList[tail].next;
        _reqList[tail].next = keptHead;
    }

    /// <summary>
    /// Drops the pending requests and ends every task with code 256, started or not, so nobody
    /// waits on a task whose answer will never come.
    /// </summary>
    protected virtual void OnClearTask()
    {
        if (_reqHead > 0 || _reqSize > 0)
        {
            Array.Clear(_reqList);
            _reqFree = 0;
            _reqSize = 0;
            _reqHead = 0;
            _reqGeneration++;
        }
        if (_taskCount == 0) return;
        // Detached first: a callback may send again and must find an empty, consistent table.
        var old = _tasks;
        _tasks = new SvrTask?[old.Length];
        _taskCount = 0;
        foreach (var head in old)
        {
            for (var t = head; t != null;)
            {
                var next = t._next;
                t._next = null;
                t.Cancel(SvrTask.CODE_CLEARED);
                t = next;
            }
        }
    }

    protected virtual void OnTaskStart(int tsn)
    {
        if (tsn <= 0 || _taskCount == 0) return;
        GetTask(tsn)?.Start(_requestTimeout);
    }

    protected virtual void OnCheckTask()
    {
        if (_taskCount == 0) return;
        double now = RunTime;
        List<SvrTask>? due = null;
        for (int b = 0; b < _tasks.Length; b++)
        {
            SvrTask? prev = null;
            for (var t = _tasks[b]; t != null;)
            {
                var next = t._next;
                if (t.IsDue(now))
                {
                    if (prev == null) _tasks[b] = next;
                    else prev._next = next;
                    t._next = null;
                    _taskCount--;
                    (due ??= new List<SvrTask>()).Add(t);
                }
                else prev = t;
                t = next;
            }
        }
        // Callbacks run after the walk, so a callback that sends finds the table whole.
        if (due == null) return;
        foreach (var t in due) t.CheckTimeOut();
    }

    protected SvrTask? GetTask(int tsn)
    {
        if (tsn <= 0 || _taskCount == 0) return null;
        for (var t = _tasks[Bucket(tsn, _tasks.Length)]; t != null; t = t._next)
            if (t.sn == tsn) return t;
        return null;
    }

    protected SvrTask? RemoveTask(int tsn)
    {
        if (tsn <= 0 || _taskCount == 0) return null;
        int b = Bucket(tsn, _tasks.Length);
        SvrTask? prev = null;
        for (var t = _tasks[b]; t != null; prev = t, t = t._next)
        {
            if (t.sn != tsn) continue;
            if (prev == null) _tasks[b] = t._next;
            else prev._next = t._next;
            t._next = null;
            _taskCount--;
            return t;
        }
        return null;
    }

    void GrowTasks()
    {
        int size = HashHelpers.ExpandPrime(_taskCount);
        if (size <= _tasks.Length) return;
        var grown = new SvrTask?[size];
        foreach (var head in _tasks)
        {
            for (var t = head; t != null;)
            {
                var next = t._next;
                int b = Bucket(t.sn, size);
                t._next = grown[b];
                grown[b] = t;
                t = next;
            }
        }
        _tasks = grown;
    }

    static int Bucket(int sn, int length) => (int)((uint)sn % (uint)length);
}

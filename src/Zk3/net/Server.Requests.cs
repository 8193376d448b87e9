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
    Req[] mReqList = null!;
    int mReqSize;
    int mReqHead;
    int mReqFree;
    // Bumped by every clearing, so a flush that a callback cleared under it stops walking.
    int mReqGeneration;

    // Framework tasks: a chained hash table with prime bucket counts.
    int mTaskSn;
    SvrTask?[] mTasks = null!;
    int mTaskCount;

    void InitRequests()
    {
        mReqList = new Req[InitialRequestSlots];
        mTasks = new SvrTask?[HashHelpers.GetPrime(InitialRequestSlots)];
    }

    /// <summary>
    /// The last framework serial handed out. Framework serials count down from the top of the
    /// positive range, so they never meet the small serials that scripts count up from 1.
    /// </summary>
    public int CurTaskSn => mTaskSn;

    public int TaskCount => mTaskCount;

    /// <summary>Requests waiting for the login.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = mReqHead; i != 0; i = mReqList[i].next) n++;
            return n;
        }
    }

    public int TaskBuckets => mTasks.Length;

    public virtual bool HasTask => mTaskCount > 0;

    /// <summary>True (with a warning) when sending must be refused: stopped, stopping or failed.</summary>
    protected bool NotReady()
    {
        if (mStatus == Status.Stop || mStopPending)
        {
            Warn(" want send data, but not started!");
            return true;
        }
        if (mStatus == Status.LoginFailed || mStatus == Status.ConnectFailed)
        {
            Warn(" want send data, but status is [" + mStatus + "]!");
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
        if (mTaskCount >= mTasks.Length) GrowTasks();
        var task = new SvrTask(NextTaskSn(), callback, mClock);
        int b = Bucket(task.sn, mTasks.Length);
        task.next = mTasks[b];
        mTasks[b] = task;
        mTaskCount++;
        Dispatch(cmd, dat, task.sn);
        return task;
    }

    // Counts down, wrapping back to the top, and skips serials still in the table.
    int NextTaskSn()
    {
        do mTaskSn = mTaskSn <= 1 ? int.MaxValue : mTaskSn - 1;
        while (GetTask(mTaskSn) != null);
        return mTaskSn;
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
        if (mStatus == Status.Logined && SendRequest(cmd, dat))
        {
            if (tsn > 0) OnTaskStart(tsn);
            return;
        }
        int slot;
        if (mReqFree < 0)
        {
            slot = -mReqFree;
            mReqFree = mReqList[slot].next;
        }
        else
        {
            slot = ++mReqSize;
            if (slot >= mReqList.Length) Array.Resize(ref mReqList, slot * 2);
        }
        mReqList[slot] = new Req { cmd = cmd, dat = dat, tsn = tsn, next = mReqHead };
        mReqHead = slot;
    }

    /// <summary>Tries every pending request once, newest first; those that can't go yet stay in order.</summary>
    void Flush()
    {
        if (mReqHead == 0) return;
        int generation = mReqGeneration;
        // Detached while walking: callbacks may queue new requests or clear the list.
        int idx = mReqHead;
        mReqHead = 0;
        int keptHead = 0, keptTail = 0;
        while (idx != 0)
        {
            var r = mReqList[idx];
            bool stays = r.cmd != null && !SendRequest(r.cmd, r.dat);
            if (stays)
            {
                mReqList[idx].next = 0;
                if (keptTail == 0) keptHead = idx;
                else mReqList[keptTail].next = idx;
                keptTail = idx;
            }
            else
            {
                mReqList[idx] = new Req { next = mReqFree };
                mReqFree = -idx;
                if (r.cmd != null) mSendTime = RunTime;
                if (r.tsn > 0)
                {
                    OnTaskStart(r.tsn);
                    if (generation != mReqGeneration) return;
                }
            }
            idx = r.next;
        }
        if (keptHead == 0) return;
        // Requests queued during the walk are newer than the ones that stayed.
        if (mReqHead == 0)
        {
            mReqHead = keptHead;
            return;
        }
        int tail = mReqHead;
        while (mReqList[tail].next != 0) tail = mReqList[tail].next;
        mReqList[tail].next = keptHead;
    }

    /// <summary>
    /// Drops the pending requests and ends every task with code 256, started or not, so nobody
    /// waits on a task whose answer will never come.
    /// </summary>
    protected virtual void OnClearTask()
    {
        if (mReqHead > 0 || mReqSize > 0)
        {
            Array.Clear(mReqList);
            mReqFree = 0;
            mReqSize = 0;
            mReqHead = 0;
            mReqGeneration++;
        }
        if (mTaskCount == 0) return;
        // Detached first: a callback may send again and must find an empty, consistent table.
        var old = mTasks;
        mTasks = new SvrTask?[old.Length];
        mTaskCount = 0;
        foreach (var head in old)
        {
            for (var t = head; t != null;)
            {
                var next = t.next;
                t.next = null;
                t.Cancel(SvrTask.CODE_CLEARED);
                t = next;
            }
        }
    }

    protected virtual void OnTaskStart(int tsn)
    {
        if (tsn <= 0 || mTaskCount == 0) return;
        GetTask(tsn)?.Start(mRequestTimeout);
    }

    protected virtual void OnCheckTask()
    {
        if (mTaskCount == 0) return;
        double now = RunTime;
        List<SvrTask>? due = null;
        for (int b = 0; b < mTasks.Length; b++)
        {
            SvrTask? prev = null;
            for (var t = mTasks[b]; t != null;)
            {
                var next = t.next;
                if (t.IsDue(now))
                {
                    if (prev == null) mTasks[b] = next;
                    else prev.next = next;
                    t.next = null;
                    mTaskCount--;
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
        if (tsn <= 0 || mTaskCount == 0) return null;
        for (var t = mTasks[Bucket(tsn, mTasks.Length)]; t != null; t = t.next)
            if (t.sn == tsn) return t;
        return null;
    }

    protected SvrTask? RemoveTask(int tsn)
    {
        if (tsn <= 0 || mTaskCount == 0) return null;
        int b = Bucket(tsn, mTasks.Length);
        SvrTask? prev = null;
        for (var t = mTasks[b]; t != null; prev = t, t = t.next)
        {
            if (t.sn != tsn) continue;
            if (prev == null) mTasks[b] = t.next;
            else prev.next = t.next;
            t.next = null;
            mTaskCount--;
            return t;
        }
        return null;
    }

    void GrowTasks()
    {
        int size = HashHelpers.ExpandPrime(mTaskCount);
        if (size <= mTasks.Length) return;
        var grown = new SvrTask?[size];
        foreach (var head in mTasks)
        {
            for (var t = head; t != null;)
            {
                var next = t.next;
                int b = Bucket(t.sn, size);
                t.next = grown[b];
                grown[b] = t;
                t = next;
            }
        }
        mTasks = grown;
    }

    static int Bucket(int sn, int length) => (int)((uint)sn % (uint)length);
}

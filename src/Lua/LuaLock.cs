namespace Orix.Lua;

/// <summary>
/// The lock of one Lua universe. LuaJIT lets only one OS thread run inside a universe at a time, so
/// every host entry takes it, and a worker running a Lua thread of the universe holds it while it
/// runs Lua and gives it up around every blocking wait. Re-entrant on the holding thread; waiting
/// threads are served in arrival order, so a busy main thread cannot starve a worker (or the reverse).
/// </summary>
public sealed class LuaLock
{
    readonly object _gate = new();
    volatile Thread? _owner;
    int _depth;
    long _nextTicket, _serving;
    long _taken, _takenAt;

    /// <summary>
    /// Who holds the lock, which taking it this is (one more each time a thread takes it from free) and
    /// since when (Stopwatch ticks): what a watchdog on another thread reads to see one call running long.
    /// </summary>
    public (Thread? owner, long taken, long since) Holding => (_owner, Volatile.Read(ref _taken), Volatile.Read(ref _takenAt));

    public bool IsHeldByCurrentThread => _owner == Thread.CurrentThread;

    /// <summary>Takes the lock (waiting if need be) until the scope is disposed.</summary>
    public Scope Hold()
    {
        Enter();
        return new Scope(this);
    }

    public void Enter()
    {
        var me = Thread.CurrentThread;
        if (_owner == me)
        {
            _depth++;
            return;
        }
        Acquire(me, 1);
    }

    public void Exit()
    {
        if (_owner != Thread.CurrentThread) throw new SynchronizationLockException("the Lua universe lock is not held by this thread");
        if (--_depth == 0) Release();
    }

    /// <summary>
    /// Gives the lock up completely around a blocking wait, when this thread holds it; the scope takes it
    /// back at the same depth. Lua must not be touched inside the scope.
    /// </summary>
    public Released ReleaseForWait()
    {
        if (_owner != Thread.CurrentThread) return default;
        int depth = _depth;
        _depth = 0;
        Release();
        return new Released(this, depth);
    }

    void Acquire(Thread me, int depth)
    {
        lock (_gate)
        {
            long ticket = _nextTicket++;
            while (_owner != null || _serving != ticket) Monitor.Wait(_gate);
            _owner = me;
            _depth = depth;
            Volatile.Write(ref _takenAt, System.Diagnostics.Stopwatch.GetTimestamp());
            Volatile.Write(ref _taken, _taken + 1);
        }
    }

    void Release()
    {
        lock (_gate)
        {
            _owner = null;
            _serving++;
            Monitor.PulseAll(_gate);
        }
    }

    public readonly struct Scope(LuaLock owner) : IDisposable
    {
        public void Dispose() => owner?.Exit();
    }

    public readonly struct Released(LuaLock owner, int depth) : IDisposable
    {
        public void Dispose()
        {
            if (owner != null && depth > 0) owner.Acquire(Thread.CurrentThread, depth);
        }
    }
}

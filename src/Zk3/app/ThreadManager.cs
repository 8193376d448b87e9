using System.Diagnostics;
using Orix.Engine;

/// <summary>
/// Hands work between the main thread and the worker pool. Calls posted for the main thread run in
/// this module's frame step in posting order; a worker may wait a bounded time for such a call.
/// All state is static.
/// </summary>
public sealed partial class ThreadManager : CoreModule<ThreadManager>
{
    /// <summary>The longest wait of a worker for a main-thread call, in 100 ns ticks (1.5 s).</summary>
    public const int TASK_WAIT_TICKS = 15000000;

    /// <summary>A waiting worker's sleep between two looks, in milliseconds.</summary>
    public const int THREAD_WAIT_SLEEP = 10;

    /// <summary>
    /// Every mutable static of the module, each with its starting value: a reset is a new one. Workers
    /// read the state once per call, so a call that began on the old state ends on it.
    /// </summary>
    sealed class State
    {
        public Thread? mainThread;
        // The queue is also its own lock; it is held only to append or to take everything out.
        public readonly Queue<Task> asyncTasks = new(32);
        public readonly Task[] asyncTaskCache = new Task[32];
        public Action? mainThreadUpdate;
    }

    static State s_state = new();

    static State Current => Volatile.Read(ref s_state);

    /// <summary>Raised every frame on the main thread after the posted calls ran. Changed lock-free.</summary>
    public static event Action mainThreadUpdate
    {
        add => Swap(ref Current.mainThreadUpdate, value, add: true);
        remove => Swap(ref Current.mainThreadUpdate, value, add: false);
    }

    public static bool onMainThread
    {
        get
        {
            var main = Volatile.Read(ref Current.mainThread);
            return main != null && ReferenceEquals(main, Thread.CurrentThread);
        }
    }

    protected override void OnAwake()
    {
        Volatile.Write(ref Current.mainThread, Thread.CurrentThread);
        base.OnAwake();
    }

    protected override void OnFrame() => RunFrame();

    // Pool forms.

    /// <summary>Queues the callback on the worker pool; an exception it raises is logged, never fatal.</summary>
    public static bool Run(WaitCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return ThreadPool.QueueUserWorkItem(s =>
        {
            try { callback(s); }
            catch (Exception e) { EngineLog.LogException(e); }
        }, state);
    }

    public static void Run(Task? task)
    {
        if (task == null || task.isDone) return;
        ThreadPool.QueueUserWorkItem(static s => (s as Task)?.Do(), task);
    }

    public static Task Run(Delegate callable, object?[]? args)
    {
        var task = new Task(callable, args);
        Run(task);
        return task;
    }

    // Main-thread forms.

    /// <summary>
    /// Runs the call on the main thread and returns its result: at once on the main thread, else
    /// after posting it and waiting up to 1.5 s. A call not answered by then still runs later on the
    /// main thread; its result is dropped.
    /// </summary>
    public static object? RunOnMainThread(Delegate? callable, object?[]? args) => RunOnMainThread(callable, args, withdraw: false);

    /// <summary>
    /// The same wait, but a call not started within it is withdrawn and never runs: for callers that
    /// report the time-out as a failure and must not see the call happen afterwards.
    /// </summary>
    internal static object? RunOnMainThread(Delegate? callable, object?[]? args, bool withdraw)
    {
        if (callable == null) return null;
        try
        {
            if (onMainThread) return callable.DynamicInvoke(args);
            var task = AddTask(callable, args);
            long start = Stopwatch.GetTimestamp();
            while (!task.isDone)
            {
                if (Stopwatch.GetElapsedTime(start).Ticks >= TASK_WAIT_TICKS)
                {
                    if (!withdraw || task.TryCancel()) return null;
                    // Already running on the main thread: its result is on the way.
                    while (!task.isDone) Thread.Sleep(1);
                    break;
                }
                Thread.Sleep(THREAD_WAIT_SLEEP);
            }
            return task.returnObject;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            EngineLog.LogException(e.InnerException ?? e);
            return null;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    /// <summary>Posts the call for the main thread and returns the task to poll (run at once on the main thread).</summary>
    public static Task? RunOnMainThreadAsync(Delegate? callable, object?[]? args)
    {
        if (callable == null) return null;
        try
        {
            if (!onMainThread) return AddTask(callable, args);
            var task = new Task(callable, args);
            task.Do();
            return task;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    internal static Task AddTask(Delegate callable, object?[]? args)
    {
        var task = new Task(callable, args);
        var queue = Current.asyncTasks;
        lock (queue) queue.Enqueue(task);
        return task;
    }

    /// <summary>One frame: the posted calls taken out under the lock (never waited for), run outside it, then the update event.</summary>
    internal static void RunFrame()
    {
        var st = Current;
        var queue = st.asyncTasks;
        var cache = st.asyncTaskCache;
        Task[]? batch = null;
        int count = 0;
        if (queue.Count > 0 && Monitor.TryEnter(queue))
        {
            try
            {
                count = queue.Count;
                batch = count <= cache.Length ? cache : new Task[count];
                queue.CopyTo(batch, 0);
                queue.Clear();
            }
            finally { Monitor.Exit(queue); }
        }
        for (int i = 0; i < count; i++) batch![i].Do();
        if (ReferenceEquals(batch, cache)) Array.Clear(cache, 0, count);

        var update = Volatile.Read(ref st.mainThreadUpdate);
        if (update == null) return;
        // One failing subscriber must not keep the others from their frame.
        foreach (var handler in Delegate.EnumerateInvocationList(update))
        {
            try { handler(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    static void Swap(ref Action? field, Action? value, bool add)
    {
        Action? seen, current = Volatile.Read(ref field);
        do
        {
            seen = current;
            var next = add ? (Action?)Delegate.Combine(seen, value) : (Action?)Delegate.Remove(seen, value);
            current = Interlocked.CompareExchange(ref field, next, seen);
        } while (!ReferenceEquals(current, seen));
    }

    /// <summary>The lock of the main-thread queue.</summary>
    internal static object queueLock => Current.asyncTasks;

    /// <summary>Forgets the main thread, the posted calls and the update's subscribers (a fresh process, for tests).</summary>
    internal static void ResetForTests() => Volatile.Write(ref s_state, new State());
}

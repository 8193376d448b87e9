/*
 * Tests how ThreadManager carries work between threads: calls posted by workers wait in a queue
 * that Frame drains on the test's own thread, which plays the main thread. Calls made on that
 * thread run at once, and a worker's blocking call needs frames to run meanwhile or it times out.
 * Tasks can also go to the thread pool. The tests start real threads and join them or signal
 * through events, so the outcomes do not hang on timing.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App;

public sealed class ThreadManagerTests : AppTestBase
{
    /// <summary>
    /// Limits each wait, so that a deadlock becomes a failed assertion and not a hung run.
    /// </summary>
    static readonly TimeSpan s_bound = TimeSpan.FromSeconds(20);

    public ThreadManagerTests() => CoreModule<ThreadManager>.Init();

    /// <summary>
    /// Returns only when the worker has ended, so everything it posted is queued before the next
    /// Frame. No frame runs during the join, so a blocking main-thread call inside the action
    /// cannot be answered.
    /// </summary>
    static void OnWorker(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        Assert.True(t.Join(s_bound), "worker did not finish");
    }

    [Fact]
    public void Posted_calls_run_in_one_frame_in_posting_order_beyond_the_cached_batch()
    {
        var ran = new List<int>();
        var tasks = new List<ThreadManager.Task?>();
        OnWorker(() =>
        {
            // The number travels as an argument, giving each call its own value; a captured loop
            // variable would be shared by all 33.
            for (int i = 0; i < 33; i++) tasks.Add(ThreadManager.CallOnMainThreadAsync(n => ran.Add(n), i));
        });
        Assert.Empty(ran);

        Frame();

        Assert.Equal(Enumerable.Range(0, 33), ran);
        Assert.All(tasks, t => Assert.True(t!.isDone));
    }

    [Fact]
    public void Each_worker_keeps_its_own_order()
    {
        var ran = new List<(int worker, int n)>();
        // ToList creates the threads once, so the same four are started and joined. Order is
        // checked per worker only, since the workers may interleave: 4 × 50 = 200 entries.
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 50; i++) ThreadManager.CallOnMainThreadAsync((a, b) => ran.Add((a, b)), w, i);
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => Assert.True(t.Join(s_bound)));

        Frame();

        Assert.Equal(200, ran.Count);
        foreach (var g in ran.GroupBy(r => r.worker)) Assert.Equal(Enumerable.Range(0, 50), g.Select(r => r.n));
    }

    [Fact]
    public void A_busy_queue_lock_skips_the_tasks_but_not_the_update_event()
    {
        int updates = 0;
        bool ran = false;
        ThreadManager.mainThreadUpdate += () => updates++;
        OnWorker(() => ThreadManager.CallOnMainThreadAsync(() => ran = true));
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Another thread has to hold the lock: C# locks are re-entrant, so the test's own thread
        // would simply pass through it.
        var holder = new Thread(() =>
        {
            lock (ThreadManager.queueLock)
            {
                held.Set();
                release.Wait(s_bound);
            }
        });
        holder.Start();
        Assert.True(held.Wait(s_bound));

        // This frame must return without waiting for the lock: the event fires, the task stays
        // queued, and the frame after the release runs it.
        Frame();
        Assert.False(ran);
        Assert.Equal(1, updates);

        release.Set();
        Assert.True(holder.Join(s_bound));
        Frame();
        Assert.True(ran);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void On_the_main_thread_the_call_runs_at_once()
    {
        Assert.Equal(42, ThreadManager.CallOnMainThread(() => 42));
        var task = ThreadManager.CallOnMainThreadAsync(() => "now");
        Assert.True(task!.isDone);
        Assert.Equal("now", task.returnObject);
    }

    [Fact]
    public void A_worker_gets_the_result_when_the_main_thread_answers()
    {
        int result = 0;
        var worker = new Thread(() => result = ThreadManager.CallOnMainThread((a, b) => a + b, 20, 22));
        worker.Start();
        var until = DateTime.UtcNow + s_bound;
        // The worker blocks inside its call, so this thread keeps running frames until one of them
        // computes 20 + 22 and lets it finish.
        while (worker.IsAlive && DateTime.UtcNow < until)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(worker.Join(s_bound));
        Assert.Equal(42, result);
    }

    [Theory]
    [InlineData("RunOnMainThread", true)]
    [InlineData("CallOnMainThread", true)]
    [InlineData("withdrawing form", false)]
    public void A_call_that_timed_out_still_runs_later_unless_its_caller_withdraws_it(string form, bool runsLater)
    {
        int ran = 0;
        // Starting from a value that is not null proves that the call came back and assigned its
        // result.
        object? result = "unset";
        OnWorker(() =>
        {
            if (form == "RunOnMainThread") result = ThreadManager.RunOnMainThread(new Func<string>(() => { ran++; return "late"; }), null);
            else if (form == "CallOnMainThread") { ThreadManager.CallOnMainThread(() => { ran++; }); result = null; }
            else result = ThreadManager.RunOnMainThread(new Func<string>(() => { ran++; return "late"; }), null, withdraw: true);
        });
        Assert.Null(result);

        // The first frame runs a call left in the queue; the second would reveal one that runs
        // twice.
        Frame();
        Frame();
        Assert.Equal(runsLater ? 1 : 0, ran);
    }

    [Fact]
    public void A_task_given_to_the_pool_and_the_main_queue_runs_exactly_once()
    {
        const int count = 300;
        var runs = new int[count];
        var tasks = new ThreadManager.Task[count];
        for (int i = 0; i < count; i++)
        {
            int at = i;
            // Each task is offered to both the main queue and the pool, which then race for it. A
            // task executed by both would leave 2 in its slot; the copied index keeps the slots
            // apart.
            tasks[i] = ThreadManager.AddTask(new Action(() => Interlocked.Increment(ref runs[at])), null);
            ThreadManager.Run(tasks[i]);
        }
        var until = DateTime.UtcNow + s_bound;
        while (!tasks.All(t => t.isDone) && DateTime.UtcNow < until) Frame();

        Assert.All(tasks, t => Assert.True(t.isDone));
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void A_failing_or_misfitting_call_ends_done_with_no_result_and_is_logged()
    {
        // The arguments misfit in type and in number. As this is the main thread, both calls have
        // ended by the time they return.
        var bad = ThreadManager.RunOnMainThreadAsync(new Func<int, int>(x => x), new object?[] { "not an int", 2 });
        var thrown = ThreadManager.CallOnMainThreadAsync(new Func<int>(() => throw new InvalidOperationException("boom")));

        Assert.True(bad!.isDone);
        Assert.Null(bad.returnObject);
        Assert.True(thrown!.isDone);
        Assert.True(Logged(LogType.Exception, "InvalidOperationException: boom"));
    }

    [Fact]
    public void A_throwing_pool_callback_is_logged_and_the_process_goes_on()
    {
        using var done = new ManualResetEventSlim();
        Assert.True(ThreadManager.Run(_ => { try { throw new InvalidOperationException("pool"); } finally { done.Set(); } }, null));
        Assert.True(done.Wait(s_bound));
        // The event is set in the finally block, before the exception reaches the code that logs
        // it, so the log has to be polled.
        var until = DateTime.UtcNow + s_bound;
        while (!Logged(LogType.Exception, "InvalidOperationException: pool") && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(Logged(LogType.Exception, "InvalidOperationException: pool"));
    }

    [Fact]
    public void Subscriptions_from_many_threads_end_with_the_exact_set_and_a_failing_one_stops_no_other()
    {
        var counts = new int[8];
        var handlers = Enumerable.Range(0, 8).Select(i => new Action(() => counts[i]++)).ToArray();
        var threads = handlers.Select(h => new Thread(() =>
        {
            // 500 additions and 499 removals leave each handler subscribed once, so an update lost
            // between threads would give a count other than 1. The throwing subscriber is added
            // before the threads start and so comes ahead of the handlers.
            for (int k = 0; k < 500; k++) ThreadManager.mainThreadUpdate += h;
            for (int k = 0; k < 499; k++) ThreadManager.mainThreadUpdate -= h;
        })).ToList();
        ThreadManager.mainThreadUpdate += () => throw new InvalidOperationException("bad subscriber");
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(s_bound)));

        Frame();

        Assert.All(counts, c => Assert.Equal(1, c));
    }
}

/*
 * Checks what becomes of requests made through Server.Send: they queue until the login, get a task
 * in a bucket table under their serial when they have a callback, and are completed by an answer,
 * a time-out or a clearing. Tests hold or ignore a command at the server to keep a task open, move
 * the clock to reach a time limit, and then look at the SvrTask, the table counts and the recorded
 * events. Each test has its own NetHarness and with it its own connection and table.
 */
using System.Collections.Concurrent;
using Orix.Engine;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

public class ServerRequestTests
{
    [Fact]
    public void Requests_queued_before_the_login_go_out_newest_first_and_are_announced_as_they_leave()
    {
        using var h = new NetHarness();
        var order = new ConcurrentQueue<string>();
        foreach (var cmd in new[] { "A", "B", "C", "D" })
            h.Game.Handle(cmd, (_, p) => { order.Enqueue(cmd); return p; });
        h.Configure();
        h.Conn.Startup();
        var a = h.Conn.Send("A", null, _ => { })!;
        var b = h.Conn.Send("B", null, _ => { })!;
        h.Conn.SendWithSerial("C", null, 7);
        h.Conn.Send("D", null);
        // All four requests wait in the queue, but only A and B were sent with a callback and so
        // have a task in the table.
        Assert.Equal(4, h.Conn.PendingCount);
        Assert.Equal(2, h.Conn.TaskCount);
        h.Until(() => h.Conn.Events.Count(e => e.func is "A" or "B" or "C" or "D") == 4, "the four answers");
        // Answered tasks leave the table.
        Assert.Equal(0, h.Conn.TaskCount);
        Assert.Equal(new[] { "D", "C", "B", "A" }, order.ToArray());
        // C is announced with its own serial 7; D is not announced, so three entries stand for
        // four requests.
        Assert.Equal(new[] { 7, b.sn, a.sn }, h.Conn.Started.ToArray());
        Assert.Equal(0, h.Conn.PendingCount);
        Assert.True(a.Success && b.Success);
    }

    [Fact]
    public void Answering_the_middle_of_three_tasks_in_one_bucket_keeps_the_other_two()
    {
        using var h = new NetHarness();
        h.Game.Hold("first");
        h.Game.Hold("middle");
        h.Game.Hold("last");
        h.LoggedIn();
        int buckets = h.Conn.TaskBuckets;
        var answered = new List<string>();
        // Serials count down by one: a bucket's worth of answered fillers puts the next task in the same bucket.
        SvrTask Next(string cmd)
        {
            var task = h.Conn.Send(cmd, null, t => answered.Add(cmd))!;
            // With 37 buckets, one task and 36 fillers use up 37 serials, so the next task has the
            // same remainder. Waiting for each filler keeps the table nearly empty, so it does not
            // grow and change the bucket count.
            for (int i = 1; i < buckets; i++)
            {
                int before = answered.Count;
                h.Conn.Send("filler", null, t => answered.Add("filler"));
                h.Until(() => answered.Count > before, "filler " + i);
            }
            return task;
        }
        var first = Next("first");
        var middle = Next("middle");
        var last = h.Conn.Send("last", null, t => answered.Add("last"))!;
        Assert.Equal(buckets, h.Conn.TaskBuckets);
        Assert.Equal(first.sn % buckets, middle.sn % buckets);
        Assert.Equal(first.sn % buckets, last.sn % buckets);

        NetHarness.Wait(() => h.Game.HeldCount("middle") == 1, "the middle request at the server");
        // Taking out the middle entry must leave the other two in the bucket reachable, which the
        // two lookups by serial show.
        h.Game.ReleaseHeld("middle");
        h.Until(() => answered.Contains("middle"), "the middle answer");
        Assert.Equal(2, h.Conn.TaskCount);
        Assert.Same(first, h.Conn.Task(first.sn));
        Assert.Same(last, h.Conn.Task(last.sn));

        NetHarness.Wait(() => h.Game.HeldCount("first") + h.Game.HeldCount("last") == 2, "the other two at the server");
        h.Game.ReleaseHeld("first");
        h.Game.ReleaseHeld("last");
        h.Until(() => answered.Contains("first") && answered.Contains("last"), "the other two answers");
        Assert.True(first.Success && middle.Success && last.Success);
        Assert.Equal(0, h.Conn.TaskCount);
    }

    /// <summary>
    /// A request queued before the login and flushed after it starts the emergency clock; one sent
    /// when already logged in does not.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_flushed_request_starts_the_emergency_beat_clock(bool beforeLogin, int beats)
    {
        using var h = new NetHarness();
        h.Game.Ignore("quiet");
        h.Seconds(1);
        h.Configure();
        h.Conn.Startup();
        if (beforeLogin) h.Conn.Send("quiet", null);
        h.Until(() => h.Conn.Stat == Server.Status.Logined, "the login");
        if (!beforeLogin) h.Conn.Send("quiet", null);
        NetHarness.Wait(() => h.Game.RequestCount("quiet") == 1, "the request at the server");
        // 4 s lies past the 3 s emergency interval and far short of the 20 s beat interval, so a
        // beat here can only be an emergency one.
        h.Seconds(4);
        NetHarness.Frame();
        h.Barrier();
        Assert.Equal(beats, h.Game.RequestCount("hb"));
    }

    [Fact]
    public void A_started_task_without_an_answer_times_out_at_the_next_check_and_calls_back_once()
    {
        using var h = new NetHarness();
        h.Game.Ignore("slow");
        h.LoggedIn();
        int calls = 0;
        var task = h.Conn.Send("slow", null, _ => calls++)!;
        Assert.True(task.isStarted);
        // The time-out falls between 9 s and 11 s. The 5 s added at the end check that a finished
        // task is not called back again.
        h.Seconds(9);
        NetHarness.Frame();
        Assert.False(task.isDone);
        h.Seconds(2);
        NetHarness.Frame();
        Assert.True(task.isDone && task.isTimeOut);
        Assert.False(task.Success);
        Assert.Equal(1, calls);
        Assert.Equal(0, h.Conn.TaskCount);
        h.Seconds(5);
        NetHarness.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Clearing_completes_tasks_whose_request_never_left_as_well_as_started_ones()
    {
        using var h = new NetHarness();
        h.Game.Ignore("slow");
        h.LoggedIn();
        var started = h.Conn.Send("slow", null, _ => { })!;
        h.Game.Sessions[0].Kick();
        h.Until(() => h.Conn.Stat == Server.Status.ConnectFailed, "the kick");
        Assert.True(started.isDone);
        Assert.Equal(SvrTask.CODE_CLEARED, started.Code);

        // Startup leaves the failed state. With no login yet the new request only waits, and
        // Stop(true) must still finish it with CODE_CLEARED, call back once and empty the queue.
        h.Conn.Startup();
        int calls = 0;
        var waiting = h.Conn.Send("slow", null, _ => calls++)!;
        Assert.False(waiting.isStarted);
        h.Conn.Stop(true);
        Assert.True(waiting.isDone);
        Assert.Equal(SvrTask.CODE_CLEARED, waiting.Code);
        Assert.Equal(1, calls);
        Assert.Equal(0, h.Conn.PendingCount);
    }

    [Fact]
    public void A_callback_that_sends_again_during_clearing_leaves_a_consistent_table()
    {
        using var h = new NetHarness();
        h.Configure();
        h.Conn.Startup();
        SvrTask? resent = null;
        // This callback runs while Logout clears the table and adds a new task in the middle of
        // that work. The new task must survive the clearing and be found by its serial.
        h.Conn.Send("a", null, _ => resent = h.Conn.Send("b", null, _ => { }));
        h.Conn.Logout();
        Assert.NotNull(resent);
        Assert.Equal(1, h.Conn.TaskCount);
        Assert.Same(resent, h.Conn.Task(resent!.sn));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_does_not_stop_the_others()
    {
        using var h = new NetHarness();
        h.Configure();
        h.Conn.Startup();
        int calls = 0;
        // An exception from a task's callback is caught and logged with the serial, so b is still
        // called; an exception from the clearing hook, by contrast, leaves Stop.
        var first = h.Conn.Send("a", null, _ => throw new InvalidOperationException("boom"))!;
        h.Conn.Send("b", null, _ => calls++);
        h.Conn.Stop(true);
        Assert.Equal(1, calls);
        Assert.Contains(h.Lines(LogType.Warning), l => l.StartsWith("任务[" + first.sn + "]执行失败,错误信息如下:\n") && l.Contains("boom"));
    }

    [Fact]
    public void The_task_table_grows_from_37_to_89_buckets_and_keeps_every_task()
    {
        using var h = new NetHarness();
        h.Configure();
        h.Conn.Startup();
        // 38 tasks are one more than 37 buckets. Growing changes the divisor that assigns serials
        // to buckets, so the lookups show that the tasks were moved along.
        var tasks = Enumerable.Range(0, 38).Select(_ => h.Conn.Send("x", null, _ => { })!).ToList();
        Assert.Equal(89, h.Conn.TaskBuckets);
        Assert.Equal(38, h.Conn.TaskCount);
        Assert.All(tasks, t => Assert.Same(t, h.Conn.Task(t.sn)));
    }

    [Fact]
    public void Script_serials_and_framework_serials_never_complete_each_others_tasks()
    {
        using var h = new NetHarness();
        h.Game.Ignore("slow");
        h.LoggedIn();
        var task = h.Conn.Send("slow", null, _ => { })!;
        h.Conn.SendWithSerial("echo", null, 1);
        h.Until(() => h.Conn.Events.Any(e => e.func == "echo"), "the script's answer");
        Assert.Equal(1, h.Conn.Events.First(e => e.func == "echo").tsn);
        Assert.False(task.isDone);

        // A script that uses the serial of an open framework task is turned away: nothing is sent,
        // so the request count stays at 1, and the warning names the serial.
        h.Conn.SendWithSerial("echo", null, task.sn);
        h.Barrier();
        Assert.Equal(1, h.Game.RequestCount("echo"));
        Assert.False(task.isDone);
        Assert.Contains(h.Lines(LogType.Warning), l => l.Contains("serial " + task.sn));
    }

    [Fact]
    public void An_answer_completes_its_task_even_when_the_game_handler_fails()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        // The handler's exception ends up in the log and must not keep the answer from its task.
        h.Conn.OnEvent = (_, _, _, _) => throw new InvalidOperationException("script error");
        var task = h.Conn.Send("echo", null, _ => { })!;
        h.Until(() => task.isDone, "the answer");
        Assert.True(task.Success);
        Assert.Contains(h.Lines(LogType.Exception), l => l.Contains("script error"));
    }

    [Fact]
    public void An_answer_for_a_timed_out_task_only_reaches_the_game()
    {
        using var h = new NetHarness();
        h.Game.Hold("late");
        h.LoggedIn();
        var task = h.Conn.Send("late", null, _ => { })!;
        // The request must have reached the server before the clock passes the time-out. Once
        // released, the answer is too late for the task, which stays timed out, but the event
        // still carries its serial.
        NetHarness.Wait(() => h.Game.HeldCount("late") == 1, "the held answer");
        h.Seconds(11);
        NetHarness.Frame();
        Assert.True(task.isTimeOut);
        h.Game.ReleaseHeld("late");
        h.Until(() => h.Conn.Events.Any(e => e.func == "late"), "the late answer");
        Assert.True(task.isTimeOut);
        Assert.Equal(task.sn, h.Conn.Events.Single(e => e.func == "late").tsn);
    }

    [Fact]
    public void A_server_event_without_serial_reaches_the_game_with_serial_minus_one()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        var p = new VdoObject();
        p.PutUtfString("dat", "news");
        h.Game.Push("notice", p);
        h.Until(() => h.Conn.Events.Any(e => e.func == "notice"), "the event");
        // -1 marks an event that answers no request; the text comes from the dat entry of the
        // pushed object.
        Assert.Equal((-1, 0, "notice", "news"), h.Conn.Events.Single(e => e.func == "notice"));
    }
}

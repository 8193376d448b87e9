/*
 * Pins down when routines resume, finish and stop, using the frame number as the clock. `Marks`
 * wraps a list of yields and writes "start" and "after" marks to the shared `Recorder`, while
 * `Host` writes a "late" mark in each late update, so the joined log shows where in a frame a
 * routine woke up. Each test calls `Recorder.Fresh` first, since the engine, its time and the log
 * are shared static state, and then moves time on by hand with `Engine.Step`.
 */
using System.Collections;
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        protected override void OnLateFrame() => Recorder.Add($"late{Time.frameCount}");
    }

    /// <summary>
    /// Exposes `Finish`, so a test decides in which frame the operation completes.
    /// </summary>
    sealed class ManualOperation : AsyncOperation
    {
        public void Complete() => Finish();
    }

    static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// As an iterator it runs nothing until the engine first advances it, so a "start" mark proves
    /// that the body was entered. Each "after" mark carries the frame in which that wait ended.
    /// </summary>
    static IEnumerator Marks(IEnumerable<object?> yields)
    {
        Recorder.Add($"start{Time.frameCount}");
        foreach (var y in yields)
        {
            yield return y;
            Recorder.Add($"after{Time.frameCount}");
        }
    }

    /// <summary>
    /// Steps are 0.1 s long, so a 0.25 s wait is still short at 0.2 s and ends in frame 3, at 0.3
    /// s. "start0" comes before any step because StartRoutine runs the body up to its first yield
    /// at once. Only the end-of-frame wait resumes after the late mark of its frame. The nested
    /// routine ends in frame 1 and its outer routine goes on in that same frame.
    /// </summary>
    public static TheoryData<string, string> WaitCases() => new()
    {
        { "null", "start0 after1 late1 late2 late3" },
        { "seconds", "start0 late1 late2 after3 late3" },
        { "realtime", "start0 late1 late2 after3 late3" },
        { "endOfFrame", "start0 late1 after1 late2 late3" },
        { "until", "start0 late1 after2 late2 late3" },
        { "nested", "start0 after1 late1 late2 late3" },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitResumesInTheExpectedFrame(string kind, string expected)
    {
        Recorder.Fresh();
        var host = MakeHost();
        object? y = kind switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.25f),
            "realtime" => new WaitForSecondsRealtime(0.25f),
            "endOfFrame" => new WaitForEndOfFrame(),
            "until" => new WaitUntil(() => Time.frameCount >= 2),
            "nested" => Inner(),
            _ => throw new ArgumentException(kind),
        };
        host.StartRoutine(Marks(new[] { y }));
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        Assert.Equal(expected, string.Join(" ", Recorder.calls));

        static IEnumerator Inner() { yield return null; }
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsDoNot()
    {
        Recorder.Fresh();
        var host = MakeHost();
        // With a scale of 0 scaled time stands still, while the five steps below still add 0.5 s
        // of real time, well past the 0.1 s wait.
        Time.timeScale = 0f;
        var scaled = host.StartRoutine(Marks(new object?[] { new WaitForSeconds(0.1f) }));
        var real = host.StartRoutine(Marks(new object?[] { new WaitForSecondsRealtime(0.1f) }));
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        Assert.False(scaled.isDone);
        Assert.True(real.isDone);
    }

    [Fact]
    public void APolledOperationResumesTheRoutineWhenDone()
    {
        Recorder.Fresh();
        var host = MakeHost();
        var op = new ManualOperation();
        var r = host.StartRoutine(Marks(new object?[] { op }));
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.False(r.isDone);
        op.Complete();
        Engine.Step(0.1f);
        Assert.True(r.isDone);
    }

    [Fact]
    public void YieldingARoutineWaitsForItToEnd()
    {
        Recorder.Fresh();
        var host = MakeHost();
        var inner = host.StartRoutine(Marks(new object?[] { new WaitForSeconds(0.25f) }));
        // `outer` waits on the handle of a routine that is already running. After two steps (0.2
        // s) the inner wait of 0.25 s is still open; three more steps leave time for both to end.
        var outer = host.StartRoutine(Marks(new object?[] { inner }));
        for (int i = 0; i < 2; i++) Engine.Step(0.1f);
        Assert.False(outer.isDone);
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        Assert.True(inner.isDone);
        Assert.True(outer.isDone);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stopAll")]
    public void RoutinesStopWithTheirObjectOrWhenStopped(string how)
    {
        Recorder.Fresh();
        var host = MakeHost();
        int ticks = 0;
        var r = host.StartRoutine(Forever());
        Engine.Step(0.1f);
        switch (how)
        {
            case "deactivate": host.sceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(host.sceneObject); break;
            case "stop": host.StopRoutine(r); break;
            default: host.StopAllRoutines(); break;
        }
        // Read after the stop, so the two further steps must add nothing. By now the body has run
        // twice: once inside StartRoutine and once in the first step.
        int before = ticks;
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Equal(before, ticks);
        Assert.True(r.isDone);

        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        Recorder.Fresh();
        var host = MakeHost();
        var r = host.StartRoutine(Fails());
        Engine.Step(0.1f);
        Assert.True(r.isDone);
        Assert.Contains(Recorder.logged, l => l.type == LogType.Exception && l.message.Contains("routine failed"));

        // The yield comes first so that the exception is raised inside Engine.Step and not inside
        // the StartRoutine call.
        static IEnumerator Fails() { yield return null; throw new Exception("routine failed"); }
    }

    [Fact]
    public void StartingOnAnInactiveObjectDoesNotRun()
    {
        Recorder.Fresh();
        var host = MakeHost();
        host.sceneObject.SetActive(false);
        var r = host.StartRoutine(Marks(new object?[] { null }));
        // The caller still gets a routine object, already done, and the missing "start" mark shows
        // that the body was never entered.
        Assert.True(r.isDone);
        Assert.Empty(Recorder.calls);
    }
}

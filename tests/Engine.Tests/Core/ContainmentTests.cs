/*
 * Checks that errors inside components, render steps and component creation end up in the log and
 * do not reach the caller. The tests put failing code ahead of healthy code, step the engine, and
 * then compare the healthy counters with the lines that Recorder collected.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

/// <summary>One failing component never stops the frame; the failure reaches the log.</summary>
public class ContainmentTests
{
    sealed class Boom : Behaviour
    {
        protected override void OnStart() => throw new InvalidOperationException("start failed");
        protected override void OnFrame() => throw new InvalidOperationException("frame failed");
        protected override void OnLateFrame() => throw new InvalidOperationException("late failed");
    }

    sealed class Counter : Behaviour
    {
        public int frames, lates;
        protected override void OnFrame() => frames++;
        protected override void OnLateFrame() => lates++;
    }

    [Fact]
    public void AThrowingBehaviourIsLoggedAndTheOthersStillRun()
    {
        Recorder.Fresh();
        // The failing object is created first and the failing render step has the lower order, so
        // the healthy ones are reached only if the engine carries on after an exception.
        new SceneObject("bad").AddComponent<Boom>();
        var good = new SceneObject("good").AddComponent<Counter>();
        int renders = 0;
        Engine.AddRenderStep(0, () => throw new Exception("render failed"));
        Engine.AddRenderStep(1, () => renders++);

        Engine.Step(0.1f);
        Engine.Step(0.1f);

        Assert.Equal((2, 2, 2), (good.frames, good.lates, renders));
        var exceptions = Recorder.logged.Where(l => l.type == LogType.Exception).Select(l => l.message).ToList();
        // OnStart is not tried again after it fails: two steps log it once, with the object's
        // name. The behaviour still gets its frame calls, so "frame failed" appears twice.
        Assert.Single(exceptions, m => m.Contains("start failed") && m.Contains("bad"));
        Assert.Equal(2, exceptions.Count(m => m.Contains("frame failed")));
        Assert.Equal(2, exceptions.Count(m => m.Contains("render failed")));
    }

    sealed class ThrowsOnAdd : Behaviour
    {
        protected override void OnAwake() => throw new Exception("awake failed");
    }

    [Fact]
    public void AThrowingAwakeStillAddsTheComponent()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        // OnAwake runs inside AddComponent, yet its exception does not come out of that call, and
        // the component is returned alive.
        var c = o.AddComponent<ThrowsOnAdd>();
        Assert.True(c != null);
        Assert.Contains(Recorder.logged, l => l.type == LogType.Exception && l.message.Contains("awake failed"));
    }

    /// <summary>
    /// One type is no component at all and the other is the bare base class; both give null and an
    /// error that names the type.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Behaviour))]
    public void AddingSomethingThatIsNotAConcreteComponentLogsAndGivesNull(Type type)
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        Assert.Null(o.AddComponent(type));
        Assert.Contains(Recorder.logged, l => l.type == LogType.Error && l.message.Contains(type.FullName!));
        // The one component left is the object's own transform, so nothing was half added.
        Assert.Equal(1, o.componentCount);
    }
}

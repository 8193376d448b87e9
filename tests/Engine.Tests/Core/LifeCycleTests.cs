/*
 * Pins down the order in which the engine calls behaviours over their life and within one frame.
 * Tracer components write "name:Call" entries to Recorder.calls, and the tests compare the joined
 * list with an expected string. The table of cases covers creation, enabling, activation and
 * destruction; separate tests cover the full list of steps in one frame and which behaviours are
 * listed for a step. Every test calls Recorder.Fresh first, because frame numbers and recorded
 * calls must start from zero.
 */
using System.Collections;
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class LifeCycleTests
{
    /// <summary>
    /// The parent is set before the component is added, so OnAwake already runs with the object in
    /// its place in the tree.
    /// </summary>
    static Tracer Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent.transform, false);
        return o.AddComponent<Tracer>();
    }

    /// <summary>
    /// Maps a title to the actions to run and the trace they must give. A "|" entry marks a point
    /// between actions, so the expected string also shows which side of it a call falls on.
    /// </summary>
    static readonly Dictionary<string, (Action run, string expected)> s_cases = new()
    {
        ["created active runs awake, enable, then start before the first frame"] = (() =>
        {
            Make("a");
            Recorder.Add("|");
            Engine.Step(0.1f);
        }, "a:Awake a:Enable | a:Start a:Frame a:Late"),

        ["disabled at once: start waits until enabled"] = (() =>
        {
            var t = Make("a");
            // Make has already run awake and enable, so this gives a disable at once, and the step
            // that follows must not call start.
            t.enabled = false;
            Engine.Step(0.1f);
            Recorder.Add("|");
            t.enabled = true;
            Engine.Step(0.1f);
        }, "a:Awake a:Enable a:Disable | a:Enable a:Start a:Frame a:Late"),

        ["added to an inactive object: awake waits for activation"] = (() =>
        {
            var o = new SceneObject("a");
            o.SetActive(false);
            o.AddComponent<Tracer>();
            Engine.Step(0.1f);
            Recorder.Add("|");
            o.SetActive(true);
            Engine.Step(0.1f);
        }, "| a:Awake a:Enable a:Start a:Frame a:Late"),

        ["deactivating the parent disables the child"] = (() =>
        {
            var p = new SceneObject("p");
            Make("c", p);
            Engine.Step(0.1f);
            Recorder.Add("|");
            p.SetActive(false);
            Engine.Step(0.1f);
        }, "c:Awake c:Enable c:Start c:Frame c:Late | c:Disable"),

        ["deferred destroy during a frame ends after the late step"] = (() =>
        {
            var a = Make("a");
            var b = Make("b");
            // The test on frameCount makes the request in the first frame only. There, b still
            // gets its frame and late calls, and is disabled and destroyed after them.
            a.onFrame = _ => { if (Time.frameCount == 1) EngineObject.Destroy(b.sceneObject); };
            // Clearing drops the awake and enable entries from Make, which keeps the trace to the
            // steps under test.
            Recorder.calls.Clear();
            Engine.Step(0.1f);
            Recorder.Add("|");
            Engine.Step(0.1f);
        }, "a:Start b:Start a:Frame b:Frame a:Late b:Late b:Disable b:Destroyed | a:Frame a:Late"),

        ["immediate destroy during a frame skips the rest of its steps"] = (() =>
        {
            var a = Make("a");
            var b = Make("b");
            // Since a runs before b, b is gone before its turn and gets neither its frame nor its
            // late call.
            a.onFrame = _ => EngineObject.DestroyImmediate(b.sceneObject);
            Recorder.calls.Clear();
            Engine.Step(0.1f);
        }, "a:Start b:Start a:Frame b:Disable b:Destroyed a:Late"),

        ["a behaviour added during a frame starts in the next frame"] = (() =>
        {
            var a = Make("a");
            // The new object wakes and is enabled in the middle of a's frame call, but its start
            // and first frame wait for the next step. Without the frameCount test another object
            // would be made in every frame.
            a.onFrame = _ => { if (Time.frameCount == 1) Make("n"); };
            Recorder.calls.Clear();
            Engine.Step(0.1f);
            Recorder.Add("|");
            Engine.Step(0.1f);
        }, "a:Start a:Frame n:Awake n:Enable a:Late | n:Start a:Frame n:Frame a:Late n:Late"),

        ["destroying one component leaves the object and the others"] = (() =>
        {
            var a = Make("a");
            // Both tracers sit on the object "a" and so write the same name. The disable and
            // destroy entries come from the first one, the frame and late entries from the second.
            var other = a.sceneObject.AddComponent<Tracer>();
            Engine.Step(0.1f);
            Recorder.calls.Clear();
            EngineObject.DestroyImmediate(a);
            Engine.Step(0.1f);
        }, "a:Disable a:Destroyed a:Frame a:Late"),

        ["destroying a parent disables the whole tree before any destroy call"] = (() =>
        {
            var p = Make("p");
            Make("c", p.sceneObject);
            Engine.Step(0.1f);
            Recorder.calls.Clear();
            EngineObject.DestroyImmediate(p.sceneObject);
        }, "p:Disable c:Disable p:Destroyed c:Destroyed"),
    };

    /// <summary>
    /// Hands over only the titles, so a test case is identified by readable text, and the test
    /// looks up the actions itself.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallsComeInTheEngineOrder(string name)
    {
        Recorder.Fresh();
        var (run, expected) = s_cases[name];
        run();
        Assert.Equal(expected, string.Join(" ", Recorder.calls));
        // The engine logs exceptions and carries on, so a failure inside a case would go unnoticed
        // without this check.
        Assert.DoesNotContain(Recorder.logged, l => l.type is LogType.Exception or LogType.Error);
    }

    sealed class EveryStep : Tracer
    {
        protected override void OnFixedStep() => Recorder.Add($"{name}:Fixed");
        protected override void OnAfterRender() => Recorder.Add($"{name}:AfterRender");
        protected override void OnImmediateGui() => Recorder.Add($"{name}:Gui");
    }

    /// <summary>
    /// StartRoutine comes before the trace is cleared, and the first yield holds "routine" back
    /// until the step under test.
    /// </summary>
    static IEnumerator Walk()
    {
        yield return null;
        Recorder.Add("routine");
        yield return new WaitForEndOfFrame();
        Recorder.Add("endOfFrame");
    }

    [Fact]
    public void OneFrameRunsItsStepsInTheEngineOrder()
    {
        Recorder.Fresh();
        // Makes the fixed step as long as the frame, so one Engine.Step(0.1f) runs exactly one
        // fixed step.
        Time.fixedDeltaTime = 0.1f;
        var a = new SceneObject("a").AddComponent<EveryStep>();
        var b = Make("b");
        a.onFrame = _ => EngineObject.Destroy(b.sceneObject);
        a.StartRoutine(Walk());
        a.CallLater("mark", 0f, () => Recorder.Add("later"));
        Recorder.calls.Clear();
        Engine.Step(0.1f);
        // Here a starts before its fixed step, while b, which has none, starts later, just before
        // the frame calls. Objects marked for destruction go between the late calls and rendering,
        // and the end-of-frame routine comes last.
        Assert.Equal("a:Start a:Fixed routine later b:Start a:Frame b:Frame a:Late b:Late b:Disable b:Destroyed " +
            "a:AfterRender a:Gui endOfFrame", string.Join(" ", Recorder.calls));
    }

    sealed class OnlyFrame : Behaviour
    {
        public int frames;
        protected override void OnFrame() => frames++;
    }

    [Fact]
    public void OnlyBehavioursThatOverrideAStepAreListedForIt()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        for (int i = 0; i < 5; i++) o.AddComponent<Quiet>();
        var f = o.AddComponent<OnlyFrame>();
        // The count is right before any step has run, and it drops as soon as the component is
        // disabled, so the list is kept up to date by adding and enabling, not by stepping.
        Assert.Equal(1, Engine.frameStepCount);
        Engine.Step(0.1f);
        Assert.Equal(1, f.frames);
        f.enabled = false;
        Assert.Equal(0, Engine.frameStepCount);
    }
}

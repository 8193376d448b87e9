/*
 * Checks two ways of calling into a behaviour indirectly: named delayed calls, and messages sent
 * by name through the object tree. Delayed calls run inside Engine.Step once their time is due,
 * while messages run at once and return the number of handlers reached. Each test starts from
 * Recorder.Fresh, whose log also shows the exceptions that handlers threw.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class CallLaterAndMessageTests
{
    sealed class Plain : Behaviour { }

    sealed class Listener : Behaviour
    {
        public readonly List<object?> got = new();
        /// <summary>
        /// Handlers are declared in the constructor, so they are in place as soon as the component
        /// exists.
        /// </summary>
        public Listener()
        {
            OnMessage("OnSdkInit", arg => got.Add(arg));
            OnMessage("Fail", _ => throw new Exception("handler failed"));
        }
    }

    [Fact]
    public void DelayedCallsRunWhenDueAndCancelByName()
    {
        Recorder.Fresh();
        var b = new SceneObject("b").AddComponent<Plain>();
        int once = 0, cancelled = 0, repeated = 0;
        b.CallLater("once", 0.15f, () => once++);
        b.CallLater("cancelled", 0.15f, () => cancelled++);
        b.CallLaterRepeating("tick", 0.1f, 0.1f, () => repeated++);
        Assert.True(b.IsCallLaterPending("cancelled"));
        b.CancelCallLater("cancelled");
        Assert.False(b.IsCallLaterPending("cancelled"));

        // At 0.1 s only the repeating call is due; "once" waits for 0.15 s. After three more
        // steps, at 0.4 s, "once" has run a single time and the tick four times.
        Engine.Step(0.1f);
        Assert.Equal((0, 1), (once, repeated));
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        Assert.Equal((1, 0, 4), (once, cancelled, repeated));
        Assert.False(b.IsCallLaterPending("once"));

        // Without a name, every pending call of the behaviour is cancelled, the repeating one
        // included.
        b.CancelCallLater();
        Engine.Step(0.1f);
        Assert.Equal(4, repeated);
        Assert.False(b.IsCallLaterPending());
    }

    [Fact]
    public void DelayedCallsEndWithTheirBehaviour()
    {
        Recorder.Fresh();
        var b = new SceneObject("b").AddComponent<Plain>();
        int calls = 0;
        // A delay of zero still waits for the next step, so destroying the behaviour first means
        // that the call does not run.
        b.CallLater("x", 0f, () => calls++);
        EngineObject.DestroyImmediate(b);
        Engine.Step(0.1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void MessagesReachOnlyDeclaredHandlersAndFailuresAreContained()
    {
        Recorder.Fresh();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var top = root.AddComponent<Listener>();
        root.AddComponent<Plain>();
        var low = child.AddComponent<Listener>();

        Assert.Equal(1, root.SendMessage("OnSdkInit", "a"));
        Assert.Equal(0, root.SendMessage("OnFrame"));   // not declared: life-cycle names are not messages
        // Broadcasting goes down from the root and sending upwards climbs from the child, so both
        // reach the two listeners.
        Assert.Equal(2, root.BroadcastMessage("OnSdkInit", "b"));
        Assert.Equal(2, child.SendMessageUpwards("OnSdkInit", "c"));
        child.SetActive(false);
        Assert.Equal(1, root.BroadcastMessage("OnSdkInit", "d"));
        // A handler that throws still counts as reached and does not stop the next one, so the
        // result is 2 and two exceptions are logged.
        Assert.Equal(2, root.BroadcastMessage("Fail", null, includeInactive: true));

        Assert.Equal(new object?[] { "a", "b", "c", "d" }, top.got);
        Assert.Equal(new object?[] { "b", "c" }, low.got);
        Assert.Equal(2, Recorder.logged.Count(l => l.type == LogType.Exception && l.message.Contains("handler failed")));
    }
}

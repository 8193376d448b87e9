/*
 * Checks when destroyed objects really go away and what goes with them. Destroy is a request
 * carried out during a later Engine.Step, while DestroyImmediate and Engine.Reset act before they
 * return. A destroyed object still has a C# reference, so the tests rely on the engine's own ==
 * operator, which treats it as null.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyedObjectTreeComparesEqualToNullOnlyAfterTheFrameEnds()
    {
        Recorder.Fresh();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var comp = child.AddComponent<Quiet>();

        EngineObject.Destroy(root);
        Assert.True(root != null); // requested only: still alive until the end of the frame
        Engine.Step(0.1f);

        // Destroying the root takes its transform, its child and the child's components with it,
        // though only the root was named.
        foreach (var o in new EngineObject[] { root, root.transform, child, child.transform, comp })
        {
            Assert.False(o.IsAlive, o.GetType().Name);
            Assert.True(o == null);
        }
        Assert.Null(SceneObject.Find("child"));
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void DestroyWithDelayWaitsForScaledTime()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        // The object outlives the steps to 0.1 and 0.2 s and goes in the one that reaches 0.3 s,
        // the first past 0.25.
        EngineObject.Destroy(o, 0.25f);
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.True(o != null);
        Engine.Step(0.1f);
        Assert.True(o == null);
    }

    [Fact]
    public void DestroyingAComponentRemovesIt()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        var c = o.AddComponent<Quiet>();
        // The count is 2 because the transform is a component too.
        Assert.Equal(2, o.componentCount);
        EngineObject.Destroy(c);
        Engine.Step(0.1f);
        Assert.True(c == null);
        Assert.True(o != null);
        Assert.Equal(1, o.componentCount);
        Assert.Null(o.GetComponent<Quiet>());
    }

    [Fact]
    public void TheTransformCantBeDestroyedAlone()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        // The call is refused with an error that names the object, and the transform stays alive.
        EngineObject.DestroyImmediate(o.transform);
        Assert.True(o.transform != null);
        Assert.Contains(Recorder.logged, l => l.type == LogType.Error && l.message.Contains("'o'"));
    }

    [Fact]
    public void ResetDestroysEverything()
    {
        Recorder.Fresh();
        var o = new SceneObject("o");
        // Keeping an object across scenes does not protect it from a reset of the engine.
        SceneObject.KeepAcrossScenes(o);
        Engine.Reset(new HeadlessPlatform());
        Assert.True(o == null);
    }
}

/*
 * Checks how engine objects compare with null once destroyed, and how the sign of their ids tells
 * created objects from loaded ones.
 */
using Orix.Engine;

namespace Orix.Engine.Tests;

public class EngineObjectTests
{
    sealed class Thing : EngineObject { public int released; protected override void OnObjectDestroyed() => released++; }

    [Fact]
    public void DestroyedObjectComparesEqualToNullAndToOtherDestroyed()
    {
        var a = new Thing(); var b = new Thing();
        Assert.True(a != null);
        Assert.False(a.Equals(null));
        Assert.True(a.instanceId < 0);
        Assert.NotEqual(a.instanceId, b.instanceId);
        // The second call must do nothing, so released stays at 1.
        a.DestroyNow(); a.DestroyNow();
        Assert.Equal(1, a.released);
        Assert.True(a == null);
        Assert.True(a!.Equals(null));
        // One is destroyed and one is alive, so they differ; once both count as null they compare
        // equal.
        Assert.False(a == b);
        b.DestroyNow();
        Assert.True(a == b);
        Assert.False((bool)a);
    }

    [Fact]
    public void LoadedObjectsGetPositiveIds()
    {
        var a = new Thing();
        a.MarkLoaded();
        Assert.True(a.instanceId > 0);
    }
}

using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo starts like the window host starts it: its entry logs and moves a scene object.</summary>
public sealed class DemoEntryTests : PackedDemoTestBase
{
    [Fact]
    public void ThePackedEntryLogsAndMovesItsQuad()
    {
        StartPackedDemo();
        Frame();
        Frame();
        Assert.Contains(Lines(LogType.Log), l => l.StartsWith("demo: entry script running", StringComparison.Ordinal));
        var quad = SceneObject.Find("LuaQuad");
        Assert.True(quad != null);
        float x0 = quad!.transform.localPosition.x;
        for (int i = 0; i < 10; i++) Frame();
        Assert.True(quad.transform.localPosition.x > x0);
        Assert.Empty(Exceptions());
    }
}

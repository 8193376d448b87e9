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

    [Fact]
    public void TheEntryHandsTheVersionListOverAndLoadsAnAssetByName()
    {
        StartPackedDemo();
        Frame();
        Frame();
        var png = Path.Combine(DemoGame.Folder(), "assets", "tex_demo.png");
        var size = ReadPngSize(png);
        Assert.Contains($"demo: asset tex_demo ver 1 done true texture {size.w}x{size.h}", Lines(LogType.Log));
        Assert.Empty(Exceptions());
    }

    static (int w, int h) ReadPngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}

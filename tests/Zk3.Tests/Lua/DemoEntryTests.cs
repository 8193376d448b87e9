using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo starts like the window host starts it: its entry logs and moves a scene object.</summary>
public sealed class DemoEntryTests : LuaTestBase
{
    static string DemoFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "game", "demo", GameConfig.FileName))) return Path.Combine(d.FullName, "game", "demo");
        throw new DirectoryNotFoundException("game/demo not found above the test folder");
    }

    readonly GameConfig _config = GameConfig.current;

    public override void Dispose()
    {
        GameConfig.current = _config;
        base.Dispose();
    }

    [Fact]
    public void ThePackedEntryLogsAndMovesItsQuad()
    {
        var result = ContentPacker.Pack(DemoFolder(), Path.Combine(root, "demo"));
        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure("demo", Path.Combine(root, "user"), result.appFolder);
        PackagedResources.UnmountAll();
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        GameBoot.Start();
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

using Orix.Engine;
using Orix.Tools;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The packed demo, started as the window host starts it: its first screen is a template whose root script hears its moments.</summary>
public sealed class DemoFirstScreenTests : LuaTestBase
{
    readonly GameConfig _config = GameConfig.current;

    public override void Dispose()
    {
        GameConfig.current = _config;
        base.Dispose();
    }

    static string DemoFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "game", "demo", GameConfig.FileName))) return Path.Combine(d.FullName, "game", "demo");
        throw new DirectoryNotFoundException("game/demo not found above the test folder");
    }

    string[] Screen() => Lines(LogType.Log).Where(l => l.StartsWith("demo: main screen", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_first_screen_table_hears_enable_start_and_disable()
    {
        var result = ContentPacker.Pack(DemoFolder(), Path.Combine(root, "demo"));
        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure("demo", Path.Combine(root, "user"), result.appFolder);
        PackagedResources.UnmountAll();
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        GameBoot.Start();
        for (int i = 0; i < 5; i++) Frame();

        var screen = SceneObject.Find("MainScreen");
        Assert.True(screen != null);
        var container = screen!.GetComponent<LuaContainer>();
        Assert.True(container != null && !container.NoTable);
        Assert.Equal("ui/main_screen", container!.scriptName);
        Assert.Contains(Lines(LogType.Log), l => l.Contains("bound to MainScreen", StringComparison.Ordinal));
        Assert.Equal(new[] { "demo: main screen OnEnable", "demo: main screen Start, children: 2" }, Screen());

        // the screen puts itself away after a second of game time (bounded by frames, not by the clock)
        for (int i = 0; i < 200 && screen.activeSelf; i++) Frame();
        Assert.False(screen.activeSelf);
        Assert.Equal("demo: main screen OnDisable", Screen().Last());
        Assert.Equal(3, Screen().Length);
        Assert.Empty(Exceptions());
    }
}

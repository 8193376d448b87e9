using Orix.Engine;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The packed demo, started as the window host starts it: its first screen is a template whose root script hears its moments.</summary>
public sealed class DemoFirstScreenTests : PackedDemoTestBase
{
    string[] Screen() => Lines(LogType.Log).Where(l => l.StartsWith("demo: main screen", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_first_screen_table_hears_enable_start_and_disable()
    {
        StartPackedDemo();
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

using Orix.Engine;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The packed demo, started as `orix run` starts it: its main screen is a downloaded template whose root script hears its moments.</summary>
public sealed class DemoFirstScreenTests : PackedDemoTestBase
{
    string[] Screen() => Lines(LogType.Log).Where(l => l.StartsWith("demo: main screen", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_main_screen_table_hears_enable_start_and_disable()
    {
        StartUntilReady();
        Frame();

        var screen = SceneObject.Find("MainScreen");
        Assert.True(screen != null);
        var container = screen!.GetComponent<LuaContainer>();
        Assert.True(container != null && !container.NoTable);
        Assert.Equal("ui/main_screen", container!.scriptName);
        // The template's five children and the group of screen buttons the script adds.
        Assert.Equal(new[] { "demo: main screen OnEnable", "demo: main screen open", "demo: main screen Start, children: 6" }, Screen());

        screen.SetActive(false);
        Frame();
        Assert.Equal("demo: main screen OnDisable", Screen().Last());
        Assert.Equal(4, Screen().Length);
        Assert.Empty(Exceptions());
    }
}

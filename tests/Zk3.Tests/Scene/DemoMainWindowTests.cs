using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The packed demo's main window driven by the pointer: its buttons, its page and its floating popup.</summary>
public sealed class DemoMainWindowTests : PackedDemoTestBase
{
    void Click(float x, float y)
    {
        ClickAt(x, y);
        for (int i = 0; i < 20; i++) Frame();     // no double clicks between the steps
    }

    [Fact]
    public void The_popup_opens_from_its_button_and_closes_on_a_press_outside()
    {
        StartUntilReady(screen: "screens/main_window");
        for (int i = 0; i < 5; i++) Frame();
        var popup = SceneObject.Find("Popup");
        var page = SceneObject.Find("Page")!.GetComponent<UITexture>()!;
        Assert.True(popup != null && popup.activeSelf);
        Assert.True(Lines(LogType.Log).Any(l => l.Contains("demo: main window sort 1, page mutex 1")), string.Join("\n", Lines(LogType.Log).Concat(Lines(LogType.Error)).Where(l => l.Contains("demo"))));

        Click(600, 130);                          // on the popup: it stays
        Assert.True(popup!.activeSelf);
        Click(800, 60);                           // outside: it closes
        Assert.False(popup.activeSelf);
        Click(290, 180);                          // the green button opens it again
        Assert.True(popup.activeSelf);
        var before = page.color;
        Click(430, 180);                          // help: the page changes colour (and the popup closes)
        Assert.NotEqual(before, page.color);
        Assert.False(popup.activeSelf);
        Assert.Equal(2, Lines(LogType.Log).Count(l => l.Contains("demo: popup closed by a press outside")));
        Assert.Empty(Exceptions());
    }
}

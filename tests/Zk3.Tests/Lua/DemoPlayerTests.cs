using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The headless player on the packed demo: canvas buttons, toolkit lists, the log.</summary>
public sealed class DemoPlayerTests : PlayedDemoTestBase
{
    static NUIWrapGrid Grid => DemoPlayer.Find("ToolkitViews/List/Grid").GetComponent<NUIWrapGrid>()!;

    static int[] Shown() => DemoPlayer.Has("ToolkitViews/List/Grid") ? DemoPlayer.EntriesShown(Grid) : [];

    [Fact]
    public void A_canvas_button_takes_a_click_where_its_rect_is_on_the_screen()
    {
        StartPackedDemo(r => r.gameServer!.RefuseLogins(3, "closed for the night"));
        _player.Until(() => DemoPlayer.Has("Retry"), "the retry button", 3000);
        int mark = _player.Mark();

        // Not on the button: nothing happens.
        var retry = DemoPlayer.Find("Retry");
        var rect = DemoPlayer.ScreenRect(retry);
        Assert.True(rect.width > 0 && rect.height > 0, $"retry button at {rect}");
        _run!.gameServer!.AcceptLogins();
        int logins = _run.gameServer.LoginCount;
        _player.Click(new Vector2(rect.xMax + 5, rect.center.y));
        Assert.Empty(_player.LinesSince(mark, "demo: retry"));
        Assert.Equal(logins, _run.gameServer.LoginCount);
        Assert.True(DemoPlayer.HitAt(rect.center)!.transform.IsChildOf(retry.transform));   // its caption or itself

        _player.Click("Retry");
        _player.Until(() => RunSettings.isReady, "the ready signal after the retry", 3000);
        Assert.Equal(logins + 1, _run.gameServer.LoginCount);
        Assert.Single(_player.LinesSince(mark, "demo: retry"));
        Assert.Single(_player.LinesSince(mark, "demo: logged in"));
        _player.NoErrorSince(mark, "retry");
    }

    [Theory]
    [InlineData(0f, 160f, 9999)]    // up: towards the end
    [InlineData(0f, -160f, 0)]      // down: back to its first
    public void The_toolkit_list_swipes_to_its_last_entry_or_back_to_its_first(float dx, float dy, int edge)
    {
        StartUntilReady(screen: "ui_toolkit_views");
        _player.Until(() => Shown().Length > 0, "the toolkit list's entries");
        int mark = _player.Mark();
        var view = DemoPlayer.Find("ToolkitViews/List").GetComponent<UIScrollView>()!;
        int first = Shown()[0];
        Assert.InRange(first, 1, 3);                 // it starts scrolled to its fourth entry

        _player.Swipe(view, new Vector2(dx, dy), () => Shown().Contains(edge), $"entry {edge}", strokeFrames: 2);
        _player.Frames(60);                           // the momentum runs out against the end

        var shown = Shown();
        // The list rests against its end: the edge entry is the last (or first) one the clip shows.
        Assert.Equal(edge, edge == 0 ? shown[0] : shown[^1]);
        Assert.Equal(Enumerable.Range(shown[0], shown.Length), shown);
        // The script colours the entries it is asked for: even red, odd blue.
        var last = Grid.GetItem(edge)!.GetComponent<UIWidget>()!;
        Assert.Equal(edge % 2 == 0 ? 0.9f : 0.15f, last.color.r, 2);
        _player.NoErrorSince(mark, "swiping");
    }

    [Theory]
    // where the pointer goes on the list: between two entries, or beside them inside the clip
    [InlineData("gap")]
    [InlineData("margin")]
    public void The_toolkit_list_drags_and_wheels_from_anywhere_in_its_clip(string where)
    {
        StartUntilReady(screen: "ui_toolkit_views");
        _player.Until(() => Shown().Length > 0, "the toolkit list's entries");
        _player.Frames(30);
        var view = DemoPlayer.Find("ToolkitViews/List").GetComponent<UIScrollView>()!;
        var clip = DemoPlayer.ScreenRect(view.sceneObject);
        var a = DemoPlayer.ScreenPoint(Grid.GetItem(2)!);
        var b = DemoPlayer.ScreenPoint(Grid.GetItem(3)!);
        var at = where == "gap" ? (a + b) / 2f : new Vector2(clip.xMax - 2f, b.y);
        Assert.False(DemoPlayer.ToolkitHitAt(at) is { } hit && hit.transform.IsChildOf(Grid.transform), "the point is on an entry");

        float before = view.transform.localPosition.y;
        _player.Press(at);
        for (int i = 1; i <= 30; i++) _player.MoveTo(at + new Vector2(0, 4 * i));
        _player.Release();
        _player.Frames(60);
        float dragged = view.transform.localPosition.y - before;
        Assert.True(dragged > 40f, $"the list moved {dragged} under a drag of 120 pixels");

        before = view.transform.localPosition.y;
        _player.MoveTo(at);
        for (int i = 0; i < 5; i++)
        {
            _platform.Scroll(new Vector2(0, -1));
            _player.Frames(1);
        }
        _player.Frames(60);
        float wheeled = view.transform.localPosition.y - before;
        Assert.True(wheeled >= 40f, $"the list moved {wheeled} for five wheel notches");
    }
}

/*
 * Tests the debug console at two levels. Some tests work directly on its page tree, message list
 * and label text, while others run frames and click through the immediate-mode GUI with a
 * simulated mouse. Messages enter through EngineLog and are read back from the console window's
 * list and its per-level counters, which have to agree. Controls can only be found after a frame
 * has laid them out.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App.Debug;

public sealed class DebugConsoleTests : AppTestBase
{
    DebugCmp Make() => new SceneObject("Debug").AddComponent<DebugCmp>();

    /// <summary>
    /// The message page is the first node of the root directory; this cast breaks if another page
    /// is put before it.
    /// </summary>
    static DebugCmp.ConsoleWin Console(DebugCmp d) => (DebugCmp.ConsoleWin)((DebugCmp.FileNode)d.dir.ns[0]).val!;

    // Clicks a laid-out control by its text: mouse down this frame, up the next.
    void Click(string kind, string text)
    {
        var c = ImmediateGui.frameControls.First(x => x.Kind == kind && x.Text == text);
        // The control's y is measured from the top and the mouse's from the bottom, so it is
        // subtracted from the screen height.
        _platform.mousePosition = new Vector2(c.Rect.center.x, _platform.screenHeight - c.Rect.center.y);
        _platform.SetMouseButton(0, true);
        Frame();
        _platform.SetMouseButton(0, false);
        Frame();
    }

    static string[] Labels() => ImmediateGui.frameControls.Where(c => c.Kind == "label").Select(c => c.Text).ToArray();

    [Theory]
    [InlineData("a", "", true)]
    [InlineData("a/b/c", "", true)]
    [InlineData("控制台", "", false)]        // the name is taken
    [InlineData("控制台/x", "", false)]      // through a leaf
    [InlineData("", "", false)]
    [InlineData("tools/a", "tools/b", true)]
    [InlineData("tools/a", "tools/a", false)]
    public void Pages_are_added_under_slash_paths(string first, string second, bool added)
    {
        var d = Make();
        // Errors are compared as a difference, so lines logged earlier don't matter.
        int before = Lines(LogType.Error).Count(l => l == "error");
        // An empty second path means that only the first is tested. Otherwise the first prepares
        // the tree: "tools/b" may join "tools/a" in one directory, but a second "tools/a" is
        // refused.
        if (second.Length > 0) d.dir.AddFileNode(first, new object());
        d.dir.AddFileNode(second.Length > 0 ? second : first, new object());
        Assert.Equal(added ? before : before + 1, Lines(LogType.Error).Count(l => l == "error"));
        Assert.Equal(new[] { "控制台", "资源" }, d.dir.ns.Take(2).Select(n => n.nm));
        if (added && first == "a/b/c")
        {
            // The two built-in pages hold positions 0 and 1, so the new branch is at 2: "a" and
            // "b" become directories and "c" the leaf.
            var a = Assert.IsType<DebugCmp.DirNode>(d.dir.ns[2]);
            var b = Assert.IsType<DebugCmp.DirNode>(Assert.Single(a.ns));
            Assert.IsType<DebugCmp.FileNode>(Assert.Single(b.ns));
        }
    }

    [Fact]
    public void The_console_keeps_the_newest_1001_messages_and_counts_them_by_level()
    {
        var d = Make();
        var con = Console(d);
        // The list and its counters are cleared together, as the checks below need their totals to
        // match.
        con._infos.Clear();
        con._logQty = con._warningQty = con._errorQty = 0;
        for (int i = 0; i < 1500; i++)
        {
            if (i % 3 == 0) EngineLog.LogWarning("w" + i);
            else if (i % 3 == 1) EngineLog.LogError("e" + i);
            else EngineLog.Log("l" + i);
        }
        EngineLog.LogAssertion("assert");
        EngineLog.LogException(new InvalidOperationException("boom"));

        // Of 1502 messages the oldest 501 are dropped and their counts taken back. The loop's last
        // 999 leave 333 of each level, and the assertion and the exception raise the errors to
        // 335.
        Assert.Equal(1001, con._infos.Count);
        Assert.Equal(1001, con._logQty + con._warningQty + con._errorQty);
        Assert.Equal(con._infos.Count(i => i.type == 0), con._errorQty);
        Assert.Equal(con._infos.Count(i => i.type == 2), con._warningQty);
        var last = con._infos.TakeLast(2).ToArray();
        // Assertions and exceptions are stored as type 0, the same as errors.
        Assert.All(last, i => Assert.Equal(0, i.type));
        Assert.Equal("l1499", con._infos.ElementAt(con._infos.Count - 3).condition);
    }

    [Theory]
    [InlineData(LogType.Error, "<color=#ff0000ff>[03:04:05.006] oops</color>")]
    [InlineData(LogType.Warning, "<color=#ffeb04ff>[03:04:05.006] oops</color>")]
    [InlineData(LogType.Log, "<color=#ffffffff>[03:04:05.006] oops</color>")]
    public void Entries_are_labelled_in_their_level_colour(LogType type, string label)
    {
        // The 6 milliseconds are padded to three digits, and only the long form of the label adds
        // the stack on a new line.
        var info = new DebugCmp.ConsoleWin.Info().Fill(new DateTime(2026, 1, 2, 3, 4, 5, 6), type switch { LogType.Error => 0, LogType.Warning => 2, _ => 3 }, "oops", "at x");
        Assert.Equal(label, DebugCmp.ConsoleWin.LabelOf(info, false));
        Assert.Equal(label + "\nat x", DebugCmp.ConsoleWin.LabelOf(info, true));
    }

    [Theory]
    [InlineData(DeviceOrientation.Unknown, 1220, 660)]
    [InlineData(DeviceOrientation.Portrait, 1220, 660)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, 1220, 330)]
    [InlineData(DeviceOrientation.LandscapeLeft, 610, 660)]
    [InlineData(DeviceOrientation.LandscapeRight, 610, 660)]
    [InlineData(DeviceOrientation.FaceUp, 1220, 660)]
    public void The_large_window_follows_the_orientation(DeviceOrientation o, float w, float h)
    {
        // Set before the console exists, so its first frame already sees this orientation. The
        // full 1220 by 660 is 1280 by 720 less 30 on each side; upside-down portrait halves the
        // height, and either landscape halves the width.
        _platform.orientation = o;
        var d = Make();
        Frame();
        Assert.Equal(new Rect(30, 30, w, h), d.winRect);
    }

    [Fact]
    public void Open_filter_select_clear_and_close_through_the_mouse()
    {
        var d = Make();
        Frame(); // the layout step runs first, the window shows from then on
        Frame();
        Assert.Contains(ImmediateGui.frameControls, c => c.Kind == "button" && c.Text == "打开");
        Click("button", "打开");
        Assert.True(d.isOpen);
        Assert.Contains(ImmediateGui.frameControls, c => c.Kind == "tabs" && c.Text == "控制台|资源");

        var con = Console(d);
        con._infos.Clear();
        con._logQty = con._warningQty = con._errorQty = 0;
        EngineLog.Log("plain one");
        EngineLog.LogWarning("careful");
        Frame();
        Assert.Contains(Labels(), l => l.Contains("careful") && l.StartsWith("<color=#ffeb04ff>", StringComparison.Ordinal));

        // The toggle's text includes the count, so this click also proves that exactly one warning
        // was counted.
        Click("toggle", "Warning 1");
        Assert.False(con._hasWarningInfo);
        Assert.DoesNotContain(Labels(), l => l.Contains("careful"));
        // The filter only hides rows; the message stays counted.
        Assert.Equal(1, con._warningQty);

        // A row's select box has no text, so it is told from other toggles by its width of 20.
        // With the warning filtered out, the row left is "plain one".
        var selectRow = ImmediateGui.frameControls.First(c => c.Kind == "toggle" && c.Text == "" && c.Rect.width == 20);
        _platform.mousePosition = new Vector2(selectRow.Rect.center.x, _platform.screenHeight - selectRow.Rect.center.y);
        _platform.SetMouseButton(0, true);
        Frame();
        _platform.SetMouseButton(0, false);
        // The selection is already made in the frame of the press, before the release is
        // processed.
        Assert.NotNull(con._sltInfo);
        Frame();

        Click("button", "Clear");
        Assert.Null(con._sltInfo);
        Assert.Equal(0, con._logQty + con._warningQty + con._errorQty);

        Click("tabs", "控制台|资源"); // the centre lands on the second tab
        Assert.Equal(1, d.dir.idx);
        Assert.Contains(ImmediateGui.frameControls, c => c.Kind == "button" && c.Text == "刷新");
        Click("button", "✕");
        Assert.False(d.isOpen);
    }

    [Fact]
    public void A_destroyed_console_stops_collecting()
    {
        var d = Make();
        var con = Console(d);
        EngineLog.Log("before");
        Assert.Contains(con._infos, i => i.condition == "before");
        EngineObject.Destroy(d.sceneObject);
        // Runs a frame so that the destruction has taken effect before the next message; the
        // window object is still held here and its list can be read.
        Frame();
        EngineLog.Log("after");
        Assert.DoesNotContain(con._infos, i => i.condition == "after");
    }
}

/*
 * Drives the asset page with simulated mouse clicks and reads the result from the controls laid
 * out in the last frame. The test loads two assets, opens the console, switches tabs and
 * refreshes, then presses the release button while listening to the asset manager's release event.
 * Each change of state needs a Step before the controls show it.
 */
using Orix.Engine;
using Pelnor.Zk3.Tests.App.Sound;

namespace Pelnor.Zk3.Tests.App.Debug;

/// <summary>The console's asset page over a packed game (the audio tests' game serves): a snapshot list on refresh and the strongest release.</summary>
public sealed class ConsoleAssetPageTests : AudioTestBase
{
    /// <summary>
    /// Looks the control up in the last drawn frame, so one must have been stepped before. GUI y
    /// runs down and mouse y runs up, hence the flip; press and release each get their own frame.
    /// </summary>
    void Click(string kind, string text, Func<Rect, Vector2>? at = null)
    {
        var c = ImmediateGui.frameControls.First(x => x.Kind == kind && x.Text == text);
        var p = at?.Invoke(c.Rect) ?? c.Rect.center;
        _platform.mousePosition = new Vector2(p.x, _platform.screenHeight - p.y);
        _platform.SetMouseButton(0, true);
        Step(0.02f);
        _platform.SetMouseButton(0, false);
        Step(0.02f);
    }

    [Fact]
    public void Refresh_lists_the_loaded_assets_and_release_asks_for_level_100()
    {
        PackAndStart();
        AssetManager.LoadAsset("soe_ui_click");
        AssetManager.LoadAsset("tex_a");
        var levels = new List<int>();
        // Kept in a variable so that the finally block removes the same delegate from the static
        // event.
        Action<int> onRelease = levels.Add;
        AssetManager.onReleaseAsset += onRelease;
        try
        {
            var d = new SceneObject("Debug").AddComponent<DebugCmp>();
            Step(0.02f);
            d.isOpen = true;
            Step(0.02f);
            // Both tabs are one control, so the click goes 10 pixels inside its right edge to hit
            // the second.
            Click("tabs", "控制台|资源", r => new Vector2(r.xMax - 10, r.center.y));
            Assert.Equal(1, d.dir.idx);
            Assert.DoesNotContain(ImmediateGui.frameControls, c => c.Kind == "label" && c.Text == "soe_ui_click");

            Click("button", "刷新");
            var labels = ImmediateGui.frameControls.Where(c => c.Kind == "label").Select(c => c.Text).ToList();
            Assert.Contains("soe_ui_click", labels);
            Assert.Contains("tex_a", labels);
            Assert.Equal("0", labels[0]);
            Assert.Equal(240, ImmediateGui.frameControls.First(c => c.Kind == "label" && c.Text == "0").Rect.width);

            // The list is a snapshot: a later load shows only after the next refresh.
            AssetManager.LoadAsset("bgm_a");
            Step(0.02f);
            Assert.DoesNotContain(ImmediateGui.frameControls, c => c.Kind == "label" && c.Text == "bgm_a");

            Click("button", "Release Asset");
            Assert.Equal(new[] { 100 }, levels);
        }
        finally { AssetManager.onReleaseAsset -= onRelease; }
    }
}

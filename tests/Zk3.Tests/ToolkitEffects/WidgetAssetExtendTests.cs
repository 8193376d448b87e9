/*
 * Checks how the LoadAsync, LoadSync and UnLoad extensions add, reuse and release a
 * NUIWidgetLoader beside a toolkit widget. Both tests call PackAndStart before they build widgets,
 * then compare the widget's mainTexture with the texture AssetManager holds for tex_a. AddAssets
 * is left empty, so that asset has to come from the base class.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Assets;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public sealed class WidgetAssetExtendTests : AssetTestBase
{
    protected override void AddAssets(string assetsFolder) { }

    [Fact]
    public void LoadAsync_adds_a_loader_with_spinner_and_fading_and_LoadSync_keeps_the_flags_it_finds()
    {
        PackAndStart();
        var label = new SceneObject("label").AddComponent<UILabel>();
        Assert.Null(label.GetComponent<NUIWidgetLoader>());
        var loader = label.LoadAsync("tex_a")!;
        Assert.Same(loader, label.GetComponent<NUIWidgetLoader>());
        Assert.True(loader.async && loader.showLoading && loader.smoothly);
        Assert.False(loader.showDefault);

        var tex = new SceneObject("tex").AddComponent<UITexture>();
        // Spinner and fading are off here, unlike in the short call above, so a LoadSync that
        // restored those defaults would be caught below.
        var first = tex.LoadAsync("tex_a", true, false, false)!;
        var again = tex.LoadSync("tex_a")!;
        Assert.Same(first, again);
        Assert.False(again.async);
        Assert.False(again.showDefault);
        Assert.False(again.showLoading || again.smoothly);
        Assert.True(again.isDone);
        Assert.Same(AssetManager.GetAsset("tex_a")!.texture, tex.mainTexture);
    }

    [Fact]
    public void Nothing_happens_without_a_name_or_a_fitting_widget_and_UnLoad_spares_another_widgets_loader()
    {
        PackAndStart();
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
        Assert.Null(WidgetAssetExtend.LoadAsync(null, "tex_a"));
        var tex = UITools.AddWidget<UITexture>(panel.sceneObject, "t");
        Assert.Null(tex.LoadAsync(""));
        Assert.Null(UITools.AddWidget<NUIFragment>(panel.sceneObject, "f").LoadSync("tex_a"));

        var loader = tex.LoadSync("tex_a")!;
        // Sits on the same scene object as tex, so its UnLoad meets a loader that serves another
        // widget and must leave the texture alone.
        var other = tex.sceneObject.AddComponent<UISprite>();
        other.UnLoad();
        Assert.Same(AssetManager.GetAsset("tex_a")!.texture, tex.mainTexture);
        tex.UnLoad();
        Assert.Null(tex.mainTexture);
        Assert.True(loader.IsAlive);
    }
}

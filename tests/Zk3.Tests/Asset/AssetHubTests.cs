using System.Reflection;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>A hub set up with asset names and the fields they fill, loading them when created.</summary>
public sealed class AssetHubTests : AssetTestBase
{
    static readonly FieldInfo s_list = typeof(AssetHub).GetField("_assets", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>A hub on the target's object, its list set before it wakes.</summary>
    static AssetHub Hub(StripTarget target, params (string name, string type, string path)[] entries)
    {
        var obj = target.sceneObject;
        obj.SetActive(false);
        var hub = obj.AddComponent<AssetHub>();
        s_list.SetValue(hub, entries.Select(e => new AssetHub.AssetEntry
        {
            name = e.name,
            type = e.type,
            refs = new[] { new AssetHub.CmpRef { cmp = target, path = e.path } },
        }).ToArray());
        obj.SetActive(true);
        return hub;
    }

    static StripTarget Target() => new SceneObject("target").AddComponent<StripTarget>();

    [Fact]
    public void Created_it_loads_every_entry_and_fills_empty_fields_with_the_asked_kind()
    {
        PackAndStart();
        var t = Target();
        var hub = Hub(t, ("tex_a", "", "tex"), ("tex_a", "1", "filled"), ("ui_x", "1", "texs.0"));
        var asset = AssetManager.GetAsset("tex_a")!;
        // Two entries of one name: the map keeps the later, but the earlier was applied inside the creation.
        Assert.Same(asset.texture, t.tex);
        Assert.Null(t.filled);
        Assert.Null(t.texs[0]);                     // a template is no texture: the field stays
        Assert.True(hub.Contains(asset));
        Assert.Null(s_list.GetValue(hub));          // the list is dropped once loaded
    }

    [Fact]
    public void A_reload_refills_only_the_fields_that_still_hold_what_the_hub_wrote()
    {
        PackAndStart();
        var mine = Target();
        var changed = Target();
        Hub(mine, ("tex_a", "", "tex"));
        Hub(changed, ("tex_a", "", "tex"));
        var asset = AssetManager.GetAsset("tex_a")!;
        var first = asset.texture!;
        var other = new Texture2D(1, 1) { name = "other" };
        changed.tex = other;

        asset.Reload();
        RunUntil(() => asset.isDone && asset.texture != null);

        Assert.NotSame(first, asset.texture);
        Assert.Same(asset.texture, mine.tex);
        Assert.Same(other, changed.tex);
    }

    [Fact]
    public void A_failed_asset_leaves_the_fields_alone()
    {
        PackAndStart();
        var t = Target();
        var keep = new Texture2D(1, 1);
        t.tex = keep;
        var hub = Hub(t, ("nothing_1", "", "tex"));
        Assert.Same(keep, t.tex);
        Assert.True(hub.isDone);
    }
}

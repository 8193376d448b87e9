/*
 * Checks NUIWidgetLoader, the component that loads an asset by name and puts it into the widget on
 * its own object. Each test calls PackAndStart, adds a loader beside a widget, calls Load and runs
 * the engine until isDone before it looks at the widget. The cases cover an atlas stored as data,
 * a field changed from outside, the default texture, and fading in and out.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Assets;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Toolkit widgets filled by asset name: the atlas as a data asset, apply-if-unchanged, the fades.</summary>
public sealed class WidgetLoaderTests : AssetTestBase
{
    /// <summary>
    /// Adds a material over "tex_a" and an atlas that links that material, so loading "atlas_w" has
    /// to bring in a chain of three assets.
    /// </summary>
    protected override void AddAssets(string assetsFolder)
    {
        File.WriteAllText(Path.Combine(assetsFolder, "mat_w.material.json"), """{ "shader": "Unlit/Transparent Colored", "mainTexture": "tex_a" }""");
        File.WriteAllText(Path.Combine(assetsFolder, "atlas_w.data.json"), """
            { "type": "Orix.Engine.Toolkit.UIAtlas", "fields": { "mMaterial": { "$asset": "mat_w" },
              "mSprites": [ { "name": "dot", "x": 0, "y": 0, "width": 2, "height": 2 } ] } }
            """);
    }

    /// <summary>
    /// Makes a widget without a parent panel, which is enough for tests that read its fields and
    /// not its geometry.
    /// </summary>
    static T Widget<T>(string name = "w") where T : UIWidget => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void A_sprite_takes_its_atlas_by_name_as_a_data_asset()
    {
        PackAndStart();
        var sprite = Widget<UISprite>();
        var loader = sprite.sceneObject.AddComponent<NUIWidgetLoader>();
        loader.Load("atlas_w");
        RunUntil(() => loader.isDone);
        Assert.NotNull(sprite.atlas);
        Assert.Equal("atlas_w", sprite.atlas!.name);
        Assert.Equal(4, sprite.atlas.texture!.width);
        Assert.NotNull(sprite.atlas.GetSprite("dot"));
    }

    [Fact]
    public void A_field_someone_else_changed_is_neither_overwritten_nor_cleared()
    {
        PackAndStart();
        var tex = Widget<UITexture>();
        var loader = tex.sceneObject.AddComponent<NUIWidgetLoader>();
        loader.Load("tex_a");
        RunUntil(() => loader.isDone);
        Assert.Same(AssetManager.GetAsset("tex_a")!.texture, tex.mainTexture);
        var mine = new Texture2D(1, 1);
        tex.mainTexture = mine;
        // Dispose takes back only what the loader itself put in. The field now holds another
        // texture, so it stays as it is.
        loader.Dispose();
        Assert.Same(mine, tex.mainTexture);
        // A new load forces over whatever the field holds.
        loader.Load("tex_a");
        RunUntil(() => loader.isDone);
        Assert.NotSame(mine, tex.mainTexture);
    }

    [Fact]
    public void A_texture_without_its_asset_shows_the_default_only_when_asked()
    {
        PackAndStart();
        var tex = Widget<UITexture>();
        var loader = tex.sceneObject.AddComponent<NUIWidgetLoader>();
        loader.showDefault = true;
        loader.Load("ui_x");   // a template: no texture in it
        RunUntil(() => loader.isDone);
        Assert.Same(AssetManager.defaultTexture, loader.texture);
        var sprite = Widget<UISprite>("s");
        var sl = sprite.sceneObject.AddComponent<NUIWidgetLoader>();
        sl.showDefault = true;
        sl.Load("ui_x");
        RunUntil(() => sl.isDone);
        // The default is a texture and cannot stand in for an atlas, so the sprite stays empty
        // although showDefault is set.
        Assert.Null(sprite.atlas);
    }

    [Fact]
    public void Smoothly_the_picture_fades_in_and_fades_out_before_it_is_cleared()
    {
        PackAndStart();
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
        var tex = UITools.AddWidget<UITexture>(panel.sceneObject, "t");
        var loader = tex.sceneObject.AddComponent<NUIWidgetLoader>();
        loader.smoothly = true;
        loader.Load("tex_a");
        RunUntil(() => loader.isDone);
        // At 5 a second a full fade takes 0.2 s, so one second is ample. The loader then disables
        // itself, which is how the test sees that no fade is running.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.Equal(1f, loader.fadeValue);
        Assert.False(loader.enabled);

        // Letting the asset go fades the shown picture out at 5 a second, then clears the field.
        var shown = tex.mainTexture;
        loader.Load("tex_a");       // the same name keeps the asset: no fade
        Assert.False(loader.enabled);
        loader.Dispose();
        Assert.True(loader.enabled);
        // One step of 0.1 s takes 5 * 0.1 = 0.5 off the fade. The vertex alpha is the truncated
        // product, about 127, and the picture must stay in place until the fade reaches 0.
        Engine.Step(0.1f);
        Assert.Equal(0.5f, loader.fadeValue, 2);
        Assert.Equal((byte)(255 * loader.fadeValue), tex.geometry.cols[0].a);
        Assert.Same(shown, tex.mainTexture);
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        Assert.False(loader.enabled);
        Assert.Equal(0f, loader.fadeValue);
        Assert.Null(tex.mainTexture);
    }
}

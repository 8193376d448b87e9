/*
 * Loads toolkit atlases from JSON data files and checks how they resolve their texture, how a
 * sprite draws from them, and which field and asset type NUIWidgetLoader picks for a widget. The
 * constructor writes a texture, a material and two atlases to a temporary folder and mounts it, so
 * tests load them by file name without the extension. One atlas links a material, the other only
 * names a texture. Dispose undoes the static state, namely the mount and the asset resolver, and
 * then deletes the folder.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The toolkit atlas as a data asset: loaded by name, and what a widget loader does with it.</summary>
[Collection(AppCollection.Name)]
public sealed class ToolkitAtlasDataTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances from sharing a folder, since each one
    /// writes and deletes its own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orix-tkatlas-" + Guid.NewGuid().ToString("N"));
    readonly UIPanel _panel = TkitFixture.Reset();

    public ToolkitAtlasDataTests()
    {
        Directory.CreateDirectory(_folder);
        var tex = new Texture2D(64, 32);
        File.WriteAllBytes(Path.Combine(_folder, "tex_t.png"), tex.EncodeToPNG());
        File.WriteAllText(Path.Combine(_folder, "mat_t.material.json"), """{ "shader": "Unlit/Transparent Colored", "mainTexture": "tex_t" }""");
        File.WriteAllText(Path.Combine(_folder, "atlas_t.data.json"), """
            { "type": "Orix.Engine.Toolkit.UIAtlas", "fields": {
                "mMaterial": { "$asset": "mat_t" },
                "mPixelSize": 2,
                "mSprites": [ { "name": "star", "x": 8, "y": 0, "width": 16, "height": 16, "paddingLeft": 1 } ] } }
            """);
        File.WriteAllText(Path.Combine(_folder, "atlas_n.data.json"), """
            { "type": "Orix.Engine.Toolkit.UIAtlas", "fields": { "mTextureName": "tex_t", "mSprites": [ { "name": "star", "width": 8, "height": 8 } ] } }
            """);
        PackagedResources.Mount(_folder);
    }

    public void Dispose()
    {
        // The resolver is static and would reach into later tests if left set. The folder is
        // unmounted before it is deleted, and a failed delete is ignored so that it cannot fail a
        // test that passed.
        ObjectTemplate.assetResolver = null;
        PackagedResources.UnmountAll();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void An_atlas_loads_as_data_with_its_material_and_sprites_and_draws_as_before()
    {
        var atlas = PackagedResources.Load<Orix.Engine.Toolkit.UIAtlas>("atlas_t");
        Assert.NotNull(atlas);
        Assert.Equal("atlas_t", atlas!.name);
        Assert.Equal(2f, atlas.pixelSize);
        Assert.Equal(64, atlas.texture!.width);
        Assert.Equal(1, atlas.GetSprite("star")!.paddingLeft);
        Assert.Equal(AssetLink.ASSET_TYPE_SCRIPTABLE_OBJECT, AssetLink.GetTypeId(atlas));

        var sprite = Add<UISprite>(_panel, 32, 32);
        sprite.atlas = atlas;
        sprite.spriteName = "star";
        Frames();
        Assert.Equal(4, sprite.geometry.verts.Count);
        // The first vertex is the bottom left corner. The star starts at x = 8 of 64, and its 16
        // rows are counted from the top of a texture 32 high, so its lower edge is at v = 1 - 16 /
        // 32 = 0.5.
        Near(new Vector2(8f / 64f, 0.5f), sprite.geometry.uvs[0]);
    }

    [Fact]
    public void An_atlas_naming_its_texture_finds_it_when_first_drawn_so_bundles_may_arrive_in_any_order()
    {
        var atlas = PackagedResources.Load<Orix.Engine.Toolkit.UIAtlas>("atlas_n")!;
        Assert.Null(atlas.spriteMaterial);          // nothing resolves asset names yet: no material, no failure
        // The null answer above must not be remembered: once a resolver exists, the same atlas
        // finds its texture by name. The material it then makes is kept, so a second read gives
        // the same instance.
        ObjectTemplate.assetResolver = (n, t) => PackagedResources.Load(n, t);
        Assert.Equal(64, atlas.texture!.width);
        Assert.Same(atlas.spriteMaterial, atlas.spriteMaterial);
        Assert.Equal("Unlit/Transparent Colored", atlas.spriteMaterial!.shader!.name);
    }

    /// <summary>
    /// Rows hold a widget maker, the type id passed in, and the expected field and asset type. The
    /// makers take the panel as an argument because this data is static while each test has its own
    /// panel. A label answers "mFont" only once it has a bitmap font.
    /// </summary>
    public static TheoryData<Func<UIPanel, UIWidget>, string?, string?, string?> Fields => new()
    {
        { p => Add<UISprite>(p), null, "mAtlas", "3" },
        { p => Add<UITexture>(p), null, "mTexture", "1" },
        { p => Add<UILabel>(p), null, "mTrueTypeFont", "4" },
        { p => Add<UILabel>(p), "4", "mTrueTypeFont", "4" },
        { p => { var l = Add<UILabel>(p); l.bitmapFont = new SceneObject("f").AddComponent<UIFont>(); return l; }, null, "mFont", "4" },
        { p => Add<NUISpriteUV>(p), null, "mAtlas", null },
        { p => Add<UIWidget>(p), null, null, null },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void The_widget_loader_picks_the_field_and_type_by_widget_kind(Func<UIPanel, UIWidget> make, string? typeId, string? field, string? type)
    {
        var w = make(_panel);
        Assert.Equal(field, NUIWidgetLoader.GetWidgetField(w, typeId));
        Assert.Equal(type, NUIWidgetLoader.GetAssetType(w));
        // Validity follows the field, not the asset type: NUISpriteUV has a field but no type and
        // still counts as valid.
        Assert.Equal(field != null, NUIWidgetLoader.ValidWidget(w));
    }
}

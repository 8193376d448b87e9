using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>
/// Data objects that name assets of other bundles (an atlas naming its sprites, a sprite naming its
/// texture) load once those bundles arrive, whatever order the downloads finish in.
/// </summary>
public sealed class DependencyLoadTests : AssetTestBase
{
    ContentServer? _server;

    protected override void AddAssets(string assetsFolder)
    {
        File.WriteAllText(Path.Combine(assetsFolder, "spr_a.sprite.json"), """{ "texture": "tex_a", "rect": [0, 0, 2, 2] }""");
        File.WriteAllText(Path.Combine(assetsFolder, "atlas_a.data.json"), """{ "type": "UIAtlas", "fields": { "mSprites": [ { "$asset": "spr_a" } ] } }""");
    }

    public override void Dispose()
    {
        if (_server != null) _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    [Fact]
    public void A_downloaded_atlas_waits_for_its_sprite_and_the_sprite_for_its_texture()
    {
        PackAndStart();
        _server = ContentServer.StartAsync(_served.serverFolder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        // Only the atlas is asked for: its sprite and that sprite's texture are not loaded yet.
        var atlas = AssetManager.LoadAssetAsync("atlas_a", AssetManager.defaultCallback);
        RunUntil(() => atlas.isDone && AssetManager.loadingCount == 0);

        Assert.Equal(Asset.LoadStatus.Done, atlas._status);
        var data = Assert.IsType<UIAtlas>(atlas.GetAsset(typeof(UIAtlas)));
        Assert.Equal(1, data.spriteCount);
        var sprites = new Sprite?[1];
        data.GetSprites(sprites);
        var sprite = sprites[0];
        Assert.NotNull(sprite);
        Assert.Equal(2, sprite.texture!.GetPixel32(0, 0).b);     // the served version of the texture
        Assert.Contains(_server.requests, r => r.path.Contains("spr_a.orix3d"));
        Assert.Contains(_server.requests, r => r.path.Contains("tex_a.orix3d"));
    }
}

using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>A data object naming another of its kind, so that names can close a cycle.</summary>
public sealed class ChainLink : DataObject
{
    public DataObject? next;
}

/// <summary>
/// Bundles whose objects name assets of other bundles, all requested at once as a game does while
/// one bundle is held back on the server: each waits for what it names and finishes once that is
/// in, or fails naming what it waited for; names that close a cycle end in an error, not a hang.
/// </summary>
public sealed class NamedAssetWaitTests : AssetTestBase
{
    ContentServer? _server;

    protected override void AddAssets(string assetsFolder)
    {
        void Write(string file, string json) => File.WriteAllText(Path.Combine(assetsFolder, file), json);
        Write("spr_a.sprite.json", """{ "texture": "tex_a", "rect": [0, 0, 2, 2] }""");
        Write("atlas_a.data.json", """{ "type": "UIAtlas", "fields": { "mSprites": [ { "$asset": "spr_a" } ] } }""");
        Write("spr_none.sprite.json", """{ "texture": "tex_none", "rect": [0, 0, 2, 2] }""");
        Write("atlas_none.data.json", """{ "type": "UIAtlas", "fields": { "mSprites": [ { "$asset": "spr_none" } ] } }""");
        Write("spr_odd.sprite.json", """{ "texture": "ui_x", "rect": [0, 0, 2, 2] }""");
        Write("link_p.data.json", """{ "type": "ChainLink", "fields": { "next": { "$asset": "link_q" } } }""");
        Write("link_q.data.json", """{ "type": "ChainLink", "fields": { "next": { "$asset": "link_p" } } }""");
        Write("link_s.data.json", """{ "type": "ChainLink", "fields": { "next": { "$asset": "link_s" } } }""");
        Write("link_u.data.json", """{ "type": "ChainLink", "fields": { "next": { "$asset": "link_p" } } }""");
    }

    public override void Dispose()
    {
        _server?.faults.Release();
        if (_server != null) _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    void StartServed()
    {
        PackAndStart();
        _server = ContentServer.StartAsync(_served.serverFolder).GetAwaiter().GetResult();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
    }

    static string Bundle(string name) => "res/adr/" + name + AssetManager.BundleExt;

    /// <summary>Every name requested in one frame, in the given order, each with a callback that counts its calls.</summary>
    static (Asset[] assets, int[] calls) RequestAll(string[] names)
    {
        var calls = new int[names.Length];
        var assets = new Asset[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int at = i;
            assets[i] = AssetManager.LoadAssetAsync(names[i], _ => calls[at]++);
        }
        return (assets, calls);
    }

    public static TheoryData<string, string[], int> HeldBack => new()
    {
        // held bundle, request order, parallel loads
        { "tex_a", new[] { "atlas_a", "spr_a", "tex_a" }, 16 },
        { "tex_a", new[] { "tex_a", "spr_a", "atlas_a" }, 16 },
        { "spr_a", new[] { "atlas_a", "spr_a", "tex_a" }, 16 },
        { "tex_a", new[] { "atlas_a", "spr_a" }, 16 },               // nobody asked for the texture
        { "tex_a", new[] { "atlas_a", "spr_a", "tex_a" }, 1 },       // the waiting loads must not hold the only slot
    };

    [Theory]
    [MemberData(nameof(HeldBack))]
    public void An_object_naming_a_held_back_asset_waits_for_it_and_then_finishes(string held, string[] order, int parallel)
    {
        StartServed();
        AssetManager.maxParallelCount = parallel;
        _server!.faults.Hold(Bundle(held));
        var (assets, calls) = RequestAll(order);
        RunUntil(() => _server.faults.holding > 0);
        // Long enough for every other bundle to arrive and be tried while the held one is out.
        for (int i = 0; i < 200; i++) { Engine.Step(0f); Thread.Sleep(1); }
        var atlas = AssetManager.GetAsset("atlas_a")!;
        Assert.False(atlas.isDone, "the atlas finished before the bundle it depends on arrived");
        Assert.False(AssetManager.GetAsset("spr_a")!.isDone, "the sprite finished before the bundle it depends on arrived");
        Assert.Equal(0, calls[Array.IndexOf(order, "atlas_a")]);

        _server.faults.Let(Bundle(held));
        RunUntil(() => assets.All(a => a.isDone) && AssetManager.loadingCount == 0);

        foreach (var a in assets) Assert.True(a._status == Asset.LoadStatus.Done, a.ToString());
        Assert.All(calls, c => Assert.Equal(1, c));
        var data = Assert.IsType<UIAtlas>(atlas.GetAsset(typeof(UIAtlas)));
        var sprites = new Sprite?[1];
        data.GetSprites(sprites);
        Assert.NotNull(sprites[0]);
        Assert.Equal(2, sprites[0]!.texture!.GetPixel32(0, 0).b);     // the served version of the texture
        Assert.False(Logged("which did not load"));
    }

    [Fact]
    public void A_named_asset_that_never_arrives_fails_what_names_it_at_its_own_deadline()
    {
        StartServed();
        _server!.faults.Hold(Bundle("tex_a"));
        var (assets, calls) = RequestAll(new[] { "atlas_a", "spr_a" });
        RunUntil(() => _server.faults.holding > 0 && AssetManager.GetAsset("tex_a") is { _status: Asset.LoadStatus.Loading });
        // The waiting loads keep their own deadlines; the held texture's passes.
        for (int i = 0; i < AssetManager.TIME_OUT * 2 && !assets.All(a => a.isDone); i++)
        {
            _platform.realTime += 1;
            Engine.Step(0f);
        }
        RunUntil(() => assets.All(a => a.isDone));

        Assert.All(assets, a => Assert.Equal(Asset.LoadStatus.Failed, a._status));
        Assert.All(calls, c => Assert.Equal(1, c));
        Assert.True(Logged("spr_a: cannot load: it names 'tex_a', which did not load"));
        Assert.True(Logged("atlas_a: cannot load: it names 'spr_a', which did not load (spr_a: it names 'tex_a'"));
    }

    public static TheoryData<string, string[], string[]> Failing => new()
    {
        // requested, the names the failure message gives, the assets that fail
        { "spr_none", new[] { "spr_none", "'tex_none'", "did not load" }, new[] { "spr_none" } },
        { "atlas_none", new[] { "atlas_none", "'spr_none'", "'tex_none'" }, new[] { "atlas_none", "spr_none" } },
        { "spr_odd", new[] { "spr_odd", "'ui_x'", "not of the kind" }, new[] { "spr_odd" } },
        { "link_s", new[] { "link_s", "cycle", "link_s → link_s" }, new[] { "link_s" } },
        { "link_p", new[] { "cycle", "link_p", "link_q" }, new[] { "link_p", "link_q" } },
        { "link_u", new[] { "link_u", "'link_p'", "cycle" }, new[] { "link_u", "link_p", "link_q" } },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void An_object_whose_named_asset_fails_fails_naming_both(string name, string[] message, string[] failing)
    {
        StartServed();
        var (assets, calls) = RequestAll(new[] { name });
        RunUntil(() => assets[0].isDone && AssetManager.loadingCount == 0);

        Assert.Equal(1, calls[0]);
        foreach (var f in failing)
        {
            var a = AssetManager.GetAsset(f);
            Assert.True(a is { _status: Asset.LoadStatus.Failed, res: null }, f + ": " + a);
        }
        string[] errors;
        lock (_lines) errors = _lines.Where(l => l.type == LogType.Error && l.message.StartsWith(name + ":", StringComparison.Ordinal)).Select(l => l.message).ToArray();
        Assert.Contains(errors, e => message.All(m => e.Contains(m, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_synchronous_load_of_packaged_objects_takes_what_they_name_at_once()
    {
        PackAndStart();
        var atlas = AssetManager.LoadAsset("atlas_a");
        Assert.Equal(Asset.LoadStatus.Done, atlas._status);
        var data = Assert.IsType<UIAtlas>(atlas.res);
        var sprites = new Sprite?[1];
        data.GetSprites(sprites);
        Assert.Equal(1, sprites[0]!.texture!.GetPixel32(0, 0).b);     // the packaged version
    }
}

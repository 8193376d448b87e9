/*
 * Checks how AssetManager finds, orders, loads and releases assets without a network: each test
 * calls its static members directly and reads back the state they leave. Most tests start with
 * PackAndStart from the base class, which gives them a packaged catalogue and a running manager;
 * one writes its own catalogue bundle, and a few need no manager at all. VersionList stands for
 * newer content, and SetSub("fr") switches on the sub-set whose records are laid over the base
 * ones. Because that state is static, the order of steps within a test matters: the list comes
 * before the queries that depend on it, and a sub-set is selected only after the base view has
 * been seen.
 */
using Durnel.Util;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The catalogue's lookups, folders and addresses, typed and tag loads, the release rules and the field paths.</summary>
public sealed class CatalogueAndRequestTests : AssetTestBase
{
    [Theory]
    [InlineData("tex_a", "Texture/")]
    [InlineData("TEX_A", "Texture/")]
    [InlineData("dat_x", "Data/")]
    [InlineData("mat_x", "Material/")]
    [InlineData("ef_x", "Effect/")]
    [InlineData("efr_x", "Effect/Res")]
    [InlineData("atlas_x", "Atlas/")]
    [InlineData("anim_x", "Animation/")]
    [InlineData("bgm_x", "BGM/")]
    [InlineData("soe_x", "SOE/")]
    [InlineData("bg_x", "Background/")]
    [InlineData("font_x", "Font/")]
    [InlineData("mesh_x", "Mesh/")]
    [InlineData("map_x", "Map/")]
    [InlineData("ui_x", "Prefab/")]
    [InlineData("texture", "Prefab/")]
    public void The_packaged_folder_is_inferred_from_the_name_prefix(string name, string folder)
    {
        // Upper-case TEX_A lands in the same folder as tex_a, so the prefix match ignores case.
        // The name "texture" has no underscore and gets Prefab/, just as ui_x does.
        Assert.Equal(folder, AssetManager.InferInDir(name));
        // The expected path goes through JoinPath instead of plain concatenation, since the folder
        // for efr_x has no trailing slash.
        Assert.Equal(AssetManager.JoinPath(folder, name), AssetManager.GetInPath(name));
    }

    // A catalogue written by hand: an empty folder table and records with sub-set numbers out of range.
    [Fact]
    public void Records_with_a_sub_set_number_out_of_range_are_skipped_each_with_its_line()
    {
        // With two entries in subs the valid numbers are 0 and 1, so -1 and 2 sit just outside
        // each end of the range.
        string json = """
            { "type": "AssetTree", "fields": { "version": 4, "paths": [], "subs": ["", "fr"], "assets": [
              { "name": "tex_low", "path": 0, "ver": 1, "crc": 5, "sub": -1 },
              { "name": "tex_high", "path": 0, "ver": 1, "crc": 5, "sub": 2 },
              { "name": "tex_ok", "path": 0, "ver": 1, "crc": 5, "sub": 1 },
              { "name": "tex_root", "path": 0, "ver": 1, "crc": 5, "sub": 0 } ] } }
            """;
        Directory.CreateDirectory(_root);
        string file = Path.Combine(_root, "hand.orix3d");
        File.WriteAllBytes(file, new BundleWriter().AddEntry(AssetTree.ResourcePath, AssetKind.Data, nameof(AssetTree), System.Text.Encoding.UTF8.GetBytes(json)).SetTrailer(4, 0).ToArray());
        Application.Configure("assettest", Path.Combine(_root, "user"));
        // The bundle has to be mounted before StartManager, because the records are judged while
        // the manager starts: the log lines are expected straight afterwards.
        Assert.True(PackagedResources.Mount(file));
        StartManager();

        Assert.True(Logged("unkown sub id [-1]"));
        Assert.True(Logged("unkown sub id [2]"));
        Assert.Null(AssetManager.GetAssetMeta("tex_low"));
        Assert.Null(AssetManager.GetAssetMeta("tex_high"));
        Assert.Equal(4, AssetManager.baseAssetVersion);
        // With no folder table, folder 0 is the packaged root itself.
        Assert.Equal("tex_root", AssetManager.GetInPath("tex_root"));
        // tex_ok belongs to sub-set 1, which is "fr" in the subs table, so it is looked up only
        // once that set is selected.
        AssetManager.SetSub("fr");
        Assert.Equal(1, AssetManager.GetAssetMeta("tex_ok")!.sub);
    }

    [Fact]
    public void The_merged_view_lists_the_sub_sets_records_first_then_the_base_records_it_does_not_override()
    {
        PackAndStart();
        AssetManager.SyncFromJson(VersionList);
        // A local function, not a stored array, so that each call asks for the view again and sees
        // the effect of SetSub. Asking for tag None filters nothing out.
        string[] Names() => AssetManager.FindMetaByTag(AssetMetaTag.None).Select(m => m.name + "@" + m.sub).ToArray();
        var baseOnly = Names();
        // Sorted first because the order among base records is not what is checked here; the
        // unsorted array is kept for the comparison below.
        Assert.Equal(new[] { "dat_blob@0", "tex_a@0", "ui_x@0" }, baseOnly.OrderBy(n => n, StringComparer.Ordinal));
        AssetManager.SetSub("fr");
        var view = Names();
        Assert.Equal("dat_word@1", view[0]);
        // The base records must follow in exactly the order they had before: one French record
        // plus three base ones gives four entries.
        Assert.Equal(baseOnly, view[1..]);
        // The mark and tag queries walk the same view.
        Assert.Empty(AssetManager.FindMetaByAnyTag(AssetMetaTag.None));
        // Matching by any tag needs a shared mark, so None finds nothing above, while IsExt finds
        // the whole view: after the version list all four records carry it.
        Assert.Equal(view.Length, AssetManager.FindMetaByAnyTag(AssetMetaTag.IsExt).Length);
    }

    public static TheoryData<string?, string?, string?, string, string, string> Urls => new()
    {
        { null, null, null, "http://h/server.dat", "http://h/dat/", "http://h/res/adr/" },
        { "", "", "", "http://h/server.dat", "http://h/dat/", "http://h/res/adr/" },
        { "s.json", "d/", "r/", "http://h/s.json", "http://h/d/", "http://h/r/" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void The_addresses_default_under_the_root(string? svr, string? dat, string? res, string svrUrl, string datUrl, string resUrl)
    {
        AssetManager.ApplyUrl("http://h/", svr, dat, res);
        Assert.Equal(("http://h/", svrUrl, datUrl, resUrl), (AssetManager.rootUrl, AssetManager.svrUrl, AssetManager.datUrl, AssetManager.resUrl));
        Assert.True(AssetManager.hasWebAsset);
    }

    [Fact]
    public void A_data_file_is_read_from_the_sub_sets_download_then_the_base_download_then_the_package()
    {
        PackAndStart();
        // The stored file is named by the MD5 of the path without its extension: cfg/rules.json is
        // looked for under the hash of "cfg/rules".
        string key = Durnel.Util.MD5.GetMd5String("cfg/rules");
        byte[] Stored(string text) => Encryption.Compress(System.Text.Encoding.UTF8.GetBytes(text), GameConfig.EN_SKIP, 0)!;
        // A null result is turned into empty bytes, so "no such file" reads as an empty string.
        string Read() => System.Text.Encoding.UTF8.GetString(AssetManager.LoadData("cfg/rules.json", true) ?? []);

        Assert.Equal("", Read());
        File.WriteAllBytes(Path.Combine(AssetManager.datPath, key), Stored("base"));
        Assert.Equal("base", Read());
        AssetManager.SetSub("fr");
        // Selecting the sub-set alone changes nothing: with no French file stored yet, the read
        // falls back to the base download.
        Assert.Equal("base", Read());
        // WriteAllBytes creates no folders, so _s/fr must already exist under datPath by this
        // point.
        File.WriteAllBytes(Path.Combine(AssetManager.datPath, "_s", "fr", key), Stored("fr"));
        Assert.Equal("fr", Read());
    }

    [Fact]
    public void Object_sizes_are_estimated_by_kind()
    {
        var plain = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        var mipped = new Texture2D(4, 2, TextureFormat.RGBA32, true);
        var text = new TextAsset(new byte[123]);
        // The plain texture takes 4 x 2 pixels x 4 bytes = 32. With mipmaps the estimate is a
        // third more, 42.67 cut to 42, and not the exact sum of the levels, 32 + 8 + 4 = 44. A
        // text asset counts its 123 bytes, and null counts 0.
        Assert.Equal((0, 32, 42, 123), (AssetManager.GetResSize(null), AssetManager.GetResSize(plain), AssetManager.GetResSize(mipped), AssetManager.GetResSize(text)));
    }

    [Fact]
    public void A_version_list_applied_again_changes_nothing_and_a_newer_one_reloads_what_is_wanted()
    {
        PackAndStart();
        var keep = new KeepLoader();
        // Passing a loader is what makes tex_a wanted; ui_x is loaded without one, and that is the
        // only difference between the two.
        var wanted = AssetManager.LoadAsset("tex_a", keep);
        var idle = AssetManager.LoadAsset("ui_x");
        Assert.Equal((Asset.LoadStatus.Done, Asset.LoadStatus.Done), (wanted._status, idle._status));
        var before = wanted.meta;

        // The packaged list: the same versions the catalogue has.
        AssetManager.SyncFromJson(File.ReadAllText(_packaged.versionListFile));
        AssetManager.SyncFromJson(File.ReadAllText(_packaged.versionListFile));
        // Compared by reference: a list with equal versions must leave the very same record object
        // in place, not an equal new one.
        Assert.Same(before, wanted.meta);
        Assert.Equal((Asset.LoadStatus.Done, Asset.LoadStatus.Done), (wanted._status, idle._status));

        // A newer list: the wanted asset is queued again, the other is only released.
        AssetManager.SyncFromJson(VersionList);
        Assert.Equal(2, wanted.meta.ver);
        // A released asset shows the status Failed, so here that value does not mean that a load
        // went wrong.
        Assert.Equal(Asset.LoadStatus.Failed, idle._status);
        Assert.Equal(1, AssetManager.loadingCount);
        AssetManager.SyncFromJson(VersionList);
        // The same list applied while the reload is still queued must not queue it a second time,
        // so the count stays at 1.
        Assert.Equal(1, AssetManager.loadingCount);
        // Keeps the loader reachable up to here, so that a garbage collection midway cannot affect
        // whether tex_a counts as wanted.
        GC.KeepAlive(keep);
    }

    [Fact]
    public void Tag_loads_queue_the_matching_records_and_typed_loads_take_the_asked_type()
    {
        PackAndStart();
        // None as a tag to match accepts the three base records, but as "any of these tags" it
        // accepts none, so only three loads are queued.
        Assert.Equal(3, AssetManager.LoadAssetByTag(AssetMetaTag.None)!.Length);
        Assert.Empty(AssetManager.LoadAssetByAnyTag(AssetMetaTag.None)!);
        Assert.Equal(3, AssetManager.loadingCount);
        Assert.Equal(3, AssetManager.FindAssetByTag(AssetMetaTag.None).Length);

        Assert.IsAssignableFrom<Texture2D>(AssetManager.Load("tex_a", "Orix.Engine.Texture2D,Orix.Engine"));
        // tex_a exists, but a type name that cannot be resolved still gives null instead of the
        // texture under its own type.
        Assert.Null(AssetManager.Load("tex_a", "Orix.Engine.NoSuchType"));
        Assert.Null(AssetManager.Load("dat_nothing", "Orix.Engine.NoSuchType"));
        Assert.Null(AssetManager.GetAsset("dat_nothing"));     // nothing was made or loaded
        // With false as second argument a missing texture gives null; without it the shared
        // default texture comes back, so callers that need to notice a miss must pass false.
        Assert.Null(AssetManager.LoadTexture("tex_nothing", false));
        Assert.Same(AssetManager.defaultTexture, AssetManager.LoadTexture("tex_nothing"));
    }

    public static TheoryData<string, bool, bool> Releases => new()
    {
        // who wants it, force, object kept
        { "nobody", false, false },
        { "a loader", false, true },
        { "a loader", true, false },
        { "fixed", true, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Release_keeps_an_asset_that_is_wanted_or_fixed_and_always_keeps_the_bundle(string who, bool force, bool kept)
    {
        PackAndStart();
        var keep = new KeepLoader();
        var asset = AssetManager.LoadAsset("tex_a", who == "a loader" ? keep : null);
        // The mark is added after loading, which suffices because the release looks at the record
        // as it is at that moment. Fixed withstands even force, whereas a loader does not.
        if (who == "fixed") asset.meta.AddTag(AssetMetaTag.Fixed);
        asset.Dispose(force);
        Assert.Equal(kept, asset.res != null);
        Assert.Equal(kept ? Asset.LoadStatus.Done : Asset.LoadStatus.Failed, asset._status);
        // The bundle stays: asked again, the object comes back without reading the file.
        Assert.NotNull(AssetManager.LoadAsset("tex_a").texture);
        GC.KeepAlive(keep);
    }

    [Theory]
    [InlineData("m_Sprites.Array.data[2].m_Rect", "m_Sprites.2.m_Rect")]
    [InlineData("a.Array.data[0].Array.data[11]", "a.0.11")]
    [InlineData("plain", "plain")]
    public void Field_paths_convert_both_ways(string property, string field)
    {
        // ".Array.data[2]" shrinks to ".2" and back again. The second case has two arrays in a row
        // and a two-digit index: a.Array.data[0].Array.data[11] becomes a.0.11.
        Assert.Equal(field, AssetLink.PropertyToFieldPath(property));
        Assert.Equal(property, AssetLink.FieldToPropertyPath(field));
    }

    [Theory]
    [InlineData("tex", typeof(Texture))]
    [InlineData("texs", typeof(Texture[]))]
    [InlineData("texs.1", typeof(Texture))]
    [InlineData("label", typeof(string))]
    [InlineData("nothing", null)]
    [InlineData("tex.1", null)]
    public void The_type_a_field_path_reaches_is_reflected(string path, Type? type) =>
        Assert.Equal(type, AssetLink.ReflectType(typeof(StripTarget), path));
}

/*
 * Follows an asset reference from a template file to a live copy. TemplateStripping takes each
 * "$asset" field out of the template and records it in an AssetStripper on the root; when a copy
 * is made, that stripper loads the named assets and writes them back, at once if packaged or when
 * the download ends. An AssetHolder on the copy keeps the template's own asset loaded for as long
 * as the copy lives. The tests pack and start first, and those that need a download then apply the
 * server's address and sync the version list.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>A component with the kinds of slots a stored field path may name.</summary>
public sealed class StripTarget : Behaviour
{
    public Texture? tex;
    /// <summary>
    /// Two slots, so "texs.1" is the last valid path and "texs.5" runs past the end.
    /// </summary>
    public Texture?[] texs = new Texture?[2];
    /// <summary>
    /// Shared by all instances, so a write through a stored path would leak into other objects and
    /// tests; it must stay null.
    /// </summary>
    public static Texture? s_tex;
    public string label = "";
    /// <summary>
    /// Given a texture before the restore, to show that an occupied slot is not overwritten.
    /// </summary>
    public Texture? filled;
    /// <summary>
    /// A slot of another asset type than the texture which the tests try to put in it.
    /// </summary>
    public Material? mat;
}

/// <summary>Templates whose asset references sit in other bundles, and the copies that hold their assets.</summary>
public sealed class HolderAndStripperTests : AssetTestBase
{
    ContentServer? _server;

    /// <summary>
    /// One reference is a plain field on the root, the other an array element on a child, so both
    /// the object path and the index have to survive stripping.
    /// </summary>
    const string ShotTemplate = """
        { "root": { "name": "Shot", "components": [ { "type": "RawImage", "fields": { "m_Texture": { "$asset": "tex_a" } } } ],
          "children": [ { "name": "Deep", "components": [ { "type": "StripTarget", "fields": { "texs": [ null, { "$asset": "tex_a" } ] } } ] } ] } }
        """;

    protected override void AddAssets(string assetsFolder)
    {
        File.WriteAllText(Path.Combine(assetsFolder, "ui_shot.template.json"), ShotTemplate);
        // Two components of one type on one object, each naming an asset.
        File.WriteAllText(Path.Combine(assetsFolder, "ui_twin.template.json"),
            """{ "root": { "name": "Twin", "components": [ { "type": "StripTarget", "fields": { "label": "first" } }, { "type": "StripTarget", "fields": { "label": "second", "tex": { "$asset": "tex_a" } } } ] } }""");
        // A template that came with a nested template's holder inside it.
        File.WriteAllText(Path.Combine(assetsFolder, "ui_nest.template.json"),
            """{ "root": { "name": "Outer", "children": [ { "name": "Inner", "components": [ { "type": "AssetHolder" } ] } ] } }""");
    }

    [Fact]
    public void Nested_holders_name_the_outer_asset_and_template()
    {
        PackAndStart();
        var nest = AssetManager.LoadAsset("ui_nest");
        var copy = ObjectTemplate.Instantiate(nest.prefab!)!;
        var inner = copy.transform.GetChild(0).sceneObject.GetComponent<AssetHolder>()!;
        // The template file gives only Inner a holder, so the root's was added on the way to this
        // copy.
        var outer = copy.GetComponent<AssetHolder>()!;
        Assert.Equal(("ui_nest", "ui_nest"), (outer.assetName, inner.assetName));
        // The inner holder points at the whole outer template, not at a part of it or at the copy.
        Assert.Same(nest.prefab, inner.res);
        Assert.Same(nest, inner.heldAsset);
        Assert.Equal(2, nest.useCount);   // each holder of the copy registered once
    }

    public override void Dispose()
    {
        if (_server != null) _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    [Fact]
    public void The_content_tool_moves_asset_references_into_a_stripper_on_the_root()
    {
        // Both references are counted, whatever their depth.
        var bytes = TemplateStripping.Strip(System.Text.Encoding.UTF8.GetBytes(ShotTemplate), "t", out int stripped);
        Assert.Equal(2, stripped);
        var json = System.Text.Json.Nodes.JsonNode.Parse(bytes)!;
        var comps = json["root"]!["components"]!.AsArray();
        // The field is moved, not duplicated: had it stayed, the template would still name an
        // asset in another bundle.
        Assert.Null(comps[0]!["fields"]!["m_Texture"]);
        var refs = comps[1]!["fields"]!["mRef"]!.AsArray();
        Assert.Equal("AssetStripper", comps[1]!["type"]!.GetValue<string>());
        Assert.Equal(("", "RawImage", "m_Texture", "Texture/tex_a"),
            (refs[0]!["target"]!["$ref"]!.GetValue<string>(), refs[0]!["target"]!["$component"]!.GetValue<string>(),
             refs[0]!["fieldPath"]!.GetValue<string>(), refs[0]!["resPath"]!.GetValue<string>()));
        // "#0" leads to the root's first child, and "texs.1" to slot 1 of its array.
        Assert.Equal(("#0", "texs.1"), (refs[1]!["target"]!["$ref"]!.GetValue<string>(), refs[1]!["fieldPath"]!.GetValue<string>()));
        // A template without references is left byte for byte.
        var plain = System.Text.Encoding.UTF8.GetBytes("""{ "root": { "name": "P" } }""");
        // The very same array comes back, not an equal copy.
        Assert.Same(plain, TemplateStripping.Strip(plain, "p", out int none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void A_downloaded_screen_whose_texture_sits_in_another_bundle_shows_once_that_bundle_arrives()
    {
        PackAndStart();
        _server = ContentServer.StartAsync(_served.serverFolder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        var shot = AssetManager.LoadAssetAsync("ui_shot", AssetManager.defaultCallback);
        // The screen counts as done although its texture may not have arrived; that one is waited
        // for separately below.
        RunUntil(() => shot.isDone);
        Assert.Equal(Asset.LoadStatus.Done, shot._status);

        var copy = ObjectTemplate.Instantiate(shot.prefab!);
        Assert.True(copy != null);
        var image = copy!.GetComponent<RawImage>()!;
        var deep = copy.transform.GetChild(0).sceneObject.GetComponent<StripTarget>()!;
        var tex = AssetManager.GetAsset("tex_a")!;
        // The copy's stripper has asked for tex_a by now, so there is a load to wait for.
        RunUntil(() => tex.isDone && AssetManager.loadingCount == 0);

        Assert.Equal(Asset.LoadStatus.Done, tex._status);
        var shown = Assert.IsAssignableFrom<Texture2D>(image.texture);
        Assert.Equal(2, shown.GetPixel32(0, 0).b);      // the served version
        // Both slots, on the root and on the child, get one shared texture.
        Assert.Same(shown, deep.texs[1]);
        Assert.Contains(_server.requests, r => r.path.Contains("tex_a.orix3d"));
        // The copy's stripper keeps the texture wanted, and its holder keeps the screen's asset.
        Assert.True(tex.hasLoader);
        Assert.True(shot.hasLoader);
        Assert.False(Logged("not found"));
    }

    // No packed template had two components of one type naming assets: a lost "$index" went unseen.
    [Fact]
    public void The_second_component_of_a_type_gets_its_own_reference_back()
    {
        PackAndStart();
        var twin = AssetManager.LoadAsset("ui_twin");
        var copy = ObjectTemplate.Instantiate(twin.prefab!)!;
        RunUntil(() => AssetManager.loadingCount == 0);
        var targets = copy.GetComponents<StripTarget>();
        Assert.Equal(new[] { "first", "second" }, targets.Select(t => t.label));
        // A reference that lost its component index would land here, on the first StripTarget, so
        // this slot must stay empty.
        Assert.Null(targets[0].tex);
        Assert.Same(AssetManager.LoadAsset("tex_a").texture, targets[1].tex);
    }

    [Fact]
    public void Copies_hold_their_template_asset_until_the_last_one_is_destroyed()
    {
        PackAndStart();
        var shot = AssetManager.LoadAsset("ui_shot");
        var a = ObjectTemplate.Instantiate(shot.prefab!)!;
        var b = ObjectTemplate.Instantiate(shot.prefab!)!;
        // Packaged texture: restored while the copy is made.
        Assert.True(a.GetComponent<RawImage>()!.texture != null);
        Assert.Equal("ui_shot", a.GetComponent<AssetHolder>()!.assetName);

        // Two copies are alive, so a plain unload leaves the template in place.
        AssetManager.UnLoadAsset("ui_shot");
        Assert.NotNull(shot.res);
        EngineObject.Destroy(a);
        // Destroy takes effect during a step, and only then does the copy's holder let go.
        Engine.Step(0f);
        AssetManager.UnLoadAsset("ui_shot");
        Assert.NotNull(shot.res);
        EngineObject.Destroy(b);
        Engine.Step(0f);
        // With both copies gone the same call now frees the template; the test asks again rather
        // than expecting it to go by itself.
        AssetManager.UnLoadAsset("ui_shot");
        Assert.Null(shot.res);
        // A forced release does not wait for copies.
        var again = AssetManager.LoadAsset("ui_shot");
        var c = ObjectTemplate.Instantiate(again.prefab!)!;
        AssetManager.UnLoadAsset("ui_shot", true);
        Assert.Null(again.res);
        // Keeps c reachable up to here, so the release cannot be put down to the copy having been
        // collected.
        GC.KeepAlive(c);
    }

    [Fact]
    public void A_copy_of_a_fixed_asset_gets_no_holder_and_its_stripper_leaves_once_all_is_restored()
    {
        PackAndStart();
        // Both tags are set before anything is loaded. The screen's tag spares the copy a holder;
        // the texture's leaves the stripper nothing to keep, so it can go.
        AssetManager.GetAssetMeta("tex_a")!.AddTag(AssetMetaTag.Fixed);
        AssetManager.GetAssetMeta("ui_shot")!.AddTag(AssetMetaTag.Fixed);
        var shot = AssetManager.LoadAsset("ui_shot");
        var copy = ObjectTemplate.Instantiate(shot.prefab!)!;
        Engine.Step(0f);
        Assert.True(copy.GetComponent<RawImage>()!.texture != null);
        Assert.Null(copy.GetComponent<AssetHolder>());
        Assert.Null(copy.GetComponent<AssetStripper>());
    }

    /// <summary>
    /// The default resPath has the form the content tool writes: asset type, slash, name.
    /// </summary>
    static AssetStripper.RefRes Ref(EngineObject target, string path, string res = "Texture/tex_a") =>
        new() { target = target, fieldPath = path, resPath = res };

    /// <summary>
    /// Only the first two paths end in a write. The field's type decides what is asked of the
    /// asset, so "mat" wants a Material from tex_a and gets none. The bracketed numbers fit the
    /// path segment that failed: 1 for the index in "texs.5", 0 for "nope".
    /// </summary>
    [Theory]
    [InlineData("tex", null)]
    [InlineData("texs.1", null)]
    [InlineData("texs.5", "error[1]")]
    [InlineData("s_tex", "can not get FieldInfo")]     // static fields are never written
    [InlineData("label", "is no engine-object slot")]
    [InlineData("filled", "val was exist")]
    [InlineData("mat", "can not load assset tex_a.Material")]
    [InlineData("nope.x", "can not get FieldInfo[0]")]
    public void Stored_field_paths_reach_only_instance_fields_of_engine_object_types(string path, string? warning)
    {
        PackAndStart();
        var holder = new SceneObject("Holder");
        var target = holder.AddComponent<StripTarget>();
        var before = AssetManager.CreatTexture(1, 1, TextureFormat.RGBA32);
        target.filled = before;
        var r = Ref(target, path);
        var asset = AssetManager.LoadAsset("tex_a");
        // Restore is called directly, without a stripper, so the outcome depends on the path
        // alone.
        r.Restore(asset);
        var tex = asset.texture;
        if (warning == null)
        {
            Assert.Same(tex, path == "tex" ? target.tex : target.texs[1]);
        }
        else
        {
            Assert.True(Logged(warning), "expected a warning containing " + warning);
            // The other slots are checked too, so a write that went to the wrong place shows up.
            Assert.Null(target.tex);
            Assert.Null(StripTarget.s_tex);
            Assert.Equal("", target.label);
            Assert.Same(before, target.filled);
        }
    }

    [Fact]
    public void Two_references_to_one_asset_are_filled_by_one_completion()
    {
        PackAndStart();
        _server = ContentServer.StartAsync(_served.serverFolder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        var obj = new SceneObject("Two");
        // The object is inactive while it is set up, so the stripper does not start before it has
        // its references.
        obj.SetActive(false);
        var target = obj.AddComponent<StripTarget>();
        var stripper = obj.AddComponent<AssetStripper>();
        stripper.SetRefs(new[] { Ref(target, "tex"), Ref(target, "texs.0") });
        obj.SetActive(true);
        Assert.Null(target.tex);                     // waits for the download
        // Two references but a count of 1: waiting is counted by asset, not by slot.
        Assert.Equal(1, stripper.waitingCount);
        RunUntil(() => AssetManager.GetAsset("tex_a")!.isDone);
        // No step runs between the end of the load and these checks, so both slots were filled by
        // that one completion.
        Assert.NotNull(target.tex);
        Assert.Same(target.tex, target.texs[0]);
    }
}

/*
 * Checks PackagedResources, which serves assets by path from a mounted folder or from a mounted
 * container file. The folder tests write loose files and then mount them through MountFolder; the
 * container test packs the same kind of content with BundleWriter and mounts that file. After
 * mounting, loads go through static methods, so mounts and engine state outlast a test unless they
 * are cleared, which the constructor and Dispose both do. The later tests follow an asset's life
 * through unload, release, sweep and awake.
 */
using System.Text;
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

[Collection(EngineDataCollection.Name)]
public sealed class PackagedResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so TempDir is asked again for each one.
    /// </summary>
    readonly string _dir = BundleFixtures.TempDir();

    public PackagedResourcesTests()
    {
        Engine.Reset();
        EngineLog.writeToStderr = false;
        PackagedResources.UnmountAll();
    }

    public void Dispose()
    {
        PackagedResources.UnmountAll();
        Engine.Reset();
    }

    void Put(string rel, string content)
    {
        string p = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, content);
    }

    /// <summary>
    /// Writes all files first and mounts last. They cover a text with a byte order mark, a file
    /// with no extension, a data object that refers to that text, and a template.
    /// </summary>
    void MountFolder()
    {
        Put("Data/dat_local.txt", "\uFEFFhello");
        Put("Lua/0cc175b9c0f1b6a831c399e269772661", "return 1");
        Put("Data/dat_asset_tree.json", $$"""{ "type": "{{typeof(TestDataObject).FullName}}", "fields": { "level": 5, "note": { "$asset": "Data/dat_local" } } }""");
        Put("Prefab/AssetManager.json", """{ "root": { "name": "AssetManager", "components": [ { "type": "Spinner", "fields": { "turns": 1 } } ] } }""");
        Assert.True(PackagedResources.Mount(_dir));
    }

    [Fact]
    public void Folder_resources_load_by_path_without_extension()
    {
        MountFolder();
        var text = PackagedResources.Load<TextAsset>("Data/dat_local")!;
        Assert.Equal("hello", text.text);
        Assert.Equal(0xEF, text.bytes[0]);                                  // the mark stays in the bytes
        Assert.Equal("return 1", PackagedResources.Load<TextAsset>("Lua/0cc175b9c0f1b6a831c399e269772661")!.text);

        var tree = PackagedResources.Load<TestDataObject>("Data/dat_asset_tree")!;
        Assert.Equal(5, tree.level);
        Assert.Same(text, tree.note);
        Assert.True(tree.instanceId > 0 && text.instanceId > 0);
        // Asking for the base type must find the object already loaded, not build another.
        Assert.Same(tree, PackagedResources.Load("Data/dat_asset_tree", typeof(EngineObject)));

        var prefab = PackagedResources.Load<ObjectTemplate>("Prefab/AssetManager")!;
        var live = ObjectTemplate.Instantiate(prefab)!;
        Assert.Equal(1, live.GetComponent<Spinner>()!.turns);
        Assert.Equal(Encoding.UTF8.GetBytes("return 1"), PackagedResources.LoadBytes("Lua/0cc175b9c0f1b6a831c399e269772661"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Data/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("Data\\dat_local")]
    [InlineData("")]
    [InlineData("Data/missing")]
    public void Paths_that_are_not_resource_keys_or_absent_give_none(string path)
    {
        MountFolder();
        // Puts a real file where "../outside" would lead, so null proves that the path was refused
        // and not merely that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir)!, "outside.txt"), "secret");
        Assert.Null(PackagedResources.Load(path));
        Assert.Null(PackagedResources.LoadBytes(path));
    }

    [Fact]
    public void Container_resources_unload_reload_and_the_sweep_always_completes()
    {
        string file = Path.Combine(_dir, "resources.orix3d");
        new BundleWriter()
            .AddEntry("Data/dat_local", AssetKind.Text, "", Encoding.UTF8.GetBytes("packed"))
            .AddEntry("Data/dat_tree", AssetKind.Data, typeof(TestDataObject).FullName!, Encoding.UTF8.GetBytes("""{ "fields": { "level": 2 } }"""))
            .WriteToFile(file);
        Assert.True(PackagedResources.Mount(file));

        var text = PackagedResources.Load<TextAsset>("Data/dat_local")!;
        Assert.Equal("packed", text.text);
        PackagedResources.Unload(text);
        // Unload destroys the object at once: the variable keeps its reference, but == reports
        // null. The next load must then build a new object.
        Assert.True(text == null);
        var again = PackagedResources.Load<TextAsset>("Data/dat_local")!;
        Assert.NotSame(text, again);

        var tree = PackagedResources.Load<TestDataObject>("Data/dat_tree")!;
        PackagedResources.Release(tree);
        // The order is the point: the tree is released, then asked for again before the sweep is
        // requested, so the sweep must find it in use.
        var async = PackagedResources.LoadAsync<TestDataObject>("Data/dat_tree");
        var sweep = PackagedResources.UnloadUnusedAssets();
        Assert.False(sweep.isDone);
        // Neither operation is polled by hand; one engine step must finish both.
        Engine.Step(0.016f);
        Assert.True(async.isDone && sweep.isDone);
        Assert.Same(tree, async.asset);            // loaded again before the sweep: kept
        Assert.True(tree != null);

        // This time nothing asks for the tree after its release, so the sweep destroys it. The
        // text loaded as "again" was not released and must survive both sweeps.
        PackagedResources.Release(tree);
        var second = PackagedResources.UnloadUnusedAssets();
        Engine.Step(0.016f);
        Assert.True(second.isDone);
        Assert.True(tree == null);
        Assert.True(again != null);                // never released
    }

    [Fact]
    public void Damaged_container_is_not_mounted()
    {
        string file = Path.Combine(_dir, "bad.orix3d");
        // Keeps just the first 25 bytes of a valid sample, so the file starts correctly but is cut
        // short.
        File.WriteAllBytes(file, BundleFixtures.Sample().ToArray()[..25]);
        Assert.False(PackagedResources.Mount(file));
    }

    [Fact]
    public void A_data_object_awakes_once_its_fields_are_read_and_again_as_a_copy()
    {
        MountFolder();
        var tree = PackagedResources.Load<TestDataObject>("Data/dat_asset_tree")!;
        // levelAtAwake holds the level seen at awake; 5 shows that the fields were filled in
        // before that call.
        Assert.Equal(5, tree.levelAtAwake);
        tree.level = 9;
        var copy = EngineObject.Instantiate(tree)!;
        // The copy awakes with the changed level 9, not the 5 stored in the file.
        Assert.Equal(9, copy.levelAtAwake);
        // Plain construction doesn't awake the object, so the value stays at -1.
        Assert.Equal(-1, new TestDataObject().levelAtAwake);
    }
}

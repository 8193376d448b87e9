/*
 * Checks bundle files end to end: a test builds entries with BundleWriter, writes them to a
 * temporary file, loads that file through Bundle and inspects the objects that come out. Failures
 * the loader expects show up as null and not as exceptions, so absent files, foreign content, bad
 * JSON and disallowed types are all asserted with null. A loaded bundle is entered in a list
 * behind the static Bundle methods, and a path in that list can't be loaded a second time. The
 * tests therefore unload what they load, mostly in a finally block so that a failed assert doesn't
 * leave a bundle behind.
 */
using System.Text;
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

public class BundleTests
{
    /// <summary>
    /// The file name is fixed, so two bundles written by one test stay apart only through the
    /// folder that TempDir returns.
    /// </summary>
    static string Write(BundleWriter w)
    {
        string path = Path.Combine(BundleFixtures.TempDir(), "b.orix3d");
        w.WriteToFile(path);
        return path;
    }

    /// <summary>
    /// Covers one field of each shape: number, string, enum by name, list, nested objects, struct,
    /// a reference to the sibling entry "note", and "_secret", which the test reads back through
    /// the property secret.
    /// </summary>
    const string DataJson = """
        { "fields": { "level": 3, "title": "Ogre", "mood": "Angry", "weights": [0.5, 2],
                      "stats": [ { "value": 9, "label": "hp" } ], "position": { "x": 1, "y": 2, "z": 3 },
                      "note": { "$asset": "note" }, "_secret": 42 } }
        """;

    /// <summary>
    /// Two entries share the name "ogre" and differ only in kind. Their order matters: an untyped
    /// load must give the text because it was added first. The trailer numbers come back as
    /// assetVersion and checksum.
    /// </summary>
    static BundleWriter Mixed() => new BundleWriter()
        .AddEntry("ogre", AssetKind.Text, "", Encoding.UTF8.GetBytes("ogre text"))
        .AddEntry("ogre", AssetKind.Data, typeof(TestDataObject).FullName!, Encoding.UTF8.GetBytes(DataJson))
        .AddEntry("note", AssetKind.Text, "", Encoding.UTF8.GetBytes("a note"))
        .SetTrailer(3, 99);

    [Fact]
    public void Objects_of_one_name_are_picked_by_type_and_references_reach_siblings()
    {
        string path = Write(Mixed());
        byte[] before = File.ReadAllBytes(path);
        var b = Bundle.LoadFromFile(path)!;
        try
        {
            Assert.Equal("", b.name);
            Assert.Equal((3, 99), (b.assetVersion, b.checksum));
            Assert.True(b.Contains("ogre"));
            // Names are case-sensitive.
            Assert.False(b.Contains("Ogre"));
            // Three entries give two names: the shared one is listed once, in the order of first
            // appearance.
            Assert.Equal(new[] { "ogre", "note" }, b.GetAllAssetNames());

            var text = b.LoadAsset<TextAsset>("ogre")!;
            Assert.Equal("ogre text", text.text);
            var data = b.LoadAsset<TestDataObject>("ogre")!;
            Assert.Equal((3, "Ogre", Mood.Angry, 42), (data.level, data.title, data.mood, data.secret));
            Assert.Equal(new List<float> { 0.5f, 2f }, data.weights);
            Assert.Equal(9, data.stats.Single().value);
            Assert.Equal(new Vector3(1, 2, 3), data.position);
            // The "$asset" reference must lead to the very object that a direct load returns, not
            // to a second decoded copy.
            Assert.Same(b.LoadAsset("note", typeof(TextAsset)), data.note);
            Assert.Same(text, b.LoadAsset("ogre", typeof(EngineObject)));   // any type: the first entry
            Assert.Same(data, b.LoadAsset<TestDataObject>("ogre"));         // decoded once, then kept

            Assert.All(b.LoadAllAssets(), o => Assert.True(o.instanceId > 0));
            Assert.Equal(3, b.LoadAllAssets().Length);
            Assert.Single(b.LoadAllAssets(typeof(DataObject)));
            // The name exists, but only as text, so a typed load gives null and doesn't fall back
            // to another type.
            Assert.Null(b.LoadAsset<TestDataObject>("note"));
            // Loading must leave the file byte for byte as it was written.
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally { b.Unload(true); }
    }

    [Fact]
    public void Second_load_of_a_loaded_file_gives_none_and_the_list_has_the_first()
    {
        string path = Write(Mixed());
        var first = Bundle.LoadFromFile(path)!;
        first.name = "mixed";
        try
        {
            // The path is still held by the first bundle, so the second load is refused; it
            // doesn't hand back the first one.
            Assert.Null(Bundle.LoadFromFile(path));
            Assert.Contains(first, Bundle.GetAllLoadedBundles());
            Assert.Equal("mixed", Bundle.GetAllLoadedBundles().Single(x => x.path == path).name);
        }
        finally { first.Unload(false); }
        Assert.DoesNotContain(first, Bundle.GetAllLoadedBundles());
        var again = Bundle.LoadFromFile(path);   // loadable again once unloaded
        Assert.True(again != null);
        again!.Unload(true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_destroys_its_objects_only_when_asked(bool all)
    {
        var b = Bundle.LoadFromFile(Write(Mixed()))!;
        var text = b.LoadAsset<TextAsset>("note")!;
        b.Unload(all);
        // The variable still holds a reference here, so this passes only because == on engine
        // objects treats a destroyed object as null. Assert.Null would test the bare reference and
        // fail.
        Assert.True(b == null);
        // With true the loaded text is destroyed along with the bundle; with false it outlives it.
        Assert.Equal(all, text == null);
    }

    [Fact]
    public void Missing_or_foreign_files_give_none()
    {
        string dir = BundleFixtures.TempDir();
        Assert.Null(Bundle.LoadFromFile(Path.Combine(dir, "absent.orix3d")));
        string foreign = Path.Combine(dir, "foreign.orix3d");
        File.WriteAllText(foreign, "this is a text file, not a bundle at all");
        Assert.Null(Bundle.LoadFromFile(foreign));
    }

    [Fact]
    public void Async_loads_finish_only_when_polled()
    {
        string path = Write(Mixed());
        var op = Bundle.LoadFromFileAsync(path);
        Assert.False(op.isDone);
        Assert.Null(op.bundle);
        // Reading keepWaiting is what does the work: it runs the pending load and then answers
        // false. Reading isDone or bundle before it changes nothing, as the asserts above show.
        Assert.False(op.keepWaiting);   // a routine's poll drives it
        Assert.True(op.isDone);
        var b = op.bundle!;
        try
        {
            var a = b.LoadAssetAsync<TestDataObject>("ogre");
            Assert.False(a.isDone);
            // Asset requests can be driven by calling Poll directly, without a routine.
            a.Poll();
            Assert.True(a.isDone);
            Assert.Equal(3, ((TestDataObject)a.asset!).level);

            // A failed load still ends as done, with a null bundle, so a waiting caller isn't held
            // up for ever.
            var missing = Bundle.LoadFromFileAsync(path + ".none");
            missing.Poll();
            Assert.True(missing.isDone);
            Assert.Null(missing.bundle);
        }
        finally { b.Unload(true); }
    }

    [Theory]
    [InlineData("""{ "fields": { "level": "three" } }""", "level")]
    [InlineData("""{ "fields": { "note": { "$asset": "nothing" } } }""", "nothing")]
    [InlineData("""{ "fields": { "stats": [ { "value": 1, "bogus": 2 } ] } }""", "bogus")]
    [InlineData("""{ "fields": [1, 2] }""", "fields")]
    [InlineData("""{ "fields": """, "JSON")]
    public void Bad_data_objects_give_none(string json, string _)
    {
        // The bundle itself is well formed, so it loads; only decoding the entry "d" fails, and
        // that yields null.
        var b = Bundle.LoadFromFile(Write(new BundleWriter().AddEntry("d", AssetKind.Data, typeof(TestDataObject).FullName!, Encoding.UTF8.GetBytes(json))))!;
        try { Assert.Null(b.LoadAsset<TestDataObject>("d")); }
        finally { b.Unload(true); }
    }

    [Fact]
    public void Data_object_types_are_limited_to_data_classes()
    {
        // "a" names a real .NET class and "b" an engine asset that isn't a data class, so both are
        // refused. "c" leaves the entry's type empty and names it in the JSON instead.
        var w = new BundleWriter()
            .AddEntry("a", AssetKind.Data, "System.IO.FileInfo", Encoding.UTF8.GetBytes("{}"))
            .AddEntry("b", AssetKind.Data, typeof(TextAsset).FullName!, Encoding.UTF8.GetBytes("{}"))
            .AddEntry("c", AssetKind.Data, "", Encoding.UTF8.GetBytes($$"""{ "type": "{{nameof(TestDataObject)}}" }"""));
        var b = Bundle.LoadFromFile(Write(w))!;
        try
        {
            Assert.Null(b.LoadAsset("a"));
            Assert.Null(b.LoadAsset("b"));
            Assert.IsType<TestDataObject>(b.LoadAsset("c"));   // short names work when unique
        }
        finally { b.Unload(true); }
    }
}

public class BundleMediaTests
{
    [Fact]
    public void Texture_entries_decode_png_and_refuse_garbage()
    {
        // A 1x1 RGBA image.
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        string path = Path.Combine(BundleFixtures.TempDir(), "tex.orix3d");
        new BundleWriter()
            .AddEntry("icon", AssetKind.Texture, "", png)
            .AddEntry("junk", AssetKind.Texture, "", new byte[] { 1, 2, 3 })
            .WriteToFile(path);
        var b = Bundle.LoadFromFile(path)!;
        try
        {
            var tex = b.LoadAsset<Texture2D>("icon")!;
            // The image carries no name of its own here, so the texture takes the name of its
            // entry.
            Assert.Equal((1, 1, "icon"), (tex.width, tex.height, tex.name));
            Assert.True(tex.instanceId > 0);
            Assert.Null(b.LoadAsset("junk"));
        }
        finally { b.Unload(true); }
    }
}

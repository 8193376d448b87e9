/*
 * Checks which file answers when a script is asked for by name, and when a downloaded script may
 * be written to disk. The constructor builds a packaged catalogue and a search folder and then
 * creates the loader; the tests place files with Put and fetch them with Read, which goes through
 * the shared reader. Places are tried in the order downloaded, packaged, search path, and within
 * each the selected sub's folder comes before the base one. The storing tests call
 * LuaScriptStore.Save with a key, the bytes and the digest from a parsed list. The search path,
 * the selected sub and the reader are static state, so Dispose has to undo what the set-up and
 * tests changed.
 */
using System.Text;
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The script store: keys, the order of the places, undecodable files, and verified storing of downloads.</summary>
public sealed class LuaFileLoaderTests : LuaTestBase
{
    const string Sub = "fr";
    readonly string _search;

    public LuaFileLoaderTests()
    {
        LuaTestMain.init = static () => { };
        // A catalogue that knows the sub set, so it can be selected.
        Directory.CreateDirectory(Path.Combine(_packaged, "Data"));
        // The empty string stands beside "fr" in "subs"; the file must exist before a test calls
        // SetSub.
        File.WriteAllText(Path.Combine(_packaged, "Data", "dat_asset_tree.data.json"),
            "{\"type\":\"AssetTree\",\"fields\":{\"version\":1,\"assets\":[],\"paths\":[],\"subs\":[\"\",\"" + Sub + "\"]}}");
        new SceneObject("Main").AddComponent<LuaTestMain>();
        _search = Path.Combine(_root, "search");
        Directory.CreateDirectory(Path.Combine(_search, "_s", Sub));
        LuaFileReader.AddSearchPath(_search);
        LuaFileLoader.Create();
    }

    public override void Dispose()
    {
        // Both settings are static and would otherwise carry over into the next test's lookups.
        LuaFileReader.RemoveSearchPath(_search);
        AssetManager.SetSub(null);
        base.Dispose();
    }

    /// <summary>
    /// Maps a short place label to a file path. Downloaded and packaged places name the file by its
    /// key, while the search places keep the readable name: "search-sub" with "ui/mod" gives
    /// _s/fr/ui/mod.lua under the search folder. The "dl-" paths are joined by plain concatenation,
    /// so they rely on datPath ending in a separator.
    /// </summary>
    string PathOf(string place, string name) => place switch
    {
        "dl-sub" => AssetManager.datPath + "_s/" + Sub + "/" + LuaFileLoader.KeyOf(name),
        "dl-base" => AssetManager.datPath + LuaFileLoader.KeyOf(name),
        "pk-sub" => Path.Combine(_packaged, "_s", Sub, "Lua", LuaFileLoader.KeyOf(name)),
        "pk-base" => Path.Combine(_packaged, "Lua", LuaFileLoader.KeyOf(name)),
        "search-sub" => Path.Combine(_search, "_s", Sub, name + ".lua"),
        "search-base" => Path.Combine(_search, name + ".lua"),
        _ => throw new ArgumentException(place),
    };

    /// <summary>
    /// Creates the folder first, because a name such as "ui/mod" adds a subfolder on the search
    /// path.
    /// </summary>
    void Put(string place, string name, byte[] bytes)
    {
        string path = PathOf(place, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Null means that the reader found no usable script, which stays distinct from a script with
    /// empty text.
    /// </summary>
    static string? Read(string name)
    {
        var bytes = LuaFileReader.Instance.ReadFile(name);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// The first six rows select the sub and drop the previous winner each time, so the next place
    /// in line has to answer. The last three select no sub, and the sub folders are passed over
    /// even when they hold the script: with "dl-sub pk-sub search-sub" present the result is null.
    /// </summary>
    public static TheoryData<string, bool, string?> Orders => new()
    {
        { "dl-sub dl-base pk-sub pk-base search-sub search-base", true, "dl-sub" },
        { "dl-base pk-sub pk-base search-sub search-base", true, "dl-base" },
        { "pk-sub pk-base search-sub search-base", true, "pk-sub" },
        { "pk-base search-sub search-base", true, "pk-base" },
        { "search-sub search-base", true, "search-sub" },
        { "search-base", true, "search-base" },
        { "dl-sub dl-base pk-sub pk-base search-sub search-base", false, "dl-base" },
        { "dl-sub pk-sub pk-base search-sub", false, "pk-base" },
        { "dl-sub pk-sub search-sub", false, null },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheFirstPlaceWithTheScriptWins(string present, bool withSub, string? expected)
    {
        if (withSub) AssetManager.SetSub(Sub);
        // The script text names its own place, so the text read back tells which file won.
        foreach (var place in present.Split(' ')) Put(place, "ui/mod", Stored("return '" + place + "'"));
        Assert.Equal(expected == null ? null : "return '" + expected + "'", Read("ui/mod"));
    }

    [Fact]
    public void UndecodableFilesCountAsMissingExceptOnTheSearchPath()
    {
        // A downloaded file that does not decode must not hide the good packaged copy of the same
        // name.
        Put("dl-base", "m", Encoding.UTF8.GetBytes("not scrambled"));
        Put("pk-base", "m", Stored("packaged"));
        Assert.Equal("packaged", Read("m"));

        // An empty download is passed over in the same way, and reading it also deletes it from
        // the download folder, as the last assertion of this group shows.
        Put("dl-base", "z", Array.Empty<byte>());
        Put("pk-base", "z", Stored("packaged z"));
        Assert.Equal("packaged z", Read("z"));
        Assert.False(File.Exists(PathOf("dl-base", "z")));

        // Readable Lua source is not in stored form, so even as the sole copy, on the search path,
        // it yields null.
        Put("search-base", "plain", Encoding.UTF8.GetBytes("return 1"));
        Assert.Null(Read("plain"));
    }

    /// <summary>
    /// Backslashes count as slashes, and the ending is dropped before the key is made; "a.b" shows
    /// that this goes for endings other than ".lua".
    /// </summary>
    public static TheoryData<string, string> SameKeys => new()
    {
        { "ui/main.lua", "ui/main" },
        { "ui\\main", "ui/main" },
        { "ui\\main.lua", "ui/main" },
        { "a.b", "a" },
    };

    [Theory]
    [MemberData(nameof(SameKeys))]
    public void NamesMapToOneKey(string a, string b) => Assert.Equal(LuaFileLoader.KeyOf(b), LuaFileLoader.KeyOf(a));

    [Fact]
    public void OneReaderServesAllStates()
    {
        // Create keeps a loader that is already registered, whereas constructing one directly
        // makes the new object the shared reader.
        var first = LuaFileReader.Instance;
        Assert.IsType<LuaFileLoader>(first);
        LuaFileLoader.Create();
        Assert.Same(first, LuaFileReader.Instance);
        var second = new LuaFileLoader();
        Assert.Same(second, LuaFileReader.Instance);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "digest", "the data does not match its digest" },
        { "key", "the name is not a store key" },
        { "garbage", "the data does not decode" },
        { "sub", "is not a plain name" },
        { "none", "no digest in the script list" },
    };

    /// <summary>
    /// Breaks one condition of Save per row, so the logged reason shows which check refused the
    /// data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void DownloadsThatDoNotMatchTheListAreNeverStored(string fault, string why)
    {
        string key = LuaFileLoader.KeyOf("mod");
        byte[] good = Stored("return 'downloaded'");
        byte[] garbage = Encoding.UTF8.GetBytes("print('foreign')");
        // Outside the "digest" and "none" rows the digest matches the bytes, so a different check
        // has to refuse them. The "key" row swaps the first three characters for "../", which
        // keeps the length and changes just the form of the name. The "sub" row passes ".." as the
        // folder name.
        bool saved = fault switch
        {
            "digest" => LuaScriptStore.Save(key, good, LuaScriptStore.Digest(garbage)),
            "key" => LuaScriptStore.Save("../" + key[3..], good, LuaScriptStore.Digest(good)),
            "garbage" => LuaScriptStore.Save(key, garbage, LuaScriptStore.Digest(garbage)),
            "sub" => LuaScriptStore.Save(key, good, LuaScriptStore.Digest(good), ".."),
            _ => LuaScriptStore.Save(key, good, null),
        };
        Assert.False(saved);
        Assert.Contains(Lines(LogType.Error), l => l.Contains(why, StringComparison.Ordinal));
        // A refusal must leave nothing behind, so subfolders are searched as well as the download
        // folder itself.
        Assert.Empty(Directory.GetFiles(AssetManager.datPath, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AVerifiedDownloadIsStoredAndWinsOverThePackagedCopy()
    {
        Put("pk-base", "mod", Stored("return 'packaged'"));
        byte[] good = Stored("return 'downloaded'");
        // The second entry has neither a proper key nor a proper digest; ParseList leaves it out,
        // hence the single entry expected next.
        var list = LuaScriptStore.ParseList($"[{{\"name\":\"{LuaFileLoader.KeyOf("mod")}\",\"sha256\":\"{LuaScriptStore.Digest(good)}\"}},{{\"name\":\"x\",\"sha256\":\"y\"}}]");
        Assert.Single(list);
        Assert.True(LuaScriptStore.Save(LuaFileLoader.KeyOf("mod"), good, list[LuaFileLoader.KeyOf("mod")]));
        Assert.Equal("return 'downloaded'", Read("mod"));
    }

    [Fact]
    public void TheContentToolListsEveryPackedScriptWithItsDigest()
    {
        string game = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(game, "lua", "ui"));
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), "{ \"name\": \"g\" }");
        File.WriteAllText(Path.Combine(game, "lua", "entry.lua"), "x = 1");
        File.WriteAllText(Path.Combine(game, "lua", "ui", "main.lua"), "y = 2");
        // Packs a small game folder with one script at the top and one in a subfolder, so the list
        // has to cover nested scripts too.
        var result = Orix.Tools.ContentPacker.Pack(game, Path.Combine(_root, "out"));
        var list = LuaScriptStore.ParseList(File.ReadAllText(Path.Combine(result.serverFolder, LuaScriptStore.ListFile)));
        Assert.Equal(2, list.Count);
        foreach (var name in new[] { "entry", "ui/main" })
        {
            string key = LuaFileLoader.KeyOf(name);
            // The digest is taken over the packed file as it lies in "dat", not over the Lua
            // source, because the packed bytes are what a client downloads and checks.
            Assert.Equal(LuaScriptStore.Digest(File.ReadAllBytes(Path.Combine(result.serverFolder, "dat", key))), list[key]);
        }
    }
}

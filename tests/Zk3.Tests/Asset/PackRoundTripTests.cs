/*
 * Packs whole games with ContentPacker and reads the results back as the running game would. Apart
 * from the demo test, the pack tests write a small game with WriteGame, change a file or setting,
 * pack it under the test root and inspect the served folder, the app folder or the version list.
 * Tests that go on to the runtime need a fixed order: packed settings into GameConfig.current,
 * Application.Configure, PackagedResources.Mount, then StartManager. The remaining tests check
 * GameConfig alone: what Load refuses, where it says the error lies, and that ToJson can be read
 * back.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Tools;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Assets;

public sealed class PackRoundTripTests : AssetTestBase
{
    [Fact]
    public void Demo_packs_into_a_readable_catalogue_decodable_scripts_and_bundles_that_pass_their_trailer_check()
    {
        var log = new StringWriter();
        var result = ContentPacker.Pack(DemoGame.Folder(), Path.Combine(_root, "demo"), log);
        Assert.Contains("pack [1/", log.ToString());
        Assert.Contains("pack: demo v1:", log.ToString());

        var config = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        // The settings come from the output folder, not from the demo's own file, so the runtime
        // below works with what the pack wrote.
        GameConfig.current = config;
        Application.Configure("demo", Path.Combine(_root, "user"), result.appFolder);
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        StartManager();

        var list = new Durnel.Json.JsonTable(File.ReadAllText(result.versionListFile));
        // One record per file of the demo's assets folder and its sub sets, as the demo grows; the
        // demo ships none of its bundles (only its splash video), so its catalogue knows none until
        // the version list is handed over.
        int bundles = 0, dataFiles = 0;
        for (int i = 0; i < list.ArrayCount; i++)
        {
            var entry = (Durnel.Json.JsonTable)list[i]!;
            // The list mixes two kinds of record: a bundle has a name, while a data file has none
            // and is identified by its file entry.
            if (entry.GetString("name") != null) bundles++;
            else
            {
                // A data file's line: its checksum is that of the file as served.
                dataFiles++;
                byte[] served = File.ReadAllBytes(Path.Combine(result.serverFolder, "dat", entry.GetString("file")!));
                // The format gives eight lowercase hex digits with leading zeros, as the list
                // stores them: 0x1a becomes 0000001a.
                Assert.Equal(((uint)CRC32.Calc(served, 0, served.Length)).ToString("x8"), entry.GetString("crc"));
            }
        }
        Assert.Equal(Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets"), "*", SearchOption.AllDirectories).Length, bundles);
        // Every script and every language's words.
        Assert.Equal(Directory.GetFiles(Path.Combine(result.serverFolder, "dat"), "*", SearchOption.AllDirectories).Length, dataFiles);
        Assert.Empty(Directory.GetFiles(Path.Combine(result.appFolder, "stream"), "*" + AssetManager.BundleExt, SearchOption.AllDirectories));
        Assert.Null(AssetManager.GetAssetMeta("tex_demo"));
        // Handing over the version list is what makes the served bundles known; the lookup just
        // before it still gave null.
        AssetManager.SyncFromJson(File.ReadAllText(result.versionListFile));
        foreach (var name in new[] { "tex_demo", "ui_hello", "ui_main", "world_demo", "spr_world", "mat_world", "mesh_world", "ctl_world" })
        {
            var meta = AssetManager.GetAssetMeta(name);
            Assert.NotNull(meta);
            Assert.Equal(config.version, meta!.ver);
            Assert.True(meta.HasTag(AssetMetaTag.IsExt));
            // A bundle lies in the served folder under its plain asset name, unlike scripts, which
            // lie under a hash.
            string bundle = Path.Combine(result.serverFolder, "res", "adr", name + AssetManager.BundleExt);
            Assert.Equal(new FileInfo(bundle).Length, meta.bundleSize);
            // Checksum and version are also obtained from the bundle file by its path, and both
            // must agree with the catalogue.
            Assert.Equal(meta.crc, AssetManager.GetAssetCRCAndVer(bundle, out int ver));
            Assert.Equal(meta.ver, ver);
            byte[] bytes = File.ReadAllBytes(bundle);
            // The checksum leaves out the last 8 bytes, the trailer: for a bundle of 1000 bytes it
            // covers the first 992. Changing the trailer's length means changing this figure too.
            Assert.Equal(meta.crc, (int)CRC32.Calc(bytes, 0, bytes.Length - 8));
            Assert.Contains(((uint)meta.crc).ToString("x8"), File.ReadAllText(result.versionListFile));
        }

        // Scripts are stored under the MD5 of their name, so entry has to be hashed before it can
        // be looked up.
        byte[]? script = AssetManager.LoadInData("Lua/" + Durnel.Util.MD5.GetMd5String("entry"), true);
        Assert.Contains("ULog(", System.Text.Encoding.UTF8.GetString(script!));
        // A served script opens only with the stride it was packed with; one more gives null
        // instead of garbled text.
        Assert.Null(Encryption.Decompress(File.ReadAllBytes(Path.Combine(result.serverFolder, "dat", Durnel.Util.MD5.GetMd5String("entry"))), config.codecStride + 1));

        Assert.Contains("hello=", System.Text.Encoding.UTF8.GetString(AssetManager.LoadInData("Data/dat_local", false)!));
    }

    // Windows and tests start the host at once: one packs, the others wait and find it up to date.
    [Fact]
    public void Packs_started_at_once_into_one_folder_all_succeed()
    {
        string game = WriteGame(1);
        string outDir = Path.Combine(_root, "out");
        // Four workers let the four calls overlap. Without onlyWhenChanged those that waited would
        // pack again instead of reporting the output as up to date.
        var results = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(_ => ContentPacker.Pack(game, outDir, onlyWhenChanged: true)).ToList();
        // Exactly one call did the packing, whichever came first.
        Assert.Equal(3, results.Count(r => r.upToDate));
        Assert.True(File.Exists(results[0].resourcesFile));
        // Each file shipped with the app must equal its served twin byte for byte, which would
        // expose a copy left half written by overlapping packs.
        Assert.All(Directory.GetFiles(Path.Combine(outDir, "app", "stream")), f =>
            Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(outDir, "server", "res", "adr", Path.GetFileName(f)))));
    }

    [Fact]
    public void Only_marked_bundles_ship_with_the_app_and_stand_in_its_catalogue()
    {
        string game = WriteGame(1);
        // Replaces the settings WriteGame wrote, so that tex_a is the only bundle marked to ship.
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), """{ "name": "assettest", "packaged": ["tex_a"] }""");
        var result = ContentPacker.Pack(game, Path.Combine(_root, "out"));
        Assert.Equal(new[] { "tex_a" + AssetManager.BundleExt }, Directory.GetFiles(Path.Combine(result.appFolder, "stream")).Select(Path.GetFileName));
        // A bundle that does not ship is still published on the server side.
        Assert.True(File.Exists(Path.Combine(result.serverFolder, "res", "adr", "ui_x" + AssetManager.BundleExt)));

        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure("assettest", Path.Combine(_root, "user"), result.appFolder);
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        StartManager();
        Assert.NotNull(AssetManager.GetAssetMeta("tex_a"));
        // The version list is not handed over in this test, so the catalogue holds just what
        // shipped and ui_x is unknown.
        Assert.Null(AssetManager.GetAssetMeta("ui_x"));
        Assert.Equal(4, AssetManager.LoadTexture("tex_a", false)!.width);
        // Loading an unknown name gives null and does not throw.
        Assert.Null(AssetManager.LoadPrefab("ui_x"));
    }

    [Fact]
    public void A_packaged_name_that_is_no_asset_stops_the_pack_naming_the_file_and_key()
    {
        string game = WriteGame(1);
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), """{ "name": "assettest", "packaged": ["tex_nope"] }""");
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, Path.Combine(_root, "out")));
        // The message must lead to the settings file, since the mistake lies there and not in the
        // assets folder.
        Assert.Contains(Path.Combine(game, GameConfig.FileName), e.Message);
        Assert.Contains("\"packaged\" names \"tex_nope\"", e.Message);
    }

    [Fact]
    public void Packing_again_without_changes_is_skipped_and_a_changed_input_packs_again()
    {
        string game = WriteGame(1);
        string outDir = Path.Combine(_root, "out");
        // With no earlier output there is nothing to be up to date with, so the first call packs
        // in spite of onlyWhenChanged.
        Assert.False(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
        Assert.True(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
        // A Lua comment does not alter what the script does, yet the file has changed and that
        // alone must cause a new pack.
        File.AppendAllText(Path.Combine(game, "lua", "entry.lua"), "\n-- changed");
        Assert.False(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
    }

    [Fact]
    public void Served_files_are_published_as_they_are_and_count_as_inputs()
    {
        string game = WriteGame(1);
        string outDir = Path.Combine(_root, "out");
        Directory.CreateDirectory(Path.Combine(game, "served", "avatar"));
        File.WriteAllBytes(Path.Combine(game, "served", "avatar", "p.png"), new byte[] { 1, 2, 3 });
        var result = ContentPacker.Pack(game, outDir, onlyWhenChanged: true);
        // The path below served is kept below the server folder, and the three bytes arrive
        // unaltered although they are no real PNG: these files are not decoded as assets are.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(result.serverFolder, "avatar", "p.png")));
        File.WriteAllBytes(Path.Combine(game, "served", "avatar", "p.png"), new byte[] { 4 });
        Assert.False(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
        // The path from the first result still holds, because both packs write to the same output
        // folder; the new content must have replaced the old.
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(Path.Combine(result.serverFolder, "avatar", "p.png")));
    }

    [Fact]
    public void Served_languages_stay_on_the_content_server_and_streamed_files_ship_with_the_app()
    {
        string game = WriteGame(1);
        // English is the game's language and French is marked as served, so the French words
        // belong on the server and not in the app.
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), """{ "name": "assettest", "data": { "language": "en", "servedLanguages": ["fr"] } }""");
        Directory.CreateDirectory(Path.Combine(game, "stream"));
        File.WriteAllBytes(Path.Combine(game, "stream", "intro.mp4"), new byte[] { 7, 8 });
        var result = ContentPacker.Pack(game, Path.Combine(_root, "out"));
        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(Path.Combine(result.appFolder, "stream", "intro.mp4")));
        // Words of a served language lie in a folder of their own below dat/_s and can be read as
        // plain text.
        Assert.Equal("hello=Bonjour\n", File.ReadAllText(Path.Combine(result.serverFolder, "dat", "_s", "fr", "dat_local.dat")));

        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure("assettest", Path.Combine(_root, "user"), result.appFolder);
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        StartManager();
        // The French sub set has no packaged words: its lookup falls through to the base copy.
        AssetManager.SetSub("fr");
        // Bonjour would mean that the French words had been packaged; Hello shows the fallback.
        Assert.Equal("hello=Hello\n", System.Text.Encoding.UTF8.GetString(AssetManager.LoadInData("Data/dat_local", false)!));
    }

    [Fact]
    public void Each_bundle_is_marked_one_wave_above_the_assets_it_names()
    {
        string game = WriteGame(1);
        string assets = Path.Combine(game, "assets");
        // The sprite names tex_a, which names nothing, so their marks are 1 and 0. The template
        // ui_y names the sprite and gets 2; its note also mentions tex_a, which must not pull it
        // down to 1, as the highest mark among the named assets counts.
        File.WriteAllText(Path.Combine(assets, "spr_a.sprite.json"), """{ "texture": "tex_a", "rect": [0, 0, 4, 2] }""");
        File.WriteAllText(Path.Combine(assets, "ui_y.template.json"),
            """{ "root": { "name": "Y", "components": [ { "type": "UITexture", "fields": { "mTexture": { "$asset": "spr_a" }, "note": "tex_a" } } ] } }""");
        // Two templates naming each other cannot be ordered; the pack still ends.
        File.WriteAllText(Path.Combine(assets, "ui_p.template.json"), """{ "root": { "name": "P", "children": [ { "name": "ui_q" } ] } }""");
        // Here the reference is simply the name of a child, with no $asset entry.
        File.WriteAllText(Path.Combine(assets, "ui_q.template.json"), """{ "root": { "name": "Q", "children": [ { "name": "ui_p" } ] } }""");
        var result = ContentPacker.Pack(game, Path.Combine(_root, "out"));
        // Data files have no name and are passed over. The filter on sub keeps to one set of
        // assets, because ToDictionary throws if a name turns up twice.
        var marks = System.Text.Json.JsonDocument.Parse(File.ReadAllText(result.versionListFile)).RootElement.EnumerateArray()
            .Where(e => e.TryGetProperty("name", out _) && e.GetProperty("sub").GetString() == "")
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("mark").GetInt32());
        (string name, int mark)[] expected = { ("tex_a", 0), ("dat_blob", 0), ("ui_x", 0), ("spr_a", 1), ("ui_y", 2) };
        foreach (var (name, mark) in expected) Assert.True(marks[name] == mark, $"{name}: mark {marks[name]}, expected {mark}");
        // The cycle has to be cut somewhere, and either template may end up on top, so only the
        // distance of one is checked.
        Assert.Equal(1, Math.Abs(marks["ui_p"] - marks["ui_q"]));
    }

    [Theory]
    [InlineData("assets/a b.png", "plain names")]
    [InlineData("assets/x.unknown", "unknown asset kind")]
    [InlineData("assets/deep/tex_q.png", "assets lie directly")]
    public void Refused_inputs_name_the_file(string file, string message)
    {
        string game = WriteGame(1);
        string path = Path.Combine(game, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A single byte is no valid image either, but the expected messages are about the name,
        // the kind or the place of the file, so those must be what the refusal reports.
        File.WriteAllBytes(path, new byte[] { 1 });
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, Path.Combine(_root, "out")));
        Assert.Contains(message, e.Message);
        Assert.Contains(Path.GetFileName(file), e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: a value out of range such as stride 0 or port 0, a wrong type such
    /// as "two" or 9.5, an unknown key such as bogus or depth, or a root that is a list instead of
    /// an object. A port of 9.5 is refused, not rounded.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"g\", \"codecStride\": 0 }", "codecStride")]
    [InlineData("{ \"name\": \"g\", \"contentServer\": \"ftp://x/\" }", "contentServer")]
    [InlineData("{ \"name\": \"g\", \"bogus\": 1 }", "bogus")]
    [InlineData("{ \"name\": \"../g\" }", "name")]
    [InlineData("{ \"name\": \"g\", \"gameServer\": { \"host\": \"h\", \"port\": 0 } }", "gameServer.port")]
    [InlineData("{ \"name\": \"g\", \"gameServer\": { \"host\": \"\", \"port\": 9 } }", "gameServer.host")]
    [InlineData("{ \"name\": \"g\", \"packaged\": [\"\"] }", "packaged")]
    [InlineData("{ \"name\": \"g\", \"data\": { \"servedLanguages\": [\"en\"] } }", "data.servedLanguages")]
    [InlineData("{ \"name\": \"g\", \"version\": \"two\" }", "version")]
    [InlineData("{ \"name\": \"g\", \"design\": { \"width\": 10, \"depth\": 3 } }", "depth")]
    [InlineData("{ \"name\": \"g\", \"gameServer\": { \"host\": \"h\", \"port\": 9.5 } }", "port")]
    [InlineData("[]", "expected an object")]
    public void Game_settings_are_checked_with_the_key_named(string json, string key)
    {
        string file = Path.Combine(_root, "game.json");
        // No game is written in this test, so the root folder may not exist yet.
        Directory.CreateDirectory(_root);
        File.WriteAllText(file, json);
        var e = Assert.Throws<InvalidDataException>(() => GameConfig.Load(file));
        Assert.Contains(key, e.Message);
        Assert.Contains(file, e.Message);
    }

    // Lines and columns count from 1, as an editor shows them; the key and what it takes are named.
    [Theory]
    [InlineData("{\n  \"name\": \"g\",\n  \"design\": {\n    \"width\": \"wide\"\n  }\n}", ":4:20:", "\"design.width\": expected a whole number")]
    [InlineData("{\n  \"name\": \"g\",\n  \"packaged\": \"tex_a\"\n}", ":3:22:", "\"packaged\": expected a list of texts")]
    [InlineData("{\n  \"name\": \"g\",\n  \"design\": { \"width\": 10, \"depth\": 3 }\n}", ":3:36:", "unknown key \"design.depth\" (known: width, height)")]
    [InlineData("{\n  \"name\": \"g\",\n  \"colour\": 3\n}", ":3:12:", "unknown key \"colour\" (known: name, version, appVersion, design, codecStride, contentServer, gameServer, packaged, log, data, lua)")]
    [InlineData("{\n  \"name\": \"g\"\n  \"version\": 2\n}", ":3:3:", "not valid JSON")]
    [InlineData("{\n  \"name\": \"été\", \"version\": \"two\"\n}", ":2:34:", "\"version\": expected a whole number")]
    [InlineData("{ \"name\": \"g\",\n  \"gameServer\": { \"host\": \"h\", \"port\": 0 } }", ":2:32:", "\"gameServer.port\" must be 1..65535")]
    [InlineData("{\n  // served\n  \"data\": { \"servedLanguages\": [\"en\"], },\n  \"name\": \"g\"\n}", ":3:13:", "\"data.servedLanguages\" must list")]
    public void Game_settings_errors_give_the_line_and_column_from_one_the_key_and_what_it_takes(string json, string position, string message)
    {
        string file = Path.Combine(_root, "game.json");
        Directory.CreateDirectory(_root);
        File.WriteAllText(file, json);
        // Columns count characters, not bytes. In the row with "été" the value "two" ends in
        // column 33 and 34 is reported; counted in UTF-8 bytes it would be 36, as each é takes
        // two.
        var e = Assert.Throws<InvalidDataException>(() => GameConfig.Load(file));
        // The column depends on the kind of error. A wrong type is placed just past the value:
        // "wide" fills columns 14 to 19, so 20 is given. An unknown key is placed just past its
        // colon. A value of the right type that breaks a rule, such as port 0, is placed at the
        // opening quote of its key, here column 32. Bad syntax is placed at the unexpected token.
        Assert.StartsWith(file + position, e.Message);
        Assert.Contains(message, e.Message);
        // System.Text.Json adds these words to its own messages with positions that count from 0,
        // which would contradict the position given at the front.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain("BytePositionInLine", e.Message);
    }

    [Fact]
    public void Game_settings_are_read_with_comments_and_trailing_commas_and_written_back_alike()
    {
        string file = Path.Combine(_root, "game.json");
        Directory.CreateDirectory(_root);
        File.WriteAllText(file, """
            { // the test game
              "name": "g", "version": 3, "design": { "width": 640, "height": 360, },
              "gameServer": { "host": "play.example", "port": 9933 },
              "packaged": ["tex_a"], "data": { "servedLanguages": ["fr"] },
            }
            """);
        var c = GameConfig.Load(file);
        // The stride and the app version are not in the file, so their defaults are expected.
        // Assert.Single returns the one element and so also checks that each list holds no more.
        Assert.Equal(("g", 3, 640, 360, "play.example", 9933, "tex_a", "fr", GameConfig.DefaultStride, "0.0.0"),
            (c.name, c.version, c.design.width, c.design.height, c.gameServer!.host, c.gameServer.port, Assert.Single(c.packaged), Assert.Single(c.data.servedLanguages), c.codecStride, c.appVersion));

        File.WriteAllText(file, c.ToJson());
        // The settings are compared as text: what ToJson wrote must load and produce the same text
        // again.
        Assert.Equal(c.ToJson(), GameConfig.Load(file).ToJson());
        // The output is indented by two spaces with plain line feeds, so it stays readable for
        // whoever edits it.
        Assert.Contains("\n  \"version\": 3", c.ToJson());
    }
}

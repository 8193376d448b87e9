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
        var result = ContentPacker.Pack(DemoGame.Folder(), Path.Combine(root, "demo"), log);
        Assert.Contains("pack [1/", log.ToString());
        Assert.Contains("pack: demo v1:", log.ToString());

        var config = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        GameConfig.current = config;
        Application.Configure("demo", Path.Combine(root, "user"), result.appFolder);
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        StartManager();

        var list = new Durnel.Json.JsonTable(File.ReadAllText(result.versionListFile));
        // One record per file of the demo's assets folder, as the demo grows.
        Assert.Equal(Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets")).Length, list.ArrayCount);
        foreach (var name in new[] { "tex_demo", "ui_hello", "ui_main", "world_demo", "spr_world", "mat_world", "mesh_world", "ctl_world" })
        {
            var meta = AssetManager.GetAssetMeta(name);
            Assert.NotNull(meta);
            Assert.Equal(config.version, meta!.ver);
            string bundle = Path.Combine(result.appFolder, "stream", name + AssetManager.BundleExt);
            Assert.Equal(new FileInfo(bundle).Length, meta.bundleSize);
            Assert.Equal(meta.crc, AssetManager.GetAssetCRCAndVer(bundle, out int ver));
            Assert.Equal(meta.ver, ver);
            byte[] bytes = File.ReadAllBytes(bundle);
            Assert.Equal(meta.crc, (int)CRC32.Calc(bytes, 0, bytes.Length - 8));
            // The server's copy is the same file, and the version list names it the same way.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(result.serverFolder, "res", "adr", name + AssetManager.BundleExt)));
            Assert.Contains(((uint)meta.crc).ToString("x8"), File.ReadAllText(result.versionListFile));
        }

        byte[]? script = AssetManager.LoadInData("Lua/" + Durnel.Util.MD5.GetMd5String("entry"), true);
        Assert.Contains("ULog(", System.Text.Encoding.UTF8.GetString(script!));
        Assert.Null(Encryption.Decompress(File.ReadAllBytes(Path.Combine(result.serverFolder, "dat", Durnel.Util.MD5.GetMd5String("entry"))), config.codecStride + 1));

        Assert.NotNull(AssetManager.LoadPrefab("ui_hello"));
        var tex = AssetManager.LoadTexture("tex_demo", false);
        Assert.NotNull(tex);
        Assert.Equal(32, tex!.width);
        Assert.Contains("hello=", System.Text.Encoding.UTF8.GetString(AssetManager.LoadInData("Data/dat_local", false)!));
    }

    // Windows and tests start the host at once: one packs, the others wait and find it up to date.
    [Fact]
    public void Packs_started_at_once_into_one_folder_all_succeed()
    {
        string game = WriteGame(1);
        string outDir = Path.Combine(root, "out");
        var results = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(_ => ContentPacker.Pack(game, outDir, onlyWhenChanged: true)).ToList();
        Assert.Equal(3, results.Count(r => r.upToDate));
        Assert.True(File.Exists(results[0].resourcesFile));
        Assert.All(Directory.GetFiles(Path.Combine(outDir, "server", "res", "adr")), f =>
            Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(outDir, "app", "stream", Path.GetFileName(f)))));
    }

    [Fact]
    public void Packing_again_without_changes_is_skipped_and_a_changed_input_packs_again()
    {
        string game = WriteGame(1);
        string outDir = Path.Combine(root, "out");
        Assert.False(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
        Assert.True(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
        File.AppendAllText(Path.Combine(game, "lua", "entry.lua"), "\n-- changed");
        Assert.False(ContentPacker.Pack(game, outDir, onlyWhenChanged: true).upToDate);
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
        File.WriteAllBytes(path, new byte[] { 1 });
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, Path.Combine(root, "out")));
        Assert.Contains(message, e.Message);
        Assert.Contains(Path.GetFileName(file), e.Message);
    }

    [Theory]
    [InlineData("{ \"name\": \"g\", \"codecStride\": 0 }", "codecStride")]
    [InlineData("{ \"name\": \"g\", \"contentServer\": \"ftp://x/\" }", "contentServer")]
    [InlineData("{ \"name\": \"g\", \"bogus\": 1 }", "bogus")]
    [InlineData("{ \"name\": \"../g\" }", "name")]
    public void Game_settings_are_checked_with_the_key_named(string json, string key)
    {
        string file = Path.Combine(root, "game.json");
        Directory.CreateDirectory(root);
        File.WriteAllText(file, json);
        var e = Assert.Throws<InvalidDataException>(() => GameConfig.Load(file));
        Assert.Contains(key, e.Message);
        Assert.Contains(file, e.Message);
    }
}

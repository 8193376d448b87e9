using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// The demo's road with every bundle downloaded at once instead of wave by wave, while one bundle
/// that others name is held back on the content server: the road still gets through, each object
/// decoded once what it names is in.
/// </summary>
public sealed class DemoAllAtOnceTests : PackedDemoTestBase
{
    const string OneWave = "local w = 0";

    string AllAtOnce()
    {
        string game = DemoGame.CopyTo(Path.Combine(_root, "demo-at-once"));
        string update = Path.Combine(game, "lua", "demo", "update.lua");
        string text = File.ReadAllText(update);
        const string ByMark = "local w = waveOf[name] or 0";
        Assert.Contains(ByMark, text);
        File.WriteAllText(update, text.Replace(ByMark, OneWave));
        return game;
    }

    [Theory]
    [InlineData("tex_demo")]   // named by a sprite, which an atlas names
    [InlineData("spr_fx")]     // named by an atlas
    public void Every_bundle_at_once_with_a_named_one_held_back_still_reaches_the_lobby(string held)
    {
        string path = "res/adr/" + held + AssetManager.BundleExt;
        _faults.Hold(path);
        StartPackedDemo(game: AllAtOnce());
        int bundles = Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets")).Length;
        int Fetched() => _run!.contentServer!.requests.Where(r => r.path.StartsWith("/res/adr/", StringComparison.Ordinal) && r.status == 200)
            .Select(r => r.path).Distinct().Count();
        // Every other bundle is in and has been tried while the held one is still out.
        RunUntil(() => Fetched() == bundles - 1 && _faults.holding > 0, "every bundle but the held one");
        for (int i = 0; i < 100; i++) { Frame(); Thread.Sleep(1); }
        Assert.False(RunSettings.isReady);
        Assert.Equal(-1, Array.FindIndex(Lines(LogType.Log), l => l.StartsWith("demo: downloaded ", StringComparison.Ordinal)));

        _faults.Let(path);
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
        Assert.Contains($"demo: downloaded {bundles} bundles", Lines(LogType.Log));
        Assert.Empty(Exceptions());
        // A try before the named asset was in is no damage: no error line says it was.
        Assert.Equal("", string.Join("\n", Lines(LogType.Error).Where(l => l.Contains("cannot load", StringComparison.Ordinal) || l.Contains("Download failed", StringComparison.Ordinal)
            || l.Contains("cannot decode", StringComparison.Ordinal))));
        Assert.Contains(Lines(LogType.Log), l => l.Contains("waits for '" + held + "', not loaded yet", StringComparison.Ordinal));

        // The atlas holds the sprite, the sprite the downloaded texture.
        var atlas = Assert.IsType<UIAtlas>(AssetManager.GetAsset("atlas_fx")!.GetAsset(typeof(UIAtlas)));
        var sprites = new Sprite?[1];
        atlas.GetSprites(sprites);
        Assert.Equal("tex_demo", sprites[0]!.texture!.name);
    }
}

using Orix.Engine;
using Orix.Tools;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>
/// A fresh headless engine whose clock moves only when a test moves it, temporary folders, a small
/// game packed twice (version 1 as the packaged copy, version 2 for the content server), and the
/// asset manager started on the packaged copy.
/// </summary>
[Collection(AppCollection.Name)]
public abstract class AssetTestBase : IDisposable
{
    protected readonly HeadlessPlatform _platform = new() { advanceClockWithSteps = false };
    protected readonly string _root = Path.Combine(Path.GetTempPath(), "orix-asset-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(string message, LogType type)> _lines = new();
    protected PackResult _packaged = null!;
    protected PackResult _served = null!;

    /// <summary>The blob is larger than the whole-download limit the ranged tests set.</summary>
    protected const int BlobBytes = 40_000;

    protected AssetTestBase()
    {
        Reset();
        Engine.Reset(_platform);
        EngineLog.writeToStderr = false;
        EngineLog.messageLoggedThreaded += OnLine;
    }

    void OnLine(string message, string stack, LogType type)
    {
        lock (_lines) _lines.Add((message, type));
    }

    protected bool Logged(string text)
    {
        lock (_lines) return _lines.Any(l => l.message.Contains(text, StringComparison.Ordinal));
    }

    static void Reset()
    {
        AssetManager.ResetForTests();
        PackagedResources.UnmountAll();
        foreach (var b in Bundle.GetAllLoadedBundles()) b.Unload(true);
        CoreModule.ResetForTests();
        GameConfig.current = new GameConfig { name = "assettest" };
    }

    /// <summary>Writes a game folder with a texture, a template, a blob, a script and words (and a French sub set).</summary>
    protected string WriteGame(int version, string name = "game")
    {
        string game = Path.Combine(_root, name);
        Directory.CreateDirectory(Path.Combine(game, "assets", "_s", "fr"));
        Directory.CreateDirectory(Path.Combine(game, "lua", "ui"));
        Directory.CreateDirectory(Path.Combine(game, "words"));
        var tex = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        tex.SetPixels32(Enumerable.Range(0, 8).Select(i => new Color32((byte)(i * 30), 0, (byte)version, 255)).ToArray());
        File.WriteAllBytes(Path.Combine(game, "assets", "tex_a.png"), tex.EncodeToPNG());
        tex.DestroyNow();
        File.WriteAllText(Path.Combine(game, "assets", "ui_x.template.json"), """{ "root": { "name": "X", "children": [ { "name": "Y" } ] } }""");
        var rnd = new Random(version);
        var blob = new byte[BlobBytes];
        rnd.NextBytes(blob);
        File.WriteAllBytes(Path.Combine(game, "assets", "dat_blob.bytes"), blob);
        File.WriteAllText(Path.Combine(game, "assets", "_s", "fr", "dat_word.txt"), "bonjour v" + version);
        File.WriteAllText(Path.Combine(game, "lua", "entry.lua"), "print('entry')");
        File.WriteAllText(Path.Combine(game, "lua", "ui", "main.lua"), "return {}");
        File.WriteAllText(Path.Combine(game, "words", "en.txt"), "hello=Hello\n");
        File.WriteAllText(Path.Combine(game, "words", "fr.txt"), "hello=Bonjour\n");
        AddAssets(Path.Combine(game, "assets"));
        // Every asset ships with the app too, so the packaged road can be tested beside the downloaded one.
        var names = Directory.GetFiles(Path.Combine(game, "assets"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetFileName(f).Split('.')[0]).Distinct().Select(n => "\"" + n + "\"");
        File.WriteAllText(Path.Combine(game, GameConfig.FileName),
            $$"""{ "name": "assettest", "version": {{version}}, "codecStride": 5, "data": { "language": "en" }, "packaged": [{{string.Join(", ", names)}}] }""");
        return game;
    }

    /// <summary>More asset files for the game folders a test class packs.</summary>
    protected virtual void AddAssets(string assetsFolder) { }

    /// <summary>Packs version 1 as the application's copy and version 2 as the server's, then starts the manager.</summary>
    protected void PackAndStart()
    {
        _packaged = ContentPacker.Pack(WriteGame(1, "game1"), Path.Combine(_root, "out1"));
        _served = ContentPacker.Pack(WriteGame(2, "game2"), Path.Combine(_root, "out2"));
        GameConfig.current = GameConfig.Load(Path.Combine(_packaged.outFolder, GameConfig.FileName));
        Application.Configure("assettest", Path.Combine(_root, "user"), _packaged.appFolder);
        Assert.True(PackagedResources.Mount(_packaged.resourcesFile));
        StartManager();
    }

    protected static void StartManager() => new SceneObject("AssetManager").AddComponent<AssetManager>();

    /// <summary>A new process on the same folders: every asset, routine and bundle forgotten.</summary>
    protected void Restart()
    {
        foreach (var b in Bundle.GetAllLoadedBundles()) b.Unload(true);
        AssetManager.ResetForTests();
        Engine.Reset(_platform);
        StartManager();
    }

    /// <summary>A loader that wants the one asset it was registered with, for as long as it lives.</summary>
    protected sealed class KeepLoader : IAssetLoader
    {
        Asset? _held;
        public void OnAssetAdd(Asset asset) => _held = asset;
        public void OnAssetComplete(Asset asset) { }
        public bool Contains(Asset asset) => ReferenceEquals(_held, asset);
    }

    protected string VersionList => File.ReadAllText(_served.versionListFile);

    /// <summary>The loopback content server of <see cref="ServeServedCopy"/>; stopped when the test ends.</summary>
    protected ContentServer? _contentServer;

    /// <summary>Packs and starts, serves the server's copy (keeping its requests) and hands its addresses and version list over.</summary>
    protected ContentServer ServeServedCopy()
    {
        PackAndStart();
        _contentServer = ContentServer.StartAsync(_served.serverFolder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
        AssetManager.ApplyUrl(_contentServer.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        return _contentServer;
    }

    /// <summary>Frames (the clock standing still) until the asset is finished; bounded, never timed.</summary>
    protected static void RunUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Engine.Step(0f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the awaited state was not reached within the frame bound");
    }

    protected static void WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 5000 && !condition(); i++) Thread.Sleep(2);
        Assert.True(condition(), "the awaited state was not reached");
    }

    public virtual void Dispose()
    {
        _contentServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        EngineLog.messageLoggedThreaded -= OnLine;
        Reset();
        Engine.Reset();
        EngineLog.writeToStderr = true;
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/*
 * Drives the release of loaded assets through a replaced memory source, so that each test decides
 * what the device reports. Start installs the source, packs, and loads twenty textures whose
 * demand rises with their index, so a release by share must take the low indexes first; Released
 * reads back which ones went. The tests move time with Engine.Step. Settle waits for a running
 * release to end, because a request made during one is only queued.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The memory watch and releases by level, on scripted device figures and a clock moved by the test.</summary>
public sealed class MemoryReleaseTests : AssetTestBase
{
    const int Textures = 20;
    /// <summary>
    /// Total, available and app use in bytes; shifting by 20 turns MiB into bytes. The memory
    /// source returns whatever stands here when it is called, so assigning it changes what the next
    /// look sees.
    /// </summary>
    ENV.MemoryInfo _reading = new(4096L << 20, 3000L << 20, 100L << 20);
    /// <summary>
    /// Counts calls of the memory source, which shows when the manager looked.
    /// </summary>
    int _reads;

    protected override void AddAssets(string assetsFolder)
    {
        for (int i = 0; i < Textures; i++)
        {
            var t = new Texture2D(2, 2, TextureFormat.RGBA32, false);
            File.WriteAllBytes(Path.Combine(assetsFolder, $"tex_m{i:00}.png"), t.EncodeToPNG());
            t.DestroyNow();
        }
    }

    static ENV.MemoryInfo Mem(long total, long avail, long app) => new(total << 20, avail << 20, app << 20);

    /// <summary>Starts on scripted figures and loads the textures, texture i wanted i times.</summary>
    Asset[] Start(ENV.MemoryInfo first)
    {
        _reading = first;
        // Set before PackAndStart, so that the reading taken during the start is already a
        // scripted one.
        AssetManager.memorySource = () => { _reads++; return _reading; };
        PackAndStart();
        var assets = new Asset[Textures];
        for (int i = 0; i < Textures; i++)
        {
            assets[i] = AssetManager.LoadAsset($"tex_m{i:00}");
            // Texture 0 gets no callback and texture 19 gets nineteen, which makes index order the
            // order of use.
            for (int k = 0; k < i; k++) assets[i].AddCallback(AssetManager.defaultCallback);
            Assert.NotNull(assets[i].res);
        }
        return assets;
    }

    /// <summary>
    /// An asset counts as released once its res is null. The indexes come out ascending, so tests
    /// can compare them with a plain range.
    /// </summary>
    static int[] Released(Asset[] assets) => Enumerable.Range(0, assets.Length).Where(i => assets[i].res == null).ToArray();

    /// <summary>Frames until the running release's unload has been judged.</summary>
    static void Settle()
    {
        // The limit of five frames turns a release that never ends into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 5 && AssetManager.isReleasing; i++) Engine.Step(0f);
        Assert.False(AssetManager.isReleasing);
    }

    [Theory]
    [InlineData(5, 2)]      // up to 10: the least-used tenth
    [InlineData(40, 10)]    // 11 to 79: level / 80 of them
    [InlineData(50, 12)]
    [InlineData(0, 0)]      // none, but the engine's unload still starts
    [InlineData(80, 20)]    // everything nobody wants
    [InlineData(100, 20)]
    public void A_release_disposes_the_least_used_share_of_the_level(int level, int disposed)
    {
        var assets = Start(Mem(4096, 3000, 100));
        AssetManager.ReleaseAsset(level);
        // Level 50 gives 20 × 50 / 80 = 12.5, cut to 12, so textures 0 to 11 must be gone and 12
        // must still be loaded.
        Assert.Equal(Enumerable.Range(0, disposed), Released(assets));
        Assert.True(AssetManager.isReleasing);
        Assert.True(Logged("asset release level = " + level));
    }

    [Fact]
    public void Fixed_loading_and_wanted_assets_survive_a_full_release()
    {
        var assets = Start(Mem(4096, 3000, 100));
        assets[0].meta.AddTag(AssetMetaTag.Fixed);
        var loader = new KeepLoader();
        assets[1].AddLoader(loader);
        // Only the status is forced; the texture keeps its res, so a wrong release would show.
        assets[2]._status = Asset.LoadStatus.Loading;
        AssetManager.ReleaseAsset(80);
        Assert.Equal(Enumerable.Range(3, Textures - 3), Released(assets));
        // Without this the collector could take the loader before the release is checked, since a
        // local may die after its last use.
        GC.KeepAlive(loader);
    }

    [Fact]
    public void Listeners_are_told_each_on_its_own_and_requests_collapse_into_the_highest_pending_level()
    {
        var assets = Start(Mem(4096, 3000, 100));
        var heard = new List<int>();
        Action<int> failing = _ => throw new InvalidOperationException("listener failure");
        Action<int> hearing = heard.Add;
        // The failing listener goes first, so hearing the level in the second one proves that the
        // exception did not end the round.
        AssetManager.onReleaseAsset += failing;
        AssetManager.onReleaseAsset += hearing;
        try
        {
            AssetManager.ReleaseAsset(5);
            AssetManager.ReleaseAsset(30);
            AssetManager.ReleaseAsset(90);
            AssetManager.ReleaseAsset(60);
            // Only level 5 has run. 30, 90 and 60 arrived during it, and the later 60 does not
            // lower the pending 90.
            Assert.Equal(new[] { 5 }, heard);
            Assert.Equal(90, AssetManager.pendingReleaseLevel);
            Assert.True(Logged("listener failure"));
            Engine.Step(0.01f);    // the unload reports done; the pending level runs in the same frame
            Assert.Equal(new[] { 5, 90 }, heard);
            Assert.Equal(-1, AssetManager.pendingReleaseLevel);
            Assert.Equal(Textures, Released(assets).Length);
        }
        finally
        {
            // The event is static and would carry these handlers into later tests.
            AssetManager.onReleaseAsset -= failing;
            AssetManager.onReleaseAsset -= hearing;
        }
    }

    [Fact]
    public void In_the_background_every_release_runs_at_100()
    {
        var assets = Start(Mem(4096, 3000, 100));
        Engine.Step(0f);
        _platform.isPaused = true;
        Engine.Step(0f);
        Assert.True(AssetManager.inBackground);
        // A release begun by the switch to the background has to end first, or the request below
        // would only be queued.
        Settle();
        AssetManager.ReleaseAsset(5);
        Assert.True(Logged("asset release level = 100"));
        Assert.Equal(Textures, Released(assets).Length);
    }

    /// <summary>One periodic check after the start, then the scripted reading at 61 s.</summary>
    void CheckAt61(ENV.MemoryInfo next)
    {
        Engine.Step(0.5f);    // first check: the start's reading becomes the last one
        Settle();
        _reading = next;
        Engine.Step(60.6f);
    }

    [Fact]
    public void Free_memory_low_and_falling_releases_everything_and_looks_again_in_ten_seconds()
    {
        var assets = Start(Mem(1000, 500, 100));
        CheckAt61(Mem(1000, 300, 100));
        Assert.True(Logged("run out mem"));
        Assert.True(Logged("asset release level = 80"));
        Assert.Equal(Textures, Released(assets).Length);
        // After the release the figures stay low: a warning, no repeat, and the next look comes 10 s later.
        int before = _reads;
        Engine.Step(0.01f);
        Assert.True(Logged("release exhaust warning"));
        Assert.Equal(-1, AssetManager.pendingReleaseLevel);
        Engine.Step(9f);
        // One reading was taken since the release, and none was added up to 9.01 s; at 10.51 s the
        // ten seconds are over and a second follows.
        Assert.Equal(before + 1, _reads);
        Engine.Step(1.5f);
        Assert.Equal(before + 2, _reads);
    }

    [Fact]
    public void Free_memory_low_but_rising_asks_nothing()
    {
        // The second reading is the same 300 of 1000 as in the falling case. Only the first
        // differs, 250 instead of 500, so the direction alone decides.
        var assets = Start(Mem(1000, 250, 100));
        CheckAt61(Mem(1000, 300, 100));
        Assert.False(Logged("run out mem"));
        Assert.False(AssetManager.isReleasing);
        Assert.Empty(Released(assets));
    }

    [Fact]
    public void App_use_above_half_the_device_releases_the_least_used_five_eighths()
    {
        var assets = Start(Mem(1500, 1000, 100));
        // Free memory stays at 1000, which leaves the app's 900 as the only reason to release.
        CheckAt61(Mem(1500, 1000, 900));   // threshold min(1000, 1500 / 2) = 750
        Assert.True(Logged("asset release level = 50"));
        Assert.Equal(Enumerable.Range(0, 12), Released(assets));   // 20 × 50 / 80
    }

    [Fact]
    public void After_a_level_50_release_the_app_threshold_moves_to_the_use_seen()
    {
        Start(Mem(4096, 3000, 100));
        // Here the threshold is min(1000, 4096 / 2) = 1000, and 1200 exceeds it.
        CheckAt61(Mem(4096, 3000, 1200));
        Assert.True(Logged("asset release level = 50"));
        Engine.Step(0.01f);
        Assert.True(Logged("release change app threshold : 1200"));
        // The same use no longer asks for a release.
        Engine.Step(61f);
        Assert.False(AssetManager.isReleasing);
    }

    [Fact]
    public void A_device_without_figures_decides_nothing()
    {
        var assets = Start(Mem(4096, 3000, 100));
        // A default reading has a total and a free amount of 0, which must not pass for memory
        // running out.
        CheckAt61(default);
        Assert.False(AssetManager.isReleasing);
        Assert.Empty(Released(assets));
    }
}

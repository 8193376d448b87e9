using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>
/// The load road against a content server that lies, cuts, trickles and overshoots, and against a
/// stored bundle damaged on the device: each ends bounded, repaired, or with one line naming it.
/// </summary>
public sealed class HostileServerTests : AssetTestBase
{
    ContentServer _server = null!;

    // A French copy of tex_a, green where the base one is blue, shipped beside it.
    protected override void AddAssets(string assetsFolder)
    {
        var tex = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        tex.SetPixels32(Enumerable.Repeat(new Color32(0, 77, 0, 255), 8).ToArray());
        File.WriteAllBytes(Path.Combine(assetsFolder, "_s", "fr", "tex_a.png"), tex.EncodeToPNG());
        tex.DestroyNow();
    }

    void Serve() => _server = ServeServedCopy();

    string StoredBundle(string name) => Path.Combine(AssetManager.resPath, name + AssetManager.BundleExt);

    string[] FailureLines(string name)
    {
        lock (_lines) return _lines.Where(l => l.message.StartsWith("dl [" + name + "] failed", StringComparison.Ordinal)).Select(l => l.message).ToArray();
    }

    static byte Blue(Asset a) => Assert.IsAssignableFrom<Texture2D>(a.res).GetPixel32(0, 0).b;

    Asset LoadAndWait(string name)
    {
        var asset = AssetManager.LoadAssetAsync(name, AssetManager.defaultCallback);
        RunUntil(() => asset.isDone);
        return asset;
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "status", "500 Internal Server Error" },
        { "missing", "404 Not Found" },
        { "oversized", "too large (2147483648 bytes" },
        // The cut shows as a short body or as the connection's end, as the client library sees it first.
        { "cut", "Bad file length|Request to .* failed" },
    };

    // Before, a small bundle's failure left the asset invalid with no status, address or cause anywhere.
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_small_download_falls_back_and_logs_one_line_with_its_cause_and_address(string fault, string cause)
    {
        Serve();
        switch (fault)
        {
            case "status": _server.faults.forcedStatus = 500; break;
            case "missing": _server.faults.Hide("res/adr/tex_a.orix3d"); break;
            // The HEAD is honest; the GET announces 2 GiB: refused before any body is held.
            case "oversized": _server.faults.announcedLength = 2L << 30; break;
            case "cut": _server.faults.cutAfterBytes = 100; break;
        }
        var asset = LoadAndWait("tex_a");

        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(1, Blue(asset));    // the packaged copy
        var line = Assert.Single(FailureLines("tex_a"));
        Assert.Matches(cause.Replace("(", "\\("), line);
        Assert.Contains(_server.rootUrl + "res/adr/tex_a.orix3d", line);
        Assert.False(File.Exists(StoredBundle("tex_a")));
    }

    // Before, a server sending a byte a second kept the load alive for ever: each byte pushed the deadline.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trickling_server_is_given_up_below_the_lowest_rate_and_the_progress_text_names_the_bundle(bool ranged)
    {
        Serve();
        if (ranged)
        {
            Asset.quickDownSize = 4096;
            Asset.dataBlockSize = 8192;
        }
        string name = ranged ? "dat_blob" : "tex_a";
        // A byte about every millisecond: progress on nearly every frame, so the no-progress
        // deadline keeps moving while the clock runs half a second a frame.
        _server.faults.trickleDelayMs = 1;
        var asset = AssetManager.LoadAssetAsync(name, AssetManager.defaultCallback);
        RunUntil(() => asset.processMsg.Contains("KiB"));
        Assert.StartsWith(name + " ", asset.processMsg);
        for (int i = 0; i < 400 && !asset.isDone; i++)
        {
            _platform.realTime += 0.5;
            Engine.Step(0f);
            Thread.Sleep(2);
        }
        RunUntil(() => asset.isDone);
        _server.faults.Release();

        Assert.Equal(Asset.LoadStatus.Done, asset._status);    // fell back to the packaged copy
        Assert.Contains("too slow", Assert.Single(FailureLines(name)));
        Assert.Equal("", asset.processMsg);
    }

    // Before, a stored bundle with one entry damaged (its trailer intact) failed on every start until the data folder went.
    [Fact]
    public void A_stored_bundle_damaged_on_the_device_is_deleted_and_downloaded_again_once()
    {
        Serve();
        Assert.Equal(2, Blue(LoadAndWait("tex_a")));
        string file = StoredBundle("tex_a");
        Restart();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        byte[] bytes = File.ReadAllBytes(file);
        bytes[^9] ^= 0xFF;    // the last payload byte, before the trailer
        File.WriteAllBytes(file, bytes);
        _server.ClearRequests();

        var asset = LoadAndWait("tex_a");

        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(2, Blue(asset));     // the served version again, not the packaged one
        Assert.True(Logged("dl [tex_a] the stored bundle is damaged"));
        Assert.Single(_server.requests, r => r.method == "GET");
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
    }

    // Before, a callback that asked again when told of a time-out left the asset idle and out of the queue.
    [Fact]
    public void A_retry_asked_for_when_a_load_times_out_runs_and_calls_its_callback()
    {
        Serve();
        _server.faults.Hold("res/adr/tex_a.orix3d");
        Asset? retried = null;
        var asset = AssetManager.LoadAssetAsync("tex_a", failed =>
        {
            if (failed._status == Asset.LoadStatus.Failed) AssetManager.LoadAssetAsync("tex_a", a => retried = a);
        });
        RunUntil(() => _server.faults.holding >= 1);
        _platform.realTime += AssetManager.TIME_OUT + 1;
        Engine.Step(0f);
        Assert.Null(retried);
        Assert.Equal(1, AssetManager.loadingCount);

        _server.faults.Let("res/adr/tex_a.orix3d");
        RunUntil(() => retried != null);
        Assert.Same(asset, retried);
        Assert.Equal(2, Blue(asset));
    }

    // Before, neither the content tool nor a version list at the same version marked such names, so a language switch kept the base picture.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_shipped_in_the_base_set_and_a_language_set_follows_the_language(bool oldCatalogue)
    {
        PackAndStart();
        var baseMeta = AssetManager.GetAssetMeta("tex_a")!;
        Assert.True(baseMeta.HasTag(AssetMetaTag.HasSub));
        if (oldCatalogue)
        {
            // A catalogue without the marks: the version list at the same version adds them.
            baseMeta.RemoveTag(AssetMetaTag.HasSub);
            AssetManager.SetSub("fr");
            AssetManager.GetAssetMeta("tex_a")!.RemoveTag(AssetMetaTag.HasSub);
            AssetManager.SetSub("");
            AssetManager.SyncFromJson(File.ReadAllText(_packaged.versionListFile));
        }
        var asset = AssetManager.LoadAsset("tex_a");
        Assert.Equal(1, Blue(asset));

        AssetManager.SetSub("fr");
        AssetManager.LoadAsset("tex_a");
        Assert.Equal(77, Assert.IsAssignableFrom<Texture2D>(asset.res).GetPixel32(0, 0).g);
        Assert.Equal(1, asset.meta.sub);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_nothing_holds_logs_one_line_naming_it(bool queued)
    {
        PackAndStart();
        var asset = queued ? LoadAndWait("tex_nowhere") : AssetManager.LoadAsset("tex_nowhere");
        Assert.True(asset.isInvalid);
        lock (_lines)
            Assert.Single(_lines, l => l.type == LogType.Warning && l.message == "asset [tex_nowhere] is not in the catalogue, and no packaged resource has that name");
    }

    [Fact]
    public void Queued_downloads_are_bounded_by_the_parallel_count()
    {
        Serve();
        AssetManager.maxParallelCount = 3;
        for (int i = 0; i < 10; i++)
        {
            string name = "dat_ghost" + i;
            Assert.NotNull(AssetManager.SetAssetMeta(name, 2, "1a2b", 100, 0, "", 0));
            _server.faults.Hold("res/adr/" + name + ".orix3d");
            AssetManager.LoadAssetAsync(name, AssetManager.defaultCallback);
        }
        RunUntil(() => _server.faults.holding >= 3);
        for (int i = 0; i < 20; i++) Engine.Step(0f);
        Thread.Sleep(50);
        Assert.Equal(3, _server.faults.holding);
        _server.faults.Release();
        RunUntil(() => AssetManager.loadingCount == 0);
        // One line each, naming the asset and the status.
        Assert.All(Enumerable.Range(0, 10), i => Assert.Contains("404 Not Found", Assert.Single(FailureLines("dat_ghost" + i))));
    }

    // Before, a words file of random bytes was stored and read as words: raw keys on screen.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_data_file_is_read_only_when_it_has_the_version_lists_checksum(bool damaged)
    {
        PackAndStart();
        AssetManager.SyncFromJson(VersionList);
        byte[] good = File.ReadAllBytes(Path.Combine(_served.serverFolder, "dat", "_s", "fr", "dat_local.dat"));
        byte[] stored = damaged ? Enumerable.Repeat((byte)0x5a, good.Length).ToArray() : good;
        AssetManager.SetSub("fr");
        string file = Path.Combine(AssetManager.datPath, "_s", "fr", "dat_local.dat");
        File.WriteAllBytes(file, stored);
        Assert.Equal(!damaged, AssetManager.CheckData("_s/fr/dat_local.dat", file));

        var read = AssetManager.LoadExtData("dat_local.dat", false);

        Assert.Equal(damaged ? null : good, read);
        Assert.Equal(!damaged, File.Exists(file));
        Assert.Equal(damaged, Logged("data file [_s/fr/dat_local.dat] does not match the version list's checksum"));
    }

    public static TheoryData<string, string?> FreshFiles => new()
    {
        { "intact", null },
        { "body", "is damaged: its CRC-32 does not match its trailer" },
        { "trailer", "does not match the record" },
        { "short", "is too short for a bundle" },
    };

    [Theory]
    [MemberData(nameof(FreshFiles))]
    public void The_check_of_a_fresh_bundle_reads_it_in_blocks_and_names_what_is_wrong(string damage, string? fault)
    {
        byte[] bundle = ContentPacker.BuildBundle("dat_x", AssetKind.Text, new byte[200_000], 3, out int crc);
        if (damage == "body") bundle[150_000] ^= 1;
        if (damage == "trailer") bundle[^8] ^= 1;
        if (damage == "short") bundle = bundle[..6];
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "fresh.orix3d");
        File.WriteAllBytes(path, bundle);
        string? found = Asset.FreshBundleFault(path, 3, crc);
        if (fault == null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }
}

/*
 * Drives asset downloads from request to loaded object against a real local server, and checks
 * both the object and the traces left on disk and in the server's request log. Serve starts the
 * server, LoadAndWait asks for an asset and runs frames until it is done, and StoredBundle gives
 * the path where its download belongs. Small bundles are fetched whole; tests that want ranges
 * lower Asset.quickDownSize before the load begins. The packaged content is version 1 and the
 * served content version 2, so the loaded bytes or the blue value of a pixel tell which copy was
 * used. Faults are set on the server before the request they should hit.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The load road against the real loopback content server.</summary>
public sealed class DownloadTests : AssetTestBase
{
    /// <summary>
    /// Null until Serve has run; a test that only calls PackAndStart must not touch it.
    /// </summary>
    ContentServer _server = null!;

    void Serve() => _server = ServeServedCopy();

    /// <summary>
    /// A base bundle lies directly in resPath, since Path.Combine skips an empty part; one of the
    /// sub-set "fr" lies in _s/fr/ below it.
    /// </summary>
    string StoredBundle(string name, string sub = "") => Path.Combine(AssetManager.resPath, sub.Length > 0 ? "_s/" + sub + "/" : "", name + AssetManager.BundleExt);

    /// <summary>
    /// Lists only GET requests that carried a range. The server records a request when its answer
    /// ends, so a range still being sent is missing here.
    /// </summary>
    string[] RangesAsked() => _server.requests.Where(r => r.method == "GET" && r.range != null).Select(r => r.range!).ToArray();

    static byte[] Blob(Asset a) => Assert.IsType<TextAsset>(a.res).bytes;

    byte[] ServedBlob() => System.IO.File.ReadAllBytes(Path.Combine(_served.outFolder, "..", "game2", "assets", "dat_blob.bytes"));

    /// <summary>
    /// Returns when the asset is done, whether or not the load succeeded, so callers must check the
    /// status themselves.
    /// </summary>
    Asset LoadAndWait(string name)
    {
        var asset = AssetManager.LoadAssetAsync(name, AssetManager.defaultCallback);
        RunUntil(() => asset.isDone);
        return asset;
    }

    [Fact]
    public void A_small_bundle_is_fetched_whole_checked_stored_and_loaded()
    {
        Serve();
        var asset = LoadAndWait("tex_a");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        var tex = Assert.IsAssignableFrom<Texture2D>(asset.res);
        Assert.Equal(2, tex.GetPixel32(0, 0).b);   // the served version, not the packaged one
        Assert.True(File.Exists(StoredBundle("tex_a")));
        Assert.Empty(RangesAsked());
        Assert.All(_server.requests, r => Assert.Contains("tex_a.orix3d", r.path));
        // The bundle is also asked for with HEAD, so not every recorded request is a download.
        Assert.Contains(_server.requests, r => r.method == "HEAD");
    }

    [Fact]
    public void A_large_bundle_is_fetched_in_ranges_one_byte_first_then_blocks_up_to_the_last_byte()
    {
        Serve();
        // The blob's bundle is larger than 4096 bytes, and this limit is what sends it down the
        // ranged road.
        Asset.quickDownSize = 4096;
        Asset.dataBlockSize = 8192;
        var asset = LoadAndWait("dat_blob");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(ServedBlob(), Blob(asset));
        long size = new FileInfo(StoredBundle("dat_blob")).Length;
        var expected = new List<string> { "bytes=0-0" };
        // Both ends of a range are inclusive, so a block holds 8193 bytes, one more than
        // dataBlockSize. For a size of 20000 the list is 0-0, 1-8193, 8194-16386, 16387-19999; the
        // last end is cut to size - 1 and the loop stops at 20000.
        for (long i = 1; i < size; i = Math.Min(i + 8192, size - 1) + 1)
            expected.Add($"bytes={i}-{Math.Min(i + 8192, size - 1)}");
        Assert.Equal(expected, RangesAsked());
        // The resume record exists only while a part is unfinished; a completed download must
        // leave none behind.
        Assert.False(File.Exists(Path.ChangeExtension(StoredBundle("dat_blob"), AssetManager.ResumeExt)));
    }

    [Fact]
    public void A_ranged_download_held_when_the_process_ends_continues_at_the_file_length_in_the_next_run()
    {
        Serve();
        Asset.quickDownSize = 4096;
        Asset.dataBlockSize = 8192;
        // The limit counts per answer: the one-byte first range passes, and the next is held after
        // 3000 bytes, leaving 1 + 3000 = 3001 in the file. The wait below compares with 3000.5
        // because process is a fraction, and rounding could put the product slightly under 3001.
        _server.faults.stallAfterBytes = 3000;
        var first = AssetManager.LoadAssetAsync("dat_blob", AssetManager.defaultCallback);
        string file = StoredBundle("dat_blob");
        // Byte 0 arrives alone; the second range is held after 3000 bytes.
        RunUntil(() => _server.faults.stalls >= 1 && first.process * first.meta.bundleSize >= 3000.5f);
        Assert.False(first.isDone);

        Restart();
        Assert.Equal(3001, new FileInfo(file).Length);
        Asset.quickDownSize = 4096;
        Asset.dataBlockSize = 8192;
        // The hold is lifted before the second run asks for anything, or its first range would be
        // held as well.
        _server.faults.Release();
        _server.ClearRequests();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        var second = LoadAndWait("dat_blob");

        Assert.Equal(Asset.LoadStatus.Done, second._status);
        Assert.Equal(ServedBlob(), Blob(second));
        // The server records a request when its answer ends, so the first run's held range may
        // still turn up after the clear: the second run's own first range is what counts.
        Assert.StartsWith("bytes=3001-", RangesAsked().First(r => r != "bytes=1-8193"));
        Assert.False(File.Exists(Path.ChangeExtension(file, AssetManager.ResumeExt)));
    }

    [Fact]
    public void A_cut_connection_never_loads_the_partial_file_falls_back_and_a_retry_in_the_run_continues_the_part()
    {
        Serve();
        Asset.quickDownSize = 4096;
        Asset.dataBlockSize = 8192;
        _server.faults.cutAfterBytes = -1;
        // Let the first range (one byte) through, then cut the second one short.
        var asset = AssetManager.LoadAssetAsync("dat_blob", AssetManager.defaultCallback);
        // Waits for the one-byte range to be recorded before the cut is switched on. The test for
        // isDone ends the wait if the load finishes early.
        RunUntil(() => RangesAsked().Length >= 1 || asset.isDone);
        _server.faults.cutAfterBytes = 2000;
        RunUntil(() => asset.isDone);
        Assert.True(_server.faults.cuts >= 1);
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        // The packaged copy (version 1), not the cut download.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "game1", "assets", "dat_blob.bytes")), Blob(asset));
        // The part and its record stay (before, the record went and a retry started at byte 0).
        Assert.True(File.Exists(Path.ChangeExtension(StoredBundle("dat_blob"), AssetManager.ResumeExt)));
        // The length on disk is also the next offset to ask for: a part of 2001 bytes holds
        // offsets 0 to 2000, so the retry must begin with bytes=2001-.
        long part = new FileInfo(StoredBundle("dat_blob")).Length;
        Assert.True(part is >= 1 and < BlobBytes, $"part of {part} bytes");

        // Cleared so that the first range found below belongs to the retry and not to the download
        // that was cut.
        _server.ClearRequests();
        asset.Reload();
        var again = LoadAndWait("dat_blob");
        Assert.Equal(Asset.LoadStatus.Done, again._status);
        Assert.Equal(ServedBlob(), Blob(again));
        Assert.StartsWith($"bytes={part}-", RangesAsked().First());
        Assert.False(File.Exists(Path.ChangeExtension(StoredBundle("dat_blob"), AssetManager.ResumeExt)));
    }

    [Fact]
    public void A_missing_server_file_falls_back_to_the_packaged_copy_and_is_no_failure()
    {
        Serve();
        // Only the served file goes; the version list still names version 2, so the client asks,
        // gets a 404 and turns to the package.
        File.Delete(Path.Combine(_served.serverFolder, "res", "adr", "tex_a" + AssetManager.BundleExt));
        var asset = LoadAndWait("tex_a");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        // Blue 1 is the packaged texture; the served one has 2.
        Assert.Equal(1, Assert.IsAssignableFrom<Texture2D>(asset.res).GetPixel32(0, 0).b);
        Assert.Contains(_server.requests, r => r.status == 404);
    }

    [Theory]
    [InlineData(404, (byte)Asset.LoadStatus.Done)]     // a missing file is no interruption: done, without an object
    [InlineData(500, (byte)Asset.LoadStatus.Failed)]
    public void Without_any_packaged_copy_a_missing_server_file_ends_done_and_a_server_error_ends_failed(int status, byte end)
    {
        Serve();
        _server.faults.forcedStatus = status;
        // The record is added by hand and no bundle was ever packed for it, so there is nothing to
        // fall back to.
        Assert.NotNull(AssetManager.SetAssetMeta("dat_ghost", 2, "1a2b", 100, 0, "", 0));
        var asset = LoadAndWait("dat_ghost");
        Assert.Equal((Asset.LoadStatus)end, asset._status);
        // Holds for both endings: Done does not prove that there is an object, so callers must
        // look at isInvalid too.
        Assert.True(asset.isInvalid);
        Assert.Contains(_server.requests, r => r.method == "GET" && r.status == status);
        Assert.False(File.Exists(StoredBundle("dat_ghost")));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_fresh_download_whose_trailer_or_checksum_is_wrong_is_deleted_and_the_packaged_copy_loads(bool ranged, bool trailer)
    {
        Serve();
        if (ranged)
        {
            Asset.quickDownSize = 4096;
            Asset.dataBlockSize = 8192;
        }
        // Same length, so the server announces what the record expects; only the content is wrong.
        string onServer = Path.Combine(_served.serverFolder, "res", "adr", "dat_blob" + AssetManager.BundleExt);
        byte[] bytes = File.ReadAllBytes(onServer);
        // Flipping bits in place keeps the length, and each variant is meant for one check: the
        // trailer against the record, or the checksum over the body.
        if (trailer) bytes[^8] ^= 0x40;           // another version in the trailer
        else bytes[bytes.Length / 2] ^= 0xFF;     // one byte of the body flipped on the way
        File.WriteAllBytes(onServer, bytes);

        var asset = LoadAndWait("dat_blob");

        // More than one range proves that the ranged road was really taken; the other cases must
        // send none at all.
        Assert.Equal(ranged, RangesAsked().Length > 1);
        Assert.True(Logged(trailer ? "does not match the record" : "is damaged"));
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "game1", "assets", "dat_blob.bytes")), Blob(asset));
        // Unlike a cut download, whose part is kept for resuming, a complete file with wrong
        // content is removed together with its resume record, so that no later attempt builds on
        // it.
        Assert.False(File.Exists(StoredBundle("dat_blob")));
        Assert.False(File.Exists(Path.ChangeExtension(StoredBundle("dat_blob"), AssetManager.ResumeExt)));
    }

    [Fact]
    public void A_stalled_download_ends_failed_at_its_deadline_and_releases_its_request_and_file()
    {
        Serve();
        Asset.quickDownSize = 4096;
        Asset.dataBlockSize = 8192;
        // Held in the second range, with 1 + 1000 bytes arrived; the 1000.5 below again leaves
        // room for rounding.
        _server.faults.stallAfterBytes = 1000;
        var asset = AssetManager.LoadAssetAsync("dat_blob", AssetManager.defaultCallback);
        string file = StoredBundle("dat_blob");
        RunUntil(() => _server.faults.stalls >= 1 && asset.process * asset.meta.bundleSize >= 1000.5f);
        Assert.False(asset.isDone);

        // The test moves the platform's clock past the limit instead of sleeping. The asset counts
        // as timed out at once, but its status changes only when the next frame runs.
        _platform.realTime += AssetManager.TIME_OUT + 1;
        Assert.True(asset.isTimeOut);
        Engine.Step(0f);
        Assert.Equal(Asset.LoadStatus.Failed, asset._status);
        // Nobody holds the partial file any more.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        // Asked again, it starts afresh.
        _server.faults.Release();
        var again = LoadAndWait("dat_blob");
        Assert.Equal(Asset.LoadStatus.Done, again._status);
    }

    [Fact]
    public void A_server_that_ignores_ranges_gives_the_whole_file_which_replaces_the_partial_one()
    {
        Serve();
        Asset.quickDownSize = 4096;
        // The very first request, for bytes=0-0, is answered with the whole file. The client must
        // take that as the complete download, which is why only one range is ever asked.
        _server.faults.ignoreRange = true;
        var asset = LoadAndWait("dat_blob");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(ServedBlob(), Blob(asset));
        Assert.Single(RangesAsked());
    }

    [Fact]
    public void A_sub_set_bundle_is_addressed_with_its_folder_and_a_double_slash_and_stored_in_that_folder()
    {
        Serve();
        var meta = AssetManager.GetAssetMeta("dat_word");
        // Before the sub-set is selected its own records cannot be seen, so the lookup must be
        // repeated after SetSub.
        Assert.Null(meta);   // only the French set has it
        AssetManager.SetSub("fr");
        meta = AssetManager.GetAssetMeta("dat_word");
        Assert.True(meta!.HasTag(AssetMetaTag.IsExt));
        var asset = LoadAndWait("dat_word");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal("bonjour v2", Assert.IsType<TextAsset>(asset.res).text);
        // The double slash is part of the address and must stay, while the path on disk has none.
        Assert.Contains(_server.requests, r => r.path == "/res/adr/_s/fr//dat_word.orix3d");
        Assert.True(File.Exists(StoredBundle("dat_word", "fr")));
    }

    [Fact]
    public void A_stored_download_is_used_in_the_next_run_without_the_network()
    {
        Serve();
        LoadAndWait("tex_a");
        Restart();
        // Forgets the first run's requests, so that the empty log at the end speaks for the second
        // run alone.
        _server.ClearRequests();
        AssetManager.ApplyUrl(_server.rootUrl, "", "", "");
        AssetManager.SyncFromJson(VersionList);
        // Loaded synchronously, with no frames run in between: the file stored by the first run
        // has to be enough. Blue 2 then shows that it was the download and not the packaged
        // texture.
        var asset = AssetManager.LoadAsset("tex_a");
        Assert.Equal(Asset.LoadStatus.Done, asset._status);
        Assert.Equal(2, Assert.IsAssignableFrom<Texture2D>(asset.res).GetPixel32(0, 0).b);
        Assert.Empty(_server.requests);
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("/abs")]
    [InlineData("x?y")]
    public void Version_list_names_that_are_no_plain_names_are_refused(string name)
    {
        PackAndStart();
        // In this raw string only double braces insert a value, so the single ones stay JSON. The
        // refusal must be silent towards the caller: the list is applied without an exception and
        // the name is simply absent.
        AssetManager.SyncFromJson($$"""[{ "name": "{{name.Replace("\\", "\\\\")}}", "ver": 9, "crc": "ff", "size": 10 }]""");
        Assert.Null(AssetManager.GetAssetMeta(name));
        // A sub-set name is held to the same rule: "../up" gets the record refused even though
        // tex_b itself is a plain name, and the selected sub-set stays at 0.
        Assert.Null(AssetManager.SetAssetMeta("tex_b", 9, "ff", 1, 0, "../up", 0));
        Assert.Equal(0, AssetManager.subDirIndex);
    }
}

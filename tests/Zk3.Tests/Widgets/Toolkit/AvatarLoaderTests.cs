/*
 * Checks how avatar loaders download, share, show and release pictures, using a real content
 * server on the loopback interface. The constructor fills a temporary folder with good and bad
 * files, starts the server on it and empties the static avatar cache; Dispose undoes this after
 * each test. Loaders for one address share a cache entry, so the tests look both at the widgets
 * and at the number of requests the server recorded. Downloads take real time while fades,
 * spinners and release ages follow the engine's clock, so StepUntil waits for the network with
 * that clock still and the tests advance it separately.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Tools;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Avatars fetched from the loopback content server into toolkit texture widgets.</summary>
[Collection(AppCollection.Name)]
public sealed class AvatarLoaderTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps the folders of different tests apart.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orix-avatar-" + Guid.NewGuid().ToString("N"));
    readonly ContentServer _server;
    readonly UIPanel _panel;
    readonly HeadlessPlatform _platform;
    readonly Texture2D _default = new(4, 4) { name = "default_avatar" };

    public AvatarLoaderTests()
    {
        _panel = TkitFixture.Reset();
        _platform = (HeadlessPlatform)Engine.platform;
        Directory.CreateDirectory(_folder);
        // 6 by 3 pixels, hence the 18 colours. The width differs from the default avatar's 4, so a
        // width of 6 proves that the downloaded picture arrived.
        var pic = new Texture2D(6, 3);
        var px = new Color32[18];
        Array.Fill(px, new Color32(10, 200, 30, 255));
        pic.SetPixels32(px);
        File.WriteAllBytes(Path.Combine(_folder, "a.png"), pic.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(_folder, "b.png"), pic.EncodeToPNG());
        File.WriteAllText(Path.Combine(_folder, "page.png"), "<html>not a picture</html>");
        // One byte over the limit, made by setting the length without writing content. The using
        // block closes the file before the server starts.
        using (var big = File.Create(Path.Combine(_folder, "huge.png"))) big.SetLength(AvatarLoader.MAX_BYTES + 1);
        // Port 0 lets the system pick a free port, so addresses must be built from rootUrl.
        // Recording is switched on because Gets counts from that list.
        _server = ContentServer.StartAsync(_folder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
        SetDefaultAvatar(_default);
        AvatarLoader.avatars.Clear();
    }

    public void Dispose()
    {
        // The default avatar and the cache are static and would otherwise carry over into the next
        // test.
        SetDefaultAvatar(null);
        AvatarLoader.avatars.Clear();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Deleted only after the server that serves from it has stopped. A folder that still
        // cannot be removed is left behind instead of failing the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    static void SetDefaultAvatar(Texture2D? t) => AssetManager.state.defaultAvatar = t;

    string Url(string file) => _server.rootUrl.TrimEnd('/') + "/" + file;

    UITexture Widget(string name = "avatar") => Add<UITexture>(_panel, 64, 64);

    /// <summary>
    /// The slash before the name makes the whole last path segment match, not just its ending.
    /// </summary>
    int Gets(string file) => _server.requests.Count(r => r.path.EndsWith("/" + file, StringComparison.Ordinal));

    /// <summary>Frames with the clock standing still until the condition holds; bounded by a frame count, never timed.</summary>
    static void StepUntil(Func<bool> condition)
    {
        // The sleep gives the download real time while Step(0f) lets the engine pick up its
        // result; 3000 rounds last at least 6 s. The condition is evaluated again after the loop,
        // so it must be repeatable, and one met in the last round still passes.
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            Engine.Step(0f);
            Thread.Sleep(2);
        }
        Assert.True(condition(), "the awaited state was not reached within the frame bound");
    }

    [Fact]
    public void Two_loaders_of_one_address_share_one_download_and_both_fade_the_picture_in()
    {
        // The third argument asks for the default avatar when there is no picture, the fourth for
        // a spinner during long downloads.
        var a = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, false)!;
        var b = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, false)!;
        Assert.Same(a.avatar, b.avatar);
        StepUntil(() => a.isDone && b.isDone);
        Assert.Equal(1, Gets("a.png"));
        Assert.Equal(6, a.texture!.width);
        Assert.Same(a.texture, b.texture);
        Assert.Same(a.texture, a.uiTexture!.mainTexture);
        // StepUntil passed no engine time, so the fade runs only here. The loader disables itself
        // when done but stays alive.
        for (int i = 0; i < 40 && a.enabled; i++) Engine.Step(0.05f);
        Assert.False(a.enabled);
        Assert.Equal(1f, a.fadeValue);
        Assert.True(a.isAlive);

        // The same address again changes nothing; another one leaves the first entry.
        a.Load(Url("a.png"));
        // Still 1, so loading the same address did not restart the fade.
        Assert.Equal(1f, a.fadeValue);
        a.Load(Url("b.png"));
        // The entry had two loaders; a has moved to the other address and b remains.
        Assert.Equal(1, AvatarLoader.avatars[Url("a.png")].loaderCount);
        StepUntil(() => a.isDone);
        Assert.Equal(1, Gets("b.png"));
    }

    /// <summary>
    /// page.png is text under a picture's name, so the content decides and not the extension;
    /// huge.png is the file one byte over the limit.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "404")]
    [InlineData("page.png", "not a PNG or JPEG image")]
    [InlineData("huge.png", "too large")]
    public void A_failed_download_shows_the_default_avatar_and_logs_a_plain_line(string file, string why)
    {
        using var lines = new EngineLines();
        var keep = AvatarLoader.LoadAvatar(Widget(), Url(file), true, false)!;
        var none = AvatarLoader.LoadAvatar(Widget("plain"), Url(file), false, false)!;
        StepUntil(() => keep.isDone);
        Engine.Step(0.1f);
        Assert.Same(_default, keep.texture);
        Assert.Same(_default, keep.uiTexture!.mainTexture);
        Assert.Null(none.texture);
        // Two loaders waited on the failed entry, yet exactly one line is expected: the failure is
        // logged per download, not per loader.
        var line = Assert.Single(lines.Of(LogType.Log), l => l.StartsWith("Load Avatar Error : ", StringComparison.Ordinal));
        Assert.Contains(why, line);
        Assert.Empty(lines.Of(LogType.Exception));

        // A loader added to the failed entry asks again.
        int before = Gets(file);
        AvatarLoader.LoadAvatar(Widget("again"), Url(file), true, false);
        // The failure is not kept as a final answer, so the request count must rise again.
        StepUntil(() => Gets(file) > before);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var lines = new EngineLines();
        var l = AvatarLoader.LoadAvatar(Widget(), url, true, false)!;
        // Checked with no step in between: the address is refused within LoadAvatar, before any
        // request is made.
        Assert.True(l.isDone);
        Assert.Same(_default, l.texture);
        Assert.False(l.avatar!.requesting);
        Assert.Empty(_server.requests);
        Assert.Contains(lines.Of(LogType.Log), s => s.StartsWith("Load Avatar Error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_address_shows_the_default_avatar_only_when_asked()
    {
        var with = AvatarLoader.LoadAvatar(Widget(), "", true, false)!;
        var without = AvatarLoader.LoadAvatar(Widget("no"), "", false, false)!;
        Engine.Step(0.1f);
        // An empty address with the default wanted uses one shared entry, undefined; without it
        // the loader has no entry at all.
        Assert.Same(AvatarLoader.Avatar.undefined, with.avatar);
        Assert.Same(_default, with.uiTexture!.mainTexture);
        Assert.Null(without.avatar);
        Assert.Null(without.uiTexture!.mainTexture);
    }

    [Fact]
    public void Release_frees_entries_unused_for_180_seconds_or_all_unused_when_forced()
    {
        var user = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, false)!;
        var gone = AvatarLoader.LoadAvatar(Widget("gone"), Url("b.png"), true, false)!;
        StepUntil(() => user.isDone && gone.isDone);
        // Kept in a variable so the entry's texture can be checked after its release.
        var entryB = AvatarLoader.avatars[Url("b.png")];
        gone.Dispose();

        // The age is exactly 180 s because StepUntil leaves the clock still. The limit must be
        // exceeded, so the entry survives here and goes at 181.
        _platform.realTime += 180;
        AvatarLoader.Release(false);
        Assert.NotNull(entryB.texture);            // exactly 180 s is not too long
        _platform.realTime += 1;
        AvatarLoader.Release(false);
        Assert.Null(entryB.texture);
        Assert.NotNull(AvatarLoader.avatars[Url("a.png")].texture);   // a live loader keeps its entry
        // Forcing drops the age condition only; an entry with a live loader still keeps its
        // texture.
        AvatarLoader.Release(true);
        Assert.NotNull(AvatarLoader.avatars[Url("a.png")].texture);

        // Shown by nobody and released: a new loader fetches it again.
        Assert.True(AvatarLoader.avatars.ContainsKey(Url("b.png")));
        var again = AvatarLoader.LoadAvatar(Widget("again"), Url("b.png"), true, false)!;
        StepUntil(() => again.isDone);
        // The released entry stays in the cache without its texture, so the next loader finds it
        // and has to download a second time.
        Assert.Equal(2, Gets("b.png"));
        Assert.NotNull(again.texture);
    }

    [Fact]
    public void The_disuse_clock_starts_when_the_last_loader_leaves()
    {
        var l = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, false)!;
        StepUntil(() => l.isDone);
        var entry = AvatarLoader.avatars[Url("a.png")];
        _platform.realTime += 500;                  // long in use: its age does not count
        l.Dispose();
        AvatarLoader.Release(false);
        // 500 s have passed since the download but none since Dispose, so the entry is not yet
        // due; 181 s later it is.
        Assert.NotNull(entry.texture);
        _platform.realTime += 181;
        AvatarLoader.Release(false);
        Assert.Null(entry.texture);
    }

    [Fact]
    public void An_entry_released_during_its_download_is_fetched_again_by_the_next_loader()
    {
        // The server holds its answer before the first byte. Waiting for the stall ensures that
        // the loader leaves and the entry is released while the download is really under way.
        _server.faults.stallAfterBytes = 0;
        var first = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, false)!;
        StepUntil(() => _server.faults.stalls == 1);
        first.Dispose();
        AvatarLoader.Release(true);
        _server.faults.Release();

        var next = AvatarLoader.LoadAvatar(Widget("next"), Url("a.png"), true, false)!;
        StepUntil(() => next.isDone);
        Assert.Equal(6, next.texture!.width);
        // The late answer to the first request must not stand in for the second, so two requests
        // are expected.
        StepUntil(() => Gets("a.png") == 2);
    }

    [Fact]
    public void An_address_saved_with_the_object_loads_when_the_copy_starts()
    {
        // The address is put in by Replace because the JSON is full of braces. The match is
        // case-sensitive, so the "Url" in mAvaUrl is left alone.
        var json = """
            { "root": { "name": "Face", "components": [ { "type": "UITexture" }, { "type": "AvatarLoader", "fields": { "mAvaUrl": "URL" } } ] } }
            """.Replace("URL", Url("a.png"));
        var template = ObjectTemplate.Parse(json, "face")!;
        var copy = ObjectTemplate.Instantiate(template, _panel.transform)!;
        var l = copy.GetComponent<AvatarLoader>()!;
        // No Load call is made: the copied component starts from its saved field.
        StepUntil(() => l.isDone);
        Assert.Equal(1, Gets("a.png"));
        Assert.Same(l.texture, copy.GetComponent<UITexture>()!.mainTexture);
    }

    [Fact]
    public void The_spinner_shows_only_for_downloads_longer_than_half_a_second()
    {
        static NUIAssetLoadAnim? Spinner(AvatarLoader l) => OrixExtend.GetComponentInAllChild<NUIAssetLoadAnim>(l.sceneObject, true);
        var quick = AvatarLoader.LoadAvatar(Widget(), Url("a.png"), true, true)!;
        StepUntil(() => quick.isDone);
        // The download took no engine time, and the 0.8 s that pass afterwards must not bring up a
        // spinner for a finished loader.
        for (int i = 0; i < 8; i++) Engine.Step(0.1f);
        Assert.Null(Spinner(quick));

        _server.faults.stallAfterBytes = 0;
        var slow = AvatarLoader.LoadAvatar(Widget("slow"), Url("b.png"), true, true)!;
        // The held answer keeps the download open while the clock moves: at 0.3 s there is no
        // spinner yet, at 0.6 s the half second is exceeded.
        Engine.Step(0.3f);
        Assert.Null(Spinner(slow));
        Engine.Step(0.3f);
        Assert.NotNull(Spinner(slow));
        // Release only a held answer: one released before the server holds it would be held for ever.
        StepUntil(() => _server.faults.stalls == 1);
        _server.faults.Release();
        StepUntil(() => slow.isDone);
        for (int i = 0; i < 20; i++) Engine.Step(0.1f);
        Assert.Null(Spinner(slow));
    }
}

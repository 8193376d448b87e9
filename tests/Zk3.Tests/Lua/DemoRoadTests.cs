/*
 * Plays the packed demo from the version list to its main screen against loopback content and game
 * servers, and judges the outcome by log lines, on-screen text and what the servers counted. The
 * failure tests upset something first: a hidden bundle, a refused login, a rewritten version list
 * or an edited copy of the demo. They then wait for the ready signal or the retry button, and
 * several lift the fault and retry. Order matters: faults are set before StartPackedDemo or in its
 * callback, which gets the run, while _run is read after the start.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo on its real road against the loopback servers `orix run` starts for it.</summary>
public sealed class DemoRoadTests : PackedDemoTestBase
{
    /// <summary>
    /// Prefixes of the log lines in the order the demo must reach them; the order of this array is
    /// itself what the road test asserts, so a new step belongs at its place in the sequence.
    /// </summary>
    static readonly string[] s_milestones = { "demo: version list with ", "demo: downloaded ", "demo: logged in", "demo: reply ", "demo: main screen open", "run: the game is ready" };

    /// <summary>
    /// Index of the first plain log line with this prefix, or -1 when there is none. Tests
    /// therefore read -1 as a step not reached and compare two indices as before and after.
    /// </summary>
    int At(string start) => Array.FindIndex(Lines(LogType.Log), l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// A missing object and an object without a Text both give an empty string, so a comparison
    /// fails with readable text rather than a null reference.
    /// </summary>
    string OnScreen(string name) => SceneObject.Find(name) is { } o && o.GetComponent<Text>() is { } t ? t.text : "";

    /// <summary>
    /// The button must be active along with its parents; one that exists but is switched off counts
    /// as not shown.
    /// </summary>
    bool RetryShown => SceneObject.Find("Retry") is { } r && r.activeInHierarchy;

    // A press and release over the retry button, through the pointer as a player clicks it: the
    // start screen's canvas centre is the screen's, the button sits 150 pixels below it.
    void ClickRetry() => ClickAt(_platform.screenWidth / 2f, _platform.screenHeight / 2f - 150);

    /// <summary>
    /// Warnings pass here on purpose: a failed download is logged as a warning, so tests that hide
    /// a bundle can still demand that the script itself raised no error.
    /// </summary>
    void NoScriptError()
    {
        Assert.Empty(Exceptions());
        // Joining the lines puts the script's own errors into the failure message, which an
        // emptiness check on the count would not do.
        Assert.True(Lines(LogType.Error).Length == 0, string.Join("\n", Lines(LogType.Error)));
    }

    [Fact]
    public void The_demo_downloads_logs_in_gets_its_reply_and_opens_its_main_screen_in_that_order()
    {
        StartUntilReady();
        var at = s_milestones.Select(At).ToArray();
        // Missing steps are ruled out before the order is checked, because -1 sorts first: indices
        // such as -1, 4, 7 are ascending and would pass the next assertion with the first
        // milestone absent.
        Assert.All(at, i => Assert.True(i >= 0, $"missing milestone; log:\n{string.Join("\n", Lines(LogType.Log))}"));
        Assert.Equal(at.OrderBy(i => i), at);

        // Every bundle of the version list came from the content server, none from the app.
        int bundles = Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets")).Length;
        Assert.Contains($"demo: version list with {bundles} bundles", Lines(LogType.Log));
        Assert.Empty(Directory.GetFiles(Path.Combine(_run!.pack.appFolder, "stream"), "*" + AssetManager.BundleExt, SearchOption.AllDirectories));
        // Paths are counted once however often they were requested, and a partial answer (206)
        // counts as fetched just like a full one (200).
        var fetched = _run.contentServer!.requests.Where(r => r.path.StartsWith("/res/adr/", StringComparison.Ordinal) && r.status is 200 or 206)
            .Select(r => r.path).Distinct().Count();
        Assert.Equal(bundles, fetched);
        // A bundle file under resPath shows that the download was stored on disk and not merely
        // requested.
        Assert.True(File.Exists(Path.Combine(AssetManager.resPath, "tex_demo" + AssetManager.BundleExt)));

        // The game server saw the script's login and its one request; the reply is on the main screen.
        Assert.Equal(1, _run.gameServer!.LoginCount);
        Assert.Equal(1, _run.gameServer.RequestCount(LocalGameRun.HelloCommand));
        Assert.Equal("Hello Orix, demo v0.1.0 here", OnScreen("Reply"));
        Assert.True(SceneObject.Find("StartScreen") == null);

        // The main screen is the downloaded template, its picture the downloaded texture.
        var picture = SceneObject.Find("Picture")!.GetComponent<RawImage>()!;
        // Name and width together tell the downloaded 32 pixel texture from some default picture.
        Assert.Equal(("tex_demo", 32), (picture.texture!.name, picture.texture.width));
        NoScriptError();
    }

    // A content server with a template no pack of ours would let through: its colour is a word.
    static void ServeBrokenMainScreen(LocalGameRun run)
    {
        string json = File.ReadAllText(Path.Combine(DemoGame.Folder(), "assets", "ui_main.template.json"));
        // The pattern replaces an m_Color object up to its first closing brace, so {"r": 1, "g":
        // 0} becomes the plain string "red", which is valid JSON but no colour.
        string broken = System.Text.RegularExpressions.Regex.Replace(json, @"""m_Color"": \{[^}]*\}", "\"m_Color\": \"red\"");
        // If the template's layout changes and the pattern matches nothing, the test stops here
        // instead of serving a working screen.
        Assert.NotEqual(json, broken);
        // The broken text takes the packer's own steps, strip and then bundle, so what reaches the
        // demo is a well-formed bundle whose fault lies in its content.
        byte[] payload = TemplateStripping.Strip(System.Text.Encoding.UTF8.GetBytes(broken), "ui_main", out _);
        byte[] bundle = ContentPacker.BuildBundle("ui_main", Orix.Engine.AssetKind.Template, payload, GameConfig.current.version, out int crc);
        File.WriteAllBytes(Path.Combine(run.pack.serverFolder, "res", "adr", "ui_main" + AssetManager.BundleExt), bundle);
        var list = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(run.pack.versionListFile))!.AsArray();
        var entry = list.Single(e => (string?)e!["name"] == "ui_main")!;
        // The list entry has to describe the new bundle, or the failure would be a mismatch with
        // the list and not the template. The crc is written as eight lower-case hex digits, so 255
        // becomes 000000ff.
        entry["crc"] = ((uint)crc).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        entry["size"] = bundle.Length;
        File.WriteAllText(run.pack.versionListFile, list.ToJsonString());
    }

    [Fact]
    public void A_main_screen_that_cannot_be_made_says_why_on_the_start_screen()
    {
        StartPackedDemo(ServeBrokenMainScreen);
        // The ready signal is the thing to wait for even though the lobby fails: this failure ends
        // the road with a message and offers no retry.
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
        string message = OnScreen("Message");
        Assert.StartsWith("The lobby cannot open: ", message);
        // The message is checked in pieces, from the outer call down to the component and field,
        // because a template's author needs that last part to find the mistake.
        Assert.Contains("AddChild: Template 'ui_main': cannot instantiate: ", message);
        Assert.Contains("(Image).m_Color: expected an object for Color", message);
        Assert.False(RetryShown);
        Assert.False(LobbyShown);
        Assert.True(SceneObject.Find("Screens") == null);
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void A_bundle_the_content_server_does_not_have_ends_on_the_message_and_the_retry_then_gets_through()
    {
        _faults.Hide("res/adr/ui_hello" + AssetManager.BundleExt);
        StartPackedDemo();
        RunUntil(() => RetryShown, "the retry button");
        Assert.Equal("Download failed: ui_hello", OnScreen("Message"));
        // A failed download must stop the road before the login, which both the missing log line
        // and the server's own count confirm.
        Assert.Equal(-1, At("demo: logged in"));
        Assert.Equal(0, _run!.gameServer!.LoginCount);
        NoScriptError();

        // Back on the server: the retry downloads it and the road goes on.
        _faults.Unhide("res/adr/ui_hello" + AssetManager.BundleExt);
        // Invokes the button's handler directly, leaving the pointer out; the refused login test
        // covers the click on the screen.
        SceneObject.Find("Retry")!.GetComponent<Button>()!.onClick.Invoke();
        RunUntil(() => RunSettings.isReady, "the ready signal after the retry");
        Assert.Equal("Hello Orix, demo v0.1.0 here", OnScreen("Reply"));
        NoScriptError();
    }

    [Fact]
    public void A_refused_login_ends_on_the_message_and_the_retry_logs_in()
    {
        StartPackedDemo(r => r.gameServer!.RefuseLogins(3, "closed for the night"));
        RunUntil(() => RetryShown, "the retry button");
        Assert.StartsWith("The game server refused the login (1002", OnScreen("Message"));
        // The download has finished and no reply has come, which places the stop at the login.
        Assert.True(At("demo: downloaded ") >= 0);
        Assert.Equal(-1, At("demo: reply "));
        NoScriptError();

        // The server has to accept logins before the click, since the retry logs in straight away.
        _run!.gameServer!.AcceptLogins();
        ClickRetry();
        RunUntil(() => RunSettings.isReady, "the ready signal after the retry");
        // One request over both attempts shows that the refused login sent none.
        Assert.Equal(1, _run.gameServer.RequestCount(LocalGameRun.HelloCommand));
        NoScriptError();
    }

    // A copy of the demo in the test folder with one of its files rewritten.
    string CopyDemo(string file, Func<string, string> rewrite)
    {
        // Edits go to a copy under the test's own root, so the demo folder that other tests read
        // stays as it is. The returned folder is what StartPackedDemo takes as its game.
        string game = DemoGame.CopyTo(Path.Combine(_root, "demo-copy"));
        string path = Path.Combine(game, file);
        File.WriteAllText(path, rewrite(File.ReadAllText(path)));
        return game;
    }

    [Theory]
    [InlineData("Feed")]
    [InlineData("Language")]
    public void A_lobby_template_without_a_named_area_logs_which_one_and_the_lobby_still_stands(string area)
    {
        string game = CopyDemo(Path.Combine("assets", "ui_main.template.json"), text =>
        {
            // Without this check a renamed area would make the replacement below do nothing, and
            // the test would fail later for an unclear reason.
            Assert.Contains($"\"name\": \"{area}\"", text);
            // Renaming keeps the template valid: "Feed" becomes "NotFeed", so the area is still
            // built but a lookup by its name finds nothing.
            return text.Replace($"\"name\": \"{area}\"", $"\"name\": \"Not{area}\"");
        });
        StartPackedDemo(game: game);
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
        Assert.True(LobbyShown);
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("demo: a lobby piece failed: ", StringComparison.Ordinal)
            && l.Contains($"the lobby has no area \"{area}\"", StringComparison.Ordinal));
        // One missing area gives exactly one error, so the other lobby pieces were not dragged
        // down with it.
        Assert.Single(Lines(LogType.Error));
    }

    [Theory]
    [InlineData("screens/missing", "demo: screen screens/missing failed: ")]   // registered, its script is not there
    [InlineData("screens/nowhere", "demo: no screen named screens/nowhere")]  // not registered
    public void A_screen_that_fails_to_open_is_logged_and_the_lobby_stays_usable_for_the_others(string screen, string error)
    {
        // The demo with one more screen line whose script does not exist.
        string game = CopyDemo(Path.Combine("lua", "entry.lua"),
            text => text.Replace("Screens.Add(\"screens/world\", \"World\"", "Screens.Add(\"screens/missing\", \"Missing\")\nScreens.Add(\"screens/world\", \"World\""));

        // Both cases start from the same edited entry script; they differ in the screen asked for
        // at the start.
        StartPackedDemo(game: game, screen: screen);
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
        Assert.Equal(screen, RunSettings.screen);
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith(error, StringComparison.Ordinal));
        Assert.True(LobbyShown);
        Assert.True(SceneObject.Find("BackBar") == null);

        // After the failure a working screen must open and hide the lobby, and Back must return to
        // it, because the next button pressed is on the lobby again.
        Press("Open_screens_world");
        Assert.True(SceneObject.Find("WorldDemo") != null);
        Assert.False(LobbyShown);
        Press("Back");

        // Its button fails the same way each time, and the lobby stays.
        int failed = Lines(LogType.Error).Count(l => l.StartsWith("demo: screen screens/missing failed: ", StringComparison.Ordinal));
        // The failures are counted before this press because the first case already logged one at
        // its start, so a fixed number would not suit both cases.
        Press("Open_screens_missing");
        Assert.Equal(failed + 1, Lines(LogType.Error).Count(l => l.StartsWith("demo: screen screens/missing failed: ", StringComparison.Ordinal)));
        Assert.True(LobbyShown && SceneObject.Find("BackBar") == null);
        Assert.Empty(Exceptions());
    }

    // Before, many failed bundles made one message naming them all, far off the screen.
    [Fact]
    public void Many_failed_bundles_are_summarised_by_their_count_and_the_first_names()
    {
        var hidden = new[] { "tex_atlas_a", "tex_atlas_b", "tex_atlas_c", "tex_demo" };
        foreach (var n in hidden) _faults.Hide("res/adr/" + n + AssetManager.BundleExt);
        StartPackedDemo();
        RunUntil(() => RetryShown, "the retry button");
        // Four bundles fail but three names are shown, with the ellipsis standing for the rest;
        // the count at the front still covers all four.
        Assert.Equal("4 bundles failed: tex_atlas_a, tex_atlas_b, tex_atlas_c …", OnScreen("Message"));
        // Each failure has its own line, with its status and address.
        foreach (var n in hidden) Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("dl [" + n + "] failed: 404 Not Found (", StringComparison.Ordinal));
    }

    // Before, a version list announced as 2 GiB was read into memory and the start screen stopped with no message.
    [Fact]
    public void An_oversized_version_list_is_refused_as_it_arrives_with_a_message_and_a_retry()
    {
        // The L suffix matters: 2L << 30 is 2147483648, while the same shift on an int wraps to a
        // negative number. The limit in the expected message, 67108864 bytes, is 64 MiB.
        _faults.announcedLength = 2L << 30;
        StartPackedDemo();
        RunUntil(() => RetryShown, "the retry button");
        Assert.Equal("The version list could not be fetched (The answer is too large (2147483648 bytes, at most 67108864))", OnScreen("Message"));
        NoScriptError();

        // Set back to -1 before the click, so that the retry's fetch is no longer announced as too
        // large.
        _faults.announcedLength = -1;
        ClickRetry();
        RunUntil(() => RunSettings.isReady, "the ready signal after the retry");
        NoScriptError();
    }

    // The version list the content server serves, rewritten after the pack.
    static void RewriteVersionList(LocalGameRun r, Func<string, string> rewrite) =>
        File.WriteAllText(r.pack.versionListFile, rewrite(File.ReadAllText(r.pack.versionListFile)));

    /// <summary>
    /// The first text does not parse at all; the other two are valid JSON but not an array, so a
    /// parser that merely succeeds is not enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("\"a text\"")]
    public void A_version_list_that_is_not_a_list_ends_on_the_message_and_the_retry_gets_through(string served)
    {
        string good = "";
        // The callback keeps the packed list before overwriting it, so the same text can be put
        // back for the retry.
        StartPackedDemo(r => RewriteVersionList(r, text => { good = text; return served; }));
        RunUntil(() => RetryShown, "the retry button");
        Assert.StartsWith("The version list is not valid (", OnScreen("Message"));
        Assert.Equal(-1, At("demo: version list with "));
        NoScriptError();

        RewriteVersionList(_run!, _ => good);
        ClickRetry();
        RunUntil(() => RunSettings.isReady, "the ready signal after the retry");
        NoScriptError();
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void An_entry_the_asset_manager_refuses_is_left_out_and_the_road_goes_on(string name)
    {
        StartPackedDemo(r => RewriteVersionList(r, text =>
        {
            var list = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsArray();
            // The clone is needed because a JsonNode has one parent and adding the entry itself
            // would throw. Starting from a real bundle entry leaves the name as the sole thing
            // wrong with it.
            var copy = list.First(e => (string?)e!["sub"] is null or "")!.DeepClone();
            copy["name"] = name;
            list.Add(copy);
            return list.ToJsonString();
        }));
        // Waiting for either outcome lets a stopped road fail at once with its on-screen message
        // instead of running into the timeout.
        RunUntil(() => RunSettings.isReady || RetryShown, "the ready signal or a retry");
        Assert.True(RunSettings.isReady, "stopped on: " + OnScreen("Message"));
        int bundles = Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets")).Length;
        // With N bundles the served list has N + 1 bundle entries, yet the demo must report N: the
        // refused one is not counted.
        Assert.Contains($"demo: version list with {bundles} bundles", Lines(LogType.Log));
        NoScriptError();
    }

    [Fact]
    public void Bundles_whose_marks_are_below_zero_or_between_whole_numbers_are_still_downloaded()
    {
        int bundles = 0;
        StartPackedDemo(r => RewriteVersionList(r, text =>
        {
            var list = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsArray();
            // Bundles only: the data files' lines carry a "file", not a name.
            var bundleLines = list.Where(e => e!["name"] is not null && (string?)e["sub"] is null or "").ToArray();
            // Two entries marked 0 are changed to -1 and 0.5, values that a loop over whole marks
            // from zero upwards would skip. The assertion below keeps the test from passing with
            // fewer than two.
            var leaves = bundleLines.Where(e => (int)e!["mark"]! == 0).Take(2).ToArray();
            Assert.Equal(2, leaves.Length);
            leaves[0]!["mark"] = -1;
            leaves[1]!["mark"] = 0.5;
            bundles = bundleLines.Length;
            return list.ToJsonString();
        }));
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
        var fetched = _run!.contentServer!.requests.Where(r => r.path.StartsWith("/res/adr/", StringComparison.Ordinal) && r.status is 200 or 206)
            .Select(r => r.path).Distinct().Count();
        // The server's count and the demo's own log line are compared with the same number, so a
        // skipped bundle shows up even if the script believes it is done.
        Assert.Equal(bundles, fetched);
        Assert.Contains($"demo: downloaded {bundles} bundles", Lines(LogType.Log));
        NoScriptError();
    }
}

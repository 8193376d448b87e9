/*
 * Plays one long session in which each step builds on the state the last one left: splash, refused
 * login, lobby, the registered screens, two language switches, a dropped connection and a stopped
 * server. Step wraps each action with log checks, while DemoPlayer finds objects, moves the
 * pointer and runs frames. What a screen must show comes from the s_screens table, and screens
 * with behaviour of their own get a helper method while they are open. The feed's update number
 * runs through the whole play, so steps can't be reordered without changing the numbers they
 * expect.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;
using Orix.Net;
using Orix.Net.Testing;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// The packed demo played from its start to its lobby and through every screen by the headless
/// pointer alone, against the loopback servers: the scene and the log are checked after each step.
/// The connection runs on a manual clock, moved on only while the server is dropped or gone, so its
/// retries and deadlines pass within a bounded number of frames.
/// </summary>
public sealed class DemoPlayThroughTests : PlayedDemoTestBase
{
    readonly ManualClock _clock = new();

    /// <summary>
    /// The manual clock becomes the default before the test body starts the game, and stays so
    /// until Dispose puts the system clock back.
    /// </summary>
    public DemoPlayThroughTests() => Server.DefaultClock = _clock;

    public override void Dispose()
    {
        // The base is torn down while the manual clock is still in place, and the finally block
        // restores the system clock even if that teardown throws, so later tests don't inherit a
        // clock that nobody advances.
        try { base.Dispose(); }
        finally { Server.DefaultClock = SystemClock.Instance; }
    }

    /// <summary>What each screen shows once open: an object by path, a line its script logs, and its parts' labels (object path, text).</summary>
    static readonly Dictionary<string, (string? shows, string logs, (string path, string text)[] labels)> s_screens = new()
    {
        ["screens/world"] = ("WorldDemo/Plate", "demo: world screen with ",
            [("WorldLabels/MeshLabel", "Mesh renderer: a plate"), ("WorldLabels/SpriteLabel", "Sprite with an animator")]),
        ["screens/audio"] = ("DemoAudio", "demo: music, click sound and overlay ready",
            [("AudioControls/Playing", "Playing: bgm_demo, album \"demo\", in a loop"), ("AudioControls/Volume", "Music volume: 60 %"),
             ("Quieter/Caption", "Quieter"), ("Louder/Caption", "Louder"), ("Mute/Caption", "Mute"), ("AudioControls/ClickSound", "Click sound: soe_click")]),
        ["screens/assets"] = ("AssetScreen/Loaded", "demo: asset screen ",
            [("AssetScreen/LoadedName", "tex_demo: downloaded, loaded by name"), ("AssetScreen/AtlasAName", "tex_atlas_a\ndownloaded"),
             ("AssetScreen/AtlasBName", "tex_atlas_b\ndownloaded"), ("AssetScreen/AtlasCName", "tex_atlas_c\ndownloaded"),
             ("AssetScreen/AtlasNote", "The three above are drawn from one runtime atlas of 2048 pixels")]),
        ["ui_effects"] = ("EffectsScreen/FxChart", "demo: screen ui_effects open",
            [("EffectsScreen/TrailLabel", "Trail / Particle burst"), ("EffectsScreen/ChartLabel", "Chart of six values")]),
        ["screens/luamods"] = ("SettingsScreen/Saved", "demo: settings saved",
            [("SettingsScreen/Saved", "Saved: launches 1, player \"玩家 Orix\""), ("SettingsScreen/ReadBack", "Read back: launches 1, player \"玩家 Orix\""),
             ("SettingsScreen/Checksum", "Checksum trailer: intact"), ("SettingsScreen/Measured", "The player's name has 7 characters in 11 bytes")]),
        ["screens/main_window"] = ("MainWindow/Popup", "demo: main window sort 1, page mutex 1",
            [("OpenBtn/Caption", "Open popup"), ("HelpBtn/Caption", "Help"), ("Page/Caption", "Page: help off"),
             ("PopupBack/Caption", "Popup: press outside to close")]),
        ["screens/text_effects"] = ("TextEffects/FxTitle", "demo: text effects with ",
            [("TextEffects/FxWords", "From the words"), ("TextEffects/FxCount", "Localised")]),
        ["ui_toolkit_views"] = ("ToolkitViews/List/Grid", "demo: toolkit list of 10000 and a carousel of 12", []),
        ["screens/toolkit_widgets"] = ("TkitScreen/Avatar", "demo: toolkit widgets screen open",
            [("Avatar/Caption", "Avatar"), ("Runner/Caption", "Frame animation")]),
        ["ui_toolkit_fx"] = ("ToolkitFxScreen/FxItems", "demo: screen ui_toolkit_fx open",
            [("ToolkitFxScreen/ItemsLabel", "Press me"), ("ToolkitFxScreen/BurstLabel", "Particle burst")]),
        ["screens/game_scripts"] = ("GameScriptsScreen/Shelf", "demo: game scripts screen ",
            [("GameScriptsScreen/ShelfLabel", "Drag these"), ("GameScriptsScreen/SlotLabel", "Drop here"), ("GameScriptsScreen/ButtonLabel", "Hold me")]),
    };

    /// <summary>The text an object shows: a canvas text or a toolkit label, found by name or path.</summary>
    static string Label(string path)
    {
        // A canvas text wins over a toolkit label. Only a missing component or null text falls
        // through to the failure; an empty string is returned as it is.
        var o = DemoPlayer.Find(path);
        return o.GetComponent<Text>()?.text ?? o.GetComponent<UILabel>()?.text ?? throw new Xunit.Sdk.XunitException($"{path} shows no text");
    }

    /// <summary>The heading every screen opens under: its title and a sentence of words about it.</summary>
    static void HasHeading(string name, string title)
    {
        Assert.Equal(title, Label("ScreenHeading/ScreenTitle"));
        string about = Label("ScreenHeading/ScreenAbout");
        // Checks the shape of the sentence and not its wording: more than 40 characters, at least
        // one space and a full stop at the end.
        Assert.True(about.Length > 40 && about.Contains(' ') && about.TrimEnd().EndsWith('.'), $"{name}: the heading's line is \"{about}\"");
    }

    /// <summary>
    /// Gives an empty string for a missing object where Label would throw, so it can be polled
    /// inside Until before the object exists.
    /// </summary>
    static string OnScreen(string name) => SceneObject.Find(name)?.GetComponent<Text>()?.text ?? "";

    /// <summary>
    /// A missing object and an inactive one both count as not shown.
    /// </summary>
    static bool Shown(string name) => SceneObject.Find(name) is { } o && o.activeInHierarchy;

    static string ButtonOf(string screen) => "Open_" + screen.Replace('/', '_');

    static string HolderOf(string screen) => "Screen_" + screen.Replace('/', '_');

    static string[] Registered()
    {
        // Eval hands back a boxed double, which has to be unboxed as a double before it can be
        // cast to int. The Lua list is indexed from 1, hence the range below.
        int n = (int)(double)Eval("#require('demo/screens').list")!;
        return Enumerable.Range(1, n).Select(i => (string)Eval($"require('demo/screens').list[{i}].name")!).ToArray();
    }

    /// <summary>
    /// A row that is missing reads as an empty string, so the array has five entries whatever the
    /// scene holds, and a lost row shows up as a difference.
    /// </summary>
    static string[] FeedRows() => Enumerable.Range(1, 5).Select(i => OnScreen("FeedRow" + i)).ToArray();

    /// <summary>
    /// The play expects 1 after the login, 2 after the dropped connection and 3 after the server's
    /// return. The title is matched in its English wording, so this can't hold while the demo is in
    /// French.
    /// </summary>
    static bool FeedShowsUpdate(int round) => OnScreen("FeedTitle") == "Lobby: update " + round;

    /// <summary>Frames with the connection's clock moving 100 ms each.</summary>
    void OnClock(Func<bool> done, string what, int maxFrames = 400) =>
        _player.Until(() => { _clock.Advance(100); return done(); }, what, maxFrames);

    void Step(string what, Action act, params string[] logged)
    {
        // The mark is taken before the action, so a line logged by an earlier step can't satisfy
        // this one. The expected lines are matched as prefixes and their order is not checked;
        // after them, an error, assert or exception logged since the mark fails the step.
        int mark = _player.Mark();
        act();
        foreach (var line in logged)
            Assert.True(_player.LinesSince(mark, line).Length > 0, $"{what}: no log line \"{line}\"; log:\n{string.Join("\n", _player.Since(mark).TakeLast(20))}");
        _player.NoErrorSince(mark, what);
    }

    [Fact]
    public void The_demo_plays_from_the_splash_through_every_screen_to_a_lost_and_found_server()
    {
        // The first logins are refused, so the player logs in with the retry button.
        StartPackedDemo(r =>
        {
            // An infinite period keeps timed pushes out of the play, which makes the feed's update
            // number predictable.
            r.demoServer!.pushPeriod = Timeout.InfiniteTimeSpan;
            r.gameServer!.RefuseLogins(3, "closed for the night");
        });

        Step("splash", () =>
        {
            _player.Until(() => Shown("Splash"), "the splash", 600);
            Assert.NotNull(DemoPlayer.Find("Splash").GetComponent<VideoPlayer>());
            Assert.False(Shown("StartScreen"));
            _player.Until(() => Shown("StartScreen"), "the start screen after the splash", 3000);
            Assert.False(Shown("Splash"));
        }, "demo: splash ", "demo: splash faded out", "demo: login bar");

        Step("login bar and update", () =>
        {
            _player.Until(() => Shown("Retry"), "the refused login's retry", 3000);
            Assert.StartsWith("The game server refused the login", OnScreen("Message"));
            // The bar filled up over the update before the login was tried.
            Assert.Equal(1f, DemoPlayer.Find("LoginBar/BarFill").transform.localScale.x, 2);
        }, "demo: version list with ", "demo: downloaded ");

        Step("login", () =>
        {
            // The server has to accept logins before the click, or the retry could be refused
            // again.
            _run!.gameServer!.AcceptLogins();
            _player.Click("Retry");
            _player.Until(() => RunSettings.isReady && LobbyShown, "the lobby after the retry", 3000);
            Assert.False(Shown("StartScreen"));
        }, "demo: retry", "demo: logged in", "demo: main screen open", "demo: asking for the lobby", "run: the game is ready");

        Step("lobby", () =>
        {
            _player.Until(() => FeedShowsUpdate(1), "the feed's first rows");
            Assert.Equal("Players online: 1", OnScreen("FeedRow1"));
            // The rows are compared with the server's own last answer, so both their content and
            // their order must have come through.
            Assert.Equal(_run!.demoServer!.lastLobby.rows, FeedRows());
            Assert.False(Shown("OfflineMessage"));
            Assert.Equal("Orix demo", OnScreen("Title"));
        });

        // Every screen the lobby offers, opened by its button and closed by Back.
        var registered = Registered();
        // Both sides are sorted, so only the set of names matters. A newly registered screen
        // without an entry in s_screens fails here, before the lookup in the loop would throw on
        // it.
        Assert.Equal(s_screens.Keys.Order(), registered.Order());
        foreach (var name in registered)
        {
            var (shows, logs, labels) = s_screens[name];
            Step($"open {name}", () =>
            {
                // The caption the scripts registered is also the title expected in the opened
                // screen's heading.
                string caption = (string)Eval($"require('demo/screens').byName['{name}'].caption")!;
                _player.Click(ButtonOf(name));
                Assert.False(LobbyShown, $"{name}: the lobby still shows");
                Assert.True(Shown(HolderOf(name)), $"{name}: no holder {HolderOf(name)}");
                if (shows != null) Assert.True(DemoPlayer.Has(shows), $"{name}: no {shows}");
                HasHeading(name, caption);
                // The path is put on both sides of the comparison so that a failure names the
                // object whose text is wrong.
                foreach (var (path, text) in labels) Assert.Equal((path, text), (path, Label(path)));
                if (name == "screens/audio") TurnTheMusicUpAndMuteIt();
                if (name == "ui_effects") TheEffectsPlayAtRest();
                // The answer may come after the screen has opened, so it is waited for instead of
                // read at once.
                if (name == "screens/luamods") _player.Until(() => Label("SettingsScreen/PoolJob") == "Worker pool: the sum of 1 to 1000 is 500500", "the pool job's answer");
                if (name == "screens/main_window") AskTheWindowForHelp();
                if (name == "ui_toolkit_views") ScrollTheListToItsEnd();
                if (name == "screens/toolkit_widgets") _player.Until(() => Label("Bar/Caption") == "Progress bar 60 %", "the bar at 60 %");
                if (name == "screens/game_scripts") DragAnItemIntoTheSlot();
            }, $"demo: screen {name} open", logs);

            Step($"back from {name}", () =>
            {
                _player.Click("Back");
                // No wait is needed, because Click runs 20 more frames after the release before it
                // returns.
                Assert.True(LobbyShown, $"{name}: the lobby is not back");
                Assert.False(Shown(HolderOf(name)), $"{name}: still open");
                // The holder may be gone while something made outside it stays, so the screen's
                // own object is looked up as well.
                if (shows != null) Assert.False(DemoPlayer.Has(shows), $"{name}: {shows} outlived its screen");
            }, $"demo: screen {name} closed");
        }

        // The words change as soon as they are in; the switch is done once the sub set's pictures are.
        // The feed is worded again from the last answer; a screen opened now takes the new words.
        foreach (var (lang, title, online, list, entry) in new[] { ("fr", "Démo Orix", "Joueurs en ligne : 1", "Liste", "Entrée 4"), ("en", "Orix demo", "Players online: 1", "List", "Entry 4") })
            Step($"language {lang}", () =>
            {
                // Step keeps its mark to itself, so a second one is taken here to wait for this
                // switch's own line and not an earlier one.
                int mark = _player.Mark();
                _player.Click("LanguageSwitch");
                _player.Until(() => _player.LinesSince(mark, "demo: language " + lang).Length > 0, $"the switch to {lang}", 3000);
                Assert.Equal(title, OnScreen("Title"));
                Assert.Equal(online, OnScreen("FeedRow1"));
                // The server's last answer is worded in English: the rows on screen must differ
                // from it in French and equal it again in English.
                Assert.Equal(lang == "en", FeedRows().SequenceEqual(_run!.demoServer!.lastLobby.rows));
                _player.Click(ButtonOf("ui_toolkit_views"));
                Assert.Equal(list, Label("ScreenHeading/ScreenTitle"));
                // Entries are indexed from 0, so index 3 is the fourth and reads "Entrée 4" or
                // "Entry 4".
                _player.Until(() => ListShows().Contains(3), "the list's entries");
                Assert.Equal(entry, Grid.GetItem(3)!.transform.Find("Entry")!.GetComponent<UILabel>()!.text);
                _player.Click("Back");
            }, $"demo: words {lang}, {title}");

        Step("server drops the connection", () =>
        {
            Assert.Equal(1, _run!.DropGameSessions());
            bool bannerSeen = false;
            OnClock(() =>
            {
                // The banner is sampled on each pass and remembered, because one that came and
                // went during the wait would be missed by a single look at the end.
                bannerSeen |= Shown("OfflineMessage");
                return FeedShowsUpdate(2);
            }, "the feed asked again after the silent reconnection");
            Assert.False(bannerSeen);
            // Reads from the start of the log: up to this point the play must not have gone
            // offline even once.
            Assert.Empty(_player.LinesSince(0, "demo: offline"));
            Assert.Equal(_run.demoServer!.lastLobby.rows, FeedRows());
        }, "demo: logged in", "demo: asking for the lobby");

        Step("server gone and back", () =>
        {
            // Noted before the server stops, to prove below that going offline leaves the rows
            // untouched.
            var rows = FeedRows();
            _run!.StopGameServer();
            // Up to 400 frames of 100 ms each let about 40 seconds of connection time pass, enough
            // for the connection to give up without a real wait.
            OnClock(() => Shown("OfflineMessage"), "the offline message");
            Assert.StartsWith("The game server can not be reached", OnScreen("OfflineText"));
            Assert.Equal(rows, FeedRows());          // the last rows stay while it is gone
            _run.StartGameServer();
            // The clock stands still during the click's own frames; the wait that follows moves it
            // on again.
            _player.Click("OfflineRetry");
            // Both conditions are needed, since the message can vanish before the lobby's answer
            // has arrived.
            OnClock(() => !Shown("OfflineMessage") && FeedShowsUpdate(3), "the lobby back online");
            Assert.Equal(_run.demoServer!.lastLobby.rows, FeedRows());
        }, "demo: offline: ", "demo: reconnecting", "demo: logged in", "demo: asking for the lobby");

        // Starting at 0 also covers what was logged between the steps, outside their marks.
        _player.NoErrorSince(0, "the whole play");
        Assert.Empty(Exceptions());
    }

    /// <summary>
    /// Looked up anew on each use, because the screen is opened several times during the play and a
    /// kept reference would belong to one already closed.
    /// </summary>
    static NUIWrapGrid Grid => DemoPlayer.Find("ToolkitViews/List/Grid").GetComponent<NUIWrapGrid>()!;

    static int[] ListShows() => DemoPlayer.EntriesShown(Grid);

    void ScrollTheListToItsEnd()
    {
        // Swipe needs an entry under the pointer to start a stroke and fails without one, so the
        // list must be filled first.
        _player.Until(() => ListShows().Length > 0, "the list's entries");
        var view = DemoPlayer.Find("ToolkitViews/List").GetComponent<UIScrollView>()!;
        // Each stroke pushes the content up by two moves of 160 pixels, 320 in all, after the
        // short move that starts the drag. The last of the 10000 entries has index 9999.
        _player.Swipe(view, new Vector2(0f, 160f), () => ListShows().Contains(9999), "the list's last entry", strokeFrames: 2);
        // Lets the list come to rest, since the entries in view may still change after the last
        // release; they are read again below.
        _player.Frames(60);
        var shows = ListShows();
        Assert.Equal(9999, shows[^1]);
        // The indexes must run without a gap: if the first were 9994 and six were shown, they
        // would have to be 9994 to 9999.
        Assert.Equal(Enumerable.Range(shows[0], shows.Length), shows);
        // Entry 9999 was filled by the script for its own index: odd entries are blue, and each row
        // says its entry, counted from 1, also the rows recycled on the way down.
        Assert.Equal(0.15f, Grid.GetItem(9999)!.GetComponent<UIWidget>()!.color.r, 2);
        foreach (int i in shows)
            Assert.Equal($"Entry {i + 1}", Grid.GetItem(i)!.transform.Find("Entry")!.GetComponent<UILabel>()!.text);
        // The carousel's faces carry the numbers of the entries they show: 3 (entry 2) in front.
        var faces = DemoPlayer.Find("ToolkitViews/Ring").transform;
        var numbers = Enumerable.Range(0, faces.childCount).Select(i => faces.GetChild(i).Find("Entry")!.GetComponent<UILabel>()!.text).ToArray();
        Assert.Contains("3", numbers);
        Assert.All(numbers, n => Assert.InRange(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture), 1, 12));
        // No two faces may carry the same entry, which would mean one was not refilled as the ring
        // was built or turned.
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
    }

    void TurnTheMusicUpAndMuteIt()
    {
        // Each press moves the volume by ten points: from 60 up to 70, then twice down to 50.
        _player.Click("Louder");
        Assert.Equal("Music volume: 70 %", Label("AudioControls/Volume"));
        Assert.Equal(0.7f, AudioManager.bgmVolume, 3);
        _player.Click("Quieter");
        _player.Click("Quieter");
        Assert.Equal("Music volume: 50 %", Label("AudioControls/Volume"));
        _player.Click("Mute");
        Assert.True(AudioManager.bgmMute);
        Assert.Equal(("Music muted", "Unmute"), (Label("AudioControls/Volume"), Label("Mute/Caption")));
        // Muting must not lose the volume: the label returns to the 50 % set before.
        _player.Click("Mute");
        Assert.False(AudioManager.bgmMute);
        Assert.Equal(("Music volume: 50 %", "Mute"), (Label("AudioControls/Volume"), Label("Mute/Caption")));
    }

    // With the pointer still, the trail rides its path and bursts go off by themselves.
    void TheEffectsPlayAtRest()
    {
        var trail = DemoPlayer.Find("EffectsScreen/FxTrail").GetComponent<RectTransform>()!;
        _player.Until(() => DemoPlayer.Has("EffectsScreen/FxBurst"), "a burst with the pointer at rest", 200);
        // Sampled only after the burst was seen; ten frames later the trail must have moved
        // although the pointer has not.
        var at = trail.anchoredPosition;
        _player.Frames(10);
        Assert.NotEqual(at, trail.anchoredPosition);
        // On the path: 110 from its centre at (-250, -20).
        var d = trail.anchoredPosition - new Vector2(-250f, -20f);
        // At (-140, -20), for example, the offset is (110, 0) and its length 110. One decimal of
        // rounding absorbs float error.
        Assert.Equal(110f, MathF.Sqrt(d.x * d.x + d.y * d.y), 1);
    }

    void AskTheWindowForHelp()
    {
        _player.Click("HelpBtn");
        Assert.Equal("Page: help on", Label("Page/Caption"));
        // The second press shows that the button toggles, and leaves the page as it was found.
        _player.Click("HelpBtn");
        Assert.Equal("Page: help off", Label("Page/Caption"));
    }

    void DragAnItemIntoTheSlot()
    {
        Assert.Equal("Shelf", DemoPlayer.Find("Red").transform.parent!.name);
        int mark = _player.Mark();
        _player.Drag("Red", "Slot");
        // The new parent is checked right after the drop, before the item has had time to settle.
        Assert.Equal("Slot", DemoPlayer.Find("Red").transform.parent!.name);
        // The item settles in the slot's centre.
        _player.Frames(30);
        Assert.Equal(DemoPlayer.ScreenPoint(DemoPlayer.Find("Slot")), DemoPlayer.ScreenPoint(DemoPlayer.Find("Red")));
        // The prefix fits both "dragging" and "drag ended", so the exact array demands one of
        // each, in that order, and no further drag line.
        Assert.Equal(new[] { "demo: dragging Red", "demo: drag ended" }, _player.LinesSince(mark, "demo: drag"));
    }
}

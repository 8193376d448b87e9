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

    public DemoPlayThroughTests() => Server.DefaultClock = _clock;

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { Server.DefaultClock = SystemClock.Instance; }
    }

    /// <summary>What each screen shows once open: an object by path, and a line its script logs.</summary>
    static readonly Dictionary<string, (string? shows, string logs)> Screens = new()
    {
        ["screens/world"] = ("WorldDemo/Plate", "demo: world screen with "),
        ["screens/audio"] = ("DemoAudio", "demo: music, click sound and overlay ready"),
        ["screens/assets"] = ("AssetScreen/Loaded", "demo: asset screen "),
        ["ui_effects"] = ("EffectsScreen/FxChart", "demo: screen ui_effects open"),
        ["screens/luamods"] = (null, "demo: settings saved"),
        ["screens/main_window"] = ("MainWindow/Popup", "demo: main window sort 1, page mutex 1"),
        ["screens/text_effects"] = ("TextEffects/FxTitle", "demo: text effects with "),
        ["ui_toolkit_views"] = ("ToolkitViews/List/Grid", "demo: toolkit list of 10000 and a carousel of 12"),
        ["screens/toolkit_widgets"] = ("TkitScreen/Avatar", "demo: toolkit widgets screen open"),
        ["ui_toolkit_fx"] = ("ToolkitFxScreen/FxItems", "demo: screen ui_toolkit_fx open"),
        ["screens/game_scripts"] = ("GameScriptsScreen/Shelf", "demo: game scripts screen "),
    };

    static string OnScreen(string name) => SceneObject.Find(name)?.GetComponent<Text>()?.text ?? "";

    static bool Shown(string name) => SceneObject.Find(name) is { } o && o.activeInHierarchy;

    static string ButtonOf(string screen) => "Open_" + screen.Replace('/', '_');

    static string HolderOf(string screen) => "Screen_" + screen.Replace('/', '_');

    static string[] Registered()
    {
        int n = (int)(double)Eval("#require('demo/screens').list")!;
        return Enumerable.Range(1, n).Select(i => (string)Eval($"require('demo/screens').list[{i}].name")!).ToArray();
    }

    static string[] FeedRows() => Enumerable.Range(1, 5).Select(i => OnScreen("FeedRow" + i)).ToArray();

    static bool FeedShowsUpdate(int round) => OnScreen("FeedTitle") == "Lobby: update " + round;

    /// <summary>Frames with the connection's clock moving 100 ms each.</summary>
    void OnClock(Func<bool> done, string what, int maxFrames = 400) =>
        player.Until(() => { _clock.Advance(100); return done(); }, what, maxFrames);

    void Step(string what, Action act, params string[] logged)
    {
        int mark = player.Mark();
        act();
        foreach (var line in logged)
            Assert.True(player.LinesSince(mark, line).Length > 0, $"{what}: no log line \"{line}\"; log:\n{string.Join("\n", player.Since(mark).TakeLast(20))}");
        player.NoErrorSince(mark, what);
    }

    [Fact]
    public void The_demo_plays_from_the_splash_through_every_screen_to_a_lost_and_found_server()
    {
        // The first logins are refused, so the player logs in with the retry button.
        StartPackedDemo(r =>
        {
            r.demoServer!.pushPeriod = Timeout.InfiniteTimeSpan;
            r.gameServer!.RefuseLogins(3, "closed for the night");
        });

        Step("splash", () =>
        {
            player.Until(() => Shown("Splash"), "the splash", 600);
            Assert.NotNull(DemoPlayer.Find("Splash").GetComponent<VideoPlayer>());
            Assert.False(Shown("StartScreen"));
            player.Until(() => Shown("StartScreen"), "the start screen after the splash", 3000);
            Assert.False(Shown("Splash"));
        }, "demo: splash ", "demo: splash faded out", "demo: login bar");

        Step("login bar and update", () =>
        {
            player.Until(() => Shown("Retry"), "the refused login's retry", 3000);
            Assert.StartsWith("The game server refused the login", OnScreen("Message"));
            // The bar filled up over the update before the login was tried.
            Assert.Equal(1f, DemoPlayer.Find("LoginBar/BarFill").transform.localScale.x, 2);
        }, "demo: version list with ", "demo: downloaded ");

        Step("login", () =>
        {
            run!.gameServer!.AcceptLogins();
            player.Click("Retry");
            player.Until(() => RunSettings.isReady && LobbyShown, "the lobby after the retry", 3000);
            Assert.False(Shown("StartScreen"));
        }, "demo: retry", "demo: logged in", "demo: main screen open", "demo: asking for the lobby", "run: the game is ready");

        Step("lobby", () =>
        {
            player.Until(() => FeedShowsUpdate(1), "the feed's first rows");
            Assert.Equal("Players online: 1", OnScreen("FeedRow1"));
            Assert.Equal(run!.demoServer!.lastLobby.rows, FeedRows());
            Assert.False(Shown("OfflineMessage"));
            Assert.Equal("Orix demo", OnScreen("Title"));
        });

        // Every screen the lobby offers, opened by its button and closed by Back.
        var registered = Registered();
        Assert.Equal(Screens.Keys.Order(), registered.Order());
        foreach (var name in registered)
        {
            var (shows, logs) = Screens[name];
            Step($"open {name}", () =>
            {
                player.Click(ButtonOf(name));
                Assert.False(LobbyShown, $"{name}: the lobby still shows");
                Assert.True(Shown(HolderOf(name)), $"{name}: no holder {HolderOf(name)}");
                if (shows != null) Assert.True(DemoPlayer.Has(shows), $"{name}: no {shows}");
                if (name == "ui_toolkit_views") ScrollTheListToItsEnd();
                if (name == "screens/game_scripts") DragAnItemIntoTheSlot();
            }, $"demo: screen {name} open", logs);

            Step($"back from {name}", () =>
            {
                player.Click("Back");
                Assert.True(LobbyShown, $"{name}: the lobby is not back");
                Assert.False(Shown(HolderOf(name)), $"{name}: still open");
                if (shows != null) Assert.False(DemoPlayer.Has(shows), $"{name}: {shows} outlived its screen");
            }, $"demo: screen {name} closed");
        }

        // The words change as soon as they are in; the switch is done once the sub set's pictures are.
        foreach (var (lang, title) in new[] { ("fr", "Démo Orix"), ("en", "Orix demo") })
            Step($"language {lang}", () =>
            {
                int mark = player.Mark();
                player.Click("LanguageSwitch");
                player.Until(() => player.LinesSince(mark, "demo: language " + lang).Length > 0, $"the switch to {lang}", 3000);
                Assert.Equal(title, OnScreen("Title"));
            }, $"demo: words {lang}, {title}");

        Step("server drops the connection", () =>
        {
            Assert.Equal(1, run!.DropGameSessions());
            bool bannerSeen = false;
            OnClock(() =>
            {
                bannerSeen |= Shown("OfflineMessage");
                return FeedShowsUpdate(2);
            }, "the feed asked again after the silent reconnection");
            Assert.False(bannerSeen);
            Assert.Empty(player.LinesSince(0, "demo: offline"));
            Assert.Equal(run.demoServer!.lastLobby.rows, FeedRows());
        }, "demo: logged in", "demo: asking for the lobby");

        Step("server gone and back", () =>
        {
            var rows = FeedRows();
            run!.StopGameServer();
            OnClock(() => Shown("OfflineMessage"), "the offline message");
            Assert.StartsWith("The game server can not be reached", OnScreen("OfflineText"));
            Assert.Equal(rows, FeedRows());          // the last rows stay while it is gone
            run.StartGameServer();
            player.Click("OfflineRetry");
            OnClock(() => !Shown("OfflineMessage") && FeedShowsUpdate(3), "the lobby back online");
            Assert.Equal(run.demoServer!.lastLobby.rows, FeedRows());
        }, "demo: offline: ", "demo: reconnecting", "demo: logged in", "demo: asking for the lobby");

        player.NoErrorSince(0, "the whole play");
        Assert.Empty(Exceptions());
    }

    static NUIWrapGrid Grid => DemoPlayer.Find("ToolkitViews/List/Grid").GetComponent<NUIWrapGrid>()!;

    static int[] ListShows() => DemoPlayer.EntriesShown(Grid);

    void ScrollTheListToItsEnd()
    {
        player.Until(() => ListShows().Length > 0, "the list's entries");
        var view = DemoPlayer.Find("ToolkitViews/List").GetComponent<UIScrollView>()!;
        player.Swipe(view, new Vector2(0f, 160f), () => ListShows().Contains(9999), "the list's last entry", strokeFrames: 2);
        player.Frames(60);
        var shows = ListShows();
        Assert.Equal(9999, shows[^1]);
        Assert.Equal(Enumerable.Range(shows[0], shows.Length), shows);
        // Entry 9999 was filled by the script for its own index: odd entries are blue.
        Assert.Equal(0.15f, Grid.GetItem(9999)!.GetComponent<UIWidget>()!.color.r, 2);
    }

    void DragAnItemIntoTheSlot()
    {
        Assert.Equal("Shelf", DemoPlayer.Find("Red").transform.parent!.name);
        int mark = player.Mark();
        player.Drag("Red", "Slot");
        Assert.Equal("Slot", DemoPlayer.Find("Red").transform.parent!.name);
        // The item settles in the slot's centre.
        player.Frames(30);
        Assert.Equal(DemoPlayer.ScreenPoint(DemoPlayer.Find("Slot")), DemoPlayer.ScreenPoint(DemoPlayer.Find("Red")));
        Assert.Equal(new[] { "demo: dragging Red", "demo: drag ended" }, player.LinesSince(mark, "demo: drag"));
    }
}

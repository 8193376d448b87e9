using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Net;
using Orix.Net.Testing;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// The packed demo's lobby feed against the loopback game server: its rows from the server's
/// answers and pushes, a drop mended without a word, the offline banner when the server is gone,
/// and its retry. The connection runs on a manual clock that moves 100 ms a frame, so its pacing and
/// deadlines pass within a bounded number of frames.
/// </summary>
public sealed class DemoLobbyFeedTests : PackedDemoTestBase
{
    const int Rows = 5;
    readonly ManualClock _clock = new();

    public DemoLobbyFeedTests() => Server.DefaultClock = _clock;

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { Server.DefaultClock = SystemClock.Instance; }
    }

    DemoGameServer Game => _run!.demoServer!;

    static string OnScreen(string name) => SceneObject.Find(name) is { } o && o.GetComponent<Text>() is { } t ? t.text : "";

    static string[] FeedRows => Enumerable.Range(1, Rows).Select(i => OnScreen("FeedRow" + i)).ToArray();

    static bool OfflineShown => SceneObject.Find("OfflineMessage") is { } o && o.activeInHierarchy;

    bool ShowsUpdate(int round) => OnScreen("FeedTitle") == "Lobby: update " + round;

    void Until(Func<bool> done, string what, int maxFrames = 3000) =>
        RunUntil(() => { _clock.Advance(100); return done(); }, what, maxFrames);

    // The lobby stands and shows the server's first answer; no pushes unless a test sends one.
    void InLobby()
    {
        StartUntilReady(r => r.demoServer!.pushPeriod = Timeout.InfiniteTimeSpan);
        Until(() => ShowsUpdate(1), "the feed's first rows");
        _errorsBefore = Lines(LogType.Error).Length;
    }

    // A press and release over the banner's retry: the lobby's canvas centre is the screen's, the
    // feed sits at 265,0 from it, the banner at 80,-250 from the feed's centre and the button 55 below that.
    void ClickRetry() => ClickAt(_platform.screenWidth / 2f + 345, _platform.screenHeight / 2f - 305);

    int Count(LogType type, string start) => Lines(type).Count(l => l.StartsWith(start, StringComparison.Ordinal));

    int _errorsBefore;

    // What happened in the lobby logged no error (the road before it has tests of its own).
    void NoErrorSinceLobby()
    {
        Assert.Empty(Exceptions());
        var errors = Lines(LogType.Error).Skip(_errorsBefore).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_feed_shows_the_server_s_lobby_rows_and_follows_its_pushes()
    {
        InLobby();
        var first = Game.lastLobby;
        Assert.Equal(1, first.round);
        Assert.Equal(first.rows, FeedRows);
        Assert.Equal("Players online: 1", FeedRows[0]);
        Assert.False(OfflineShown);

        // A pushed update (no request behind it) replaces the rows.
        Game.PushLobby();
        Until(() => ShowsUpdate(2), "the pushed update");
        Assert.Equal(Game.lastLobby.rows, FeedRows);
        Assert.NotEqual(first.rows, FeedRows);
        Assert.Equal(1, _run!.gameServer!.RequestCount(DemoGameServer.LobbyCommand));
        NoErrorSinceLobby();
    }

    // A link cut without a goodbye, and a server that stops answering heart beats (the connection
    // gives up on it after its unanswered beats): both are mended by the connection alone.
    [Theory]
    [InlineData("dropped")]
    [InlineData("heart beats unanswered")]
    public void A_lost_connection_comes_back_without_a_word_and_asks_for_the_lobby_again(string how)
    {
        InLobby();
        var before = FeedRows;
        if (how == "dropped") Assert.Equal(1, _run!.DropGameSessions());
        else _run!.gameServer!.WithholdHeartBeats = true;

        bool bannerSeen = false;
        Until(() =>
        {
            bannerSeen |= OfflineShown;
            return ShowsUpdate(2);
        }, "the lobby asked again after the reconnection");
        Assert.False(bannerSeen);
        // Unanswered, the connection sent its idle beat and two more before it started over.
        if (how != "dropped") Assert.True(Count(LogType.Log, "-> pp") >= 3);
        Assert.Equal((2, 2), (_run.gameServer!.LoginCount, _run.gameServer.RequestCount(DemoGameServer.LobbyCommand)));
        Assert.Equal(Game.lastLobby.rows, FeedRows);
        Assert.NotEqual(before, FeedRows);

        // Nothing told the player: no offline word, no second lobby, no start screen.
        Assert.Equal(0, Count(LogType.Warning, "demo: offline"));
        Assert.Equal(0, Count(LogType.Log, "demo: disconnected"));
        Assert.Equal(1, Count(LogType.Log, "demo: main screen open"));
        Assert.Null(SceneObject.Find("StartScreen"));
        NoErrorSinceLobby();
    }

    [Fact]
    public void A_server_that_stays_gone_shows_the_offline_message_and_the_retry_brings_the_lobby_back()
    {
        InLobby();
        var rows = FeedRows;
        _run!.StopGameServer();
        // Three paced attempts 3 s apart on the connection's clock: well within 400 frames of 100 ms.
        Until(() => OfflineShown, "the offline message", maxFrames: 400);
        Assert.StartsWith("The game server can not be reached (1001", OnScreen("OfflineText"));
        Assert.Equal(rows, FeedRows);

        // A retry while it is still gone ends on the message again.
        ClickRetry();
        Assert.Equal("Connecting again...", OnScreen("OfflineText"));
        Until(() => Count(LogType.Warning, "demo: offline") == 2, "the second offline message", maxFrames: 400);
        Assert.True(OfflineShown);

        // Back on the same port: the retry logs in and the feed is asked again.
        _run.StartGameServer();
        Assert.True(_run.gameServerRunning);
        ClickRetry();
        Until(() => !OfflineShown && ShowsUpdate(2), "the lobby back online", maxFrames: 400);
        Assert.Equal((1, 1), (_run.gameServer!.LoginCount, _run.gameServer.RequestCount(DemoGameServer.LobbyCommand)));
        Assert.Equal(Game.lastLobby.rows, FeedRows);
        Assert.Equal(2, Count(LogType.Log, "demo: reconnecting"));
        NoErrorSinceLobby();
    }

    [Fact]
    public void After_an_outage_the_lobby_tries_again_with_growing_waits_and_comes_back_by_itself()
    {
        InLobby();
        _run!.StopGameServer();
        Until(() => OfflineShown, "the offline message", maxFrames: 400);
        // The cause and the address, in the game's words.
        Assert.Equal($"The game server can not be reached (1001: 127.0.0.1:{Game.Port} refused the connection). Trying again in 2 s.",
            OnScreen("OfflineText"));
        Until(() => Count(LogType.Log, "demo: trying the game server again (after 4 s)") == 1, "the second try after a longer wait");
        Assert.Equal(1, Count(LogType.Log, "demo: trying the game server again (after 2 s)"));
        Assert.EndsWith("Trying again in 4 s.", OnScreen("OfflineText"));

        // Back on the same port, and nobody presses Retry.
        _run.StartGameServer();
        Until(() => !OfflineShown && ShowsUpdate(2), "the lobby back online by itself");
        Assert.Equal(0, Count(LogType.Log, "demo: reconnecting"));
        Assert.Equal(1, _run.gameServer!.LoginCount);
        Assert.Equal(Game.lastLobby.rows, FeedRows);

        // Online again: no more tries are pending.
        int tries = Count(LogType.Log, "demo: trying the game server again");
        for (int i = 0; i < 600; i++) Frame();
        Assert.Equal(tries, Count(LogType.Log, "demo: trying the game server again"));
        NoErrorSinceLobby();
    }

    [Theory]
    [InlineData(true, "kick")]
    [InlineData(false, "ban")]
    public void Being_sent_away_shows_the_offline_message_at_once_and_the_retry_logs_in_again(bool kick, string reason)
    {
        InLobby();
        var session = _run!.gameServer!.Sessions.Single();
        if (kick) session.Kick(); else session.Ban();
        Until(() => OfflineShown, "the offline message", maxFrames: 200);
        Assert.Equal($"The game server closed the connection ({reason})", OnScreen("OfflineText"));

        ClickRetry();
        Until(() => !OfflineShown && ShowsUpdate(2), "the lobby back online", maxFrames: 400);
        Assert.Equal(2, _run.gameServer.LoginCount);
        NoErrorSinceLobby();
    }

    // The framework's own time-out word is a fixed key; the game's English words give its text.
    [Fact]
    public void A_login_never_answered_is_told_in_the_game_s_english_words()
    {
        StartPackedDemo(r => r.gameServer!.IgnoreLogins());
        Until(() => SceneObject.Find("Retry") is { activeInHierarchy: true }, "the start screen's retry");
        string message = OnScreen("Message");
        Assert.Contains("(1002: The game server did not answer in time)", message);
        Assert.DoesNotContain(message, c => c is >= '\u3000' and <= '\u9fff');
    }

    [Fact]
    public void A_kick_before_the_lobby_stands_ends_on_the_start_screen_s_message_and_its_retry_goes_on()
    {
        // The greeting is held, so the kick comes between the login and the lobby.
        StartPackedDemo(r => r.gameServer!.Hold(LocalGameRun.HelloCommand));
        Until(() => _run!.gameServer!.HeldCount(LocalGameRun.HelloCommand) == 1, "the greeting asked");
        _run!.gameServer!.Sessions.Single().Kick();
        Until(() => SceneObject.Find("Retry") is { activeInHierarchy: true }, "the start screen's retry");
        Assert.Equal("The game server closed the connection (kick)", OnScreen("Message"));
        Assert.Null(SceneObject.Find("FeedTitle"));

        _run.gameServer.Answer(LocalGameRun.HelloCommand);
        SceneObject.Find("Retry")!.GetComponent<Button>()!.onClick.Invoke();
        Until(() => ShowsUpdate(1), "the lobby after the retry");
        Assert.Equal(1, Count(LogType.Log, "demo: main screen open"));
    }
}

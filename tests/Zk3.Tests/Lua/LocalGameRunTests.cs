/*
 * Starts runs of a one-line game whose game.json varies and checks which loopback servers come up
 * and what RunSettings then holds. Game writes the folder, LocalGameRun.Start packs and serves it,
 * and disposing the run takes the servers down again. RunSettings and GameConfig.current are
 * static state shared between tests, so Dispose puts both back.
 */
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>Which servers a run starts: the loopback ones for what game.json leaves out, game.json's own otherwise.</summary>
public sealed class LocalGameRunTests : LuaTestBase
{
    /// <summary>
    /// Read while the test object is constructed, before a run can replace the current
    /// configuration.
    /// </summary>
    readonly GameConfig _config = GameConfig.current;

    public override void Dispose()
    {
        RunSettings.Reset();
        GameConfig.current = _config;
        base.Dispose();
    }

    /// <summary>
    /// The settings are raw JSON text placed right after the name, so they must be empty or begin
    /// with a comma.
    /// </summary>
    string Game(string settings)
    {
        string game = Path.Combine(_root, "g");
        Directory.CreateDirectory(Path.Combine(game, "lua"));
        File.WriteAllText(Path.Combine(game, "lua", "entry.lua"), "ULog('g')");
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), "{ \"name\": \"g\"" + settings + " }");
        return game;
    }

    [Theory]
    [InlineData("", true, true)]
    [InlineData(", \"contentServer\": \"http://cdn.example/g/\"", false, true)]
    [InlineData(", \"gameServer\": { \"host\": \"play.example\", \"port\": 9933 }", true, false)]
    [InlineData(", \"contentServer\": \"http://cdn.example/g/\", \"gameServer\": { \"host\": \"play.example\", \"port\": 9933 }", false, false)]
    public void Loopback_servers_start_only_for_what_game_json_does_not_name(string settings, bool ownContent, bool ownGame)
    {
        using var run = LocalGameRun.Start(Game(settings), Path.Combine(_root, "out"), Path.Combine(_root, "user"));
        // A server that game.json names leaves the matching property null, so null here means the
        // game's own address is used.
        Assert.Equal((ownContent, ownGame), (run.contentServer != null, run.gameServer != null));
        Assert.Equal(ownContent ? run.contentServer!.rootUrl : "http://cdn.example/g/", RunSettings.contentServer);
        // The loopback port is read from the running server, while a named server must come
        // through with its host and port unchanged.
        Assert.Equal(ownGame ? ("127.0.0.1", run.gameServer!.Port) : ("play.example", 9933), (RunSettings.gameServerHost, RunSettings.gameServerPort));
        // One loopback server is enough to make the run embedded; it is false just in the case
        // where game.json names both.
        Assert.Equal(ownContent || ownGame, RunSettings.embedded);
        Assert.False(RunSettings.isReady);

        // The loopback content server serves the packed server folder.
        if (ownContent)
        {
            using var http = new HttpClient();
            var list = http.GetStringAsync(run.contentServer!.rootUrl + ContentPacker.VersionListFile).GetAwaiter().GetResult();
            Assert.StartsWith("[", list.TrimStart());
        }
    }

    [Fact]
    public void Stopping_the_run_stops_its_servers_and_clears_the_settings()
    {
        var run = LocalGameRun.Start(Game(""), Path.Combine(_root, "out"), Path.Combine(_root, "user"));
        // The port is noted before the run is disposed, so the probe below can try the address the
        // server had.
        int port = run.gameServer!.Port;
        run.Dispose();
        Assert.Equal(("", "", 0), (RunSettings.contentServer, RunSettings.gameServerHost, RunSettings.gameServerPort));
        using var probe = new System.Net.Sockets.TcpClient();
        // A refused connection shows that the listener is really closed, which cleared settings
        // alone would not prove.
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => probe.Connect("127.0.0.1", port));
    }

    [Fact]
    public void Only_a_loopback_game_server_can_be_dropped_stopped_or_started()
    {
        using var run = LocalGameRun.Start(Game(", \"gameServer\": { \"host\": \"play.example\", \"port\": 9933 }"), Path.Combine(_root, "out"), Path.Combine(_root, "user"));
        Action[] calls = { () => run.DropGameSessions(), run.StopGameServer, run.StartGameServer };
        // The message must mention the configuration file, since that is where the user chose a
        // server this run does not control.
        Assert.All(calls, call => Assert.Contains(GameConfig.FileName, Assert.Throws<InvalidOperationException>(call).Message));
        Assert.False(run.gameServerRunning);
    }
}

/*
 * Runs the client connection, through RecordingServer, against a game server on loopback and
 * checks its life cycle: connecting, login, heart beats, silent reconnects, stopping and the
 * release of the client. Tests that need a connection build their own NetHarness, set how the
 * server behaves and configure before Startup; LoggedIn goes up to the logged-in state in one
 * call. Seconds moves the clock and Frame lets the component act on it, so a time limit is tested
 * by stepping to just before and just past it. Until and Wait cover what depends on real network
 * traffic.
 */
using Orix.Engine;
using Orix.Net;
using Orix.Net.Testing;

namespace Pelnor.Zk3.Tests.Net;

public class ServerConnectionTests
{
    [Fact]
    public void Login_accepted_hands_the_reply_to_the_subclass_and_sends_the_login_data()
    {
        using var h = new NetHarness();
        h.Game.AcceptLogins(RecordingServer.Token("welcome"));
        h.LoggedIn();
        Assert.Single(h.Conn.Logins);
        Assert.Equal("welcome", ((VdoObject)h.Conn.Logins[0]!).GetUtfString("token"));
        var session = Assert.Single(h.Game.Sessions);
        Assert.Equal("demo", session.Zone);
        Assert.Equal("t-1", ((VdoObject)session.LoginData!).GetUtfString("token"));
        Assert.Empty(h.Conn.Errors);
    }

    [Fact]
    public void Refused_connections_are_retried_then_reported_as_1001_and_the_status_stays_failed()
    {
        using var h = new NetHarness();
        // Closing the listener makes the port refuse connections; its number stays readable for
        // the message.
        h.Game.StopListening();
        h.Configure();
        h.Conn.Startup();
        h.Until(() =>
        {
            h.Seconds(1);
            return h.Conn.Errors.Count > 0;
        }, "error 1001");
        var (code, message) = Assert.Single(h.Conn.Errors);
        Assert.Equal(Server.ERR_CONNECT, code);
        // No word for the cause in this game: the fixed word, with the address and the client's reason.
        Assert.StartsWith("操作超时 (127.0.0.1:" + h.Game.Port + ": ", message);
        Assert.Contains("refused", message);
        Assert.Equal(3, h.AllLines().Count(l => l == ": try connect to svr"));
        Assert.Equal(Server.Status.ConnectFailed, h.Conn.Stat);
        // After the failure each of the five later frames clears the tasks once more, hence clears
        // + 5, but the status does not change and no second error is raised.
        int clears = h.Conn.Clears;
        for (int i = 0; i < 5; i++)
        {
            h.Seconds(5);
            NetHarness.Frame();
        }
        Assert.Equal(Server.Status.ConnectFailed, h.Conn.Stat);
        Assert.Equal(clears + 5, h.Conn.Clears);
        Assert.Single(h.Conn.Errors);
    }

    [Fact]
    public void A_refused_login_is_1002_with_the_servers_message_and_sends_are_refused_afterwards()
    {
        using var h = new NetHarness();
        h.Game.RefuseLogins(7, "bad token");
        h.Configure();
        h.Conn.Startup();
        h.Until(() => h.Conn.Errors.Count > 0, "the refusal");
        Assert.Equal((Server.ERR_LOGIN, "bad token"), Assert.Single(h.Conn.Errors));
        Assert.Equal(Server.Status.LoginFailed, h.Conn.Stat);

        // A refused Send returns null and takes no serial, so the counter must read the same
        // afterwards.
        int sn = h.Conn.CurTaskSn;
        Assert.Null(h.Conn.Send("bag", null, _ => { }));
        Assert.Equal(sn, h.Conn.CurTaskSn);
        Assert.Contains(" want send data, but status is [LoginFailed]!", h.Lines(LogType.Warning));
    }

    [Fact]
    public void An_unanswered_login_fails_with_1002_once_the_request_time_out_passes()
    {
        using var h = new NetHarness();
        h.Game.IgnoreLogins();
        h.Configure();
        h.Conn.Startup();
        h.Until(() => h.Game.LoginCount == 1, "the login to reach the server");
        // 9 s and 11 s lie on either side of the request time-out: the login is still waiting at
        // the first and has failed at the second. It is not sent again, so LoginCount stays 1.
        h.Seconds(9);
        NetHarness.Frame();
        Assert.Equal(Server.Status.Login, h.Conn.Stat);
        h.Seconds(2);
        NetHarness.Frame();
        Assert.Equal(Server.Status.LoginFailed, h.Conn.Stat);
        Assert.Equal((Server.ERR_LOGIN, "操作超时"), Assert.Single(h.Conn.Errors));
        Assert.Equal(1, h.Game.LoginCount);
    }

    [Fact]
    public void Without_login_data_the_login_waits_and_asks_again_every_frame()
    {
        using var h = new NetHarness();
        int asked = 0;
        IVdoObject? data = null;
        // The lambda reads the variable data at each call, so assigning it later in the test is
        // enough to let the login go on.
        h.Conn.LoginData = () => { asked++; return data; };
        h.Configure();
        h.Conn.Startup();
        h.Until(() => h.Conn.Stat == Server.Status.Login && asked > 3, "the login step");
        // A minute without login data is no failure: the time-out that ends an unanswered login
        // does not count while nothing has been sent, as LoginCount 0 and the empty error list
        // show.
        h.Seconds(60);
        NetHarness.Frame();
        Assert.Equal(Server.Status.Login, h.Conn.Stat);
        Assert.Equal(0, h.Game.LoginCount);
        Assert.Empty(h.Conn.Errors);
        data = RecordingServer.Token("late");
        h.Until(() => h.Conn.Stat == Server.Status.Logined, "the late login");
    }

    [Fact]
    public void Heart_beats_that_are_answered_keep_the_one_connection()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        for (int beat = 1; beat <= 3; beat++)
        {
            // 21 s is just past the 20 s beat interval, so a step makes one beat due. Waiting for
            // its answer before the next step keeps it from being treated as unanswered.
            h.Seconds(21);
            h.Until(() => h.Conn.Events.Count(e => e.func == "hb") == beat, "answer to beat " + beat);
        }
        Assert.Equal(3, h.Game.RequestCount("hb"));
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
        Assert.Equal(1, h.Game.ConnectionCount);
    }

    [Fact]
    public void A_healthy_session_whose_answers_take_a_moment_keeps_its_connection_beat_after_beat()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Game.Hold("hb");
        for (int beat = 1; beat <= 5; beat++)
        {
            h.Seconds(21);
            NetHarness.Frame();
            // The beat has to be at the server before the clock moves, otherwise the one-second
            // delay would not be that of an answer on its way.
            NetHarness.Wait(() => h.Game.HeldCount("hb") == 1, "beat " + beat + " at the server");
            // The answer is on its way for a second, well inside the emergency interval.
            h.Seconds(1);
            NetHarness.Frame();
            Assert.Equal(Server.Status.Logined, h.Conn.Stat);
            h.Game.ReleaseHeld("hb");
            h.Until(() => h.Conn.Events.Count(e => e.func == "hb") == beat, "the answer to beat " + beat);
        }
        Assert.Equal(5, h.Game.RequestCount("hb"));
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
        Assert.Equal(1, h.Game.ConnectionCount);
        Assert.Single(h.Conn.Logins);
    }

    [Fact]
    public void An_answered_beat_is_followed_by_no_other_until_the_interval_has_passed_again()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Seconds(21);
        h.Until(() => h.Conn.Events.Count(e => e.func == "hb") == 1, "the answer to the first beat");
        // Past the emergency interval (3 s) and up to the beat interval (20 s): a healthy link stays quiet.
        for (int second = 1; second <= 19; second++)
        {
            h.Seconds(1);
            NetHarness.Frame();
        }
        // Gives a beat sent in those 19 frames the chance to reach the server, so that a count of
        // 1 means none was sent.
        h.Barrier();
        Assert.Equal(1, h.Game.RequestCount("hb"));
        h.Seconds(21);
        h.Until(() => h.Game.RequestCount("hb") == 2, "the next beat");
        Assert.Equal(1, h.Game.ConnectionCount);
    }

    [Fact]
    public void Withheld_heart_beats_lead_to_a_silent_new_connection_and_login()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Game.WithholdHeartBeats = true;
        // Traced on the clock: the first beat leaves at 21 s, and with no answer two more follow
        // at 24.5 and 28 s, since 3.5 s exceeds the 3 s emergency interval. At 31.5 s three beats
        // are unanswered and the client goes back to ReadyToConnect.
        h.Seconds(21);
        NetHarness.Frame();
        for (int i = 0; i < 2; i++)
        {
            h.Seconds(3.5);
            NetHarness.Frame();
        }
        NetHarness.Wait(() => h.Game.RequestCount("hb") == 3, "three beats at the server");
        h.Seconds(3.5);
        NetHarness.Frame();
        Assert.Equal(Server.Status.ReadyToConnect, h.Conn.Stat);
        h.Game.WithholdHeartBeats = false;
        h.Until(() => h.Conn.Logins.Count == 2, "the second login");
        Assert.Equal(2, h.Game.ConnectionCount);
        // A reconnect of this kind is not reported: neither the error hook nor the disconnect hook
        // is called.
        Assert.Empty(h.Conn.Errors);
        Assert.Empty(h.Conn.Disconnects);
    }

    [Fact]
    public void A_dropped_link_reconnects_silently_and_requests_made_meanwhile_go_out_after_the_login()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Game.Sessions[0].Drop();
        h.Until(() => h.Conn.Stat != Server.Status.Logined, "the drop");
        // While a dropped link is being restored, Send still returns a task and queues the
        // request; after a failed login it returns null instead.
        var task = h.Conn.Send("later", null, _ => { });
        Assert.NotNull(task);
        h.Until(() =>
        {
            h.Seconds(0.5);
            return task!.isDone;
        }, "the answer after the new login");
        Assert.True(task!.Success);
        Assert.Equal(2, h.Conn.Logins.Count);
        Assert.Empty(h.Conn.Errors);
        Assert.Empty(h.Conn.Disconnects);
    }

    [Fact]
    public void A_frame_the_client_refuses_ends_the_link_with_a_clear_warning_and_it_reconnects()
    {
        using var h = new NetHarness();
        // The server may send what the client's limits refuse: a frame past the client's size limit.
        h.Game.Limits = new DecodeLimits { MaxFrameSize = 4 << 20 };
        // 2 << 20 is 2,097,152 bytes: under the 4 MiB the server allows itself and over what the
        // client accepts. Random bytes do not compress, so compression cannot bring the frame back
        // under the limit, and the fixed seed repeats the same bytes.
        var noise = new byte[2 << 20];
        new Random(7).NextBytes(noise);
        h.Game.Handle("huge", (_, _) =>
        {
            var o = new VdoObject();
            o.PutByteArray("dat", noise);
            return o;
        });
        h.LoggedIn();
        h.Conn.Send("huge", null);
        h.Until(() => h.Conn.Stat != Server.Status.Logined, "the refused frame to end the link");
        Assert.Contains(h.Lines(LogType.Warning), l => l.StartsWith(": connection error: ") && l.Contains("larger than the limit"));
        h.Until(() =>
        {
            h.Seconds(0.5);
            return h.Conn.Logins.Count == 2;
        }, "the new login");
        Assert.Empty(h.Conn.Errors);
        Assert.Empty(h.Conn.Disconnects);
    }

    // The numbers are what scripts see: 1 kick, 2 ban, 3 manual.
    public static TheoryData<string, Server.DisconnectReason, int> Endings => new()
    {
        { "kick", Server.DisconnectReason.Kick, 1 },
        { "ban", Server.DisconnectReason.Ban, 2 },
        { "manual", Server.DisconnectReason.Manual, 3 },
    };

    /// <summary>
    /// These three endings are told to the subclass and are final, whereas a dropped link stays
    /// unreported and reconnects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Kick_ban_and_manual_are_reported_and_end_in_connect_failed_without_reconnecting(string how, Server.DisconnectReason reason, int code)
    {
        using var h = new NetHarness();
        h.LoggedIn();
        var session = h.Game.Sessions[0];
        switch (how)
        {
            case "kick": session.Kick(); break;
            case "ban": session.Ban(); break;
            default: session.Disconnect(DisconnectReasons.Manual); break;
        }
        h.Until(() => h.Conn.Disconnects.Count > 0, "the report");
        Assert.Equal(reason, Assert.Single(h.Conn.Disconnects));
        Assert.Equal(code, (int)h.Conn.Disconnects[0]);
        for (int i = 0; i < 5; i++)
        {
            h.Seconds(5);
            NetHarness.Frame();
        }
        Assert.Equal(Server.Status.ConnectFailed, h.Conn.Stat);
        Assert.Equal(1, h.Game.ConnectionCount);
        Assert.Empty(h.Conn.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Compression_and_scrambling_work_both_ways(bool compress, bool encrypt)
    {
        using var h = new NetHarness();
        // The server can unscramble in all four cases; only the client's encrypt flag decides
        // whether scrambling is used, so with encrypt = false the counters stay at 0 in both
        // directions.
        h.Game.PacketEncrypter = new Server.PacketEncrypter();
        // 128 on both sides is well under the 4,000 characters sent below. The off values differ
        // by side: -1 for the server, 0 for the client.
        h.Game.CompressionThreshold = compress ? 128 : -1;
        h.Conn.Configure("127.0.0.1", h.Game.Port, "demo", compress ? 128 : 0, encrypt, false);
        h.Conn.Startup();
        h.Until(() => h.Conn.Stat == Server.Status.Logined, "the login");
        string text = string.Concat(Enumerable.Repeat("payload-", 500));
        var dat = new VdoObject();
        Server.VdoObjectPutData(dat, text, 0, false);
        var task = h.Conn.Send("echo", dat, _ => { });
        h.Until(() => task!.isDone, "the echo");
        Assert.Equal(text, Server.VdoObjectGetData(task!.VdoObj));
        var client = h.Conn.Client!;
        Assert.Equal(compress, client.Counters.CompressedSent > 0);
        Assert.Equal(compress, client.Counters.CompressedReceived > 0);
        Assert.Equal(encrypt, client.Counters.ScrambledSent > 0);
        Assert.Equal(encrypt, client.Counters.ScrambledReceived > 0);
        Assert.Equal(0, h.Game.ProtocolErrorCount);
    }

    [Fact]
    public void Configure_with_the_same_address_keeps_the_login_and_changes_the_live_client()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        var client = h.Conn.Client!;
        Assert.Null(client.PacketEncrypter);
        // Host, port and zone are unchanged, so only the options differ; they are applied to the
        // client in use, which stays the same object and keeps its login.
        h.Conn.Configure("127.0.0.1", h.Game.Port, "demo", 500, true, false);
        Assert.Same(client, h.Conn.Client);
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
        Assert.Equal(500, client.CompressionThreshold);
        Assert.IsType<Server.PacketEncrypter>(client.PacketEncrypter);

        // A different zone alone is enough to count as a new address: the connection is closed and
        // the client given up.
        h.Conn.Configure("127.0.0.1", h.Game.Port, "other", 0, false, false);
        Assert.Equal(Server.Status.Stop, h.Conn.Stat);
        Assert.Null(h.Conn.Client);
    }

    /// <summary>
    /// Zero and negative values become 2,000,000, so that only very large packets would qualify; 50
    /// is raised to the minimum of 128; 500 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 2000000)]
    [InlineData(-5, 2000000)]
    [InlineData(50, 128)]
    [InlineData(500, 500)]
    public void Compress_sets_the_clients_threshold(int compress, int threshold)
    {
        using var h = new NetHarness();
        h.Configure();
        h.Conn.Startup();
        NetHarness.Frame();
        h.Conn.Compress = compress;
        Assert.Equal(threshold, h.Conn.Client!.CompressionThreshold);
    }

    /// <summary>
    /// After 5 s away the connection is kept and checked with one beat; after 15 s it is replaced
    /// by a new one, and the fresh login is followed by no beat.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(15, 0, 1)]
    public void Back_from_the_background_beats_once_or_starts_a_new_connection(double away, int beats, int reconnects)
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Platform.isPaused = true;
        NetHarness.Frame();
        Assert.True(h.Conn.IsBackground);
        h.Seconds(away);
        h.Platform.isPaused = false;
        NetHarness.Frame();
        h.Until(() =>
        {
            // the clock stands still once logged in again: a slow machine must not reach the next beat's time
            if (h.Conn.Stat == Server.Status.Logined) NetHarness.Frame();
            else h.Seconds(0.25);
            // For beats = 0 the second half holds at once, so the Barrier and the exact count
            // below are what show that no beat was sent.
            return h.Conn.Stat == Server.Status.Logined && h.Game.RequestCount("hb") >= beats;
        }, "the connection after the pause");
        h.Barrier();
        Assert.Equal(beats, h.Game.RequestCount("hb"));
        Assert.Equal(1 + reconnects, h.Game.ConnectionCount);
    }

    [Fact]
    public void Stop_without_instant_refuses_sends_at_once_and_closes_after_the_keep_time()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Conn.stopKeepTime = 30;
        h.Conn.Stop(false);
        Assert.True(h.Conn.IsStop);
        Assert.Null(h.Conn.Send("bag", null, _ => { }));
        // A second Stop(false) must not restart the keep time. Counted from the first call, 20 + 9
        // = 29 s is under 30 and the connection is still up; 2 s more makes 31 and it closes.
        h.Seconds(20);
        h.Conn.Stop(false);
        h.Seconds(9);
        NetHarness.Frame();
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
        h.Seconds(2);
        NetHarness.Frame();
        Assert.Equal(Server.Status.Stop, h.Conn.Stat);
        Assert.False(h.Conn.enabled);
        NetHarness.Wait(() => h.Game.Sessions.Count == 0, "the server to see the close");
    }

    [Fact]
    public void Startup_cancels_a_pending_stop()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Conn.Stop(false);
        // Startup on a stopping connection takes back the stop and keeps the login; 200 s later it
        // must still be there.
        h.Conn.Startup();
        Assert.False(h.Conn.IsStop);
        h.Seconds(200);
        h.Barrier();
        Assert.Equal(Server.Status.Logined, h.Conn.Stat);
    }

    [Fact]
    public void Closing_finishes_even_when_the_clearing_hook_fails()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        // Stop runs this hook while closing. Its exception reaches the caller, yet the status and
        // the client must be settled by then, or the component would be left half closed.
        h.Conn.OnClear = () => throw new InvalidOperationException("script error");
        Assert.Throws<InvalidOperationException>(() => h.Conn.Stop(true));
        Assert.Equal(Server.Status.Stop, h.Conn.Stat);
        Assert.Null(h.Conn.Client);
        NetHarness.Wait(() => h.Game.Sessions.Count == 0, "the server to see the close");
    }

    public static TheoryData<string> ClosePaths => new() { "instant stop", "pending stop", "new address", "destruction" };

    [Theory]
    [MemberData(nameof(ClosePaths))]
    public void Every_close_releases_the_client_even_when_the_clearing_hook_fails(string how)
    {
        using var h = new NetHarness();
        h.LoggedIn();
        var client = h.Conn.Client!;
        h.Conn.OnClear = () => throw new InvalidOperationException("script error");
        // A close that lets the hook's exception out is accepted as well as one that does not; the
        // filter on the message makes any other InvalidOperationException fail the test.
        try
        {
            switch (how)
            {
                case "instant stop": h.Conn.Stop(true); break;
                case "pending stop":
                    h.Conn.stopKeepTime = 1;
                    h.Conn.Stop(false);
                    h.Seconds(2);
                    NetHarness.Frame();
                    break;
                case "new address": h.Conn.Configure("127.0.0.1", h.Game.Port, "other", 0, false, false); break;
                default: EngineObject.DestroyImmediate(h.Conn.sceneObject); break;
            }
        }
        catch (InvalidOperationException e) when (e.Message == "script error") { /* the hook's error may leave the call */ }
        Assert.Equal(Server.Status.Stop, h.Conn.Stat);
        Assert.Null(h.Conn.Client);
        // With no listeners left, the released client can no longer call into the closed
        // component.
        Assert.Equal(0, client.ListenerCount);
        Assert.False(client.IsConnected || client.IsConnecting);
        NetHarness.Wait(() => h.Game.Sessions.Count == 0, "the server to see the close");
    }

    [Fact]
    public void Logout_still_logs_out_when_the_clearing_hook_fails()
    {
        using var h = new NetHarness();
        h.LoggedIn();
        h.Conn.OnClear = () => throw new InvalidOperationException("script error");
        // The hook's exception reaches the caller, but the logout must still be sent: the server's
        // session loses its login while the link stays connected, which is what sets Logout apart
        // from Stop.
        Assert.Throws<InvalidOperationException>(() => h.Conn.Logout());
        Assert.Equal(Server.Status.LoginFailed, h.Conn.Stat);
        NetHarness.Wait(() => !h.Game.Sessions[0].IsLoggedIn, "the logout at the server");
        Assert.True(h.Conn.Client!.IsConnected);
    }

    [Fact]
    public void Destroying_the_component_releases_the_client_even_while_it_is_connecting()
    {
        using var h = new NetHarness();
        // This listener never answers, so the client stays in the connecting state. Port 0 makes
        // the system pick a free port.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        h.Conn.Configure("127.0.0.1", ((System.Net.IPEndPoint)silent.LocalEndpoint).Port, "demo", 0, false, false);
        h.Conn.Startup();
        NetHarness.Frame();
        var client = h.Conn.Client!;
        Assert.True(client.IsConnecting);
        EngineObject.DestroyImmediate(h.Conn.sceneObject);
        // Checked with no frame in between: the destruction itself has to give up the attempt and
        // detach the listeners.
        Assert.False(client.IsConnecting);
        Assert.Equal(0, client.ListenerCount);
    }

    public static TheoryData<string> Causes => new() { "refused", "unreachable", "timed out" };

    [Theory]
    [MemberData(nameof(Causes))]
    public void Error_1001_says_in_the_games_words_why_and_where(string cause)
    {
        using var h = new NetHarness();
        // Supplies a text for each of the three causes, with {0} standing for host:port, and null
        // for other keys.
        L.Fallback words = key => key switch
        {
            L.NET_REFUSED => "{0} refused the connection",
            L.NET_UNREACHABLE => "{0} can not be reached",
            L.NET_TIMED_OUT => "{0} did not answer",
            _ => null,
        };
        // Removed in the finally block, so these words do not reach a test that expects the fixed
        // text, such as the one for refused connections.
        L.onFallback += words;
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        try
        {
            string host = "127.0.0.1";
            int port = h.Game.Port;
            // Refused closes the real listener; unreachable uses a name under .invalid, a reserved
            // domain that does not resolve.
            if (cause == "refused") h.Game.StopListening();
            else if (cause == "unreachable") host = "no-such-host.invalid";
            else
            {
                // Accepts the connection and never says hello.
                silent.Start();
                port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            }
            h.Conn.Configure(host, port, "demo", 0, false, false);
            h.Conn.Startup();
            h.Until(() =>
            {
                h.Seconds(1);
                return h.Conn.Errors.Count > 0;
            }, "error 1001");

            string expected = host + ":" + port + cause switch
            {
                "refused" => " refused the connection",
                "unreachable" => " can not be reached",
                _ => " did not answer",
            };
            Assert.Equal((Server.ERR_CONNECT, expected), Assert.Single(h.Conn.Errors));
        }
        finally { L.onFallback -= words; }
    }

    [Fact]
    public void Startup_on_a_port_that_can_not_be_used_tells_the_game_what_is_wrong()
    {
        using var h = new NetHarness();
        // Configure takes the port without an exception; the problem comes out at Startup, both
        // through the error hook and in the log, with the same text.
        h.Conn.Configure("127.0.0.1", 1, "demo", 0, false, false);
        h.Conn.Startup();
        for (int i = 0; i < 5; i++)
        {
            h.Seconds(5);
            NetHarness.Frame();
        }
        const string Problem = "port 1 of 127.0.0.1 is outside 255..65535";
        Assert.Equal((Server.ERR_CONNECT, Problem), Assert.Single(h.Conn.Errors));
        Assert.Equal(Server.Status.ConnectFailed, h.Conn.Stat);
        Assert.Contains(": the game server address is not usable: " + Problem, h.Lines(LogType.Error));
        Assert.DoesNotContain(h.AllLines(), l => l.Contains("you must Configure"));
        Assert.Equal(0, h.Game.ConnectionCount);
    }

    [Fact]
    public void Startup_without_a_valid_configuration_logs_and_changes_nothing()
    {
        using var h = new NetHarness();
        // With nothing configured, Startup only writes to the log and leaves the status at Stop,
        // where an unusable port leads to ConnectFailed.
        h.Conn.Startup();
        Assert.Equal(Server.Status.Stop, h.Conn.Stat);
        Assert.Contains(": you must Configure LuaServer before startup", h.Lines(LogType.Error));
    }

    /// <summary>
    /// 255 and 65535 are the outermost usable ports, 254 and 65536 the first invalid ones. An empty
    /// host or zone is invalid even with a good port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 254, "demo", true)]
    [InlineData("127.0.0.1", 255, "demo", false)]
    [InlineData("127.0.0.1", 65535, "demo", false)]
    [InlineData("127.0.0.1", 65536, "demo", true)]
    [InlineData("", 3000, "demo", true)]
    [InlineData("127.0.0.1", 3000, "", true)]
    public void Configurations_outside_the_usable_range_are_invalid(string host, int port, string zone, bool invalid)
    {
        var c = new Server.Config { host = host, port = port, zone = zone };
        Assert.Equal(invalid, c.Invalid);
    }

    [Fact]
    public void Setters_keep_their_minimums_and_an_empty_heart_beat_command_is_ignored()
    {
        using var h = new NetHarness();
        var c = h.Conn;
        // Values that are too low are raised to a minimum without an exception: 0 becomes 1 for
        // the reconnect count, -1 becomes 1 for the delta, 1 and 2 become 3 for the time-out and
        // the emergency interval, and 0 becomes 2 for the emergency count. The empty command
        // leaves hb in place.
        c.ReconnectCount = 0;
        c.ConnectDeltaTime = -1;
        c.RequestTimeout = 1;
        c.EmergencyInterval = 2;
        c.EmergencyCount = 0;
        c.CmdHeartBeat = "";
        Assert.Equal((1, 1, 3, 3, 2, "hb"), (c.ReconnectCount, c.ConnectDeltaTime, c.RequestTimeout, c.EmergencyInterval, c.EmergencyCount, c.CmdHeartBeat));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Payload_dumps_appear_only_in_debug_mode_and_never_carry_login_data(bool debug)
    {
        using var h = new NetHarness();
        // One secret travels in each direction, player-secret to the server and session-secret
        // back, so a dump of either side of the login would be caught.
        h.Game.AcceptLogins(RecordingServer.Token("session-secret"));
        h.Conn.LoginData = () => RecordingServer.Token("player-secret");
        h.Configure(debug: debug);
        h.Conn.Startup();
        h.Until(() => h.Conn.Stat == Server.Status.Logined, "the login");
        var dat = new VdoObject();
        dat.PutUtfString("item", "sword");
        h.Conn.Send("bag", dat);
        h.Until(() => h.Conn.Events.Any(e => e.func == "bag"), "the answer");
        var lines = h.AllLines();
        Assert.DoesNotContain(lines, l => l.Contains("player-secret") || l.Contains("session-secret"));
        // Finding sword in debug mode shows that dumps do happen; without this the check above
        // could pass merely because nothing is dumped.
        Assert.Equal(debug, lines.Any(l => l.Contains("sword")));
    }
}

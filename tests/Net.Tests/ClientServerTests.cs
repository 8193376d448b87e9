/*
 * Runs VexboxClient against real loopback sockets: connecting, login, requests, disconnects,
 * compression, scrambling, UDP, listener errors and logging. Many tests use Loopback, which joins
 * a client to a GameTestServer and records the client's events; others put a bare socket or
 * listener in the server's place. Events reach listeners when the client is pumped through
 * ProcessEvents, so a test sends, pumps until a condition holds, and then reads what was recorded.
 * Server state changes on its own time and is polled. XorEncrypter is the packet transform used
 * where frames are scrambled.
 */
using System.Net;
using System.Net.Sockets;
using Orix.Net.Testing;

namespace Orix.Net.Tests;

public class ClientServerTests
{
    /// <summary>
    /// One string entry is enough to tell whose container arrived, so this serves for login data,
    /// requests and pushes alike.
    /// </summary>
    private static VdoObject Params(string key, string value)
    {
        var o = new VdoObject();
        o.PutUtfString(key, value);
        return o;
    }

    [Fact]
    public void Connect_reports_success_after_the_handshake()
    {
        using var t = new Loopback();
        t.Connect();
        Assert.True(t.Client.IsConnected);
        Assert.True(t.Client.SessionId > 0);
        // The handshake gives a session id, but the zone comes with a login, and none has been
        // sent.
        Assert.Null(t.Client.CurrentZone);
    }

    // A loop without frames blocks until an event waits instead of polling; responses wake it too.
    [Fact]
    public void WaitForEvents_returns_once_an_event_waits()
    {
        using var lb = new Loopback();
        // Nothing has been started, so no event can be waiting and the call gives up after its 1
        // ms.
        Assert.False(lb.Client.WaitForEvents(1));
        lb.Client.Connect("127.0.0.1", lb.Server.Port);
        // Up to 100 waits of 100 ms, about ten seconds, after which the assertion below decides.
        // True means that something waits, not that it is the Connection event, hence the loop.
        for (int i = 0; i < 100 && lb.Count(NetEventKind.Connection) == 0; i++)
            if (lb.Client.WaitForEvents(100)) lb.Client.ProcessEvents();
        Assert.True(lb.Last(NetEventKind.Connection)!.Success);
        lb.Client.SendLogin("", "", "demo", new VdoObject());
        for (int i = 0; i < 100 && lb.Count(NetEventKind.Login) == 0; i++)
            if (lb.Client.WaitForEvents(100)) lb.Client.ProcessEvents();
        Assert.Equal(1, lb.Count(NetEventKind.Login));
        // The queue was emptied by the loop above; a timeout of 0 looks without waiting.
        Assert.False(lb.Client.WaitForEvents(0));
        lb.Client.Dispose();
        // A disposed client answers false and does not throw.
        Assert.False(lb.Client.WaitForEvents(1000));
    }

    [Fact]
    public void A_refused_connect_reports_failure_with_a_reason()
    {
        // bound and never listening: refused, and no server beside this test can take the port meanwhile
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is then read back from the bound socket.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)closed.LocalEndPoint!).Port;
        using var client = new VexboxClient();
        NetEvent? result = null;
        client.AddEventListener(NetEventKind.Connection, e => result = e);
        client.Connect("127.0.0.1", port);
        // Connect reports its outcome as an event and not as an exception, so the client is pumped
        // until the listener has stored one.
        Loopback.PumpUntil(client, () => result != null, "the refused connect");
        Assert.False(result!.Success);
        Assert.False(string.IsNullOrEmpty(result.ErrorMessage));
        Assert.Equal(ConnectFailure.Refused, result.Failure);
        Assert.False(client.IsConnecting || client.IsConnected);
    }

    // A port taken (its TCP side, or only its UDP twin) is named, and the server lets go of what it opened.
    [Theory]
    [InlineData(ProtocolType.Tcp)]
    [InlineData(ProtocolType.Udp)]
    public void A_port_in_use_is_named_and_nothing_is_left_open(ProtocolType taken)
    {
        using var holder = taken == ProtocolType.Tcp
            ? new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            : new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // A UDP socket has no listening state; its bind alone takes the port.
        if (taken == ProtocolType.Tcp) holder.Listen();
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        // The constructor itself throws, so the caller gets no object to dispose, and the server
        // has to close what it opened by itself.
        var e = Assert.Throws<IOException>(() => new GameTestServer(port));
        Assert.Equal($"game server: cannot listen on 127.0.0.1:{port}: Address already in use", e.Message);
        // TCP and UDP ports are separate, so with the UDP side taken the server first gets its TCP
        // listener. Starting another one on the same port works only once that listener is closed.
        if (taken == ProtocolType.Udp)
        {
            // the TCP listener it had opened is closed again
            using var again = new TcpListener(IPAddress.Loopback, port);
            again.Start();
        }
    }

    [Fact]
    public void A_host_that_does_not_exist_is_reported_unreachable()
    {
        using var client = new VexboxClient();
        NetEvent? result = null;
        client.AddEventListener(NetEventKind.Connection, e => result = e);
        // The .invalid ending is reserved for names that do not resolve, so the failure comes from
        // the lookup and the port plays no part.
        client.Connect("no-such-host.invalid", 4000);
        Loopback.PumpUntil(client, () => result != null, "the failed lookup");
        Assert.False(result!.Success);
        Assert.Equal(ConnectFailure.Unreachable, result.Failure);
    }

    [Fact]
    public void A_peer_that_never_answers_the_handshake_times_out_on_the_injected_clock()
    {
        // The system completes the TCP connection for a listener, so the client gets connected,
        // but nothing here replies to its handshake.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var clock = new ManualClock();
        using var client = new VexboxClient(clock);
        NetEvent? result = null;
        client.AddEventListener(NetEventKind.Connection, e => result = e);
        client.Connect("127.0.0.1", ((IPEndPoint)silent.LocalEndpoint).Port, timeoutMs: 3000);
        // Blocks until the TCP connection has arrived, so the timeout tested below is that of the
        // handshake and not of the connect.
        using var accepted = silent.AcceptSocket();
        client.ProcessEvents();
        Assert.Null(result);
        Assert.True(client.IsConnecting);
        // Exactly the timeout and no more: the limit itself already counts as expired. The manual
        // clock saves the three seconds of real waiting.
        clock.Advance(3000);
        client.ProcessEvents();
        Assert.False(result!.Success);
        Assert.Contains("within 3000 ms", result.ErrorMessage);
        Assert.Equal(ConnectFailure.TimedOut, result.Failure);
        Assert.False(client.IsConnecting);
    }

    [Fact]
    public void Login_accepted_sets_the_zone_and_carries_both_containers()
    {
        using var t = new Loopback();
        // Set before the login is sent, since the server answers with whatever is in place when
        // the login arrives.
        t.Server.AcceptLogins(Params("welcome", "hi"));
        t.Login("demo", Params("token", "t-1"));
        var login = t.Last(NetEventKind.Login)!;
        Assert.Equal("demo", login.Zone);
        // Two containers travel in opposite directions: the server's reply is read from the
        // event's Data, the client's own from LoginData of the server's session.
        Assert.Equal("hi", ((VdoObject)login.Data!).GetUtfString("welcome"));
        Assert.Equal("demo", t.Client.CurrentZone);
        Assert.Equal("t-1", ((VdoObject)t.Server.Sessions[0].LoginData!).GetUtfString("token"));
    }

    /// <summary>
    /// In the first row the server sends the code and text the test hands it. In the second the
    /// server's own zone check produces them, as it knows just the zone "other".
    /// </summary>
    public static TheoryData<string, short, string> Refusals => new()
    {
        { "refused", 7, "bad token" },
        { "unknown zone", 2, "unknown zone 'demo'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Login_refused_reports_the_server_code_and_message(string how, short code, string message)
    {
        using var t = new Loopback();
        if (how == "refused") t.Server.RefuseLogins(code, message);
        else t.Server.Zones = new HashSet<string> { "other" };
        t.Login();
        var err = t.Last(NetEventKind.LoginError)!;
        Assert.Equal(code, err.ErrorCode);
        Assert.Equal(message, err.ErrorMessage);
        Assert.Null(t.Client.CurrentZone);
        Assert.Equal(0, t.Count(NetEventKind.Login));
    }

    [Fact]
    public void An_ignored_login_gets_no_answer()
    {
        using var t = new Loopback();
        t.Server.IgnoreLogins();
        t.Connect();
        t.Client.SendLogin("", "", "demo", null);
        // No answer is coming that could be pumped for, so the barrier takes the place of that
        // wait before the counts are read.
        t.Barrier();
        Assert.Equal(1, t.Server.LoginCount);
        Assert.Equal(0, t.Count(NetEventKind.Login) + t.Count(NetEventKind.LoginError));
    }

    [Fact]
    public void Extension_requests_are_answered_with_tid_and_ret()
    {
        using var t = new Loopback();
        // The handler returns nothing but the sum. The tid and ret checked below are therefore
        // added by the server: tid repeats the 41 of the request, and ret is 0.
        t.Server.Handle("add", (_, p) =>
        {
            var r = new VdoObject();
            r.PutInt("sum", p.GetInt("a") + p.GetInt("b"));
            return r;
        });
        t.Login();
        var p = new VdoObject();
        p.PutInt("tid", 41);
        p.PutInt("a", 2);
        p.PutInt("b", 3);
        var answer = t.Request("add", p);
        Assert.Equal("add", answer.Cmd);
        var r = (VdoObject)answer.Parameters!;
        Assert.Equal(5, r.GetInt("sum"));
        Assert.Equal(41, r.GetInt("tid"));
        Assert.Equal(0, r.GetInt("ret"));

        // No handler is registered for this command, so the server sends the request's own
        // parameters back.
        var echo = (VdoObject)t.Request("anything", Params("dat", "x")).Parameters!;
        Assert.Equal("x", echo.GetUtfString("dat"));
        Assert.Equal(1, t.Server.RequestCount("anything"));
    }

    [Fact]
    public void Withheld_and_ignored_commands_stay_unanswered_until_released()
    {
        using var t = new Loopback();
        t.Login();
        t.Server.WithholdHeartBeats = true;
        t.Server.Hold("slow");
        t.Client.SendExtension(GameTestServer.HeartBeatCommand, null);
        t.Client.SendExtension("slow", Params("n", "1"));
        // The server answers in order, so once "sync" is back nothing else is on its way.
        Assert.Equal("sync", t.Request("sync", new VdoObject()).Cmd);
        // The one response is that of "sync": the heartbeat was withheld and "slow" is being held.
        Assert.Equal(1, t.Count(NetEventKind.ExtensionResponse));
        // A withheld command still counts as received; just its answer is missing.
        Assert.Equal(1, t.Server.RequestCount("hb"));

        Assert.Equal(1, t.Server.ReleaseHeld("slow"));
        // The second response is "slow". The heartbeat withheld earlier is not released along with
        // it.
        t.Pump(() => t.Count(NetEventKind.ExtensionResponse) == 2, "the released answer");
        Assert.Equal("slow", t.Last(NetEventKind.ExtensionResponse)!.Cmd);
        t.Server.WithholdHeartBeats = false;
        Assert.Equal("hb", t.Request("hb", new VdoObject()).Cmd);
    }

    [Fact]
    public void Server_pushed_events_arrive_without_a_tid()
    {
        using var t = new Loopback();
        t.Login();
        t.Server.Push("news", Params("text", "hello"));
        t.Pump(() => t.Count(NetEventKind.ExtensionResponse) == 1, "the pushed event");
        var e = t.Last(NetEventKind.ExtensionResponse)!;
        Assert.Equal("news", e.Cmd);
        // A push arrives as the same event kind as an answer, so the missing tid is what tells the
        // two apart.
        Assert.False(e.Parameters!.ContainsKey("tid"));
    }

    /// <summary>
    /// Each row gives the way the connection ends, the reason text and the matching code. The text
    /// and the code are checked separately, since the event carries both.
    /// </summary>
    public static TheoryData<string, string, DisconnectReason> Endings => new()
    {
        { "kick", DisconnectReasons.Kick, DisconnectReason.Kick },
        { "ban", DisconnectReasons.Ban, DisconnectReason.Ban },
        { "drop", DisconnectReasons.Unknown, DisconnectReason.Unknown },
        { "manual", DisconnectReasons.Manual, DisconnectReason.Manual },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_of_a_connection_carries_its_reason(string how, string reason, DisconnectReason code)
    {
        using var t = new Loopback();
        t.Login();
        // Taken while the session is still open, as the server drops closed sessions from its
        // list.
        var session = t.Server.Sessions[0];
        switch (how)
        {
            case "kick": session.Kick(); break;
            case "ban": session.Ban(); break;
            case "drop": session.Drop(); break;
            // The "manual" row: the client ends the connection itself and still gets the
            // ConnectionLost event.
            default: t.Client.Disconnect(); break;
        }
        t.Pump(() => t.Count(NetEventKind.ConnectionLost) == 1, "the connection lost event");
        var lost = t.Last(NetEventKind.ConnectionLost)!;
        Assert.Equal(reason, lost.Reason);
        Assert.Equal(code, lost.ReasonCode);
        Assert.False(t.Client.IsConnected);
        Assert.Null(t.Client.CurrentZone);
        // Sending after the end throws at the caller, so the message is not silently lost.
        Assert.Throws<InvalidOperationException>(() => t.Client.SendExtension("x", null));
    }

    [Fact]
    public void Payloads_above_the_threshold_are_compressed_both_ways()
    {
        using var t = new Loopback();
        // Each side has its own threshold for what it sends, so both are set to have requests and
        // answers compressed.
        t.Client.CompressionThreshold = 256;
        t.Server.CompressionThreshold = 256;
        t.Login();
        var big = new string('a', 10000) + "end";
        // The small request goes first, and the zero counters after it show that neither the login
        // nor the short echo was compressed.
        var small = (VdoObject)t.Request("echo", Params("dat", "tiny")).Parameters!;
        Assert.Equal(0, t.Server.Counters.CompressedReceived);
        Assert.Equal(0, t.Client.Counters.CompressedReceived);

        var answer = (VdoObject)t.Request("echo", Params("dat", big)).Parameters!;
        Assert.Equal(big, answer.GetUtfString("dat"));
        // Read only now, after the large answer, to show that a later frame does not alter the
        // data of an earlier one.
        Assert.Equal("tiny", small.GetUtfString("dat"));
        // Exactly one each way: the large request at the server and its echo at the client.
        Assert.Equal(1, t.Server.Counters.CompressedReceived);
        Assert.Equal(1, t.Client.Counters.CompressedReceived);
    }

    [Fact]
    public void Frames_are_scrambled_both_ways_through_the_encrypter()
    {
        using var t = new Loopback();
        // Both ends share one instance, so its two flags gather the frames sent by either side. It
        // must be in place before the login, because the counters compared below cover the
        // connection from its start.
        var enc = new XorEncrypter();
        t.Client.PacketEncrypter = enc;
        t.Server.PacketEncrypter = enc;
        t.Client.CompressionThreshold = 100;
        t.Login();
        var answer = (VdoObject)t.Request("echo", Params("dat", "secret " + new string('z', 500))).Parameters!;
        Assert.StartsWith("secret ", answer.GetUtfString("dat"));
        // Equal counts mean that no frame arrived unscrambled, the early ones included.
        Assert.Equal(t.Server.Counters.Received, t.Server.Counters.ScrambledReceived);
        Assert.Equal(t.Client.Counters.Received, t.Client.Counters.ScrambledReceived);
        // The payload of 507 characters is above the threshold of 100 and goes out compressed,
        // while shorter frames such as the login stay plain, so the encrypter meets both forms.
        Assert.True(enc.SawCompressed && enc.SawPlain);
    }

    [Fact]
    public void A_scrambled_frame_to_a_server_without_an_encrypter_closes_only_that_session()
    {
        using var t = new Loopback();
        using var other = new VexboxClient();
        var otherEvents = new List<NetEvent>();
        other.AddEventListener(NetEventKind.Connection, otherEvents.Add);
        other.AddEventListener(NetEventKind.ExtensionResponse, otherEvents.Add);
        t.Login();
        other.Connect("127.0.0.1", t.Server.Port);
        // The first event of the second client is its Connection event; it is in place before the
        // first client misbehaves.
        Loopback.PumpUntil(other, () => otherEvents.Count == 1, "the second client");

        // Set at the client alone and after the login, so the next frame is the first one the
        // server cannot read.
        t.Client.PacketEncrypter = new XorEncrypter();
        t.Client.SendExtension("echo", null);
        // the server names the error as it closes the session: the client may see the close first
        t.Pump(() => t.Count(NetEventKind.ConnectionLost) == 1 && t.Server.LastProtocolError != null, "the refused session to close");
        Assert.Contains("no packet encrypter", t.Server.LastProtocolError);

        other.SendLogin("", "", "demo", null);
        other.SendExtension("echo", Params("dat", "still here"));
        // Login events are not listened to here, so the second event is the echo's answer. It
        // shows that this session still works after the other was closed.
        Loopback.PumpUntil(other, () => otherEvents.Count == 2, "the other session's answer");
    }

    [Fact]
    public void Garbage_from_the_server_ends_the_connection_as_a_protocol_error()
    {
        using var fake = new TcpListener(IPAddress.Loopback, 0);
        fake.Start();
        using var client = new VexboxClient();
        var events = new List<NetEvent>();
        client.AddEventListener(NetEventKind.Connection, events.Add);
        client.Connect("127.0.0.1", ((IPEndPoint)fake.LocalEndpoint).Port);
        using var peer = fake.AcceptSocket();
        // The server's first bytes already carry flags the client does not know. The handshake is
        // still open at that point, so the error arrives as a failed Connection event and not as
        // ConnectionLost.
        peer.Send(new byte[] { 0x01, 0, 0, 0, 1, 0 });
        Loopback.PumpUntil(client, () => events.Count == 1, "the handshake failure");
        Assert.False(events[0].Success);
        Assert.Contains("unknown frame flags", events[0].ErrorMessage);
    }

    [Fact]
    public void Udp_channel_round_trip_through_a_replaced_receive_hook()
    {
        using var t = new Loopback(udp: true);
        var enc = new XorEncrypter();
        t.Client.PacketEncrypter = enc;
        t.Server.PacketEncrypter = enc;
        t.Login();
        Assert.True(t.Client.UdpAvailable);
        var udp = t.Client.InitUdp();
        // The channel needs its own handshake after the login, and requests can go over UDP once
        // this event reports success.
        t.Pump(() => t.Count(NetEventKind.UdpInit) == 1, "the UDP init event");
        Assert.True(t.Last(NetEventKind.UdpInit)!.Success);
        Assert.True(t.Client.UdpStarted);

        // Replaced once the channel is up, so every datagram of the echo passes the hook.
        int seen = 0;
        var previous = udp.OnData;
        // The earlier hook must still be called, or the answer would not reach the client. The
        // hook may run on another thread than the test, hence the interlocked count and the
        // volatile read below.
        udp.OnData = d => { Interlocked.Increment(ref seen); previous(d); };
        // Noted after the channel is up, so the datagrams of its setup do not count as the
        // request.
        int datagramsBefore = t.Server.UdpDatagramCount;
        var answer = t.Request("echo", Params("dat", "over udp"), udp: true);
        Assert.Equal("over udp", ((VdoObject)answer.Parameters!).GetUtfString("dat"));
        Assert.True(Volatile.Read(ref seen) >= 1, "the answer did not pass the replaced hook");
        Assert.True(t.Server.UdpDatagramCount > datagramsBefore, "the request did not go over UDP");
    }

    [Fact]
    public void The_server_lets_go_of_closed_sessions()
    {
        using var t = new Loopback();
        t.Login();
        Assert.Equal(1, t.Server.SessionCount);
        const int Short = 300;
        // Each client connects and is disposed at once without sending a byte, so the server has
        // to notice the close by itself.
        for (int i = 0; i < Short; i++)
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, t.Server.Port);
        }
        // ConnectionCount keeps growing: 300 short ones plus the logged-in one make 301. Checking
        // it as well matters, because SessionCount could still be 1 before the server has accepted
        // the others.
        WaitFor(() => t.Server.ConnectionCount == Short + 1 && t.Server.SessionCount == 1, "the short connections to close");
        t.Client.Disconnect();
        WaitFor(() => t.Server.SessionCount == 0, "the logged-in session to close");
    }

    /// <summary>
    /// Polls without pumping a client, so it suits server state. 20000 rounds of at least 1 ms give
    /// about 20 seconds or more. The condition is evaluated once more for the assertion, so it has
    /// to stay true once reached.
    /// </summary>
    static void WaitFor(Func<bool> done, string what)
    {
        for (int i = 0; i < 20000 && !done(); i++) Thread.Sleep(1);
        Assert.True(done(), "gave up waiting for " + what);
    }

    [Fact]
    public void A_throwing_listener_neither_stops_the_pump_nor_other_listeners()
    {
        using var t = new Loopback();
        var errors = new List<Exception>();
        // The error hook throws as well, so the pump has to survive both the listener and the
        // hook.
        t.Client.ListenerError = (_, e) => { errors.Add(e); throw new InvalidOperationException("hook fails too"); };
        t.Client.AddEventListener(NetEventKind.ExtensionResponse, _ => throw new InvalidOperationException("script error"));
        int after = 0;
        // Added after the throwing listener, so it counts to 2 only if delivery goes on past the
        // exception.
        t.Client.AddEventListener(NetEventKind.ExtensionResponse, _ => after++);
        t.Login();
        t.Client.SendExtension("a", null);
        t.Client.SendExtension("b", null);
        t.Pump(() => t.Count(NetEventKind.ExtensionResponse) == 2, "both answers");
        Assert.Equal(2, after);
        // One error for each of the two answers; the hook's own exceptions are not reported back
        // to it.
        Assert.Equal(2, errors.Count);
        Assert.Equal("script error", errors[0].Message);
    }

    [Fact]
    public void Closing_from_a_throwing_listener_still_releases_everything()
    {
        using var t = new Loopback();
        t.Login();
        // Added after Loopback's own listeners, so the event is already recorded when this one
        // disposes the client in the middle of delivery.
        t.Client.AddEventListener(NetEventKind.ExtensionResponse, _ =>
        {
            t.Client.Dispose();
            throw new InvalidOperationException("after close");
        });
        t.Client.SendExtension("a", null);
        // A second request, so another answer may still be on its way or queued when the client
        // closes.
        t.Client.SendExtension("b", null);
        t.Pump(() => t.Events.Count(e => e.Kind == NetEventKind.ExtensionResponse) >= 1 && !t.Client.IsConnected, "the close");
        // Dispose removes the listeners that Loopback added as well, and pumping afterwards
        // delivers nothing.
        Assert.Equal(0, t.Client.ListenerCount);
        Assert.Equal(0, t.Client.ProcessEvents());
        // The server learns of the close on its own time, so its session list is polled for up to
        // 5000 rounds.
        for (int i = 0; i < 5000 && t.Server.Sessions.Count > 0; i++) Thread.Sleep(1);
        Assert.Empty(t.Server.Sessions);
    }

    [Fact]
    public void Debug_logging_never_shows_login_credentials_or_data()
    {
        using var t = new Loopback();
        var lines = new List<string>();
        // Switched on before connecting, so the log covers the login and its reply.
        t.Client.Debug = true;
        t.Client.Log = lines.Add;
        // The reply's key looks harmless: it must stay out of the log all the same.
        t.Server.AcceptLogins(Params("welcome", "reply-777"));
        t.Connect();
        t.Client.SendLogin("player-name", "pw-123", "demo", Params("ticket", "tk-999"));
        t.Pump(() => t.Count(NetEventKind.Login) == 1, "the login");
        t.Request("echo", Params("dat", "visible payload"));
        var all = string.Join("\n", lines);
        // Shows that the log is really being written; without it, the absence checks below would
        // also pass on an empty log.
        Assert.Contains("visible payload", all);
        // Covers the user name, the password, the data sent with the login and the data in the
        // server's reply.
        foreach (var secret in new[] { "player-name", "pw-123", "tk-999", "reply-777" }) Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void Nothing_is_logged_with_debug_off()
    {
        using var t = new Loopback();
        var lines = new List<string>();
        // The log target is set while Debug keeps its default, so the target alone must not cause
        // output.
        t.Client.Log = lines.Add;
        t.Login();
        t.Request("echo", Params("dat", "x"));
        Assert.Empty(lines);
    }
}

// Reverses and xors; records which form it was asked for.
internal sealed class XorEncrypter : IPacketEncrypter
{
    /// <summary>
    /// Set by whichever side is sending and read by the test's thread, hence volatile. They go from
    /// false to true and are not reset, so a fresh instance is needed for each check.
    /// </summary>
    public volatile bool SawCompressed, SawPlain;

    /// <summary>
    /// Works on a copy, so the array the packet came with stays as it was. Bytes 01 02 03 are
    /// reversed to 03 02 01 and then become 59 58 5B.
    /// </summary>
    public void Encrypt(Packet packet)
    {
        if (packet.IsCompressed) SawCompressed = true; else SawPlain = true;
        var b = (byte[])packet.Bytes.Clone();
        System.Array.Reverse(b);
        for (int i = 0; i < b.Length; i++) b[i] ^= 0x5A;
        packet.Bytes = b;
    }

    /// <summary>
    /// Undoes Encrypt in place, changing the packet's own array: 59 58 5B turns into 03 02 01 and
    /// then 01 02 03. The same constant is applied to each byte, so the two steps could also run in
    /// the other order. An empty packet passes through unchanged.
    /// </summary>
    public void Decrypt(Packet packet)
    {
        var b = packet.Bytes;
        for (int i = 0; i < b.Length; i++) b[i] ^= 0x5A;
        System.Array.Reverse(b);
    }
}

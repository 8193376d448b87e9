using System.Net;

namespace Orix.Net.Testing;

/// <summary>One client connection as the test server sees it.</summary>
public sealed class ServerSession
{
    private readonly GameTestServer _server;
    internal PeerConnection? _connection;
    internal volatile bool _scrambles;
    internal volatile bool _udpScrambles;

    internal ServerSession(GameTestServer server, int id)
    {
        _server = server;
        Id = id;
    }

    public int Id { get; }
    /// <summary>The peer's address and port, as the log names it.</summary>
    public string Remote { get; internal set; } = "?";
    public bool HandshakeDone { get; internal set; }
    public string? Zone { get; internal set; }
    public string? UserName { get; internal set; }
    /// <summary>The container the client sent with its login.</summary>
    public IVdoObject? LoginData { get; internal set; }
    public bool IsLoggedIn => Zone != null;
    public bool IsOpen => _connection is { IsClosed: false };
    public IPEndPoint? UdpEndpoint { get; internal set; }

    /// <summary>A server event: an extension response without "tid".</summary>
    public void Push(string cmd, IVdoObject? parameters) => _server.SendResponse(this, cmd, parameters ?? new VdoObject(), udp: false);

    public void PushUdp(string cmd, IVdoObject? parameters) => _server.SendResponse(this, cmd, parameters ?? new VdoObject(), udp: true);

    public void Kick() => Disconnect(DisconnectReasons.Kick);

    public void Ban() => Disconnect(DisconnectReasons.Ban);

    /// <summary>Says goodbye with <paramref name="reason"/>, then closes.</summary>
    public void Disconnect(string reason)
    {
        var body = new VdoObject();
        body.PutUtfString("reason", reason);
        var conn = _connection;
        conn?.SendThenShutdown(_server.EncodeFrame(this, MessageKind.Bye, body));
    }

    /// <summary>Closes the connection without a goodbye.</summary>
    public void Drop() => _connection?.Close();
}

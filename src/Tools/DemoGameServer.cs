using System.Globalization;
using System.Text.Json;
using Orix.Net;
using Orix.Net.Testing;

namespace Orix.Tools;

/// <summary>
/// The loopback game server as the demo knows it: logins accepted, a greeting for "hello", the
/// lobby's rows for "lobby" and the same rows pushed to every player every few seconds; any other
/// command is echoed. It can drop its players, stop and start again on the same port, so a run can
/// show what the game does when its server goes away and comes back.
/// </summary>
public sealed class DemoGameServer : IDisposable
{
    public const string HelloCommand = "hello";
    public const string LobbyCommand = "lobby";

    /// <summary>How often the lobby's rows are pushed unless told otherwise.</summary>
    public static readonly TimeSpan DefaultPushPeriod = TimeSpan.FromSeconds(5);

    static readonly string[] s_rooms = { "Harbour", "Summit", "Orchard" };
    const int Seats = 4;
    static readonly string[] s_news =
    {
        "The harbour opens at dawn",
        "Summit race this weekend",
        "New cards in the orchard",
        "Double coins tonight",
    };

    readonly string _gameName, _appVersion;
    readonly object _gate = new();
    readonly Timer _timer;
    TimeSpan _pushPeriod = DefaultPushPeriod;
    int _round;
    bool _disposed;

    readonly Action<string>? _log;

    /// <param name="log">Where each session closed by a protocol error or a time-out is told, one line each.</param>
    public DemoGameServer(string gameName, string appVersion, int port = 0, Action<string>? log = null)
    {
        _gameName = gameName;
        _appVersion = appVersion;
        _log = log;
        server = Serve(new GameTestServer(port));
        Port = server.Port;
        _timer = new Timer(_ => PushLobby(), null, _pushPeriod, _pushPeriod);
    }

    /// <summary>The server now running, or the last one when stopped.</summary>
    public GameTestServer server { get; private set; }

    public int Port { get; }

    public bool isRunning { get; private set; } = true;

    /// <summary>The lobby's last update, pushed or answered: its number and its rows.</summary>
    public (int round, string[] rows) lastLobby { get; private set; } = (0, Array.Empty<string>());

    /// <summary>The period of the pushed lobby updates; <see cref="Timeout.InfiniteTimeSpan"/>: none.</summary>
    public TimeSpan pushPeriod
    {
        get { lock (_gate) return _pushPeriod; }
        set
        {
            lock (_gate)
            {
                _pushPeriod = value;
                if (!_disposed) _timer.Change(value, value);
            }
        }
    }

    /// <summary>Closes every player's connection without a goodbye, as a crashed link would; the server keeps listening.</summary>
    public int DropAll()
    {
        var open = server.Sessions;
        foreach (var s in open) s.Drop();
        return open.Count;
    }

    /// <summary>Drops every player and closes the port: connecting fails until <see cref="Start"/>.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            if (!isRunning) return;
            isRunning = false;
            server.Dispose();
        }
    }

    /// <summary>A fresh server on the same port, answering as before (switches set on the old one are not kept).</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (isRunning || _disposed) return;
            server = Serve(new GameTestServer(Port));
            isRunning = true;
        }
    }

    /// <summary>One lobby update to every logged-in player now.</summary>
    public void PushLobby()
    {
        GameTestServer target;
        lock (_gate)
        {
            if (!isRunning || _disposed) return;
            target = server;
        }
        target.Push(LobbyCommand, Lobby(target));
    }

    GameTestServer Serve(GameTestServer s)
    {
        s.Log = _log;
        s.AcceptLogins();
        s.Handle(HelloCommand, (_, request) =>
        {
            string who = request.GetUtfString("name") is { Length: > 0 } n ? n : "player";
            return Payload(new Dictionary<string, string> { ["text"] = $"Hello {who}, {_gameName} v{_appVersion} here" });
        });
        s.Handle(LobbyCommand, (_, _) => Lobby(s));
        return s;
    }

    // Numbers that move with each update, so a player sees the lobby is live.
    IVdoObject Lobby(GameTestServer s)
    {
        int online = s.Sessions.Count(x => x.IsLoggedIn);
        string[] rows;
        int round, news;
        int[] taken = new int[s_rooms.Length];
        lock (_gate)
        {
            round = ++_round;
            news = round % s_news.Length;
            rows = new string[2 + s_rooms.Length];
            rows[0] = "Players online: " + online.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < s_rooms.Length; i++)
            {
                taken[i] = (round + 2 * i) % 5;
                rows[1 + i] = $"{s_rooms[i]}: {taken[i].ToString(CultureInfo.InvariantCulture)}/{Seats.ToString(CultureInfo.InvariantCulture)} seats taken";
            }
            rows[^1] = "News: " + s_news[news];
            lastLobby = (round, rows);
        }
        // The rows as English text, and the numbers behind them for a client that words them itself.
        var rooms = s_rooms.Select((name, i) => new { name, taken = taken[i], seats = Seats }).ToArray();
        return Payload(new { round, rows, online, rooms, news, newsText = s_news[news] });
    }

    // A text payload under "dat", the form the scripts' connection unpacks.
    static IVdoObject Payload(object value)
    {
        var answer = new VdoObject();
        answer.PutUtfString("dat", JsonSerializer.Serialize(value));
        return answer;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer.Dispose();
        }
        Stop();
    }
}

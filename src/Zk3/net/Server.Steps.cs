/*
 * Moves the connection along in short steps that compare RunTime with stored deadlines and then
 * act or return. Connect builds and starts a client, and its outcome comes back later through the
 * event handlers, which set _status for the next step. Login and HeartBeatStep watch for answers
 * that fail to come, and SendRequest is the gate for extension requests. Trouble on the way mostly
 * sets ReadyToConnect, from which a new attempt can start, while used-up attempts and a login
 * time-out are reported through OnError.
 */
using Orix.Engine;
using Orix.Net;

// The connection's frame steps: connecting, logging in, beats, the waste of closed clients and the failure words.
public abstract partial class Server
{
    // Every warning of the steps names the connection first.
    void Warn(string text) => EngineLog.LogWarning(debugTag + text);


    /// <summary>
    /// Until _stopTime passes, the pending stop already makes NotReady refuse sends and keeps
    /// LostClient from asking for a reconnect.
    /// </summary>
    bool StopDue() => _stopPending && _stopTime <= RunTime;

    void RunPendingStop()
    {
        _stopPending = false;
        enabled = false;
        Close(true);
    }

    /// <summary>
    /// Retires at most one client a call. One that is still connecting stays at the head, and those
    /// behind it wait too.
    /// </summary>
    void RetireWaste()
    {
        if (_wasteVdo.Count == 0) return;
        var client = _wasteVdo.Peek();
        if (client == null)
        {
            _wasteVdo.Dequeue();
            return;
        }
        if (client.IsConnecting) return;
        _wasteVdo.Dequeue();
        client.Dispose();
    }

    /// <summary>
    /// Empties the queue without waiting for clients that are still connecting. Each Dispose is
    /// guarded by itself, so one that throws doesn't keep the rest from being disposed.
    /// </summary>
    void RetireAllWaste()
    {
        while (_wasteVdo.Count > 0)
        {
            var client = _wasteVdo.Dequeue();
            if (client == null) continue;
            try { client.Dispose(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }

    void Connect()
    {
        double now = RunTime;
        if (_nextConnectTime > now) return;
        // Set before the settings are checked, so unusable settings warn once per
        // _connectDeltaTime and not at every call.
        _nextConnectTime = now + _connectDeltaTime;
        var config = _config;
        if (config == null || config.Invalid)
        {
            Warn((config == null ? ": you must Configure LuaServer before start" : ": the game server address is not usable: " + config.Problem));
            return;
        }
        // With a _reconnectCount of 3, three attempts are made and the next due call gives up. The
        // count goes back to 0 so a later start has all its attempts.
        if (_connectCount >= _reconnectCount)
        {
            _connectCount = 0;
            _status = Status.ConnectFailed;
            Warn(": [Connect] count[" + _reconnectCount + "] was overrun!!!");
            OnError(ERR_CONNECT, ConnectFailureWord(config));
            return;
        }
        _connectCount++;
        // Replaces the short wait: the attempt gets the whole time-out to answer, and OnConnection
        // shortens it again when the outcome arrives.
        _nextConnectTime = now + _requestTimeout;
        Close(false);

        var client = new VexboxClient(_clock) { Debug = false };
        client.ListenerError = OnListenerError;
        Subscribe(client);
        EngineLog.Log(config.debug
            ? debugTag + ": try connect to " + config.host + ":" + config.port
            : debugTag + ": try connect to svr");
        _status = Status.Connecting;
        // Stored before the two Apply calls, which work on _vexbox and not on the local client.
        _vexbox = client;
        ApplyEncrypt();
        ApplyCompress();
        PacketEncrypter.Inject(client);
        try
        {
            // The time-out is in RunTime's unit and the client takes thousandths of it, so 10 is
            // passed as 10000.
            client.Connect(config.host!, config.port, _requestTimeout * 1000);
        }
        catch (Exception e)
        {
            Warn(": connect failed at once: " + e.Message);
            // Does for an immediate exception what OnConnection does for a failed attempt: keep
            // the cause, shorten the wait and allow a retry.
            _lastFailure = ConnectFailures.Of(e);
            _lastFailureText = e.Message;
            _nextConnectTime = now + _connectDeltaTime;
            _status = Status.ReadyToConnect;
        }
    }

    void Login()
    {
        double now = RunTime;
        // _loginExpTime is 0 when no login is under way, else the moment it expires. Sent at 100
        // with a time-out of 10, calls return until 110, and the first one from then on fails the
        // login.
        if (_loginExpTime > now) return;
        if (_loginExpTime > 0)
        {
            _loginExpTime = 0;
            _status = Status.LoginFailed;
            OnError(ERR_LOGIN, TimeoutWord());
            return;
        }
        var client = _vexbox;
        if (client != null && client.IsConnected)
        {
            var dat = GetLoginData();
            // No deadline is set yet, so the next call simply asks for the data again.
            if (dat == null) return;
            _loginExpTime = now + _requestTimeout;
            // Login data carries the player's credentials: never dumped, not even in debug mode.
            if (IsDebug) EngineLog.Log(debugTag + " login : " + dat.Size + " keys");
            try
            {
                client.SendLogin("", "", _config!.zone!, dat);
            }
            catch (Exception e)
            {
                Warn(":send request error:\n" + e);
                LostClient();
            }
        }
        else if (client != null && client.IsConnecting) _status = Status.Connecting;
        else if (!_stopPending) _status = Status.ReadyToConnect;
    }

    void HeartBeatStep()
    {
        double now = RunTime;
        // Something was sent after the last answer, so the link is in doubt and the shorter watch
        // applies. With an _emergencyCount of 3, a _heartBeatCount of 4 gives the link up for a
        // reconnect.
        if (_sendTime > _receiveTime)
        {
            if (_heartBeatCount > _emergencyCount) _status = Status.ReadyToConnect;
            else if (now - _sendTime > _emergencyInterval) HeartBeat();
        }
        else if (heartBeatInterval > 0 && now - _receiveTime > heartBeatInterval)
        {
            HeartBeat();
        }
    }

    /// <summary>Sends an extension request now; false when there is no logged-in client to take it.</summary>
    protected bool SendRequest(string? cmd, IVdoObject? dat)
    {
        // False tells Dispatch to queue the request and Flush to keep it. True means only that the
        // client took it, not that the server answered.
        if (cmd == null) return false;
        var client = _vexbox;
        if (client == null || (!client.IsConnecting && !client.IsConnected))
        {
            LostClient();
            return false;
        }
        if (client.IsConnecting) return false;
        // Connected but in no zone means the login is gone, so the status falls back to Login.
        if (client.CurrentZone == null)
        {
            if (!_stopPending && (_status == Status.Logined || _status == Status.LoginFailed)) _status = Status.Login;
            return false;
        }
        try
        {
            client.SendExtension(cmd, dat ?? new VdoObject());
            return true;
        }
        catch (Exception e)
        {
            Warn(":send request error:\n" + e);
            LostClient();
            return false;
        }
    }

    void LostClient()
    {
        // A stopped or stopping connection keeps its status; otherwise a late failure would start
        // it again.
        if (!_stopPending && _status != Status.Stop) _status = Status.ReadyToConnect;
    }

    void ApplyCompress()
    {
        var client = _vexbox;
        if (client == null || _config == null) return;
        int value = _config.compress;
        // Zero or less turns compression off, and small positive values are raised to
        // MinCompressionThreshold.
        client.CompressionThreshold = value <= 0 ? NoCompressionThreshold : Math.Max(value, MinCompressionThreshold);
    }

    void ApplyEncrypt()
    {
        var client = _vexbox;
        if (client == null || _config == null) return;
        // For returns the same encrypter for the same client, so packets and the UDP hook share
        // one. Null leaves packets plain.
        client.PacketEncrypter = _config.encrypt ? PacketEncrypter.For(client) : null;
    }

    void StartUdp(VexboxClient client)
    {
        try
        {
            client.InitUdp(_config!.host, _config.port);
            // Repeated after InitUdp because the channel may not have existed when Connect called
            // it; a channel already hooked is left alone. A failure here only warns, and the main
            // connection goes on.
            PacketEncrypter.Inject(client);
        }
        catch (Exception e)
        {
            Warn(": start udp failed: " + e.Message);
        }
    }

    /// <summary>
    /// Falls back to the key itself, so there is text to show even without a translation.
    /// </summary>
    static string TimeoutWord() => L.Get(TimeoutWordKey) ?? TimeoutWordKey;

    /// <summary>
    /// Why the attempts failed (refused, unreachable or no answer), naming the address, in the game's
    /// words; the fixed time-out word with the client's own reason when the game has no word for it.
    /// </summary>
    string ConnectFailureWord(Config config)
    {
        string address = config.host + ":" + config.port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? key = _lastFailure switch
        {
            ConnectFailure.Refused => L.NET_REFUSED,
            ConnectFailure.Unreachable => L.NET_UNREACHABLE,
            ConnectFailure.TimedOut => L.NET_TIMED_OUT,
            _ => null,
        };
        // Without a known cause or a word for it, the result has the form "word (host:port:
        // reason)", and the reason is left out when empty.
        if (key != null && L.Get(key) != null) return L.Format(key, address);
        return TimeoutWord() + " (" + address + (string.IsNullOrEmpty(_lastFailureText) ? "" : ": " + _lastFailureText) + ")";
    }

    void OnListenerError(NetEvent e, Exception ex) => EngineLog.LogException(ex, this);
}

using Orix.Engine;
using Orix.Net;

/// <summary>
/// One connection to one zone of one game server: connects with paced attempts, logs in with
/// the subclass's data, keeps the login alive with heart beats, reconnects silently after an
/// ordinary drop and reports only what the game must act on (errors 1001 and 1002, kick, ban
/// and manual disconnects). Main thread only; the client's events are delivered inside the
/// frame step.
/// </summary>
public abstract partial class Server : Behaviour
{
    public const int ERR_CONNECT = 1001;
    public const int ERR_LOGIN = 1002;
    const string TimeoutWordKey = "操作超时";

    // The compression threshold that means "never" for the client, and the smallest one allowed.
    const int NoCompressionThreshold = 2000000;
    const int MinCompressionThreshold = 128;

    static IClock s_defaultClock = SystemClock.Instance;
    IClock _clock = s_defaultClock;

    /// <summary>
    /// The clock a new connection starts with. Tests that drive a whole game, whose connections the
    /// scripts make, put a manual clock here.
    /// </summary>
    public static IClock DefaultClock
    {
        get => s_defaultClock;
        set => s_defaultClock = value ?? SystemClock.Instance;
    }

    /// <summary>
    /// The connection clock. Monotonic, so a change of the device's wall clock never moves a
    /// deadline; tests put a manual clock here. Set it before the connection starts.
    /// </summary>
    public IClock Clock
    {
        get => _clock;
        set => _clock = value ?? SystemClock.Instance;
    }

    /// <summary>Seconds on <see cref="Clock"/>; every deadline of the connection and its tasks uses it.</summary>
    public double RunTime => _clock.Milliseconds * 0.001;

    int _version = 1;
    public string debugTag = "";
    public int stopKeepTime = 120;
    bool _useUdp;
    int _reconnectCount = 3;
    int _connectDeltaTime = 3;
    int _requestTimeout = 10;
    public int heartBeatInterval = 20;
    int _emergencyInterval = 3;
    int _emergencyCount = 2;
    string _cmdHeartBeat = "hb";
    public float offlineSleepTime = 10f;

    VexboxClient? _vexbox;
    Config? _config;
    readonly Queue<VexboxClient?> _wasteVdo = new(8);
    double _stopTime;
    // A flag of its own: a stop time of 0 can't tell "no stop" from a stop due at once.
    bool _stopPending;
    double _nextConnectTime;
    double _loginExpTime;
    int _connectCount;
    double _nextCheckTaskTime;
    Status _status = Status.Stop;
    bool _isBackground;
    // Why the last connection attempt failed: error 1001 says so.
    ConnectFailure _lastFailure;
    string? _lastFailureText;
    double _backgroundTime;
    double _sendTime;
    double _receiveTime;
    int _heartBeatCount;

    protected Server()
    {
        InitRequests();
    }

    public int Version { get => _version; set => _version = value; }

    public int ReconnectCount { get => _reconnectCount; set => _reconnectCount = Math.Max(1, value); }

    public int ConnectDeltaTime { get => _connectDeltaTime; set => _connectDeltaTime = Math.Max(1, value); }

    public int RequestTimeout { get => _requestTimeout; set => _requestTimeout = Math.Max(3, value); }

    public int EmergencyInterval { get => _emergencyInterval; set => _emergencyInterval = Math.Max(3, value); }

    public int EmergencyCount { get => _emergencyCount; set => _emergencyCount = Math.Max(2, value); }

    public string CmdHeartBeat
    {
        get => _cmdHeartBeat;
        set { if (!string.IsNullOrEmpty(value)) _cmdHeartBeat = value; }
    }

    public Status Stat => _status;

    public bool IsBackground => _isBackground;

    public bool IsStop => _status == Status.Stop || _stopPending;

    /// <summary>The client of the current connection attempt, or none.</summary>
    public VexboxClient? Client => _vexbox;

    public Config? Configuration => _config;

    /// <summary>Replaced clients still waiting to be retired.</summary>
    public int WasteCount => _wasteVdo.Count;

    public bool UseUdp
    {
        get => _useUdp;
        set
        {
            if (_useUdp == value) return;
            _useUdp = value;
            var client = _vexbox;
            if (client == null || !client.IsConnected) return;
            if (value)
            {
                if (client.UdpAvailable && !client.UdpStarted) StartUdp(client);
            }
            else if (client.UdpStarted)
            {
                client.Udp?.Disconnect();
            }
        }
    }

    public int Compress
    {
        get => RequireConfig(nameof(Compress)).compress;
        set
        {
            RequireConfig(nameof(Compress)).compress = value;
            ApplyCompress();
        }
    }

    public bool Encrypt
    {
        get => RequireConfig(nameof(Encrypt)).encrypt;
        set
        {
            RequireConfig(nameof(Encrypt)).encrypt = value;
            ApplyEncrypt();
        }
    }

    public bool DebugMode
    {
        get => RequireConfig("debug").debug;
        set => RequireConfig("debug").debug = value;
    }

    bool IsDebug => _config is { debug: true };

    Config RequireConfig(string what) =>
        _config ?? throw new InvalidOperationException($"{debugTag}: {what} needs Configure first");

    // ---- hooks for the subclass ----

    /// <summary>The server ended the logged-in connection by kick, ban or manual disconnect.</summary>
    protected abstract void OnDisconnect(DisconnectReason reason);

    /// <summary>Error 1001 (connection attempts used up) or 1002 (login refused or not answered).</summary>
    protected abstract void OnError(int code, string? msg);

    /// <summary>The container to log in with; none keeps the login waiting (asked again next frame).</summary>
    protected abstract IVdoObject? GetLoginData();

    protected abstract void OnLoginSuccess(IVdoObject? dat);

    protected virtual IVdoObject? GetHeartBeatData() => null;

    /// <summary>Every extension response, answers and server events alike; the result becomes the data of a framework task.</summary>
    protected abstract object? OnGameEvent(int tsn, int ret, string? func, IVdoObject vdoObj);

    // ---- engine entry points ----

    protected override void OnAwake()
    {
        try { _version = ParseVer(ENV.BundleVersion); }
        catch (Exception e)
        {
            Warn(": no application version: " + e.Message);
            _version = 1;
        }
    }

    bool _inFailure;

    /// <summary>True during a per-frame clear after the first one of the same failure.</summary>
    protected bool repeatedClear { get; private set; }

    protected override void OnFrame()
    {
        RetireWaste();
        if (_isBackground) return;
        // A due stop comes first, so a stopping connection makes no new attempts.
        if (StopDue())
        {
            RunPendingStop();
            return;
        }
        if (_status != Status.ConnectFailed && _status != Status.LoginFailed) _inFailure = false;
        if (_status == Status.Stop) return;
        if (_status == Status.ReadyToConnect)
        {
            Connect();
            return;
        }
        _vexbox?.ProcessEvents();
        try
        {
            switch (_status)
            {
                case Status.Connecting:
                    if (_nextConnectTime <= RunTime) _status = Status.ReadyToConnect;
                    return;
                case Status.Login:
                    Login();
                    break;
                case Status.Logined:
                    Flush();
                    if (HasTask && _nextCheckTaskTime < RunTime)
                    {
                        _nextCheckTaskTime = RunTime + 1;
                        OnCheckTask();
                    }
                    HeartBeatStep();
                    break;
                case Status.ConnectFailed:
                case Status.LoginFailed:
                    // cleared every frame while failed; what a clear has to say is said once per failure
                    repeatedClear = _inFailure;
                    _inFailure = true;
                    try { OnClearTask(); }
                    finally { repeatedClear = false; }
                    break;
            }
        }
        finally
        {
            if (StopDue()) RunPendingStop();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            _isBackground = true;
            _backgroundTime = RunTime;
            return;
        }
        _isBackground = false;
        if (_status == Status.Stop || _stopPending) return;
        double away = RunTime - _backgroundTime;
        EngineLog.Log(debugTag + " sleep time : " + away.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        if (away > offlineSleepTime) _status = Status.ReadyToConnect;
        else HeartBeat();
    }

    protected override void OnDestroyed()
    {
        try { Close(true); }
        finally { RetireAllWaste(); }
    }

    // ---- public operations ----

    public void Configure(string? host, int port, string? zone, int compress, bool encrypt, bool debug)
    {
        if (_config != null && _config.host == host && _config.port == port && _config.zone == zone)
        {
            Compress = compress;
            Encrypt = encrypt;
            _config.debug = debug;
            return;
        }
        _config ??= new Config();
        _config.host = host;
        _config.port = port;
        _config.zone = zone;
        _config.compress = compress;
        _config.encrypt = encrypt;
        _config.debug = debug;
        if (_config.Problem is { } problem) EngineLog.LogError(debugTag + ": the game server address is not usable: " + problem);
        Close(true);
    }

    public void Startup()
    {
        if (_config == null)
        {
            EngineLog.LogError(debugTag + ": you must Configure LuaServer before startup");
            return;
        }
        if (_config.Problem is { } problem)
        {
            // Configured, but nowhere to go: the game hears it, rather than waiting for a login that never comes.
            EngineLog.LogError(debugTag + ": the game server address is not usable: " + problem);
            _status = Status.ConnectFailed;
            OnError(ERR_CONNECT, problem);
            return;
        }
        _stopPending = false;
        _stopTime = 0;
        _connectCount = 0;
        enabled = true;
        var client = _vexbox;
        if (client == null) _status = Status.ReadyToConnect;
        else if (client.IsConnecting) _status = Status.Connecting;
        else if (client.IsConnected)
        {
            if (_status != Status.Login && _status != Status.Logined) _status = Status.Login;
        }
        else _status = Status.ReadyToConnect;
    }

    public void Stop(bool instant)
    {
        if (instant)
        {
            enabled = false;
            Close(true);
            return;
        }
        if (_stopPending) return;
        if (enabled)
        {
            _stopTime = RunTime + Math.Max(0, stopKeepTime);
            _stopPending = true;
        }
        else Close(true);
    }

    public void Logout()
    {
        try { OnClearTask(); }
        finally
        {
            var client = _vexbox;
            if (client != null && client.IsConnected && client.CurrentZone != null)
            {
                try { client.SendLogout(); }
                catch (Exception e) { Warn(":send request error:\n" + e); }
            }
            if (_status == Status.Login || _status == Status.Logined) _status = Status.LoginFailed;
        }
    }

    /// <summary>Sends one heart beat now; only while logged in.</summary>
    public void HeartBeat()
    {
        if (_status != Status.Logined) return;
        _heartBeatCount++;
        _sendTime = RunTime;
        EngineLog.Log("-> pp");
        SendRequest(_cmdHeartBeat, GetHeartBeatData() ?? new VdoObject());
    }

    /// <summary>
    /// Ends the connection: the status becomes Stop and the client is released. With clearing the
    /// pending requests and tasks end first; the close finishes even when that clearing fails.
    /// </summary>
    protected void Close(bool clear)
    {
        try
        {
            if (clear) OnClearTask();
        }
        finally
        {
            _status = Status.Stop;
            _loginExpTime = 0;
            var client = _vexbox;
            _vexbox = null;
            if (client != null)
            {
                client.RemoveAllEventListeners();
                if (client.IsConnecting && enabled && IsAlive) _wasteVdo.Enqueue(client);
                else client.Dispose();
            }
            // Nothing retires waste while the component is off, so nothing may wait there.
            if (!enabled) RetireAllWaste();
        }
    }
}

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
    IClock mClock = s_defaultClock;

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
        get => mClock;
        set => mClock = value ?? SystemClock.Instance;
    }

    /// <summary>Seconds on <see cref="Clock"/>; every deadline of the connection and its tasks uses it.</summary>
    public double RunTime => mClock.Milliseconds * 0.001;

    int mVersion = 1;
    public string debugTag = "";
    public int stopKeepTime = 120;
    bool mUseUdp;
    int mReconnectCount = 3;
    int mConnectDeltaTime = 3;
    int mRequestTimeout = 10;
    public int heartBeatInterval = 20;
    int mEmergencyInterval = 3;
    int mEmergencyCount = 2;
    string mCmdHeartBeat = "hb";
    public float offlineSleepTime = 10f;

    VexboxClient? mVexbox;
    Config? mConfig;
    readonly Queue<VexboxClient?> mWasteVdo = new(8);
    double mStopTime;
    // A flag of its own: a stop time of 0 can't tell "no stop" from a stop due at once.
    bool mStopPending;
    double mNextConnectTime;
    double mLoginExpTime;
    int mConnectCount;
    double mNextCheckTaskTime;
    Status mStatus = Status.Stop;
    bool mIsBackground;
    // Why the last connection attempt failed: error 1001 says so.
    ConnectFailure mLastFailure;
    string? mLastFailureText;
    double mBackgroundTime;
    double mSendTime;
    double mReceiveTime;
    int mHeartBeatCount;

    protected Server()
    {
        InitRequests();
    }

    public int Version { get => mVersion; set => mVersion = value; }

    public int ReconnectCount { get => mReconnectCount; set => mReconnectCount = Math.Max(1, value); }

    public int ConnectDeltaTime { get => mConnectDeltaTime; set => mConnectDeltaTime = Math.Max(1, value); }

    public int RequestTimeout { get => mRequestTimeout; set => mRequestTimeout = Math.Max(3, value); }

    public int EmergencyInterval { get => mEmergencyInterval; set => mEmergencyInterval = Math.Max(3, value); }

    public int EmergencyCount { get => mEmergencyCount; set => mEmergencyCount = Math.Max(2, value); }

    public string CmdHeartBeat
    {
        get => mCmdHeartBeat;
        set { if (!string.IsNullOrEmpty(value)) mCmdHeartBeat = value; }
    }

    public Status Stat => mStatus;

    public bool IsBackground => mIsBackground;

    public bool IsStop => mStatus == Status.Stop || mStopPending;

    /// <summary>The client of the current connection attempt, or none.</summary>
    public VexboxClient? Client => mVexbox;

    public Config? Configuration => mConfig;

    /// <summary>Replaced clients still waiting to be retired.</summary>
    public int WasteCount => mWasteVdo.Count;

    public bool UseUdp
    {
        get => mUseUdp;
        set
        {
            if (mUseUdp == value) return;
            mUseUdp = value;
            var client = mVexbox;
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

    bool IsDebug => mConfig is { debug: true };

    Config RequireConfig(string what) =>
        mConfig ?? throw new InvalidOperationException($"{debugTag}: {what} needs Configure first");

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
        try { mVersion = ParseVer(ENV.BundleVersion); }
        catch (Exception e)
        {
            Warn(": no application version: " + e.Message);
            mVersion = 1;
        }
    }

    bool mInFailure;

    /// <summary>True during a per-frame clear after the first one of the same failure.</summary>
    protected bool repeatedClear { get; private set; }

    protected override void OnFrame()
    {
        RetireWaste();
        if (mIsBackground) return;
        // A due stop comes first, so a stopping connection makes no new attempts.
        if (StopDue())
        {
            RunPendingStop();
            return;
        }
        if (mStatus != Status.ConnectFailed && mStatus != Status.LoginFailed) mInFailure = false;
        if (mStatus == Status.Stop) return;
        if (mStatus == Status.ReadyToConnect)
        {
            Connect();
            return;
        }
        mVexbox?.ProcessEvents();
        try
        {
            switch (mStatus)
            {
                case Status.Connecting:
                    if (mNextConnectTime <= RunTime) mStatus = Status.ReadyToConnect;
                    return;
                case Status.Login:
                    Login();
                    break;
                case Status.Logined:
                    Flush();
                    if (HasTask && mNextCheckTaskTime < RunTime)
                    {
                        mNextCheckTaskTime = RunTime + 1;
                        OnCheckTask();
                    }
                    HeartBeatStep();
                    break;
                case Status.ConnectFailed:
                case Status.LoginFailed:
                    // cleared every frame while failed; what a clear has to say is said once per failure
                    repeatedClear = mInFailure;
                    mInFailure = true;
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
            mIsBackground = true;
            mBackgroundTime = RunTime;
            return;
        }
        mIsBackground = false;
        if (mStatus == Status.Stop || mStopPending) return;
        double away = RunTime - mBackgroundTime;
        EngineLog.Log(debugTag + " sleep time : " + away.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        if (away > offlineSleepTime) mStatus = Status.ReadyToConnect;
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
        if (mConfig != null && mConfig.host == host && mConfig.port == port && mConfig.zone == zone)
        {
            Compress = compress;
            Encrypt = encrypt;
            mConfig.debug = debug;
            return;
        }
        mConfig ??= new Config();
        mConfig.host = host;
        mConfig.port = port;
        mConfig.zone = zone;
        mConfig.compress = compress;
        mConfig.encrypt = encrypt;
        mConfig.debug = debug;
        if (mConfig.Problem is { } problem) EngineLog.LogError(debugTag + ": the game server address is not usable: " + problem);
        Close(true);
    }

    public void Startup()
    {
        if (mConfig == null)
        {
            EngineLog.LogError(debugTag + ": you must Configure LuaServer before startup");
            return;
        }
        if (mConfig.Problem is { } problem)
        {
            // Configured, but nowhere to go: the game hears it, rather than waiting for a login that never comes.
            EngineLog.LogError(debugTag + ": the game server address is not usable: " + problem);
            mStatus = Status.ConnectFailed;
            OnError(ERR_CONNECT, problem);
            return;
        }
        mStopPending = false;
        mStopTime = 0;
        mConnectCount = 0;
        enabled = true;
        var client = mVexbox;
        if (client == null) mStatus = Status.ReadyToConnect;
        else if (client.IsConnecting) mStatus = Status.Connecting;
        else if (client.IsConnected)
        {
            if (mStatus != Status.Login && mStatus != Status.Logined) mStatus = Status.Login;
        }
        else mStatus = Status.ReadyToConnect;
    }

    public void Stop(bool instant)
    {
        if (instant)
        {
            enabled = false;
            Close(true);
            return;
        }
        if (mStopPending) return;
        if (enabled)
        {
            mStopTime = RunTime + Math.Max(0, stopKeepTime);
            mStopPending = true;
        }
        else Close(true);
    }

    public void Logout()
    {
        try { OnClearTask(); }
        finally
        {
            var client = mVexbox;
            if (client != null && client.IsConnected && client.CurrentZone != null)
            {
                try { client.SendLogout(); }
                catch (Exception e) { Warn(":send request error:\n" + e); }
            }
            if (mStatus == Status.Login || mStatus == Status.Logined) mStatus = Status.LoginFailed;
        }
    }

    /// <summary>Sends one heart beat now; only while logged in.</summary>
    public void HeartBeat()
    {
        if (mStatus != Status.Logined) return;
        mHeartBeatCount++;
        mSendTime = RunTime;
        EngineLog.Log("-> pp");
        SendRequest(mCmdHeartBeat, GetHeartBeatData() ?? new VdoObject());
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
            mStatus = Status.Stop;
            mLoginExpTime = 0;
            var client = mVexbox;
            mVexbox = null;
            if (client != null)
            {
                client.RemoveAllEventListeners();
                if (client.IsConnecting && enabled && IsAlive) mWasteVdo.Enqueue(client);
                else client.Dispose();
            }
            // Nothing retires waste while the component is off, so nothing may wait there.
            if (!enabled) RetireAllWaste();
        }
    }
}

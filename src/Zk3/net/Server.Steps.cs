using Orix.Engine;
using Orix.Net;

// The connection's frame steps: connecting, logging in, beats, the waste of closed clients and the failure words.
public abstract partial class Server
{
    // Every warning of the steps names the connection first.
    void Warn(string text) => EngineLog.LogWarning(debugTag + text);


    bool StopDue() => mStopPending && mStopTime <= RunTime;

    void RunPendingStop()
    {
        mStopPending = false;
        enabled = false;
        Close(true);
    }

    void RetireWaste()
    {
        if (mWasteVdo.Count == 0) return;
        var client = mWasteVdo.Peek();
        if (client == null)
        {
            mWasteVdo.Dequeue();
            return;
        }
        if (client.IsConnecting) return;
        mWasteVdo.Dequeue();
        client.Dispose();
    }

    void RetireAllWaste()
    {
        while (mWasteVdo.Count > 0)
        {
            var client = mWasteVdo.Dequeue();
            if (client == null) continue;
            try { client.Dispose(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }

    void Connect()
    {
        double now = RunTime;
        if (mNextConnectTime > now) return;
        mNextConnectTime = now + mConnectDeltaTime;
        var config = mConfig;
        if (config == null || config.Invalid)
        {
            Warn((config == null ? ": you must Configure LuaServer before start" : ": the game server address is not usable: " + config.Problem));
            return;
        }
        if (mConnectCount >= mReconnectCount)
        {
            mConnectCount = 0;
            mStatus = Status.ConnectFailed;
            Warn(": [Connect] count[" + mReconnectCount + "] was overrun!!!");
            OnError(ERR_CONNECT, ConnectFailureWord(config));
            return;
        }
        mConnectCount++;
        mNextConnectTime = now + mRequestTimeout;
        Close(false);

        var client = new VexboxClient(mClock) { Debug = false };
        client.ListenerError = OnListenerError;
        Subscribe(client);
        EngineLog.Log(config.debug
            ? debugTag + ": try connect to " + config.host + ":" + config.port
            : debugTag + ": try connect to svr");
        mStatus = Status.Connecting;
        mVexbox = client;
        ApplyEncrypt();
        ApplyCompress();
        PacketEncrypter.Inject(client);
        try
        {
            client.Connect(config.host!, config.port, mRequestTimeout * 1000);
        }
        catch (Exception e)
        {
            Warn(": connect failed at once: " + e.Message);
            mLastFailure = ConnectFailures.Of(e);
            mLastFailureText = e.Message;
            mNextConnectTime = now + mConnectDeltaTime;
            mStatus = Status.ReadyToConnect;
        }
    }

    void Login()
    {
        double now = RunTime;
        if (mLoginExpTime > now) return;
        if (mLoginExpTime > 0)
        {
            mLoginExpTime = 0;
            mStatus = Status.LoginFailed;
            OnError(ERR_LOGIN, TimeoutWord());
            return;
        }
        var client = mVexbox;
        if (client != null && client.IsConnected)
        {
            var dat = GetLoginData();
            if (dat == null) return;
            mLoginExpTime = now + mRequestTimeout;
            // Login data carries the player's credentials: never dumped, not even in debug mode.
            if (IsDebug) EngineLog.Log(debugTag + " login : " + dat.Size + " keys");
            try
            {
                client.SendLogin("", "", mConfig!.zone!, dat);
            }
            catch (Exception e)
            {
                Warn(":send request error:\n" + e);
                LostClient();
            }
        }
        else if (client != null && client.IsConnecting) mStatus = Status.Connecting;
        else if (!mStopPending) mStatus = Status.ReadyToConnect;
    }

    void HeartBeatStep()
    {
        double now = RunTime;
        if (mSendTime > mReceiveTime)
        {
            if (mHeartBeatCount > mEmergencyCount) mStatus = Status.ReadyToConnect;
            else if (now - mSendTime > mEmergencyInterval) HeartBeat();
        }
        else if (heartBeatInterval > 0 && now - mReceiveTime > heartBeatInterval)
        {
            HeartBeat();
        }
    }

    /// <summary>Sends an extension request now; false when there is no logged-in client to take it.</summary>
    protected bool SendRequest(string? cmd, IVdoObject? dat)
    {
        if (cmd == null) return false;
        var client = mVexbox;
        if (client == null || (!client.IsConnecting && !client.IsConnected))
        {
            LostClient();
            return false;
        }
        if (client.IsConnecting) return false;
        if (client.CurrentZone == null)
        {
            if (!mStopPending && (mStatus == Status.Logined || mStatus == Status.LoginFailed)) mStatus = Status.Login;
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
        if (!mStopPending && mStatus != Status.Stop) mStatus = Status.ReadyToConnect;
    }

    void ApplyCompress()
    {
        var client = mVexbox;
        if (client == null || mConfig == null) return;
        int value = mConfig.compress;
        client.CompressionThreshold = value <= 0 ? NoCompressionThreshold : Math.Max(value, MinCompressionThreshold);
    }

    void ApplyEncrypt()
    {
        var client = mVexbox;
        if (client == null || mConfig == null) return;
        client.PacketEncrypter = mConfig.encrypt ? PacketEncrypter.For(client) : null;
    }

    void StartUdp(VexboxClient client)
    {
        try
        {
            client.InitUdp(mConfig!.host, mConfig.port);
            PacketEncrypter.Inject(client);
        }
        catch (Exception e)
        {
            Warn(": start udp failed: " + e.Message);
        }
    }

    static string TimeoutWord() => L.Get(TimeoutWordKey) ?? TimeoutWordKey;

    /// <summary>
    /// Why the attempts failed (refused, unreachable or no answer), naming the address, in the game's
    /// words; the fixed time-out word with the client's own reason when the game has no word for it.
    /// </summary>
    string ConnectFailureWord(Config config)
    {
        string address = config.host + ":" + config.port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? key = mLastFailure switch
        {
            ConnectFailure.Refused => L.NET_REFUSED,
            ConnectFailure.Unreachable => L.NET_UNREACHABLE,
            ConnectFailure.TimedOut => L.NET_TIMED_OUT,
            _ => null,
        };
        if (key != null && L.Get(key) != null) return L.Format(key, address);
        return TimeoutWord() + " (" + address + (string.IsNullOrEmpty(mLastFailureText) ? "" : ": " + mLastFailureText) + ")";
    }

    void OnListenerError(NetEvent e, Exception ex) => EngineLog.LogException(ex, this);
}

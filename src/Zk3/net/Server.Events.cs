using Orix.Engine;
using Orix.Net;

public abstract partial class Server
{
    // The client's events, delivered inside the frame step (each isolated by the client's pump).
    void Subscribe(VexboxClient client)
    {
        client.AddEventListener(NetEventKind.Connection, OnConnection);
        client.AddEventListener(NetEventKind.ConnectionRetry, OnConnectionRetry);
        client.AddEventListener(NetEventKind.ConnectionResume, OnConnectionResume);
        client.AddEventListener(NetEventKind.ConnectionLost, OnConnectionLost);
        client.AddEventListener(NetEventKind.Login, OnLogin);
        client.AddEventListener(NetEventKind.Logout, OnLogout);
        client.AddEventListener(NetEventKind.LoginError, OnLoginError);
        client.AddEventListener(NetEventKind.ExtensionResponse, OnExtensionResponse);
        client.AddEventListener(NetEventKind.UdpInit, OnUdpInit);
    }

    string Address => IsDebug ? mConfig!.host + ":" + mConfig.port : "svr";

    void OnConnection(NetEvent e)
    {
        double now = RunTime;
        if (mNextConnectTime - now > mConnectDeltaTime) mNextConnectTime = now + mConnectDeltaTime;
        var client = mVexbox;
        if (e.Success && client != null && client.IsConnected)
        {
            EngineLog.Log(debugTag + ": connected to " + Address + " success!");
            mStatus = Status.Login;
            mConnectCount = 0;
            mLastFailure = ConnectFailure.Other;
            mLastFailureText = null;
            ApplyCompress();
            if (mUseUdp && client.UdpAvailable && !client.UdpStarted) StartUdp(client);
            return;
        }
        mLastFailure = e.Failure;
        mLastFailureText = e.ErrorMessage;
        if (mStatus == Status.Connecting) mStatus = Status.ReadyToConnect;
        else Warn(": get connected message but status[" + mStatus + "] not Connecting");
        EngineLog.Log(debugTag + ": connected to " + Address + " failed! error:\n" + e.ErrorMessage);
    }

    void OnConnectionRetry(NetEvent e) => EngineLog.Log(debugTag + ":connection retry!");

    void OnConnectionResume(NetEvent e)
    {
        if (mStatus is Status.ConnectFailed or Status.Logined or Status.LoginFailed) mStatus = Status.Login;
        ApplyCompress();
        EngineLog.Log(debugTag + ": connection resume!");
    }

    void OnConnectionLost(NetEvent e)
    {
        string reason = e.Reason ?? DisconnectReasons.Unknown;
        EngineLog.Log(debugTag + ": connection lost with reason : " + reason);
        // A frame the client refused ends the link with its reason; say what was wrong with it.
        if (!string.IsNullOrEmpty(e.ErrorMessage)) Warn(": connection error: " + e.ErrorMessage);
        if (mStatus is not (Status.Login or Status.Logined or Status.LoginFailed))
        {
            Warn(":connect lost, but status[" + mStatus + "] not match");
            return;
        }
        var why = reason switch
        {
            DisconnectReasons.Kick => DisconnectReason.Kick,
            DisconnectReasons.Ban => DisconnectReason.Ban,
            DisconnectReasons.Manual => DisconnectReason.Manual,
            _ => DisconnectReason.None,
        };
        if (why == DisconnectReason.None)
        {
            mStatus = Status.ReadyToConnect;
            return;
        }
        mConnectCount = 0;
        mStatus = Status.ConnectFailed;
        OnDisconnect(why);
    }

    void OnLogin(NetEvent e)
    {
        mLoginExpTime = 0;
        if (mStatus != Status.Login)
        {
            Warn(":login success but status[" + mStatus + "] not Login");
            return;
        }
        mHeartBeatCount = 0;
        mStatus = Status.Logined;
        mSendTime = 0;
        mReceiveTime = 0;
        var dat = e.Data;
        // The reply may carry session keys: only its size reaches the log.
        EngineLog.Log(IsDebug
            ? debugTag + " <- login  data:" + (dat == null ? "null" : dat.Size + " keys")
            : debugTag + " <- login  success");
        OnLoginSuccess(dat);
    }

    void OnLoginError(NetEvent e)
    {
        mLoginExpTime = 0;
        string msg = e.ErrorMessage ?? "";
        try
        {
            if (mStatus == Status.Login)
            {
                mStatus = Status.LoginFailed;
                OnError(ERR_LOGIN, msg);
            }
            else Warn(":login error but status[" + mStatus + "] not Login");
        }
        finally
        {
            EngineLog.Log(debugTag + ": login error code " + e.ErrorCode + ":" + msg);
        }
    }

    void OnLogout(NetEvent e) => EngineLog.Log(debugTag + " on logout");

    void OnUdpInit(NetEvent e) => EngineLog.Log(debugTag + ": OnUdpInit");

    void OnExtensionResponse(NetEvent e)
    {
        mReceiveTime = RunTime;
        mHeartBeatCount = 0;
        string? cmd = e.Params.GetValueOrDefault(NetEvent.CmdKey) as string;
        // An answer without a container is read as an empty one, so it still reaches the game.
        IVdoObject vdoObj = e.Params.GetValueOrDefault(NetEvent.ParamsKey) as IVdoObject ?? new VdoObject();
        int tsn = vdoObj.ContainsKey(FN_TASK_SN) ? ReadInt(vdoObj, FN_TASK_SN) : -1;
        int ret = ReadInt(vdoObj, FN_RESULT);
        EngineLog.Log(IsDebug
            ? debugTag + " <- taskSN=" + tsn + "  ret:" + ret + "  func:" + cmd + "  vdo:" + vdoObj.GetDump()
            : debugTag + " <- taskSN=" + tsn + "  ret:" + ret);
        object? result = null;
        try
        {
            result = OnGameEvent(tsn, ret, cmd, vdoObj);
        }
        finally
        {
            // The task ends with its answer even when the game's handler failed.
            if (tsn > 0 && mTaskCount > 0) RemoveTask(tsn)?.Complete(ret, result, vdoObj);
        }
    }

    /// <summary>The integer under key; 0 when it is missing or not an integer.</summary>
    protected static int ReadInt(IVdoObject obj, string key) => obj.GetData(key)?.Data switch
    {
        int i => i,
        short s => s,
        byte b => b,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        _ => 0,
    };
}

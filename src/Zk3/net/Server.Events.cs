/*
 * Turns the network client's events into moves of _status and of the times and counters that the
 * frame steps read. Subscribe hooks a new client before it starts to connect. From there a good
 * connection leads to Login and a good login to Logined, while a loss leads back to ReadyToConnect
 * or ends in ConnectFailed. Handlers that move the status check it first, so an event that comes
 * at the wrong moment is logged or passed over. Answers from the server are given to the game and
 * then matched to their waiting task by serial number.
 */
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

    /// <summary>
    /// Outside debug mode the log shows "svr" in place of the address. In debug mode _config must
    /// be set.
    /// </summary>
    string Address => IsDebug ? _config!.host + ":" + _config.port : "svr";

    void OnConnection(NetEvent e)
    {
        double now = RunTime;
        // Connect pushed the next attempt out by the whole _requestTimeout. The outcome is known
        // now, so the wait is cut to _connectDeltaTime, and a shorter wait is kept. With a delta
        // of 3, at time 101 a next attempt due at 120 moves to 104.
        if (_nextConnectTime - now > _connectDeltaTime) _nextConnectTime = now + _connectDeltaTime;
        var client = _vexbox;
        if (e.Success && client != null && client.IsConnected)
        {
            EngineLog.Log(debugTag + ": connected to " + Address + " success!");
            _status = Status.Login;
            // A later reconnect starts with the full number of attempts again.
            _connectCount = 0;
            _lastFailure = ConnectFailure.Other;
            _lastFailureText = null;
            ApplyCompress();
            if (_useUdp && client.UdpAvailable && !client.UdpStarted) StartUdp(client);
            return;
        }
        // Kept for ConnectFailureWord, which explains the last failure once the attempts are used
        // up.
        _lastFailure = e.Failure;
        _lastFailureText = e.ErrorMessage;
        if (_status == Status.Connecting) _status = Status.ReadyToConnect;
        else Warn(": get connected message but status[" + _status + "] not Connecting");
        EngineLog.Log(debugTag + ": connected to " + Address + " failed! error:\n" + e.ErrorMessage);
    }

    void OnConnectionRetry(NetEvent e) => EngineLog.Log(debugTag + ":connection retry!");

    void OnConnectionResume(NetEvent e)
    {
        // The session has to log in again: leaving Logined makes Dispatch queue requests until
        // OnLogin sets it back.
        if (_status is Status.ConnectFailed or Status.Logined or Status.LoginFailed) _status = Status.Login;
        ApplyCompress();
        EngineLog.Log(debugTag + ": connection resume!");
    }

    void OnConnectionLost(NetEvent e)
    {
        string reason = e.Reason ?? DisconnectReasons.Unknown;
        EngineLog.Log(debugTag + ": connection lost with reason : " + reason);
        // A frame the client refused ends the link with its reason; say what was wrong with it.
        if (!string.IsNullOrEmpty(e.ErrorMessage)) Warn(": connection error: " + e.ErrorMessage);
        // Before the login stage a failed attempt is OnConnection's business, so the status stays
        // as it is and the game hears nothing.
        if (_status is not (Status.Login or Status.Logined or Status.LoginFailed))
        {
            Warn(":connect lost, but status[" + _status + "] not match");
            return;
        }
        // A kick, a ban or a manual end is reported to the game and stops at ConnectFailed, where
        // NotReady refuses sends. Other reasons map to None and lead to a quiet reconnect.
        var why = reason switch
        {
            DisconnectReasons.Kick => DisconnectReason.Kick,
            DisconnectReasons.Ban => DisconnectReason.Ban,
            DisconnectReasons.Manual => DisconnectReason.Manual,
            _ => DisconnectReason.None,
        };
        if (why == DisconnectReason.None)
        {
            _status = Status.ReadyToConnect;
            return;
        }
        _connectCount = 0;
        _status = Status.ConnectFailed;
        OnDisconnect(why);
    }

    void OnLogin(NetEvent e)
    {
        // Cleared before the status check, because Login takes a non-zero time that has passed for
        // a login time-out.
        _loginExpTime = 0;
        if (_status != Status.Login)
        {
            Warn(":login success but status[" + _status + "] not Login");
            return;
        }
        _heartBeatCount = 0;
        _status = Status.Logined;
        // With both times at 0, HeartBeatStep takes its idle branch and beats once RunTime itself
        // exceeds heartBeatInterval.
        _sendTime = 0;
        _receiveTime = 0;
        var dat = e.Data;
        // The reply may carry session keys: only its size reaches the log.
        EngineLog.Log(IsDebug
            ? debugTag + " <- login  data:" + (dat == null ? "null" : dat.Size + " keys")
            : debugTag + " <- login  success");
        // Runs last, when the status is already Logined, so requests sent from the game's handler
        // can go out at once.
        OnLoginSuccess(dat);
    }

    void OnLoginError(NetEvent e)
    {
        _loginExpTime = 0;
        string msg = e.ErrorMessage ?? "";
        try
        {
            if (_status == Status.Login)
            {
                // Set before OnError, so the game's handler already sees the failed state.
                _status = Status.LoginFailed;
                OnError(ERR_LOGIN, msg);
            }
            else Warn(":login error but status[" + _status + "] not Login");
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
        // An answer of any kind is a sign of life: it ends the unanswered state in HeartBeatStep
        // and resets the count of beats.
        _receiveTime = RunTime;
        _heartBeatCount = 0;
        string? cmd = e.Params.GetValueOrDefault(NetEvent.CmdKey) as string;
        // An answer without a container is read as an empty one, so it still reaches the game.
        IVdoObject vdoObj = e.Params.GetValueOrDefault(NetEvent.ParamsKey) as IVdoObject ?? new VdoObject();
        // Without a serial tsn is -1, and an unreadable one gives 0; neither completes a task
        // below.
        int tsn = vdoObj.ContainsKey(FN_TASK_SN) ? ReadInt(vdoObj, FN_TASK_SN) : -1;
        int ret = ReadInt(vdoObj, FN_RESULT);
        EngineLog.Log(IsDebug
            ? debugTag + " <- taskSN=" + tsn + "  ret:" + ret + "  func:" + cmd + "  vdo:" + vdoObj.GetDump()
            : debugTag + " <- taskSN=" + tsn + "  ret:" + ret);
        // Stays null when OnGameEvent throws; the task then completes with a null result before
        // the exception goes on.
        object? result = null;
        try
        {
            result = OnGameEvent(tsn, ret, cmd, vdoObj);
        }
        finally
        {
            // The task ends with its answer even when the game's handler failed.
            if (tsn > 0 && _taskCount > 0) RemoveTask(tsn)?.Complete(ret, result, vdoObj);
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

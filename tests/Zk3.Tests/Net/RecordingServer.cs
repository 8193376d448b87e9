/*
 * Gives the tests a concrete Server whose protected hooks write what they receive into public
 * lists, so a test can run frames and then assert on what was called and how often. LoginData,
 * OnClear and OnEvent let a test supply the login data or make a hook misbehave. The public
 * wrappers at the end forward to calls that only a subclass can reach.
 */
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

/// <summary>A connection that records every hook it is given and lets a test reach the subclass-only calls.</summary>
public sealed class RecordingServer : Server
{
    public readonly List<(int code, string? msg)> Errors = new();
    public readonly List<DisconnectReason> Disconnects = new();
    public readonly List<IVdoObject?> Logins = new();
    public readonly List<(int tsn, int ret, string? func, string? dat)> Events = new();
    public readonly List<int> Started = new();
    public int Clears;
    public Func<IVdoObject?> LoginData = () => Token("t-1");
    public Action? OnClear;
    public Func<int, int, string?, IVdoObject, object?>? OnEvent;

    public static VdoObject Token(string token)
    {
        var o = new VdoObject();
        o.PutUtfString("token", token);
        return o;
    }

    protected override void OnDisconnect(DisconnectReason reason) => Disconnects.Add(reason);
    protected override void OnError(int code, string? msg) => Errors.Add((code, msg));
    protected override IVdoObject? GetLoginData() => LoginData();
    protected override void OnLoginSuccess(IVdoObject? dat) => Logins.Add(dat);

    protected override object? OnGameEvent(int tsn, int ret, string? func, IVdoObject vdoObj)
    {
        // Recorded before OnEvent runs, so a handler that throws still leaves its entry here.
        Events.Add((tsn, ret, func, VdoObjectGetData(vdoObj)));
        return OnEvent?.Invoke(tsn, ret, func, vdoObj);
    }

    protected override void OnClearTask()
    {
        base.OnClearTask();
        // Counted after the base call and before OnClear, so a throwing OnClear does not lose the
        // count.
        Clears++;
        OnClear?.Invoke();
    }

    protected override void OnTaskStart(int tsn)
    {
        base.OnTaskStart(tsn);
        Started.Add(tsn);
    }

    public void SendWithSerial(string cmd, IVdoObject? dat, int tsn) => InternalSend(cmd, dat, tsn);
    public SvrTask? Task(int tsn) => GetTask(tsn);
    public void CheckTasks() => OnCheckTask();
    public VdoObject RemoteCall(string func, string data) => CreateVdoObject(func, data);
}

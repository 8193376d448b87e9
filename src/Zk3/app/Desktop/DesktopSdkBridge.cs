using Orix.Engine;

namespace Pelnor.Zk3.Desktop;

/// <summary>
/// The SDK bridge of the desktop build: answers each call as a well-behaved platform would, with
/// results sent as messages to the object named in "Init", in a later frame. Nothing is ever
/// charged. Tests and the host can make it fail, refuse, cancel or answer late.
/// </summary>
public static class DesktopSdkBridge
{
    public const string Ok = "0";
    public const string Failed = "-1";
    public const string Cancelled = "1";

    /// <summary>Every mutable static of the bridge, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public string target = "";
        public readonly Dictionary<int, string> config = new();
        // also its own lock: calls may come from any thread
        public readonly List<string> calls = new();
        public bool failInit, refuse, cancel, failInvoke;
        public float delay;
    }

    static State s_state = new();

    /// <summary>"OnSdkInit" reports a failure.</summary>
    public static bool failInit { get => s_state.failInit; set => s_state.failInit = value; }

    /// <summary>Login, logout and payment answer false without a result.</summary>
    public static bool refuse { get => s_state.refuse; set => s_state.refuse = value; }

    /// <summary>Login and payment results report that the player cancelled.</summary>
    public static bool cancel { get => s_state.cancel; set => s_state.cancel = value; }

    /// <summary>"Invoke" raises, as a platform whose SDK lacks the function does.</summary>
    public static bool failInvoke { get => s_state.failInvoke; set => s_state.failInvoke = value; }

    /// <summary>Seconds of real time before a result arrives; at least the next frame.</summary>
    public static float delay { get => s_state.delay; set => s_state.delay = value; }

    /// <summary>The calls received, as "Method(arg, ...)", oldest first.</summary>
    public static IReadOnlyList<string> calls => s_state.calls;

    public static void Init(string objectName, string arg)
    {
        Note("Init", objectName, arg);
        s_state.target = objectName ?? "";
        Send("OnSdkInit", failInit ? Failed : Ok);
    }

    public static string GetAllSdk()
    {
        Note("GetAllSdk");
        return "0:desktop";
    }

    public static int getSdkId(string name)
    {
        Note("getSdkId", name);
        return 0;
    }

    public static string GetPermissions()
    {
        Note("GetPermissions");
        return "";
    }

    public static bool CheckPermission(string permission)
    {
        Note("CheckPermission", permission);
        return true;
    }

    public static void RequestPermissions(string permissions)
    {
        Note("RequestPermissions", permissions);
        Send("OnSdkPermissionRequest", permissions ?? "");
    }

    /// <summary>With an absent arg reads the stored configuration, else stores arg and echoes it.</summary>
    public static string SdkConfig(int sdkId, string? arg)
    {
        Note("SdkConfig", sdkId, arg);
        var config = s_state.config;
        if (arg == null) return config.TryGetValue(sdkId, out var c) ? c : "";
        config[sdkId] = arg;
        return arg;
    }

    public static string GetChannel(int sdkId, string arg)
    {
        Note("GetChannel", sdkId, arg);
        return "desktop";
    }

    public static bool Login(int sdkId, string arg) => Answer("Login", "OnSdkLogin", sdkId, arg, cancel ? Cancelled : Ok);

    public static bool Logout(int sdkId, string arg) => Answer("Logout", "OnSdkLogout", sdkId, arg, Ok);

    public static bool Pay(int sdkId, string arg) => Answer("Pay", "OnSdkPay", sdkId, arg, cancel ? Cancelled : Failed);

    public static bool ShowAccountCenter(int sdkId, string arg)
    {
        Note("ShowAccountCenter", sdkId, arg);
        return false;
    }

    /// <summary>No exit view of its own: the game shows its own.</summary>
    public static bool ShowExitView(int sdkId, string arg)
    {
        Note("ShowExitView", sdkId, arg);
        return false;
    }

    public static void Share(int sdkId, string arg) => Note("Share", sdkId, arg);

    public static void Invite(int sdkId, string arg) => Note("Invite", sdkId, arg);

    public static string Invoke(int sdkId, string func, string arg)
    {
        Note("Invoke", sdkId, func, arg);
        if (failInvoke) throw new InvalidOperationException("no function " + func);
        return "";
    }

    // Payment results are never a success here: the desktop has no store.
    static bool Answer(string method, string hook, int sdkId, string arg, string result)
    {
        Note(method, sdkId, arg);
        if (refuse) return false;
        Send(hook, result);
        return true;
    }

    static void Note(string method, params object?[] args)
    {
        var calls = s_state.calls;
        lock (calls) calls.Add(method + "(" + string.Join(", ", args) + ")");
    }

    static void Send(string hook, string text) => Engine.PollEachFrame(new Result(s_state.target, hook, text, s_state.delay));

    /// <summary>Well-behaved again: no target, no configuration, no calls recorded.</summary>
    public static void Reset() => s_state = new State();

    /// <summary>One result on its way: delivered once a later frame has come and its delay has passed.</summary>
    sealed class Result : AsyncOperation
    {
        readonly string _target, _hook, _text;
        readonly int _frame;
        readonly float _due;

        public Result(string target, string hook, string text, float delaySeconds)
        {
            _target = target;
            _hook = hook;
            _text = text;
            _frame = Time.frameCount;
            _due = Time.realtimeSinceStartup + Math.Max(0f, delaySeconds);
        }

        public override void Poll()
        {
            if (Time.frameCount <= _frame || Time.realtimeSinceStartup < _due) return;
            Finish();
            var obj = SceneObject.Find(_target);
            if (obj != null) obj.SendMessage(_hook, _text);
        }
    }
}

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

    static string s_Target = "";
    static readonly Dictionary<int, string> s_Config = new();
    static readonly List<string> s_Calls = new();

    /// <summary>"OnSdkInit" reports a failure.</summary>
    public static bool failInit;

    /// <summary>Login, logout and payment answer false without a result.</summary>
    public static bool refuse;

    /// <summary>Login and payment results report that the player cancelled.</summary>
    public static bool cancel;

    /// <summary>"Invoke" raises, as a platform whose SDK lacks the function does.</summary>
    public static bool failInvoke;

    /// <summary>Seconds of real time before a result arrives; at least the next frame.</summary>
    public static float delay;

    /// <summary>The calls received, as "Method(arg, ...)", oldest first.</summary>
    public static IReadOnlyList<string> calls => s_Calls;

    public static void Init(string objectName, string arg)
    {
        Note("Init", objectName, arg);
        s_Target = objectName ?? "";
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
        if (arg == null) return s_Config.TryGetValue(sdkId, out var c) ? c : "";
        s_Config[sdkId] = arg;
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
        lock (s_Calls) s_Calls.Add(method + "(" + string.Join(", ", args) + ")");
    }

    static void Send(string hook, string text) => Engine.PollEachFrame(new Result(s_Target, hook, text, delay));

    public static void Reset()
    {
        s_Target = "";
        s_Config.Clear();
        lock (s_Calls) s_Calls.Clear();
        failInit = refuse = cancel = failInvoke = false;
        delay = 0f;
    }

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

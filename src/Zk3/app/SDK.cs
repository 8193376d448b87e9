using Orix.Engine;

/// <summary>
/// The module through which the game talks to the store and account services of the platform.
/// Requests are static calls on the SDK bridge class (<see cref="bridgeClassName"/>); results come
/// back later as messages to this module's object and reach the result hooks. Starts disabled;
/// while disabled, requests do nothing.
/// </summary>
public class SDK : CoreModule<SDK>
{
    /// <summary>Every mutable static of the module, each with its starting value: a reset is a new one.</summary>
    sealed class State : IDisposable
    {
        public string bridgeClassName = "Pelnor.Zk3.Desktop.DesktopSdkBridge";
        public int shortTimeOut = 3;
        public int status;
        public PlatformClass? bridge;
        // one debounce window per kind of request
        public readonly float[] nextCallTime = new float[4];

        public void Dispose() => bridge?.Dispose();
    }

    static State s_state = new();

    /// <summary>The platform's SDK bridge class; on the desktop the stand-in of this module.</summary>
    public static string bridgeClassName { get => s_state.bridgeClassName; set => s_state.bridgeClassName = value; }

    const float LoginWindow = 5f;

    /// <summary>Seconds of the call debounce after an initialisation or a payment.</summary>
    public static int shortTimeOut { get => s_state.shortTimeOut; set => s_state.shortTimeOut = value; }

    // Each kind of request has a window of its own: a payment right after a login is a new request,
    // not a repeat of the login.
    internal enum Kind { Init, Login, Logout, Pay }

    static readonly string[] s_resultHooks =
    {
        "OnSdkInit", "OnSdkExit", "OnSdkLogin", "OnSdkLogout", "OnSdkRelogin",
        "OnSdkPay", "OnSdkVerified", "OnSdkPermissionRequest", "OnSdkMessage",
    };

    public SDK()
    {
        foreach (var hook in s_resultHooks)
        {
            string name = hook;
            OnMessage(name, arg => Deliver(name, arg as string ?? arg?.ToString()));
        }
    }

    /// <summary>0 while initialising or before, 1 ready, -1 failed.</summary>
    public static int status => s_state.status;

    public static bool isEnabled
    {
        get
        {
            var inst = s_instance;
            return inst != null && inst.enabled;
        }
        set
        {
            if (value && TryEnable()) return;
            Disable();
        }
    }

    static bool TryEnable()
    {
        try
        {
            if (!CoreModule.IsLiving(s_instance)) Init();
            var inst = s_instance;
            if (inst == null) return false;
            bool was = inst.enabled;
            inst.enabled = true;
            s_state.bridge ??= PlatformClass.Find(bridgeClassName);
            if (!was) inst.OnEnabledChange();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError(e);
            return false;
        }
    }

    static void Disable()
    {
        var inst = s_instance;
        bool was = false;
        if (inst != null)
        {
            was = inst.enabled;
            inst.enabled = false;
        }
        s_state.bridge?.Dispose();
        s_state.bridge = null;
        if (was) inst!.OnEnabledChange();
    }

    static PlatformClass Bridge => s_state.bridge ??= PlatformClass.Find(bridgeClassName);

    static float Now => Time.realtimeSinceStartup;

    static bool Debounced(Kind kind) => s_state.nextCallTime[(int)kind] > Now;

    static void Hold(Kind kind, float seconds) => s_state.nextCallTime[(int)kind] = Now + seconds;

    /// <summary>Ends every debounce window; a result has come back.</summary>
    protected internal static void ClearDebounce() => Array.Clear(s_state.nextCallTime);

    protected override void OnInit() => enabled = false;

    void Deliver(string hook, string? ret)
    {
        switch (hook)
        {
            case "OnSdkInit": OnSdkInit(ret); break;
            case "OnSdkExit": OnSdkExit(ret); break;
            case "OnSdkLogin": OnSdkLogin(ret); break;
            case "OnSdkLogout": OnSdkLogout(ret); break;
            case "OnSdkRelogin": OnSdkRelogin(ret); break;
            case "OnSdkPay": OnSdkPay(ret); break;
            case "OnSdkVerified": OnSdkVerified(ret); break;
            case "OnSdkPermissionRequest": OnSdkPermissionRequest(ret); break;
            case "OnSdkMessage": OnSdkMessage(ret); break;
        }
    }

    // Result hooks.

    protected virtual void OnEnabledChange() { }

    protected virtual void OnSdkInit(string? ret)
    {
        EngineLog.Log("OnSdkInit = " + ret);
        ClearDebounce();
        s_state.status = ret == "0" ? 1 : -1;
    }

    protected virtual void OnSdkExit(string? ret)
    {
        EngineLog.Log("OnSdkExit = " + ret);
        if (ret == "0") Application.Quit();
    }

    protected virtual void OnSdkLogin(string? ret) { }
    protected virtual void OnSdkLogout(string? ret) { }
    protected virtual void OnSdkRelogin(string? ret) { }
    protected virtual void OnSdkPay(string? ret) { }
    protected virtual void OnSdkVerified(string? ret) { }
    protected virtual void OnSdkPermissionRequest(string? ret) { }
    protected virtual void OnSdkMessage(string? msg) { }

    // Requests.

    public static void SdkInit(string? arg)
    {
        if (s_state.status == 1)
        {
            EngineLog.LogWarning("SDK was inited!!");
            return;
        }
        if (Debounced(Kind.Init))
        {
            EngineLog.LogWarning("invoke to fast!!");
            return;
        }
        if (!isEnabled)
        {
            s_state.status = 1;
            return;
        }
        s_state.status = 0;
        Hold(Kind.Init, shortTimeOut);
        Bridge.CallStatic("Init", s_instance!.sceneObject.name, arg);
    }

    public static string? GetAllSdk() => Bridge.CallStatic<string>("GetAllSdk");

    public static int GetSdkId(string name) => isEnabled ? Bridge.CallStatic<int>("getSdkId", name) : 0;

    public static string? GetPermissions() => isEnabled ? Bridge.CallStatic<string>("GetPermissions") : null;

    public static bool CheckPermission(string permission) => isEnabled && Bridge.CallStatic<bool>("CheckPermission", permission);

    public static void RequestPermissions(string permissions)
    {
        if (isEnabled) Bridge.CallStatic("RequestPermissions", permissions);
    }

    public static string? GetConfig(int sdkId) => isEnabled ? Bridge.CallStatic<string>("SdkConfig", sdkId, null) : null;

    public static bool SetConfig(int sdkId, string? arg)
        => arg != null && isEnabled && Bridge.CallStatic<string>("SdkConfig", sdkId, arg) != null;

    public static string? GetChannel(int sdkId, string? arg) => isEnabled ? Bridge.CallStatic<string>("GetChannel", sdkId, arg) : null;

    public static bool Login(int sdkId, string? arg) => Debounce(Kind.Login, "Login", sdkId, arg, LoginWindow);

    public static bool Logout(int sdkId, string? arg) => Debounce(Kind.Logout, "Logout", sdkId, arg, LoginWindow);

    public static bool Pay(int sdkId, string? arg) => Debounce(Kind.Pay, "Pay", sdkId, arg, shortTimeOut);

    // A repeat inside its own window is under way already: it answers true without a second call.
    static bool Debounce(Kind kind, string method, int sdkId, string? arg, float window)
    {
        if (Debounced(kind))
        {
            EngineLog.LogWarning(method + " invoke to fast!!");
            return true;
        }
        if (!isEnabled) return false;
        if (!Bridge.CallStatic<bool>(method, sdkId, arg)) return false;
        Hold(kind, window);
        return true;
    }

    public static bool ShowAccountCenter(int sdkId, string? arg) => isEnabled && Bridge.CallStatic<bool>("ShowAccountCenter", sdkId, arg);

    public static bool ShowExitView(int sdkId, string? arg) => isEnabled && Bridge.CallStatic<bool>("ShowExitView", sdkId, arg);

    public static void Share(int sdkId, string? arg)
    {
        if (isEnabled) Bridge.CallStatic("Share", sdkId, arg);
    }

    public static void Invite(int sdkId, string? arg)
    {
        if (isEnabled) Bridge.CallStatic("Invite", sdkId, arg);
    }

    public static string? Invoke(int sdkId, string func, string? arg)
    {
        if (!isEnabled) return null;
        try { return Bridge.CallStatic<string>("Invoke", sdkId, func, arg); }
        catch (Exception e)
        {
            EngineLog.LogWarning("Invoke " + sdkId + "." + func + " failed!" + e.Message);
            return null;
        }
    }

    internal static void ResetForTests() => Interlocked.Exchange(ref s_state, new State()).Dispose();
}

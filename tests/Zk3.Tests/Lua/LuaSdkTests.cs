/*
 * Checks LuaSDK, the SDK class that hands results on to a script table set with SDK.SetExt. Start
 * installs LuaManager and then LuaSDK, runs the script and returns the object that receives SDK
 * results as messages. The tests send such messages with SendMessage, or call SDK.Login against
 * DesktopSdkBridge, and then read what the table recorded in got, SDK.status, the log or the count
 * of live references.
 */
using Orix.Engine;
using Orix.Lua;
using Pelnor.Zk3.Desktop;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The SDK module in its script-facing form against the desktop SDK bridge.</summary>
public sealed class LuaSdkTests : LuaTestBase
{
    /// <summary>
    /// The handlers note name=argument in got. OnSdkInit returns the global initAnswer, looked up
    /// at the call, so a test can choose the answer; OnSdkExit returns what it was given.
    /// </summary>
    const string Listener = """
        got = {}
        sdk = {}
        for _, name in ipairs({ "OnEnabledChange", "OnSdkLogin", "OnSdkRelogin", "OnSdkLogout", "OnSdkPay", "OnSdkVerified", "OnSdkMessage", "OnSdkPermissionRequest" }) do
            sdk[name] = function(self, arg) got[#got + 1] = name .. "=" .. tostring(arg) end
        end
        function sdk:OnSdkInit(ret) got[#got + 1] = "OnSdkInit=" .. tostring(ret) return initAnswer end
        function sdk:OnSdkExit(ret) got[#got + 1] = "OnSdkExit=" .. tostring(ret) return ret end
        """;

    SceneObject Start(string entry, string afterBinding = "")
    {
        LuaTestMain.init = () =>
        {
            CoreModule<LuaManager>.Init();
            CoreModule<SDK>.Init<LuaSDK>();
        };
        // The line break keeps the listener's last "end" apart from the statement that follows;
        // "endSDK" would be read as one name.
        StartManager(entry + "\n" + afterBinding);
        Assert.IsType<LuaSDK>(SDK.Instance);
        return SDK.Instance!.sceneObject;
    }

    public override void Dispose()
    {
        LuaSDK.ResetForTests();
        base.Dispose();
    }

    string Got() => (string)State.DoString("return table.concat(got, ';')")[0]!;

    // message, argument, what the table recorded, the info line logged
    public static TheoryData<string, string, string, string> Results => new()
    {
        { "OnSdkLogin", "secret", "OnSdkLogin=secret", "OnSdkLogin : " },
        { "OnSdkRelogin", "secret", "OnSdkRelogin=secret", "OnSdkRelogin : " },
        { "OnSdkLogout", "secret", "OnSdkLogout=secret", "OnSdkLogout : " },
        { "OnSdkPay", "secret", "OnSdkPay=secret", "OnSdkPay : " },
        { "OnSdkVerified", "secret", "OnSdkVerified=secret", "OnSdkVerified : " },
        { "OnSdkMessage", "hello", "OnSdkMessage=hello", "OnSdkMessage : hello" },
        { "OnSdkPermissionRequest", "camera", "OnSdkPermissionRequest=camera", "OnSdkPermissionRequest = camera" },
    };

    /// <summary>
    /// Payloads of login, logout, pay and verify results must reach the table but stay out of the
    /// log, whose line ends after the colon; messages and permission names are logged in full.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void EveryResultReachesTheTableWithItsLogLine(string message, string arg, string recorded, string line)
    {
        var obj = Start(Listener, "SDK.SetExt(sdk)");
        obj.SendMessage(message, arg);
        Assert.Equal(recorded, Got());
        Assert.Contains(line, Lines(LogType.Log));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.Contains("secret"));
    }

    [Fact]
    public void LoginResultsEndTheDebounceEvenWithoutATable()
    {
        Start("");
        SDK.isEnabled = true;
        SDK.SdkInit("setup"); // tells the bridge where its answers go
        Frame();
        Frame();
        Assert.True(SDK.Login(0, "a"));
        // The second login also answers true, but it only logs a warning: the bridge sees one call
        // until the first one's result has come back.
        Assert.True(SDK.Login(0, "b"));
        Assert.Contains("Login invoke to fast!!", Lines(LogType.Warning));
        Assert.Single(DesktopSdkBridge.calls, c => c.StartsWith("Login("));
        Frame();
        Frame(); // the bridge's answer arrives
        Assert.True(SDK.Login(0, "c"));
        Assert.Equal(2, DesktopSdkBridge.calls.Count(c => c.StartsWith("Login(")));
    }

    // the table's answer to OnSdkInit (a Lua expression), the status after the result "0"
    public static TheoryData<string, int> InitAnswers => new()
    {
        { "'0'", 1 },
        { "'1'", -1 },
        { "0", -1 },
        { "nil", -1 },
    };

    /// <summary>
    /// The result sent is "0" in each row; the table's return value decides. Only the text '0'
    /// gives status 1, the number 0 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(InitAnswers))]
    public void TheTablesAnswerDecidesTheInitialisation(string answer, int status)
    {
        var obj = Start(Listener, $"initAnswer = {answer}; SDK.SetExt(sdk)");
        obj.SendMessage("OnSdkInit", "0");
        Assert.Equal(status, SDK.status);
        Assert.Equal("OnSdkInit=0", Got());
    }

    // how the handler holds its methods
    public static TheoryData<string> HandlerForms => new()
    {
        "sdk",
        "setmetatable({}, { __index = sdk })",
        "setmetatable({}, { __index = setmetatable({}, { __index = sdk }) })",
    };

    /// <summary>
    /// The methods may sit one or two metatables up, so the lookup has to follow __index and not
    /// read the handler table alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerForms))]
    public void AClassInstanceHandlerGetsTheCallbacksItsClassDefines(string handler)
    {
        var obj = Start(Listener, $"initAnswer = '0'; SDK.SetExt({handler})");
        obj.SendMessage("OnSdkInit", "0");
        obj.SendMessage("OnSdkLogin", "who");
        Assert.Equal(1, SDK.status);
        Assert.Equal("OnSdkInit=0;OnSdkLogin=who", Got());
    }

    [Fact]
    public void WithoutATableAnInitialisationCountsAsFailed()
    {
        var obj = Start("");
        obj.SendMessage("OnSdkInit", "0");
        Assert.Equal(-1, SDK.status);
        Assert.Equal(true, Eval("SDK.GetExt() == nil"));
    }

    [Fact]
    public void AScriptErrorSkipsTheModulesOwnHandling()
    {
        var obj = Start("t = { OnSdkInit = function() error('init boom') end, OnSdkExit = function() error('exit boom') end }", "SDK.SetExt(t)");
        obj.SendMessage("OnSdkInit", "0");
        obj.SendMessage("OnSdkExit", "0");
        // After the error the status stays 0, neither 1 nor -1, and the exit result "0" does not
        // quit.
        Assert.Equal(0, SDK.status);
        Assert.False(Application.isQuitting);
        Assert.Contains(Exceptions(), l => l.Contains("init boom"));
    }

    [Fact]
    public void AnExitAnsweredZeroQuits()
    {
        var obj = Start(Listener, "SDK.SetExt(sdk)");
        obj.SendMessage("OnSdkExit", "0");
        Assert.True(Application.isQuitting);
    }

    /// <summary>
    /// A handler can test the argument directly: nil is false in Lua, whereas 0 would count as
    /// true.
    /// </summary>
    [Fact]
    public void EnablingPassesOneAndDisablingNil()
    {
        Start(Listener, "SDK.SetExt(sdk)");
        SDK.isEnabled = true;
        SDK.isEnabled = false;
        Assert.Equal("OnEnabledChange=1;OnEnabledChange=nil", Got());
    }

    [Fact]
    public void SetExtReplacesAndReleasesAndChecksItsArgument()
    {
        Start("a, b = {}, {}");
        State.Collect();
        int refs = State.LiveRefCount;
        State.DoString("SDK.SetExt(a)");
        Assert.Equal(true, Eval("SDK.GetExt() == a"));
        State.DoString("SDK.SetExt(b)");
        State.Collect();
        // Both tables stay reachable as globals, so the count shows the host's references: one for
        // b was added and the one for a given back. The second SetExt(nil) below has nothing left
        // to release and must not lower the count again.
        Assert.Equal(refs + 1, State.LiveRefCount);
        State.DoString("SDK.SetExt(nil); SDK.SetExt(nil)");
        State.Collect();
        Assert.Equal(refs, State.LiveRefCount);
        Assert.Equal(true, Eval("SDK.GetExt() == nil"));
        foreach (var (call, text) in new[]
        {
            ("SDK.SetExt()", "invalid arguments to method: SDK.SetLuaExt"),
            ("SDK.SetExt(1)", "SDK.SetLuaExt(LuaTable table = null), the arg 1 must be LuaTable or nil"),
        })
            Assert.Contains(text, Assert.Throws<LuaScriptException>(() => State.DoString(call)).Message);
    }
}

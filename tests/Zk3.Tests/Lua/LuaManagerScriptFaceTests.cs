/*
 * Drives the manager from the script side and compares what Lua sees with what the host holds.
 * Scripts assign functions to slots on LUA_M, the tests raise the matching host events, and the
 * callbacks record their arguments in globals that Eval reads back. Several tests count
 * references, because a function held by the host must be released when it is replaced, cleared or
 * done with. Others cover the reboot flags, the logging globals, the word lookup and the equality
 * of destroyed engine objects.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The Lua class LuaManager: its callback slots, flags, logging globals and the word fallback.</summary>
public sealed class LuaManagerScriptFaceTests : LuaTestBase
{
    /// <summary>
    /// The names serve twice, as fields on LUA_M and as members of LuaManager.Callback for
    /// Enum.Parse, so the spelling must match in both.
    /// </summary>
    public static TheoryData<string> Slots => new()
    {
        "DoString", "OnLocal", "OnPressEscape", "OnFocus", "OnPause", "OnMemoryWarning", "OnSceneLoaded",
        "OnActiveSceneChanged", "OnHandleError", "OnTopError", "OnScreenResize", "OnScreenRotation", "OnDispose", "OnQuit",
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void SettingReplacingAndClearingASlotKeepsOneReference(string slot)
    {
        var m = StartManager("");
        var s = State;
        // Collecting first clears references left over from start-up, which would otherwise be
        // counted in the baseline and freed later.
        s.Collect();
        // Two counts are kept, the references the state reports as live and those in the Lua
        // registry, so a leak on either side shows.
        int baseline = s.LiveRefCount, registry = RegistryRefs();
        s.DoString($"f1 = function() end; LUA_M.{slot} = f1");
        Assert.Equal(true, Eval($"LUA_M.{slot} == f1"));
        // Reading the slot back in the line before must not add a second reference.
        Assert.Equal(baseline + 1, s.LiveRefCount);
        // Replacing must release f1: the count stays at baseline + 1 instead of rising to baseline
        // + 2.
        s.DoString($"f2 = function() end; LUA_M.{slot} = f2");
        s.Collect();
        Assert.Equal(baseline + 1, s.LiveRefCount);
        Assert.Equal(registry + 1, RegistryRefs());
        Assert.Equal(true, Eval($"LUA_M.{slot} == f2"));
        s.DoString($"LUA_M.{slot} = nil");
        s.Collect();
        Assert.Equal(baseline, s.LiveRefCount);
        Assert.Equal(registry, RegistryRefs());
        // A cleared slot reads as 0.
        Assert.Equal(0, m.Slot(Enum.Parse<LuaManager.Callback>(slot)));
        Assert.Equal(true, Eval($"LUA_M.{slot} == nil"));

        // The message spells the setter with a small first letter: "OnLocal" becomes
        // "set_onLocal".
        string setter = "set_" + char.ToLowerInvariant(slot[0]) + slot[1..];
        var e = Assert.Throws<LuaScriptException>(() => s.DoString($"LUA_M.{slot} = 3"));
        Assert.Contains($"LuaMain.{setter}(LuaMain main, LuaFunction func = nil), the arg 2 must be LuaFunction or nil", e.Message);
        Assert.Equal(0, Top);
    }

    [Fact]
    public void TheRotationIsWatchedOnlyWhileACallbackIsHeld()
    {
        StartManager("");
        // The handler count is static, so the test compares against its starting value and does
        // not assume zero.
        int before = RotationListeners();
        State.DoString("turns = {}; LUA_M.OnScreenRotation = function(o) turns[#turns+1] = o end");
        Assert.Equal(before + 1, RotationListeners());
        // a second function replaces the first without a second subscription
        State.DoString("LUA_M.OnScreenRotation = function(o) turns[#turns+1] = o end");
        Assert.Equal(before + 1, RotationListeners());
        // A frame passes in the starting orientation, so the turn falls between two frames.
        Frame();
        _platform.orientation = DeviceOrientation.LandscapeLeft;
        Frame();
        // One entry, not two, also shows that the replaced function is no longer called.
        Assert.Equal(1.0, Eval("#turns"));
        Assert.Equal((double)(int)DeviceOrientation.LandscapeLeft, Eval("turns[1]"));
        State.DoString("LUA_M.OnScreenRotation = nil");
        Assert.Equal(before, RotationListeners());
    }

    // the handlers the screen's watcher calls on a turn
    static int RotationListeners() => ScreenEvent.rotationHandlerCount;

    [Fact]
    public void CallbacksGetTheirArgumentsAndAMissingFirstOneIsNil()
    {
        // select('#') counts trailing nils too, which tells a nil argument from one that was not
        // passed.
        StartManager("got = {}; LUA_M.DoString = function(...) got.n = select('#', ...); got.a, got.b = ... end; " +
                     "LUA_M.OnActiveSceneChanged = function(a, b) got.scenes = a .. '>' .. b end; LUA_M.OnPause = function(p) got.pause = p end");
        // A null first argument keeps its position as nil, giving a count of 2; a null second one,
        // as in the next call, is left out and the count is 1.
        LuaManager.DoString(null, "chunk name");
        Assert.Equal("2 nil chunk name", Eval("got.n .. ' ' .. tostring(got.a) .. ' ' .. got.b"));
        LuaManager.DoString("x = 1", null);
        Assert.Equal("1 x = 1", Eval("got.n .. ' ' .. got.a"));
        SceneManager.LoadScene("Level");
        // No frame has run since LoadScene, so the change of active scene is reported during the
        // load itself.
        Assert.Equal("Main>Level", Eval("got.scenes"));
        _platform.isPaused = true;
        Frame();
        Assert.Equal(true, Eval("got.pause"));
    }

    // slot, how the event is raised, what the callback recorded
    public static TheoryData<string, string, string> Events => new()
    {
        { "OnFocus", "focus", "false" },
        { "OnPause", "pause", "true" },
        { "OnScreenResize", "resize", "" },
        { "OnMemoryWarning", "memory", "30" },
        { "OnSceneLoaded", "scene", "Level" },
        { "OnActiveSceneChanged", "scene", "Main Level" },
        { "OnHandleError", "error", "bad thing 7" },
        { "DoString", "dostring", "x = 1 chunk" },
        { "OnPressEscape", "escape", "" },
        { "OnScreenRotation", "rotate", ((int)DeviceOrientation.LandscapeLeft).ToString(System.Globalization.CultureInfo.InvariantCulture) },
    };

    /// <summary>
    /// Raises one event per row and demands exactly one call; an expected text of "" stands for a
    /// callback without arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventReachesItsCallbackOnceWithItsArguments(string slot, string trigger, string expected)
    {
        // The callback turns its arguments into text and joins them with spaces, so one string can
        // be compared for any number of arguments.
        var m = StartManager($"calls = {{}}; LUA_M.{slot} = function(...) local t = {{}} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end calls[#calls + 1] = table.concat(t, ' ') end");
        switch (trigger)
        {
            case "focus": _platform.isFocused = false; Frame(); break;
            case "pause": _platform.isPaused = true; Frame(); break;
            // The second frame would reveal a resize that is reported again although the width no
            // longer changes.
            case "resize": _platform.screenWidth = 640; Frame(); Frame(); break;
            case "memory": m.SendMessage("OnMemoryWarning", "30"); break;
            case "scene": SceneManager.LoadScene("Level"); Frame(); break;
            case "error": LuaManager.HandleError("bad thing", 7); break;
            case "dostring": LuaManager.DoString("x = 1", "chunk"); break;
            case "escape": _platform.SetKey(KeyCode.Escape, true); Frame(); _platform.SetKey(KeyCode.Escape, false); Frame(); break;
            case "rotate": Frame(); _platform.orientation = DeviceOrientation.LandscapeLeft; Frame(); Frame(); break;
        }
        // The first value is the number of calls and the second the joined arguments of the first
        // call.
        Assert.Equal(new object?[] { 1.0, expected }, State.DoString("return #calls, calls[1]"));
        Assert.Empty(Exceptions());
        Assert.Equal(0, Top);
    }

    [Fact]
    public void TheAssetLoaderIsAddedOnceToTheManagersObject()
    {
        var m = StartManager("");
        // Reads the property several times; the single component found afterwards shows that
        // repeated reads do not add another.
        Assert.Equal(true, Eval("LUA_M.assetLoader ~= nil and LUA_M.assetLoader == LUA_M.assetLoader"));
        Assert.Single(m.sceneObject.GetComponents<LuaAssetLoader>());
        Assert.Same(m.sceneObject.GetComponent<LuaAssetLoader>(), Eval("LUA_M.assetLoader"));
    }

    [Fact]
    public void RebootFlagsAreStaticAndTakeTheValueAlone()
    {
        // One flag is set through the instance and the other through the class, and both land in
        // static fields; reading isReboot through the class afterwards returns what was set
        // through LUA_M.
        StartManager("LUA_M.isReboot = true; LuaManager.isEmgReboot = true");
        Assert.True(LuaManager._IsReboot);
        Assert.True(LuaManager._IsEmgReboot);
        Assert.Equal(true, Eval("LuaManager.isReboot and LUA_M.isGet"));
        // Lua treats 1 as true in a condition, but the setter insists on a real boolean.
        var e = Assert.Throws<LuaScriptException>(() => State.DoString("LUA_M.isReboot = 1"));
        Assert.Contains("boolean expected", e.Message);
        // Unlike the flags, assetLoader belongs to an instance, so reading it through the class is
        // an error.
        var a = Assert.Throws<LuaScriptException>(() => State.DoString("return LuaManager.assetLoader"));
        Assert.Contains("LuaMain.GetAssetLoader is a instance function", a.Message);
    }

    /// <summary>
    /// Values are written in .NET style, hence "True" and "1E+20", and 0.1 + 0.2 comes out as 0.3.
    /// An empty string still gets its separator, so the last row ends in four spaces.
    /// </summary>
    public static TheoryData<string, string> LogTexts => new()
    {
        { "ULog(nil, true, 3, 'a')", "nil    True    3    a" },
        { "ULog()", "" },
        { "ULog(0.1 + 0.2, -2.5, 1e20)", "0.3    -2.5    1E+20" },
        { "ULog(false, '')", "False    " },
    };

    [Theory]
    [MemberData(nameof(LogTexts))]
    public void LoggingGlobalsJoinTheirArgumentsWithFourSpaces(string call, string text)
    {
        StartManager("");
        State.DoString(call);
        Assert.Contains(text, Lines(LogType.Log));
    }

    [Fact]
    public void LoggingLevelsAndAddresses()
    {
        StartManager("");
        State.DoString("ULogWarning('w', LUA_M); ULogError({})");
        // The text for LUA_M is left open; a length above 5 proves that something follows the "w"
        // and its four spaces.
        Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("w    ", StringComparison.Ordinal) && l.Length > 5);
        // The address differs from run to run, so just its form is checked.
        Assert.Matches("^table:0x[0-9a-f]+$", Lines(LogType.Error).Single(l => l.StartsWith("table", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A returned number is refused as well, although Lua would readily turn 5 into text; the
    /// lookup then gives back the key.
    /// </summary>
    public static TheoryData<string, string> Words => new()
    {
        { "return", "key" },
        { "return 5", "key" },
        { "return {}", "key" },
        { "return 'word for ' .. k", "word for key" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void TheWordFallbackTakesOnlyStrings(string body, string expected)
    {
        StartManager($"LUA_M.OnLocal = function(k) {body} end");
        Assert.Equal(expected, L.Get("key"));
        Assert.Equal(0, Top);
    }

    [Fact]
    public void DestroyedEngineObjectsAreEqualToEachOtherButNotToLiveOnes()
    {
        StartManager("");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        State.SetGlobal("a", a);
        State.SetGlobal("b", b);
        State.SetGlobal("c", c);
        Assert.Equal(false, Eval("a == b"));
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        // "a" and "b" were handed to Lua while alive and remain objects there, so this comparison
        // is decided by their destroyed state.
        Assert.Equal("true false", Eval("tostring(a == b) .. ' ' .. tostring(a == c)"));
        State.SetGlobal("d", a);
        // Lua does not consult __eq when comparing with nil, so "d" must be a real nil: an object
        // already destroyed when handed over arrives as nil.
        Assert.Equal(true, Eval("d == nil"));
    }

    [Fact]
    public void CallingByNameReleasesTheFunctionEvenWhenItFails()
    {
        StartManager("function Fine(x) fine = x end; function Bad() error('bad call') end");
        var s = State;
        s.Collect();
        int baseline = s.LiveRefCount;
        // Three outcomes are told apart: true for a call that ran, an exception for one that
        // failed, and false for a name with no function.
        Assert.True(LuaManager.CallFunction("Fine", 7));
        Assert.Throws<LuaScriptException>(() => LuaManager.CallFunction("Bad"));
        Assert.False(LuaManager.CallFunction("Missing"));
        s.Collect();
        // Looking a function up by name takes a reference, and the failing call must give it back
        // just like the successful one.
        Assert.Equal(baseline, s.LiveRefCount);
        Assert.Equal(7.0, Eval("fine"));
    }
}

/*
 * Makes scripts fail at the points where the host calls into Lua and checks what the host does
 * next. Most cases start the manager with an entry script, set the global "armed" so that a
 * callback raises an error, and trigger it through a frame, a platform change, a scene load or a
 * word lookup. Afterwards the log must hold the message, the Lua stack must be back at zero and
 * later frames must still tick. The last test covers the other direction, a host error raised
 * while a callback runs.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>Script errors at the manager's edges: the message reaches the log, the stack is restored and the game goes on.</summary>
public sealed class LuaManagerErrorTests : LuaTestBase
{
    /// <summary>
    /// The callbacks fail when "armed" is set, so start-up itself passes without an error. The
    /// "word" row expects no traceback in its message.
    /// </summary>
    public static TheoryData<string, string, string, bool> Shapes => new()
    {
        // name, entry script, how the failure is triggered, whether the message carries a traceback
        { "tick", "Frame.AddUpdate(function() if armed then error('boom in tick') end end)", "frame", true },
        { "late", "Frame.AddLateUpdate(function() if armed then error('boom in late') end end)", "frame", true },
        { "fixed", "Frame.AddFixedUpdate(function() if armed then error('boom in fixed') end end)", "frame", true },
        { "focus", "LUA_M.OnFocus = function() if armed then error('boom in focus') end end", "focus", true },
        { "escape", "LUA_M.OnPressEscape = function() if armed then error('boom in escape') end end", "escape", true },
        { "scene", "LUA_M.OnSceneLoaded = function() if armed then error('boom in scene') end end", "scene", true },
        { "word", "LUA_M.OnLocal = function(k) if armed then error('boom in word') end return k end", "word", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AFailingScriptIsLoggedWithTheStackRestored(string name, string entry, string trigger, bool traceback)
    {
        // The counter is registered ahead of the failing script, and shows later that updates
        // still run.
        StartManager("count = 0; Frame.AddUpdate(function() count = count + 1 end)\n" + entry);
        State.DoString("armed = true");
        // The second round proves that a callback stays in place after its first failure.
        for (int round = 0; round < 2; round++)
        {
            switch (trigger)
            {
                case "frame": Frame(); break;
                // Flipping the value gives a real change of focus in both rounds.
                case "focus": _platform.isFocused = !_platform.isFocused; Frame(); break;
                // The key is released for a frame so that the second round counts as a new press.
                case "escape": _platform.SetKey(KeyCode.Escape, true); Frame(); _platform.SetKey(KeyCode.Escape, false); Frame(); break;
                case "scene": SceneManager.LoadScene("Scene" + round); Frame(); break;
                // With the callback failing, the lookup falls back to the key itself.
                case "word": Assert.Equal("k", L.Get("k")); break;
            }
            // An error path that left a value on the stack would show here, and would pile up
            // round after round.
            Assert.Equal(0, Top);
        }
        var logged = Exceptions().Where(e => e.Contains("boom in " + name, StringComparison.Ordinal)).ToArray();
        // One message per round: a failure may be neither swallowed nor logged twice.
        Assert.Equal(2, logged.Length);
        Assert.All(logged, e => Assert.Equal(traceback, e.Contains("stack traceback", StringComparison.Ordinal)));
        // still alive: the state answers and frames keep ticking
        double before = (double)Eval("count")!;
        State.DoString("armed = false");
        Frame();
        Assert.Equal(before + 1, Eval("count"));
        Assert.Equal(0, Top);
    }

    [Fact]
    public void AFailingEntryKeepsTheStateTickingAndTheEventsSubscribed()
    {
        // The error comes last, so the callback and the update registered before it must survive
        // the failed entry script.
        StartManager("LUA_M.OnSceneLoaded = function(n) seen = n end; Frame.AddUpdate(function() ticks = (ticks or 0) + 1 end); error('boom in entry')");
        Assert.Contains(Exceptions(), e => e.Contains("boom in entry", StringComparison.Ordinal) && e.Contains("stack traceback", StringComparison.Ordinal));
        Assert.True(LuaManager.isStart);
        SceneManager.LoadScene("Next");
        Frame();
        Assert.Equal("Next", Eval("seen"));
        Assert.True((double)Eval("ticks")! >= 1);
    }

    [Fact]
    public void TheBackKeyIsNotPassedOnInAFrameWhoseTickFailed()
    {
        // The update and the back key meet in the same frame: the press is dropped when the tick
        // fails, so "pressed" stays 0.
        StartManager("pressed = 0; LUA_M.OnPressEscape = function() pressed = pressed + 1 end; Frame.AddUpdate(function() if armed then error('tick down') end end)");
        State.DoString("armed = true");
        _platform.SetKey(KeyCode.Escape, true);
        Frame();
        Assert.Equal(0.0, Eval("pressed"));
        // A clean frame with the key up makes the next press a new one; it is then delivered
        // exactly once.
        _platform.SetKey(KeyCode.Escape, false);
        State.DoString("armed = false");
        Frame();
        _platform.SetKey(KeyCode.Escape, true);
        Frame();
        Assert.Equal(1.0, Eval("pressed"));
    }

    [Fact]
    public void AHostErrorInsideACallbackIsTheInnerError()
    {
        // The callback assigns a number to a slot that takes a function or nil, so the host's
        // setter raises the error in the middle of a Lua call. It must come out of HandleError as
        // a LuaScriptException that keeps the host's LuaException as its inner error.
        var m = StartManager("LUA_M.OnHandleError = function() LUA_M.OnLocal = 5 end");
        var e = Assert.Throws<LuaScriptException>(() => LuaManager.HandleError("x", 1));
        Assert.Contains("LuaMain.set_onLocal(LuaMain main, LuaFunction func = nil), the arg 2 must be LuaFunction or nil", e.Message);
        Assert.IsType<LuaException>(e.InnerException);
        Assert.Equal(0, Top);
    }
}

/*
 * Drives LuaManager through its life with stepped frames: the delayed start, the set-up steps, the
 * globals, the release of references and the teardown. A test packages an entry script and adds
 * LuaTestMain, or calls StartManager, then steps the engine with Frame and reads the outcome
 * through Eval, the captured log lines and the static mainState, isStart and Instance. How many
 * Frame calls stand before an assertion is part of what is tested. RecordingLuaManager takes the
 * manager's place in one test to note what its set-up steps see.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The manager's start across frames, its globals, and the order of quit and teardown.</summary>
public sealed class LuaManagerStartTests : LuaTestBase
{
    [Fact]
    public void StartsOneFrameLaterBindsAndRunsEntry()
    {
        // The entry counts its own runs in started, so a second run would show as 2, and registers
        // an update that counts frames in ticks. It is packaged before LuaTestMain is added, so
        // that the start finds it.
        Packaged(LuaManager.LUA_Entry, "started = (started or 0) + 1; ticks = 0; Frame.AddUpdate(function() ticks = ticks + 1 end)");
        new SceneObject("Main").AddComponent<LuaTestMain>();
        Assert.Null(LuaManager.mainState);
        Frame();
        Assert.Null(LuaManager.mainState);
        Assert.False(LuaManager.isStart);
        Frame();
        Assert.True(LuaManager.isStart);
        Assert.Equal(1.0, Eval("started"));
        Assert.Equal(1.0, Eval("ticks")); // the frame of the start ticks already
        Frame();
        Assert.Equal(2.0, Eval("ticks"));

        // host globals, the native modules, the framework's classes and the engine's
        Assert.Equal(true, Eval("LUA_M == LuaManager.Instance or LUA_M ~= nil"));
        Assert.Same(LuaManager.Instance, Eval("LUA_M"));
        Assert.Equal((double)GameConfig.EN_SKIP, Eval("EN_SKIP"));
        Assert.Equal("false false true false", Eval("tostring(DEBUG)..' '..tostring(ORIX_EDITOR)..' '..tostring(ADR)..' '..tostring(IOS)"));
        Assert.Equal("function function function", Eval("type(ULog)..' '..type(ULogWarning)..' '..type(ULogError)"));
        Assert.Equal(true, Eval("require('cjson') ~= nil and require('cjson.safe') ~= nil and require('lpeg') ~= nil and require('struct') ~= nil and require('pb') ~= nil"));
        Assert.Equal("table table table", Eval("type(LuaSrf)..' '..type(SceneObject)..' '..type(WebRequest)"));
        Assert.Equal(0, Top);
    }

    [Fact]
    public void AWarmUpOnAnotherThreadLeavesNothingBehindAndTheStartBindsAsWithoutIt()
    {
        Assert.True(Task.Run(LuaManager.WarmUp).GetAwaiter().GetResult());
        Assert.Null(LuaManager.mainState);
        Assert.Empty(new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Exception }.SelectMany(Lines));

        // the main state gets the framework's classes, the game's glue and the value types as ever
        StartManager("v = Vector3.New(1, 2, 3); o = SceneObject.New('warm'); o.transform.localPosition = v");
        // 1 + 2 + 3 gives 6, and the y read back through the transform is 2, so the vector
        // survives the trip from Lua to the engine and back.
        Assert.Equal("table table 6 2", Eval("type(LuaSrf) .. ' ' .. type(WebRequest) .. ' ' .. (v.x + v.y + v.z) .. ' ' .. o.transform.localPosition.y"));
        Assert.Empty(Exceptions());
        Assert.Equal(0, Top);
    }

    [Fact]
    public void TheStepsRunInOrderAndAStartWithoutTheGameGlueStillRunsEntry()
    {
        RecordingLuaManager.steps.Clear();
        LuaTestMain.init = static () => CoreModule<LuaManager>.Init<RecordingLuaManager>();
        Packaged(LuaManager.LUA_Entry, "ULog('entry', LUA_M ~= nil, type(LuaManager), type(LuaSrf), type(SceneObject), type(require('cjson')))");
        new SceneObject("Main").AddComponent<LuaTestMain>();
        Frame();
        Assert.Empty(RecordingLuaManager.steps);
        Frame();
        Assert.IsType<RecordingLuaManager>(LuaManager.Instance);
        // Both steps run before the start is flagged and before LUA_M is set. Top is 0 in the
        // second although OnLoadLibs leaves a number on the stack, which shows that the stack is
        // emptied between the two.
        Assert.Equal(new[] { "libs: started False, LUA_M False", "bind: top 0, started False, LUA_M False" }, RecordingLuaManager.steps);
        // SceneObject is nil because the override of OnBind binds only the framework's classes,
        // while cjson still loads because OnLoadLibs calls its base.
        Assert.Contains("entry    True    table    table    nil    table", Lines(LogType.Log));
        Assert.True(State.IsStarted);
        Assert.Equal(0, Top);
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void QuitRunsOnQuitThenOnDisposeOnceAndLeavesNothingSubscribed()
    {
        StartManager("LUA_M.OnQuit = function() ULog('step quit') end; LUA_M.OnDispose = function() ULog('step dispose') end; LUA_M.OnSceneLoaded = function() ULog('step scene') end");
        var state = State;
        Application.Quit();
        Frame();
        Assert.Null(LuaManager.mainState);
        Assert.False(LuaManager.isStart);
        Assert.True(state.IsClosed);
        Assert.Null(L.Get("no such word"));
        // A scene loaded after the quit would log "step scene" if the handler were still
        // subscribed; the exact list below leaves no room for it.
        SceneManager.LoadScene("Other");
        Frame();
        Assert.Empty(Exceptions());
        Assert.Equal(new[] { "step quit", "step dispose" }, Lines(LogType.Log).Where(l => l.StartsWith("step ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TeardownOrderIsCalledOnDisposeBeforeTheStateCloses()
    {
        StartManager("LUA_M.OnDispose = function() ULog('disposing', LUA_M ~= nil) end");
        var state = State;
        // Ends the manager by destroying its whole object, without Application.Quit. LUA_M still
        // being set in the logged line shows that the callback runs while the state is usable.
        EngineObject.Destroy(LuaManager.Instance!.sceneObject);
        Frame();
        Assert.True(state.IsClosed);
        Assert.Contains("disposing    True", Lines(LogType.Log));
        Assert.Null(LuaManager.Instance);
    }

    /// <summary>
    /// Pairs of entry script and way to end: an error in OnDispose on destroy, and one in OnQuit on
    /// quit, where OnDispose must still follow.
    /// </summary>
    public static TheoryData<string, string> FailingTeardowns => new()
    {
        { "LUA_M.OnDispose = function() error('boom dispose') end", "destroy" },
        { "LUA_M.OnQuit = function() error('boom quit') end; LUA_M.OnDispose = function() ULog('step dispose') end", "quit" },
    };

    [Theory]
    [MemberData(nameof(FailingTeardowns))]
    public void AFailingScriptDoesNotStopTheTeardown(string entry, string how)
    {
        StartManager(entry);
        var state = State;
        if (how == "quit") Application.Quit();
        else EngineObject.Destroy(LuaManager.Instance!.sceneObject);
        Frame();
        Assert.True(state.IsClosed);
        Assert.Null(LuaManager.mainState);
        Assert.Null(LuaManager.Instance);
        Assert.Contains(Exceptions(), e => e.Contains("boom " + (how == "quit" ? "quit" : "dispose"), StringComparison.Ordinal));
        if (how == "quit") Assert.Single(Lines(LogType.Log), l => l == "step dispose");
    }

    [Fact]
    public void DestroyingTheManagerBesideAnotherComponentKeepsTheObject()
    {
        var m = StartManager("");
        var other = m.sceneObject.AddComponent<EmptyCmp>();
        // Only the component is destroyed here, not its object, so the neighbour and the object
        // must outlive the state.
        EngineObject.Destroy(m);
        Frame();
        Assert.True(other.IsAlive);
        Assert.True(other.sceneObject.IsAlive);
        Assert.Null(LuaManager.mainState);
    }

    [Fact]
    public void AStateDisposedElsewhereTakesTheManagerWithIt()
    {
        var m = StartManager("LUA_M.OnDispose = function() ULog('gone') end");
        // Closing the state directly, not through the manager, still has to run OnDispose and
        // remove the manager by the next frame.
        State.Dispose();
        Frame();
        Assert.False(m.IsAlive);
        Assert.Null(LuaManager.mainState);
        Assert.Contains("gone", Lines(LogType.Log));
    }

    [Fact]
    public void OnlyReleasesOfLevelFiftyOrMoreCollect()
    {
        var m = StartManager("LUA_M.OnFocus = function() end");
        // The count includes the host's reference to the OnFocus function. Setting the field to
        // nil only queues that reference; a release at level 49 leaves the count alone, one at 50
        // collects and brings it to held - 1.
        int held = State.LiveRefCount;
        State.DoString("LUA_M.OnFocus = nil");
        Assert.Equal(held, State.LiveRefCount); // queued, not yet released
        AssetManager.ReleaseAsset(49);
        Assert.Equal(held, State.LiveRefCount);
        Frame(); // one release at a time: the next runs once this one's unload is done
        AssetManager.ReleaseAsset(50);
        Assert.Equal(held - 1, State.LiveRefCount);
        Assert.Contains("asset release level = 50", Lines(LogType.Log));
    }

    [Fact]
    public void MemoryWarningReleasesAtItsLevelAndTellsTheScripts()
    {
        var m = StartManager("levels = {}; LUA_M.OnMemoryWarning = function(l) levels[#levels+1] = l end");
        m.SendMessage("OnMemoryWarning", "60");
        // Lets the release begun at level 60 finish, since a second one runs only after the first
        // is done. The text "high" is no number and counts as level 0, hence "60 0" in the list.
        Frame();
        m.SendMessage("OnMemoryWarning", "high");
        Assert.Equal("60 0", Eval("table.concat(levels, ' ')"));
        Assert.Contains("receive memory warning level = high", Lines(LogType.Warning));
        Assert.Contains("asset release level = 0", Lines(LogType.Log));
    }
}

/// <summary>A manager that notes what its set-up steps see and binds only the framework's own classes.</summary>
public sealed class RecordingLuaManager : LuaManager
{
    public static readonly List<string> steps = new();

    static string HasManager(LuaState state) => (state.GetGlobal("LUA_M") != null).ToString();

    protected override void OnLoadLibs(LuaState state)
    {
        steps.Add($"libs: started {state.IsStarted}, LUA_M {HasManager(state)}");
        base.OnLoadLibs(state);
        Orix.Lua.LuaNative.lua_pushnumber(state.L, 1); // left behind: the start step empties the stack before binding
    }

    protected override void OnBind(LuaState state)
    {
        steps.Add($"bind: top {Orix.Lua.LuaNative.lua_gettop(state.L)}, started {state.IsStarted}, LUA_M {HasManager(state)}");
        // Leaves out base.OnBind, so only what LuaBindCustom binds reaches the state.
        LuaBindCustom.Bind(state);
    }
}

using System.Collections;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Owns the main Lua state: builds it one frame after the module is created, ticks it every frame,
/// late in the frame and on each fixed step, hands it the engine's events and tears it down.
/// Scripts see it as LUA_M; their messages call it LuaMain.
/// </summary>
public partial class LuaManager : CoreModule<LuaManager>
{
    public const string LUA_Entry = "entry";

    /// <summary>Every mutable static of the manager, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public bool isReboot;
        public bool isEmgReboot;
        public Exception? startError;
        public Action<Exception>? startFailed;
    }

    static State s_state = new();

    /// <summary>Scripts read and set it as isReboot: the coming start is a restart they asked for.</summary>
    public static bool _IsReboot { get => s_state.isReboot; set => s_state.isReboot = value; }

    /// <summary>Scripts read and set it as isEmgReboot: the coming start is an emergency restart.</summary>
    public static bool _IsEmgReboot { get => s_state.isEmgReboot; set => s_state.isEmgReboot = value; }

    LuaState? _luaState;
    Component? _assetLoader;
    bool _rotationWatched;

    /// <summary>The main state of the live manager; null before its start step and after teardown.</summary>
    public static LuaState? mainState
    {
        get
        {
            var m = Instance;
            if (m == null) return null;
            var s = m._luaState;
            return s == null || s.IsClosed ? null : s;
        }
    }

    /// <summary>True when a live manager has a state whose Lua handle is still open.</summary>
    public static bool isStart => mainState != null;

    /// <summary>What ended the last start step before "entry" had run to its end; null while none failed.</summary>
    public static Exception? startError { get => s_state.startError; private set => s_state.startError = value; }

    /// <summary>Raised with the error when a start step fails, before it goes on to the engine's log.</summary>
    public static event Action<Exception>? startFailed
    {
        add => s_state.startFailed += value;
        remove => s_state.startFailed -= value;
    }

    public LuaManager()
    {
        OnMessage("OnMemoryWarning", arg => OnMemoryWarning(arg as string ?? arg?.ToString()));
    }

    protected override void OnStart() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        // The rest runs one frame later: modules created in the same frame are awake by then.
        yield return null;
        StartState();
    }

    void StartState()
    {
        startError = null;
        LuaFileLoader.Create();
        var state = new LuaState();
        _luaState = state;
        Guard(state);
        state.OnDestroy += OnStateDestroy;
        state.Print = static text => EngineLog.Log(text);
        state.Warn = static text => EngineLog.LogWarning(text);
        // the start is one host entry: a pool thread started by the entry script waits for its end
        using var held = state.Lock.Hold();
        try
        {
            OnLoadLibs(state);
            lua_settop(state.L, 0);
            OnBind(state);
            state.Start();
            LuaValueTypeExtend.Register(state);
            PushGlobl(state.L);
            L.onFallback += GetLocal;
            state.DoFile(LUA_Entry);
        }
        catch (Exception e)
        {
            startError = e;
            try { s_state.startFailed?.Invoke(e); }
            catch (Exception handler) { EngineLog.LogException(handler); }
            throw;
        }
        finally
        {
            // A failing entry must not cost the game its scene, resize and memory-release events.
            if (ReferenceEquals(_luaState, state) && IsAlive) Subscribe();
        }
    }

    /// <summary>Opens the native modules; a subclass may open others.</summary>
    protected virtual void OnLoadLibs(LuaState state) => OpenNativeModules(state);

    static void OpenNativeModules(LuaState state)
    {
        foreach (var name in new[] { "pb", "struct", "lpeg", "cjson", "cjson.safe" }) state.OpenLibs(name);
    }

    /// <summary>The framework's own classes first, then the game's glue and its delegate types, then the waits.</summary>
    protected virtual void OnBind(LuaState state)
    {
        BindClasses(state);
        // Routines' waits run in this manager's frame, late and fixed ticks; engine wait objects are polled here.
        var waitDone = state.IsWaitDone;
        state.IsWaitDone = o => o switch
        {
            AsyncOperation op => op.isDone,
            ILuaWaitable w => w.IsDone,
            _ => waitDone?.Invoke(o) ?? throw new LuaException("Routine.Until: " + o.GetType().Name + " is not a wait object"),
        };
    }

    static void BindClasses(LuaState state)
    {
        LuaBindCustom.Bind(state);
        Durnel.Reflection.ReflectHelper.CallStatic("LuaBinder,GameScripts", "Bind", state);
        Durnel.Reflection.ReflectHelper.CallStatic("LuaDelegateFactory,GameScripts", "Init");
    }

    /// <summary>
    /// Builds and starts a scratch state with the native modules and the bindings the main state gets, and closes it:
    /// the runtime's one-time work for them (loading types and libraries, making call stubs) is then done
    /// before the main state is built. For another thread while the main thread does other work; it must
    /// end before any state is built. False when a step failed: that is left to the main state's start,
    /// which runs the same steps and reports it.
    /// </summary>
    public static bool WarmUp()
    {
        try
        {
            using var state = new LuaState();
            using var held = state.Lock.Hold();
            OpenNativeModules(state);
            lua_settop(state.L, 0);
            BindClasses(state);
            state.Start();
            return true;
        }
        catch (Exception) { return false; }
    }

    void Subscribe()
    {
        SubscribeEvents(false);
        SubscribeEvents(true);
    }

    void SubscribeEvents(bool on)
    {
        if (on)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            SceneManager.activeSceneChanged += OnActiveSceneChanged;
            ScreenEvent.OnResize += OnScreenResize;
            AssetManager.onReleaseAsset += OnReleaseAsset;
            return;
        }
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        ScreenEvent.OnResize -= OnScreenResize;
        AssetManager.onReleaseAsset -= OnReleaseAsset;
    }

    void Unsubscribe()
    {
        SubscribeEvents(false);
        WatchRotation(false);
        L.onFallback -= GetLocal;
    }

    // ---- ticks ----

    protected override void OnFrame()
    {
        var s = _luaState;
        if (s == null || s.IsClosed) return;
        TellCeiling(s);
        s.Update(Time.deltaTime, Time.unscaledDeltaTime);
        if (Input.GetKeyDown(KeyCode.Escape)) CallFunction(Slot(Callback.OnPressEscape));
        s.Collect();
    }

    protected override void OnLateFrame()
    {
        var s = _luaState;
        if (s == null || s.IsClosed) return;
        s.LateUpdate();
        s.Collect(full: false);
    }

    protected override void OnFixedStep()
    {
        var s = _luaState;
        if (s == null || s.IsClosed) return;
        s.FixedUpdate(Time.fixedDeltaTime);
    }

    /// <summary>The message a failed tick left on the stack, as the script-error exception; pops it and the handler.</summary>
    public void ThrowException()
    {
        var s = _luaState ?? throw new InvalidOperationException("LuaMain has no state");
        var error = s.ErrorAt(s.L, -1);
        lua_settop(s.L, -3);
        throw error;
    }

    // ---- calls into the state ----

    /// <summary>
    /// Calls the callback at registry reference funcRef, protected with the traceback handler. A null
    /// argument counts as absent, except arg1 when arg2 is given (then it is passed as nil).
    /// </summary>
    public void CallFunction(int funcRef, object? arg1 = null, object? arg2 = null)
    {
        var s = _luaState;
        if (funcRef <= 0 || s == null || s.IsClosed) return;
        using var guard = new StackGuard(s);
        IntPtr l = s.L;
        int top = guard.top;
        s.PushTraceback(l);
        lua_rawgeti(l, LUA_REGISTRYINDEX, funcRef);
        if (lua_type(l, -1) != LUA_TFUNCTION) return;
        int n = 0;
        if (arg2 != null) { LuaStack.Push(l, arg1); LuaStack.Push(l, arg2); n = 2; }
        else if (arg1 != null) { LuaStack.Push(l, arg1); n = 1; }
        s.LastHostError = null;
        if (lua_pcall(l, n, 0, top + 1) != 0) throw s.ErrorAt(l, -1);
    }

    // ---- memory ----

    /// <summary>Releases of level 50 or more collect released references and run a full Lua collection.</summary>
    public void OnReleaseAsset(int level)
    {
        if (level >= 50) GC();
    }

    public void GC()
    {
        var s = _luaState;
        if (s == null || s.IsClosed) return;
        s.Collect(full: true);
    }

    void OnMemoryWarning(string? text)
    {
        EngineLog.LogWarning("receive memory warning level = " + text);
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level)) level = 0;
        AssetManager.ReleaseAsset(level);
        CallFunction(Slot(Callback.OnMemoryWarning), level);
    }

    // ---- teardown ----

    protected override void OnAppQuit()
    {
        LogRec.Stop();
        // The engine does not destroy components at exit: teardown (and the scripts' OnDispose) runs here even when OnQuit fails.
        try { CallFunction(Slot(Callback.OnQuit)); }
        finally { Teardown(); }
    }

    protected override void OnDestroyed() => Teardown();

    void OnStateDestroy(LuaState state) => Teardown();

    void Teardown()
    {
        base.OnDestroyed();
        Unsubscribe();
        var s = _luaState;
        if (s != null)
        {
            int onDispose = Slot(Callback.OnDispose);
            // The entries go with the state, released or not.
            Array.Clear(_slots);
            s.OnDestroy -= OnStateDestroy;
            try { CallFunction(onDispose); }
            catch (Exception e) { EngineLog.LogException(e, this); }
            try { s.Dispose(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
            _luaState = null;
        }
        if (IsAlive) Durnel.Util.OrixExtend.DestructIfOnly(this);
    }

    /// <summary>Forgets the restart flags, the last start error and its listeners (a fresh process, for tests).</summary>
    internal static void ResetForTests() => s_state = new State();
}

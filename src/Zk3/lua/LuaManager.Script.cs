using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// The manager as scripts see it: the Lua class LuaManager, its callback slots and the host entry points.
public partial class LuaManager
{
    /// <summary>The callback slots, in the order of the manager's fields.</summary>
    public enum Callback
    {
        OnPressEscape, OnLocal, OnFocus, OnPause, OnMemoryWarning, DoString, OnSceneLoaded, OnActiveSceneChanged,
        OnHandleError, OnTopError, OnScreenResize, OnScreenRotation, OnDispose, OnQuit,
    }

    // Registry references into the main state, 0 = none.
    readonly int[] _slots = new int[14];

    // The callback variables in the order they are registered.
    static readonly Callback[] s_registerOrder =
    {
        Callback.DoString, Callback.OnLocal, Callback.OnPressEscape, Callback.OnFocus, Callback.OnPause,
        Callback.OnMemoryWarning, Callback.OnSceneLoaded, Callback.OnActiveSceneChanged, Callback.OnHandleError,
        Callback.OnTopError, Callback.OnScreenResize, Callback.OnScreenRotation, Callback.OnDispose, Callback.OnQuit,
    };

    /// <summary>The registry reference a slot holds, 0 for none.</summary>
    public int Slot(Callback c) => _slots[(int)c];

    /// <summary>Registers the Lua class LuaManager (base: the engine's behaviour class).</summary>
    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaManager), typeof(Behaviour));
        state.RegVar("isGet", static L => { lua_pushboolean(L, 1); return 1; }, static L => 0);
        state.RegVar("isReboot", static L => { LuaStack.Push(L, _IsReboot); return 1; }, static L => { _IsReboot = StaticValue(L); return 0; });
        state.RegVar("isEmgReboot", static L => { LuaStack.Push(L, _IsEmgReboot); return 1; }, static L => { _IsEmgReboot = StaticValue(L); return 0; });
        foreach (var c in s_registerOrder)
        {
            var slot = c;
            string setter = "set_" + char.ToLowerInvariant(c.ToString()[0]) + c.ToString()[1..];
            state.RegVar(c.ToString(), L => GetCallback(L, slot), L => SetCallback(L, slot, setter));
        }
        state.RegVar("assetLoader", GetAssetLoader, null);
        state.EndClass();
    }

    // Assigned on the class table the value comes alone; on an instance it follows the object.
    static bool StaticValue(IntPtr L) => LuaStack.CheckBoolean(L, lua_gettop(L) >= 2 ? 2 : 1);

    static LuaManager Self(IntPtr L)
    {
        var m = LuaStack.CheckObject<LuaManager>(L, 1);
        return m ?? throw LuaStack.TypeError(L, 1, "LuaManager");
    }

    static int GetCallback(IntPtr L, Callback c)
    {
        int r = Self(L)._slots[(int)c];
        if (r > 0) lua_rawgeti(L, LUA_REGISTRYINDEX, r); else lua_pushnil(L);
        return 1;
    }

    static int SetCallback(IntPtr L, Callback c, string setter)
    {
        LuaStack.CheckArgsCount(L, 2);
        var m = Self(L);
        int t = lua_type(L, 2);
        if (t != LUA_TNIL && t != LUA_TFUNCTION)
            throw new LuaException("LuaMain." + setter + "(LuaMain main, LuaFunction func = nil), the arg 2 must be LuaFunction or nil");
        var s = LuaState.Get(L) ?? throw LuaException.StateWasDisposed("LuaMain." + setter + "(LuaMain main, LuaFunction func = nil)");
        ref int slot = ref m._slots[(int)c];
        if (slot > 0) s.ReleaseRef(slot);
        slot = t == LUA_TFUNCTION ? s.Ref(L, 2) : 0;
        if (c == Callback.OnScreenRotation) m.WatchRotation(slot > 0);
        return 0;
    }

    void WatchRotation(bool on)
    {
        ScreenEvent.OnRotation -= OnScreenRotation;
        _rotationWatched = false;
        if (!on) return;
        ScreenEvent.OnRotation += OnScreenRotation;
        _rotationWatched = true;
    }

    /// <summary>True while the screen's orientation is watched for the scripts.</summary>
    public bool isRotationWatched => _rotationWatched;

    static int GetAssetLoader(IntPtr L)
    {
        if (lua_gettop(L) == 0) throw new LuaException("LuaMain.GetAssetLoader is a instance function");
        var m = Self(L);
        if (m._assetLoader == null)
        {
            // The script asset loader belongs to the scene-component layer; without it there is none.
            var type = Durnel.Util.TypeUtil.GetType("LuaAssetLoader", false);
            if (type != null) m._assetLoader = m.sceneObject.AddComponent(type);
        }
        LuaStack.PushObject(L, m._assetLoader);
        return 1;
    }

    // ---- engine events ----

    protected override void OnAppFocus(bool focused) => CallFunction(Slot(Callback.OnFocus), focused);

    protected override void OnAppPause(bool paused) => CallFunction(Slot(Callback.OnPause), paused);

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => CallFunction(Slot(Callback.OnSceneLoaded), scene.name);

    void OnActiveSceneChanged(Scene previous, Scene next) => CallFunction(Slot(Callback.OnActiveSceneChanged), previous?.name, next?.name);

    void OnScreenResize() => CallFunction(Slot(Callback.OnScreenResize));

    void OnScreenRotation(DeviceOrientation orientation) => CallFunction(Slot(Callback.OnScreenRotation), (int)orientation);

    // ---- host entry points ----

    /// <summary>Hands a chunk and its name to the scripts' DoString callback.</summary>
    public static void DoString(string? chunk, string? name)
    {
        var m = Instance;
        if (m != null) m.CallFunction(m.Slot(Callback.DoString), chunk, name);
    }

    public static void HandleError(string? content, int code)
    {
        var m = Instance;
        if (m != null) m.CallFunction(m.Slot(Callback.OnHandleError), content, code);
    }

    /// <summary>
    /// The fixed-word fallback: the scripts' OnLocal answer, else the key. A script error is logged
    /// and answered with the key: word lookups happen deep inside unrelated framework code.
    /// </summary>
    public static string? GetLocal(string key)
    {
        var m = Instance;
        var s = m == null ? null : m._luaState;
        if (m == null || s == null || s.IsClosed || m.Slot(Callback.OnLocal) <= 0) return key;
        using var guard = new StackGuard(s);
        IntPtr l = s.L;
        try
        {
            lua_rawgeti(l, LUA_REGISTRYINDEX, m.Slot(Callback.OnLocal));
            LuaStack.Push(l, key);
            s.LastHostError = null;
            if (lua_pcall(l, 1, 1, 0) != 0) throw s.ErrorAt(l, -1);
            return lua_type(l, -1) == LUA_TSTRING ? lua_tostring(l, -1) : key;
        }
        catch (LuaScriptException e)
        {
            EngineLog.LogException(e, m);
            return key;
        }
    }

    /// <summary>Keeps a live function object, else looks the name up in the main state; true when one is held.</summary>
    public static bool GetFunction(string fullName, ref LuaFunction? fn)
    {
        var s = mainState;
        if (s == null) { fn = null; return false; }
        if (fn != null && fn.IsAlive && fn.State == s) return true;
        fn = s.GetFunction(fullName);
        return fn != null;
    }

    public static bool CallFunction(string fullName) => CallByName(fullName, null);

    public static bool CallFunction(string fullName, string? text) => CallByName(fullName, new object?[] { text });

    public static bool CallFunction(string fullName, int value) => CallByName(fullName, new object?[] { value });

    static bool CallByName(string fullName, object?[]? args)
    {
        var s = mainState;
        if (s == null) return false;
        var fn = s.GetFunction(fullName);
        if (fn == null) return false;
        // Released on failure too: a failing callee must not leak a registry entry per call.
        try { fn.Call(args ?? Array.Empty<object?>()); }
        finally { fn.Dispose(); }
        return true;
    }

    /// <summary>Releases a function object now, or one frame later when a call of it is still running.</summary>
    public static void SafeDisposeFunction(LuaFunction? fn) => SafeDispose(fn, 0);

    /// <summary>As above, then releases the reference only while it still belongs to that generation.</summary>
    public static void SafeDisposeFunction(LuaFunction? fn, int generation) => SafeDispose(fn, generation);

    static void SafeDispose(LuaFunction? fn, int generation)
    {
        var m = Instance;
        if (fn == null || m == null) return;
        if (!fn.IsCalling) Release(fn, generation);
        else m.StartRoutine(ReleaseNextFrame(fn, generation));
    }

    static System.Collections.IEnumerator ReleaseNextFrame(LuaFunction fn, int generation)
    {
        yield return null;
        Release(fn, generation);
    }

    static void Release(LuaFunction fn, int generation)
    {
        int r = fn.Reference;
        var s = fn.State;
        fn.Dispose();
        if (generation != 0 && !s.IsClosed) s.ReleaseRef(r, generation);
    }

    /// <summary>
    /// The engine-object equality: a destroyed object counts as null, so any two destroyed objects are
    /// equal. The runtime's shared __eq applies the same rule to every proxy.
    /// </summary>
    public static int op_Equality(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var a = AsEngineObject(L, 1);
        var b = AsEngineObject(L, 2);
        lua_pushboolean(L, a == b ? 1 : 0);
        return 1;
    }

    static EngineObject? AsEngineObject(IntPtr L, int pos)
    {
        object? o = LuaStack.ToHostObject(L, pos);
        if (o == null) return null;
        return o as EngineObject ?? throw new InvalidCastException($"Unable to cast object of type '{o.GetType().Name}' to type 'EngineObject'");
    }
}

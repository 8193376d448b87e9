using System.Collections;
using System.Reflection;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A <see cref="LuaCmp"/> that gets its table by itself: at creation it asks the scripts' load callback
/// for its named script. It also runs Lua functions after a delay.
/// </summary>
public class LuaContainer : LuaCmp
{
    const string LoadUsage = "LuaContainer.Load(string scriptName, string script = null)";

    [SavedField("mScriptName")] protected internal string _scriptName = "";
    [SavedField("mScript")] protected internal string _script = "";

    /// <summary>Where a container finds the main state at creation (the live Lua manager's).</summary>
    internal static Func<LuaState?> s_mainStateSource = static () => LuaManager.mainState;

    readonly List<PendingInvoke> _pending = new();

    public string scriptName => _scriptName;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (NoTable) Load(s_mainStateSource(), _scriptName, _script);
    }

    /// <summary>Asks the load callback of state to load scriptName into this container.</summary>
    public void Load(LuaState? state, string? scriptName, string? script = null)
        => Load(state, state == null || state.IsClosed ? IntPtr.Zero : state.L, scriptName, script);

    internal void Load(LuaState? state, IntPtr L, string? scriptName, string? script)
    {
        if (string.IsNullOrEmpty(scriptName)) return;
        if (state == null || state.IsClosed || L == IntPtr.Zero)
        {
            EngineLog.LogError(LoadUsage + ", the LuaMain.mainState not ready", this);
            return;
        }
        if (state.onLuaCmpLoad < 1)
        {
            EngineLog.LogError(LoadUsage + ".onLuaCmpLoad not set", this);
            return;
        }
        using var guard = new StackGuard(state);
        if (lua_checkstack(L, 6) == 0) throw new LuaScriptException(LoadUsage + ", stack overflow");
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.onLuaCmpLoad);
        LuaStack.PushObject(L, this);
        lua_pushstring(L, scriptName);
        lua_pushstring(L, string.IsNullOrEmpty(script) ? null : script);
        state.LastHostError = null;
        if (lua_pcall(L, 3, 0, 0) != 0)
        {
            EngineLog.LogException(state.ErrorAt(L, -1), this);
            return;
        }
        _scriptName = scriptName;
    }

    // ---- delayed calls ----

    /// <summary>A Lua function waiting for its delay; its references go when it runs or is dropped.</summary>
    sealed class PendingInvoke(LuaFunction func, object?[]? args, bool ownsArgs)
    {
        public readonly LuaFunction Func = func;
        public readonly object?[]? Args = args;
        public Routine? Routine;

        public void Run()
        {
            try
            {
                if (Func.IsAlive) Func.Call(Args ?? []);
            }
            finally
            {
                Release();
            }
        }

        public void Release()
        {
            Func.Dispose();
            if (!ownsArgs || Args == null) return;
            foreach (var a in Args) (a as LuaRef)?.Dispose();
        }
    }

    /// <summary>
    /// Calls func now (delay 0 or less) or after delay seconds of game time, then releases it. A delayed
    /// call is dropped, and released, when this object is deactivated or destroyed first.
    /// </summary>
    public void Invoke(LuaFunction? func, float delay, object?[]? args = null) => Invoke(func, delay, args, false);

    internal void Invoke(LuaFunction? func, float delay, object?[]? args, bool ownsArgs)
    {
        if (func == null || !func.IsAlive)
        {
            if (ownsArgs && args != null) foreach (var a in args) (a as LuaRef)?.Dispose();
            return;
        }
        var p = new PendingInvoke(func, args, ownsArgs);
        if (delay <= 0f)
        {
            p.Run();
            return;
        }
        DropStopped();
        if (!IsAlive || !sceneObject.activeInHierarchy)
        {
            p.Release();
            return;
        }
        _pending.Add(p);
        p.Routine = StartRoutine(Delayed(p, delay));
    }

    IEnumerator Delayed(PendingInvoke p, float delay)
    {
        yield return new WaitForSeconds(delay);
        _pending.Remove(p);
        p.Run();
    }

    /// <summary>Releases calls whose routine the engine stopped (the object went inactive).</summary>
    void DropStopped()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Routine != null && !p.Routine.isDone) continue;
            _pending.RemoveAt(i);
            p.Release();
        }
    }

    void DropAll()
    {
        var all = _pending.ToArray();
        _pending.Clear();
        foreach (var p in all) p.Release();
    }

    protected override void OnDisable()
    {
        try { base.OnDisable(); }
        finally
        {
            // deactivation stops the routines right after this moment
            if (!sceneObject.activeInHierarchy) DropAll();
        }
    }

    protected override void OnDestroyed()
    {
        DropAll();
        base.OnDestroyed();
    }

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        DropAll();
    }

    /// <summary>
    /// The delayed call of a method by name. Only public methods without parameters that the script
    /// component classes declare can be named: a script must not reach arbitrary host methods.
    /// </summary>
    internal void InvokeByName(string name, float delay)
    {
        var m = GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m == null || m.IsSpecialName || m.IsGenericMethodDefinition || m.DeclaringType == null
            || !typeof(LuaCmp).IsAssignableFrom(m.DeclaringType))
        {
            EngineLog.LogError($"Trying to Invoke method: {GetType().Name}.{name} couldn't be called.", this);
            return;
        }
        CallLater(name, delay, () => m.Invoke(this, null));
    }

    // ---- script side ----

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaContainer), typeof(LuaCmp));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("Load", LoadFn, 0);
        state.RegFunction("Invoke", InvokeFn, 0);
        state.RegVar("scriptName", GetScriptName, null);
        state.EndClass();
    }

    static LuaContainer? Target(IntPtr L, string member)
    {
        if (lua_gettop(L) < 1) throw LuaException.InvalidArguments(member);
        var c = LuaStack.CheckObject<LuaContainer>(L, 1);
        return c ?? throw LuaException.InvalidArguments(member);
    }

    static int LoadFn(IntPtr L)
    {
        var c = Target(L, "LuaContainer.Load")!;
        var s = LuaState.Get(L);
        if (lua_gettop(L) >= 2) c.Load(s, L, LuaStack.CheckString(L, 2), LuaStack.CheckString(L, 3));
        else if (c.NoTable) c.Load(s, L, c._scriptName, c._script);
        return 0;
    }

    static int InvokeFn(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 3) throw LuaException.InvalidArguments("Scene.Invoke");
        var c = Target(L, "Scene.Invoke")!;
        float delay = (float)LuaStack.CheckNumber(L, 3);
        int kind = lua_type(L, 2);
        if (LuaArgs.IsText(L, 2))
        {
            c.InvokeByName(LuaArgs.AsString(L, 2)!, delay);
            return 0;
        }
        if (kind != LUA_TFUNCTION) throw LuaException.InvalidArguments("Scene.Invoke");
        var func = LuaStack.CheckLuaFunction(L, 2);
        object?[]? args = null;
        if (n > 3)
        {
            args = new object?[n - 3];
            for (int i = 4; i <= n; i++) args[i - 4] = LuaStack.ToObject(L, i);
        }
        c.Invoke(func, delay, args, ownsArgs: true);
        return 0;
    }

    static int GetScriptName(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("LuaContainer.get_scriptName");
        var c = LuaStack.CheckObject<LuaContainer>(L, 1);
        LuaStack.Push(L, c == null ? null : c._scriptName);
        return 1;
    }
}

/*
 * Exposes the component to Lua scripts: Register declares the class, and the other functions read
 * their arguments from the Lua stack and return the number of results they pushed. Init stores
 * four callbacks as registry references on the state; SetLuaTable runs the bind callback, and
 * Dispose the dispose callback. Assigning luaTable either leaves the binding to that callback or
 * replaces it here. The asset functions work through a loader component, which loading and setting
 * onAssetLoad create on demand, while the reading and disposing functions use only one already
 * known.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// The Lua class LuaCmp: the callbacks, the table binding and the asset members.
public partial class LuaCmp
{
    const string InitUsage = "LuaCmp.Init(LuaFunction onLuaCmpBind, LuaFunction onLuaCmpDispose, LuaFunction onLuaCmpLoad, LuaFunction luaIs)";
    const string SetTableUsage = "LuaCmp.set_luaTable(LuaCmp cmp, LuaTable table = nil)";
    const string LoadAsyncUsage = "LuaCmp.LoadAssetAsync(LuaCmp luaCmp, String assetName)";

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaCmp), typeof(Behaviour));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        // __tostring: the runtime's standard text, shared by every proxy class
        state.RegFunction("Init", Init, 0);
        state.RegFunction("GetSrf", GetSrf);
        state.RegFunction("LoadAssetAsync", LoadAssetAsync, 1);
        state.RegFunction("LoadAsset", LoadAsset, 1);
        state.RegFunction("GetAsset", GetAsset, 1);
        state.RegFunction("DisposeAsset", DisposeAsset, 0);
        state.RegVar("luaTable", GetLuaTable, SetLuaTable);
        state.RegVar("srf", GetSrf, null);
        state.RegVar("assetLoader", GetAssetLoader, null);
        state.RegVar("onAssetLoad", GetOnAssetLoad, SetOnAssetLoad);
        state.EndClass();
        // Its own class table, so scripts can ask for exactly this component type.
        state.BeginClass(typeof(LuaCmpItem), typeof(LuaCmp));
        state.EndClass();
    }

    /// <summary>
    /// Returns a reference to the state's own field, so Init can release and replace a callback in
    /// place. Position 4 falls to the default, which would also take any other number; Init passes
    /// only 1 to 4.
    /// </summary>
    static ref int CallbackField(LuaState s, int position)
    {
        switch (position)
        {
            case 1: return ref s.onLuaCmpBind;
            case 2: return ref s.onLuaCmpDispose;
            case 3: return ref s.onLuaCmpLoad;
            default: return ref s.onLuaIs;
        }
    }

    static int Init(IntPtr L)
    {
        // An explicit nil counts as an argument: Init(f, nil, nil, g) has the required four.
        if (lua_gettop(L) != 4) throw new LuaException(InitUsage + " requires 4 params");
        var s = LuaState.Get(L) ?? throw LuaException.StateWasDisposed(InitUsage);
        for (int i = 1; i <= 4; i++)
        {
            ref int field = ref CallbackField(s, i);
            switch (lua_type(L, i))
            {
                case LUA_TNIL:
                    if (field > 0)
                    {
                        s.ReleaseRef(field);
                        field = 0;
                    }
                    break;
                case LUA_TFUNCTION:
                    // The old registry reference is released before it is overwritten, otherwise
                    // the registry would keep its function alive. A positive field means set and 0
                    // means unset, which is what SetLuaTable and Dispose test.
                    if (field > 0) s.ReleaseRef(field);
                    field = s.Ref(L, i);
                    break;
                default:
                    throw new LuaException(InitUsage + " arg " + i + " must be a LuaFunction or nil");
            }
            if (lua_gettop(L) != 4) throw new LuaException(InitUsage + ", top exception");
        }
        return 0;
    }

    static int GetLuaTable(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("LuaCmp.get_luaTable");
        var cmp = LuaStack.CheckObject<LuaCmp>(L, 1);
        // PushTable also refuses when the component is bound in another state, so the script gets
        // nil there too.
        if (cmp == null || !cmp.PushTable(L)) lua_pushnil(L);
        return 1;
    }

    static int SetLuaTable(IntPtr L)
    {
        if (lua_gettop(L) != 2) throw LuaException.InvalidArguments("LuaCmp.set_luaTable");
        var cmp = LuaStack.CheckObject<LuaCmp>(L, 1) ?? throw LuaException.InvalidArguments("LuaCmp.set_luaTable");
        int kind = lua_type(L, 2);
        if (kind == LUA_TNIL)
        {
            cmp.Dispose();
            return 0;
        }
        if (kind != LUA_TTABLE) throw new LuaException(SetTableUsage + ", the arg 2 must be LuaTable or nil");
        var s = LuaState.Get(L) ?? throw LuaException.StateWasDisposed(SetTableUsage);
        // Assigning the table that is already bound changes nothing: no callback runs and no
        // second reference is taken.
        if (cmp.IsBoundTo(L, 2)) return 0;
        // The handler index 3 used below is right only if exactly two slots are filled here.
        CheckTop(L);
        if (s.onLuaCmpBind > 0)
        {
            if (lua_checkstack(L, 6) == 0) throw new LuaException(SetTableUsage + ", stack overflow");
            s.PushTraceback(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, s.onLuaCmpBind);
            lua_pushvalue(L, 2);
            LuaStack.PushObject(L, cmp);
            s.LastHostError = null;
            // Slots now: 1 component, 2 table, 3 handler, 4 callback, 5 table, 6 component; the
            // last two are the callback's arguments.
            if (lua_pcall(L, 2, 0, 3) != 0)
            {
                // The bind callback's failure is the script's to see in the log; the binding stays as it is.
                var error = s.ErrorAt(L, -1);
                lua_settop(L, 2);
                EngineLog.LogException(error, cmp);
                return 0;
            }
            lua_settop(L, 2);
            // Not redundant after the ?? throw above: that looks only at the reference, while this
            // comparison is also true for a destroyed component.
            if (cmp == null) return 0; // the callback destroyed the component
            // The callback may have done the binding itself, and then only the notification is
            // left to raise. Otherwise the code below binds, without that notification.
            if (cmp.IsBoundTo(L, 2))
            {
                cmp.RaiseBindLua();
                return 0;
            }
        }
        // Tested afresh, because the callback may have released the old binding. Dispose can throw
        // a script error after releasing, and the new table is then not bound.
        if (!cmp.NoTable)
        {
            cmp.Dispose();
            CheckTop(L);
        }
        cmp.BindSilently(s, L, 2);
        return 0;
    }

    static void CheckTop(IntPtr L)
    {
        if (lua_gettop(L) != 2) throw new LuaException(SetTableUsage + ", top exception");
    }

    /// <summary>The serialised data beside the component as a table (a table in slot 2 is filled in place); nil without any.</summary>
    static int GetSrf(IntPtr L)
    {
        var cmp = Live(L);
        var srf = cmp == null ? null : cmp._srf;
        // A zero from Decode is answered with nil, so the script gets one value on either path.
        if (srf == null || srf.Decode(L) == 0) { lua_pushnil(L); return 1; }
        return 1;
    }

    // ---- assets ----

    /// <summary>The component's loader: the one beside it, or a new one.</summary>
    internal LuaAssetLoader EnsureAssetLoader()
    {
        // The result is kept in the saved field, which GetAsset, DisposeAsset and the property
        // getters read directly; that is why those do not add a loader to the scene.
        if (_assetLoader == null)
            _assetLoader = GetComponent<LuaAssetLoader>() ?? sceneObject.AddComponent<LuaAssetLoader>();
        return _assetLoader;
    }

    /// <summary>
    /// After the type test, c != null is the engine's comparison and weeds out destroyed
    /// components, so callers need only a null check.
    /// </summary>
    static LuaCmp? Live(IntPtr L) => LuaStack.ToHostObject(L, 1) is LuaCmp c && c != null ? c : null;

    static int LoadAssetAsync(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) throw LuaException.RequiresAtLeast(LoadAsyncUsage, 2);
        // Called for its argument check alone; Live then decides whether the component can still
        // be used.
        LuaStack.CheckObject<LuaCmp>(L, 1);
        var cmp = Live(L);
        if (cmp == null) { lua_pushnil(L); return 1; }
        var loader = cmp.EnsureAssetLoader();
        // One name returns that load, several return the loader: (cmp, "a") gives the load of "a",
        // while (cmp, "a", "b") starts two loads and gives the loader.
        if (n == 2)
        {
            LuaStack.PushObject(L, loader.LoadAsync(LuaArgs.AsString(L, 2)));
            return 1;
        }
        for (int i = 2; i <= n; i++) loader.LoadAsync(LuaArgs.AsString(L, i));
        LuaStack.PushObject(L, loader);
        return 1;
    }

    static int LoadAsset(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) throw LuaException.NoOverload(n);
        LuaStack.CheckObject<LuaCmp>(L, 1);
        var cmp = Live(L);
        var asset = cmp == null ? null : cmp.EnsureAssetLoader().Load(LuaArgs.AsString(L, 2));
        if (asset == null) { lua_pushnil(L); return 1; }
        // LUA_TNIL is 0 and an absent slot reads as -1, so the comparison accepts only a real
        // third argument. With a type the script gets asset.GetAsset of that type, without one the
        // loaded asset itself.
        if (n >= 3 && lua_type(L, 3) > LUA_TNIL) LuaStack.PushObject(L, asset.GetAsset(LuaStack.CheckObject<Type>(L, 3)));
        else LuaStack.PushObject(L, asset);
        return 1;
    }

    static int GetAsset(IntPtr L)
    {
        int n = lua_gettop(L);
        var cmp = n < 2 ? null : Live(L);
        var loader = cmp == null ? null : cmp._assetLoader;
        if (loader == null) { lua_pushnil(L); return 1; }
        string? name = LuaArgs.AsString(L, 2);
        if (n >= 3 && lua_type(L, 3) > LUA_TNIL) LuaStack.PushObject(L, loader.GetAsset(name, LuaStack.CheckObject<Type>(L, 3)));
        else LuaStack.PushObject(L, loader.GetAsset(name));
        return 1;
    }

    static int DisposeAsset(IntPtr L)
    {
        int n = lua_gettop(L);
        var cmp = n < 1 ? null : Live(L);
        var loader = cmp == null ? null : cmp._assetLoader;
        if (loader == null) return 0;
        // Without names the whole loader is disposed, otherwise just the named assets.
        if (n == 1) loader.Dispose();
        else for (int i = 2; i <= n; i++) loader.Dispose(LuaArgs.AsString(L, i), false);
        return 0;
    }

    static int GetAssetLoader(IntPtr L)
    {
        var cmp = Live(L);
        LuaStack.PushObject(L, cmp == null ? null : cmp._assetLoader);
        return 1;
    }

    static int GetOnAssetLoad(IntPtr L)
    {
        var cmp = Live(L);
        var loader = cmp == null ? null : cmp._assetLoader;
        string? name = loader == null ? null : loader.onLuaAssetLoad;
        // SetOnAssetLoad stores a missing name as an empty string; this turns it back into null.
        LuaStack.Push(L, string.IsNullOrEmpty(name) ? null : name);
        return 1;
    }

    static int SetOnAssetLoad(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var cmp = Live(L);
        if (cmp == null) return 0;
        var loader = cmp.EnsureAssetLoader();
        loader.onLuaAssetLoad = LuaStack.CheckString(L, 2) ?? "";
        loader.lua = cmp;
        return 0;
    }
}

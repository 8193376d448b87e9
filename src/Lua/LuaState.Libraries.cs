using static Orix.Lua.LuaNative;

namespace Orix.Lua;

// The C libraries and script modules a state can open, each stored in package.loaded.
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Opens a library by its luaopen_* entry under lua_pcall (an error inside cannot unwind through us)
    /// and stores its result as package.loaded[name].
    /// </summary>
    public void OpenLibs(IntPtr luaopen, string name)
    {
        ThrowIfClosed();
        if (luaopen == IntPtr.Zero) throw new DllNotFoundException($"Lua module {name} is not installed");
        using var _ = new StackGuard(this);
        lua_pushcclosure(_l, luaopen, 0);
        lua_pushstring(_l, name);
        if (lua_pcall(_l, 1, 1, 0) != 0) throw new LuaScriptException($"open {name}: {lua_tostring(_l, -1)}");
        StoreLoaded(name);
    }

    /// <summary>Opens one of the modules this runtime knows: cjson, cjson.safe, lpeg, struct, pb.</summary>
    public void OpenLibs(string name)
    {
        ThrowIfClosed();
        using var held = Lock.Hold();
        switch (name)
        {
            case "struct":
                OpenScriptModule(name, "struct.lua");
                break;
            case "pb":
                PbModule.Open(this);
                break;
            default:
                OpenLibs(LuaLibraries.FindOpener(name), name);
                break;
        }
    }

    /// <summary>cjson, cjson.safe, lpeg, struct and pb, each available to require.</summary>
    public void OpenStandardModules()
    {
        foreach (var m in new[] { "cjson", "cjson.safe", "lpeg", "struct", "pb" }) OpenLibs(m);
    }

    void OpenScriptModule(string name, string resource)
    {
        using var guard = new StackGuard(this);
        int top = guard.top;
        PushTraceback(_l);
        if (luaL_loadbuffer(_l, EmbeddedScript(resource), "=[" + name + "]") != 0)
            throw new LuaScriptException(lua_tostring(_l, -1) ?? name);
        if (lua_pcall(_l, 0, 1, top + 1) != 0) throw ErrorAt(_l, -1);
        StoreLoaded(name);
    }

    /// <summary>package.loaded[name] = value on top (popped), set raw.</summary>
    internal void StoreLoaded(string name)
    {
        lua_rawgetfield(_l, LUA_GLOBALSINDEX, "package");
        lua_rawgetfield(_l, -1, "loaded");
        lua_pushvalue(_l, -3);
        lua_rawsetfield(_l, -2, name);
        lua_settop(_l, -4);
    }
}

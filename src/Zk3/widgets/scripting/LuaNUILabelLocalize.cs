/*
 * Formats a label by calling the global script function STRF with the main text followed by the
 * value of each text part. A missing state, a missing function or a non-string result is logged
 * and gives null, whereas an error inside the script is thrown.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>The localised label whose custom format is the scripts' global function "STRF".</summary>
public class LuaNUILabelLocalize : NUILabelLocalize
{
    /// <summary>Where the main state comes from; tests hand their own.</summary>
    internal static Func<LuaState?> s_mainStateSource = () => LuaManager.mainState;

    protected override string? OnCustumFormat(string? main, Text[] texts)
    {
        var state = s_mainStateSource();
        if (state == null || state.IsClosed)
        {
            EngineLog.LogError("want localize luaformat, but LuaMain.mainState not ready");
            return null;
        }
        // Disposed on every way out, including the throw, so the early returns need not pop what
        // they pushed.
        using var guard = new StackGuard(state);
        var L = state.L;
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "STRF");
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            EngineLog.LogError("want localize luaformat, but STRF(gconst.lua STRF = string.format) not found");
            return null;
        }
        LuaStack.Push(L, main);
        foreach (var t in texts) LuaStack.Push(L, t.value);
        if (lua_pcall(L, 1 + texts.Length, 1, 0) != 0)
        {
            throw new LuaScriptException(lua_tostring(L, -1) ?? "?");
        }
        // Tests the exact type, so a number returned by STRF counts as an error and is not
        // converted to text.
        if (lua_type(L, -1) == LUA_TSTRING) return lua_tostring(L, -1);
        EngineLog.LogError("want localize luaformat, call STRF(gconst.lua STRF = string.format) return error");
        return null;
    }
}

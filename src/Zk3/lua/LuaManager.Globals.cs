/*
 * Fills a Lua state's global table with the manager object, a skip number, platform flags and
 * three logging functions, and turns script arguments into log text. The start step calls
 * PushGlobl once the bindings are in and before the entry script runs, so that script can already
 * use these names. Each logging global closes over its own LogType and ends in ULog, which builds
 * one string through JoinArgs and picks the log call by level.
 */
using System.Globalization;
using System.Text;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// The host globals every state gets, and the logging functions among them.
public partial class LuaManager
{
    static readonly (string name, LogType type)[] s_logGlobals =
    {
        ("ULog", LogType.Log), ("ULogWarning", LogType.Warning), ("ULogError", LogType.Error),
    };

    /// <summary>Pushes LUA_M, EN_SKIP, DEBUG, ORIX_EDITOR, ADR, IOS and the logging functions into the state of L.</summary>
    public static void PushGlobl(IntPtr L)
    {
        var s = LuaState.Get(L) ?? throw new ObjectDisposedException(nameof(LuaState));
        // The start step already holds this lock when it calls here, so the hold nests on the same
        // thread.
        using var held = s.Lock.Hold();
        int top = lua_gettop(L);
        try
        {
            LuaStack.PushObject(L, Instance);
            lua_rawsetfield(L, LUA_GLOBALSINDEX, "LUA_M");
            lua_pushnumber(L, GameConfig.EN_SKIP);
            lua_rawsetfield(L, LUA_GLOBALSINDEX, "EN_SKIP");
            foreach (var (name, value) in new[] { ("DEBUG", false), ("ORIX_EDITOR", false), ("ADR", true), ("IOS", false) })
            {
                // False is stored rather than left out, so a script reads false here and not nil.
                lua_pushboolean(L, value ? 1 : 0);
                lua_rawsetfield(L, LUA_GLOBALSINDEX, name);
            }
            foreach (var (name, type) in s_logGlobals)
            {
                var level = type;
                s.PushFunction(L, l => ULog(l, level), 0);
                lua_rawsetfield(L, LUA_GLOBALSINDEX, name);
            }
        }
        finally
        {
            // Restores the caller's stack height even when a push or set throws halfway.
            lua_settop(L, top);
        }
    }

    // Never raises in the script: a failure is logged as an exception instead.
    static int ULog(IntPtr L, LogType type)
    {
        try
        {
            string text = JoinArgs(L);
            switch (type)
            {
                case LogType.Warning: EngineLog.LogWarning(text); break;
                case LogType.Error: EngineLog.LogError(text); break;
                default: EngineLog.Log(text); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        // The count of Lua results: the script gets nothing back.
        return 0;
    }

    /// <summary>The arguments as text, joined by four spaces.</summary>
    public static string JoinArgs(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0) return "";
        var sb = new StringBuilder();
        for (int i = 1; i <= n; i++)
        {
            // Only between values: ("a", nil, 3) gives "a    nil    3".
            if (i > 1) sb.Append("    ");
            AppendText(sb, L, i);
        }
        return sb.ToString();
    }

    static void AppendText(StringBuilder sb, IntPtr L, int i)
    {
        switch (lua_type(L, i))
        {
            case LUA_TNONE: sb.Append("none"); break;
            case LUA_TNIL: sb.Append("nil"); break;
            case LUA_TBOOLEAN: sb.Append(lua_toboolean(L, i) != 0 ? "True" : "False"); break;
            // Fifteen digits hide binary rounding, so 0.1 + 0.2 prints 0.3; the invariant culture
            // keeps the point as decimal sign.
            case LUA_TNUMBER: sb.Append(lua_tonumber(L, i).ToString("G15", CultureInfo.InvariantCulture)); break;
            case LUA_TSTRING: sb.Append(lua_tostring(L, i)); break;
            // A null host object adds no text, but its separators stay.
            case LUA_TUSERDATA: sb.Append(LuaStack.ToHostObject(L, i)?.ToString()); break;
            case LUA_TTABLE: Address(sb, "table", L, i); break;
            case LUA_TFUNCTION: Address(sb, "function", L, i); break;
            case LUA_TTHREAD: Address(sb, "thread", L, i); break;
            case LUA_TLIGHTUSERDATA: Address(sb, "lightuserdata", L, i); break;
        }
    }

    /// <summary>
    /// Lowercase hex without padding, such as table:0x1a2b, enough to tell whether two logged
    /// values are the same object.
    /// </summary>
    static void Address(StringBuilder sb, string kind, IntPtr L, int i)
        => sb.Append(kind).Append(":0x").Append(((ulong)lua_topointer(L, i)).ToString("x", CultureInfo.InvariantCulture));
}

/*
 * Carries a button's window and script actions into Lua, entered through the inherited click
 * handler once function is non-empty. Opening a window runs a helper chunk that looks up Win.Open
 * on each call, so scripts may replace it between clicks. A false result becomes a warning, a
 * script error an exception.
 */
using System.Globalization;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>The announcement button of the scripts: windows open through the scripts' Win.Open, chunks run in the main state.</summary>
public class LuaAnnoButton : AnnoButton
{
    internal const string NotFound = "AnnoButton.OpenAnno : Win.Open not find";

    // Reading Win and Win.Open may run metamethods: that happens inside the protected call.
    static readonly LuaHelperChunk s_open = new("""
        local type = type
        return function(name, hasArg, arg)
          local w = Win
          local open
          local k = type(w)
          if k == "table" or k == "userdata" then open = w.Open end
          if type(open) ~= "function" then return false end
          if hasArg then open(name, arg) else open(name) end
          return true
        end
        """, "=[AnnoButton]");

    protected override void OnOpenWin()
    {
        var s = LuaContainer.s_mainStateSource();
        if (s == null || s.IsClosed) return;
        LuaScriptException? error = null;
        using (new StackGuard(s))
        {
            IntPtr L = s.L;
            if (lua_checkstack(L, 6) == 0) throw new LuaScriptException("stack overflow opening a window");
            s_open.Push(s, L);
            lua_pushstring(L, function);
            // A param of "12" or "1e3" arrives as the number 12 or 1000, other text as a string;
            // when empty, the nil only fills the third slot lua_pcall consumes, and open gets the
            // name alone.
            bool hasArg = !string.IsNullOrEmpty(param);
            lua_pushboolean(L, hasArg ? 1 : 0);
            if (!hasArg) lua_pushnil(L);
            else if (double.TryParse(param, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) lua_pushnumber(L, d);
            else lua_pushstring(L, param);
            s.LastHostError = null;
            // The error is read while still on the stack, then thrown after the guard is disposed.
            if (lua_pcall(L, 3, 1, 0) != 0) error = s.ErrorAt(L, -1);
            else if (lua_toboolean(L, -1) == 0) EngineLog.LogWarning(NotFound, this);
        }
        if (error != null) throw error;
    }

    protected override void OnDoScript() => LuaManager.DoString(function, string.IsNullOrEmpty(param) ? "AnnoButton" : param);
}

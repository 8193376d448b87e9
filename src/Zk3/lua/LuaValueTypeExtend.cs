using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The engine's rectangle as the runtime's value type 13 ("Rect"), built and read through the
/// scripts' own Rect.New and Rect.Get.
/// </summary>
public static class LuaValueTypeExtend
{
    public static LuaFunction? NewRect;
    public static LuaFunction? GetRect;

    /// <summary>Takes Rect.New and Rect.Get from the state and installs the rectangle's converters.</summary>
    public static void Register(LuaState state)
    {
        NewRect = state.GetFunction("Rect.New");
        GetRect = state.GetFunction("Rect.Get");
        LuaValueTypes.Register<Rect>(LuaValueTypes.Rect, "Rect", PushRect, CheckRectValue);
    }

    /// <summary>Pushes Rect.New itself (the serialised-table reader builds rectangles with it).</summary>
    public static void GetPackRect(IntPtr L) => PushRectFunction(L, NewRect, "New");

    public static void PushRect(IntPtr L, object boxed) => PushRect(L, (Rect)boxed);

    /// <summary>Pushes the script rectangle Rect.New makes of r; a failing Rect.New is an error, never a value.</summary>
    public static void PushRect(IntPtr L, Rect r)
    {
        int top = lua_gettop(L);
        PushRectFunction(L, NewRect, "New");
        lua_pushnumber(L, r.x);
        lua_pushnumber(L, r.y);
        lua_pushnumber(L, r.width);
        lua_pushnumber(L, r.height);
        if (lua_pcall(L, 4, 1, 0) != 0)
        {
            string msg = lua_tostring(L, -1) ?? "?";
            lua_settop(L, top);
            throw new LuaException("Rect.New failed: " + msg);
        }
    }

    /// <summary>Reads the rectangle at pos through Rect.Get (numbers that are none read as 0).</summary>
    public static Rect ToRectValue(IntPtr L, int pos)
    {
        pos = AbsIndex(L, pos);
        int top = lua_gettop(L);
        PushRectFunction(L, GetRect, "Get");
        lua_pushvalue(L, pos);
        if (lua_pcall(L, 1, 4, 0) != 0)
        {
            string msg = lua_tostring(L, -1) ?? "?";
            lua_settop(L, top);
            throw new LuaException("Rect.Get failed: " + msg);
        }
        float N(int i) => lua_type(L, i) == LUA_TNUMBER ? (float)lua_tonumber(L, i) : 0f;
        var r = new Rect(N(-4), N(-3), N(-2), N(-1));
        lua_settop(L, top);
        return r;
    }

    public static Rect CheckRectValue(IntPtr L, int pos)
    {
        if (LuaValueTypes.TypeAt(L, pos) != LuaValueTypes.Rect) throw LuaStack.TypeError(L, pos, "Rect");
        return ToRectValue(L, pos);
    }

    public static bool CheckRectType(IntPtr L, int pos) => LuaValueTypes.Is(L, pos, LuaValueTypes.Rect);

    public static bool CheckNullRectType(IntPtr L, int pos) => LuaValueTypes.IsOptional(L, pos, LuaValueTypes.Rect);

    public static object ToRectTable(IntPtr L, int pos) => ToRectValue(L, pos);

    // The references belong to the main state; another state of the process uses its own globals.
    static void PushRectFunction(IntPtr L, LuaFunction? fn, string name)
    {
        if (fn != null && fn.IsAlive && fn.State == LuaState.Get(L))
        {
            fn.Push(L);
            return;
        }
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "Rect");
        if (lua_type(L, -1) == LUA_TTABLE) lua_rawgetfield(L, -1, name); else lua_pushnil(L);
        lua_remove(L, -2);
        if (lua_type(L, -1) == LUA_TFUNCTION) return;
        lua_settop(L, -2);
        throw new LuaException("Rect." + name + " is not defined");
    }
}

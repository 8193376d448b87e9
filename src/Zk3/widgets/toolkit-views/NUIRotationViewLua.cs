using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>The carousel's momentum decay for scripts: momentum is passed in and its decayed value comes back second.</summary>
public static class NUIRotationViewLua
{
    public static void Register(LuaState state) => state.RegFunction("SpringDampen", SpringDampen, 2);

    /// <summary>SpringDampen(momentum, strength, deltaTime) → turn, momentum.</summary>
    static int SpringDampen(IntPtr L)
    {
        float m = (float)LuaStack.CheckNumber(L, 1);
        float s = (float)LuaStack.CheckNumber(L, 2);
        float dt = (float)LuaStack.CheckNumber(L, 3);
        float turn = NUIRotationView.SpringDampen(ref m, s, dt);
        lua_pushnumber(L, turn);
        lua_pushnumber(L, m);
        return 2;
    }
}

using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Argument readings and the failure rule shared by the widget script functions.</summary>
internal static class EfArgs
{
    /// <summary>Host failures reach the script as errors carrying their own message; argument errors pass unchanged.</summary>
    public static LuaHostFunction Guard(LuaHostFunction fn) => L =>
    {
        try { return fn(L); }
        catch (Exception e) when (e is not LuaException and not LuaScriptException)
        {
            throw new LuaException(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message, e);
        }
    };

    public static void Register(LuaState state, (string Name, LuaHostFunction Fn)[] functions)
    {
        foreach (var (name, fn) in functions) state.RegFunction(name, Guard(fn));
    }

    public static int Count(IntPtr L) => lua_gettop(L);

    /// <summary>A 3-float vector (a 2-float one gets z = 0); anything else is the runtime's type error.</summary>
    public static Vector3 Vector(IntPtr L, int pos)
    {
        if (LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Vector3, out var x, out var y, out var z, out _))
            return new Vector3((float)x, (float)y, (float)z);
        if (LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Vector2, out x, out y, out _, out _))
            return new Vector3((float)x, (float)y, 0f);
        throw LuaStack.TypeError(L, pos, "Vector3");
    }

    public static float Number(IntPtr L, int pos) => (float)LuaStack.CheckNumber(L, pos);

    /// <summary>A strict number when present, else the default.</summary>
    public static float Number(IntPtr L, int pos, float def) => lua_gettop(L) >= pos ? (float)LuaStack.CheckNumber(L, pos) : def;

    public static int Integer(IntPtr L, int pos, int def) => lua_gettop(L) >= pos ? LuaStack.CheckInteger(L, pos) : def;

    public static bool Boolean(IntPtr L, int pos, bool def) => lua_gettop(L) >= pos ? LuaStack.CheckBoolean(L, pos) : def;

    public static void PushVector(IntPtr L, Vector3 v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, v.x, v.y, v.z);

    /// <summary>A live scene object, or the scene object of a live component.</summary>
    public static SceneObject? Go(IntPtr L, int pos) => LuaBaseExtend.GetGo(L, pos);

    public static T? Cmp<T>(IntPtr L, int pos) where T : Component => LuaBaseExtend.GetCmp<T>(L, pos);

    public static T? CmpOrAdd<T>(IntPtr L, int pos) where T : Component => LuaBaseExtend.GetOrAddCmp<T>(L, pos);
}

/*
 * Exposes springs, spins and tweens to scripts as functions of the module EF, each reading its
 * arguments from the Lua stack and returning the number of results it pushed. Register wraps them
 * through EfArgs, so a host exception reaches the script as a Lua error. The tween starters share
 * Start, which has Options turn the arguments after the target into a name and value list, then
 * ties the script references collected on the way to the tween's lifetime.
 */
using Orix.Engine;
using Orix.Engine.Tween;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The first half of the script module EF: damped springs, spinning and the value tweens on any
/// scene object. Every function takes its target (a scene object or a component) first.
/// </summary>
public static class LuaEffect
{
    public static void Register(LuaState state)
    {
        // The functions are registered under bare names, so the module has to be open around the
        // whole call and closed after it.
        state.BeginModule("EF");
        EfArgs.Register(state, new (string, LuaHostFunction)[]
        {
            ("Damp", Damp), ("DampClear", DampClear), ("DampIsPlaying", DampIsPlaying), ("Whirling", Whirling_Begin),
            ("ClearGlidex", ClearGlidex), ("MoveTo", Glidex_MoveTo), ("ScaleTo", Glidex_ScaleTo), ("ColorTo", Glidex_ColorTo),
            ("RotateTo", Glidex_RotateTo), ("ColorFrom", Glidex_ColorFrom), ("MoveFrom", Glidex_MoveFrom),
            ("ScaleFrom", Glidex_ScaleFrom), ("RotateFrom", Glidex_RotateFrom), ("ShakePosition", Glidex_ShakePosition),
            ("GetGlidexPath", GetGlidexPath), ("ShakeScale", Glidex_ShakeScale),
        });
        state.EndModule();
    }

    public static int Damp(IntPtr L)
    {
        int n = lua_gettop(L);
        // Too few arguments or a dead target returns no value and raises nothing; a wrong type in
        // a later argument does raise an error.
        if (n < 3) return 0;
        var go = EfArgs.Go(L, 1);
        if (go == null) return 0;
        var v = LuaValueTypes.Check<Vector3>(L, 2);
        var style = (ActiveAnima.Style)LuaStack.CheckInteger(L, 3);
        // Defaults cover only positions past the last argument: in Damp(go, v, 1, nil, 64) the nil
        // at position 4 is checked as a number, not replaced by 0.
        float loop = EfArgs.Number(L, 4, 0f), spring = EfArgs.Number(L, 5, 128f), damp = EfArgs.Number(L, 6, 0.99f);
        LuaStack.PushObject(L, ActiveAnima.Begin(go, v, style, loop, spring, damp));
        return 1;
    }

    public static int DampClear(IntPtr L)
    {
        // The count must be exactly one, so a call with extra arguments clears nothing.
        if (lua_gettop(L) == 1 && EfArgs.Go(L, 1) is { } go) ActiveAnima.Remove(go);
        return 0;
    }

    public static int DampIsPlaying(IntPtr L)
    {
        // On a wrong count or dead target the script receives no value, which is not the same as a
        // pushed false.
        if (lua_gettop(L) != 1 || EfArgs.Go(L, 1) is not { } go) return 0;
        lua_pushboolean(L, ActiveAnima.IsPlaying(go) ? 1 : 0);
        return 1;
    }

    public static int Whirling_Begin(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 3) return 0;
        var go = EfArgs.Go(L, 1) ?? throw new InvalidOperationException("Whirling needs a live scene object or component");
        float time = n >= 4 ? EfArgs.Number(L, 4) : 0f;
        float delay = n >= 5 ? EfArgs.Number(L, 5) : 0f;
        var axis = EfArgs.Vector(L, 2);
        float w = EfArgs.Number(L, 3);
        global::Whirling.Begin(go, axis, w, time, delay);
        return 0;
    }

    public static int ClearGlidex(IntPtr L)
    {
        if (lua_isnoneornil(L, 1)) return 0;
        // A value of another type is an error, while an object that is already gone ends quietly
        // at the null test below.
        var go = LuaStack.ToHostObject(L, 1) switch
        {
            SceneObject so => so,
            Component c => c.sceneObject,
            _ => throw new InvalidOperationException($"ClearGlidex: {LuaArgs.ClassNameAt(L, 1)} is neither a scene object nor a component"),
        };
        if (go == null) return 0;
        // Takes every Tween component on the object, whichever function started it; destroying one
        // also runs the release Start attached to it.
        foreach (var t in go.GetComponents<Tween>()) Durnel.Util.OrixExtend.Destruct(t);
        return 0;
    }

    public static int GetGlidexPath(IntPtr L)
    {
        var points = lua_gettop(L) >= 1 ? Glidex.GetPath(EfArgs.Go(L, 1)) : null;
        if (points == null) { lua_pushnil(L); return 1; }
        lua_createtable(L, points.Count, 0);
        // Lua arrays start at 1, so point 0 goes to key 1. The vector is on top and the table
        // below it at -2; lua_rawseti pops the vector, leaving the table as the result.
        for (int i = 0; i < points.Count; i++)
        {
            EfArgs.PushVector(L, points[i]);
            lua_rawseti(L, -2, i + 1);
        }
        return 1;
    }

    public static int Glidex_MoveTo(IntPtr L) => Start(L, Glidex.MoveTo);
    public static int Glidex_ScaleTo(IntPtr L) => Start(L, Glidex.ScaleTo);
    public static int Glidex_ColorTo(IntPtr L) => Start(L, Glidex.ColorTo);
    public static int Glidex_RotateTo(IntPtr L) => Start(L, Glidex.RotateTo);
    public static int Glidex_ColorFrom(IntPtr L) => Start(L, Glidex.ColorFrom);
    public static int Glidex_MoveFrom(IntPtr L) => Start(L, Glidex.MoveFrom);
    public static int Glidex_ScaleFrom(IntPtr L) => Start(L, Glidex.ScaleFrom);
    public static int Glidex_RotateFrom(IntPtr L) => Start(L, Glidex.RotateFrom);
    public static int Glidex_ShakePosition(IntPtr L) => Start(L, Glidex.ShakePosition);
    public static int Glidex_ShakeScale(IntPtr L) => Start(L, Glidex.ShakeScale);

    static int Start(IntPtr L, Func<SceneObject, IReadOnlyList<object?>, Tween?> tween)
    {
        int n = lua_gettop(L);
        if (n < 3 || EfArgs.Go(L, 1) is not { } go) return 0;
        // The script values the options hold live exactly as long as the tween: released when it is
        // destroyed (finished, killed, cleared, with its object, or looping until then), or at once
        // when no tween was made.
        var held = new List<LuaRef>();
        // Stays null if Options or the tween call throws, so the finally block releases whatever
        // was collected before the failure.
        Tween? made = null;
        try { made = tween(go, Options(L, n, held)); }
        finally
        {
            if (made == null || !made.IsAlive) Release(held);
            else made.WhenDestroyed(() => Release(held));
        }
        return 0;
    }

    static void Release(List<LuaRef> held)
    {
        foreach (var r in held) r.Dispose();
        held.Clear();
    }

    /// <summary>The (name, value) pairs from argument 2 on; an odd last value is dropped. Script values taken land in held.</summary>
    public static List<object?> Options(IntPtr L, int n, List<LuaRef> held)
    {
        // Integer division keeps whole pairs: with n = 6, 5 / 2 * 2 = 4, so positions 2 to 5 are
        // read and position 6 is dropped.
        int count = (n - 1) / 2 * 2;
        var list = new List<object?>(count);
        for (int i = 2; i < 2 + count; i += 2)
        {
            var name = Held(LuaStack.ToObject(L, i), held);
            list.Add(name);
            list.Add(OptionValue(L, i + 1, name as string, held));
        }
        return list;
    }

    /// <summary>
    /// Records every script reference before passing it on, so that Start can dispose it later; a
    /// value read without this step would not be released.
    /// </summary>
    static object? Held(object? v, List<LuaRef> held)
    {
        if (v is LuaRef r) held.Add(r);
        return v;
    }

    /// <summary>Script functions become callbacks the package can run; other values cross as they are.</summary>
    static object? OptionValue(IntPtr L, int pos, string? name, List<LuaRef> held)
    {
        var v = Held(LuaStack.ToObject(L, pos), held);
        // Only a table with a positive length is converted; an empty or purely keyed one crosses
        // as a LuaTable. Elements are not converted further, so a function inside an array stays a
        // LuaFunction.
        if (v is LuaTable t && t.Length > 0)
        {
            // An array (a path's points) crosses as a list the package can walk.
            var items = new List<object?>(t.Length);
            for (int i = 1; i <= t.Length; i++) items.Add(Held(t[i], held));
            return items;
        }
        if (v is not LuaFunction fn) return v;
        // Only this option, matched in any letter case, receives a float; other functions are
        // called without arguments. The IsAlive test turns a call on a dead function into a no-op.
        if (string.Equals(name, "onupdate", StringComparison.OrdinalIgnoreCase)) return (Action<float>)(p => { if (fn.IsAlive) fn.Call(p); });
        return (Action)(() => { if (fn.IsAlive) fn.Call(); });
    }
}

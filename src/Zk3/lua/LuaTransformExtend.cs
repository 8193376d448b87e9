using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Single axes of a transform's local position and of a rect transform's anchored position.</summary>
public static class LuaTransformExtend
{
    static readonly (string name, Func<Transform, float> get, Action<Transform, float> set)[] s_axes =
    {
        ("localX", t => t.localPosition.x, (t, v) => { var p = t.localPosition; p.x = v; t.localPosition = p; }),
        ("localY", t => t.localPosition.y, (t, v) => { var p = t.localPosition; p.y = v; t.localPosition = p; }),
        ("localZ", t => t.localPosition.z, (t, v) => { var p = t.localPosition; p.z = v; t.localPosition = p; }),
        ("anchoredX", t => IsRect(t) ? ((RectTransform)t).anchoredPosition.x : 0f, (t, v) => { if (IsRect(t)) { var r = (RectTransform)t; var p = r.anchoredPosition; p.x = v; r.anchoredPosition = p; } }),
        ("anchoredY", t => IsRect(t) ? ((RectTransform)t).anchoredPosition.y : 0f, (t, v) => { if (IsRect(t)) { var r = (RectTransform)t; var p = r.anchoredPosition; p.y = v; r.anchoredPosition = p; } }),
    };

    // Exactly the rect transform: a subclass of it keeps to the plain transform's rules.
    static bool IsRect(Transform t) => t.GetType() == typeof(RectTransform);

    /// <summary>Adds the axis variables to the open transform class.</summary>
    public static void Register(LuaState state)
    {
        foreach (var (name, get, set) in s_axes)
        {
            var g = get;
            var s = set;
            state.RegVar(name, L =>
            {
                var t = LuaStack.CheckObject<Transform>(L, 1);
                lua_pushnumber(L, t != null ? g(t) : 0f);
                return 1;
            }, L =>
            {
                LuaStack.CheckArgsCount(L, 2);
                var t = LuaStack.CheckObject<Transform>(L, 1);
                if (t != null && lua_isnumber(L, 2) != 0) s(t, (float)lua_tonumber(L, 2));
                return 0;
            });
        }
    }
}

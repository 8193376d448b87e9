using System.Reflection;
using Orix.Lua;

/// <summary>
/// Registers the framework's own Lua classes and script modules, in the order scripts and later
/// registrations rely on, before the game's glue binds the engine classes. Entries are found by
/// class name; a missing one is a start-up error unless its class is on <see cref="NotBuiltYet"/>.
/// </summary>
public static class LuaBindCustom
{
    /// <summary>The registrations in order: class name and its static method taking the state.</summary>
    public static readonly (string type, string method)[] Entries =
    {
        ("LuaManager", "Register"),
        ("LuaCmp", "Register"),
        ("LuaContainer", "Register"),
        ("LuaServer", "Register"),
        ("LuaWin", "Register"),
        ("LuaPage", "Register"),
        ("LuaSrf", "Register"),
        ("LuaButton", "Register"),
        ("LuaCmpFloat", "Register"),
        ("LuaFuncBridge", "Register"),
        ("LuaFloatEvent", "Register"),
        ("LuaThreadManagerExtend", "Register"),
        ("LuaUtil", "Register"),
        ("LuaStr", "Register"),
        ("LuaIO", "Register"),
        ("LuaEffect", "Register"),
        ("LuaReflect", "Register"),
        ("LuaStateThread", "Register"),
        ("LuaBaseExtend", "ArrayReg"),
        ("NUILuaWidget", "Register"),
        ("TkitLuaEffect", "Register"),
        ("TkitLuaDragDropItem", "Register"),
    };

    /// <summary>Classes of entries whose subsystem is not built yet; take a name off when its class lands.</summary>
    public static readonly HashSet<string> NotBuiltYet = new()
    {
    };

    /// <summary>
    /// Runs every entry inside the global module. Nothing is caught: a failing registration ends the start,
    /// and so does a missing one that is not on <see cref="NotBuiltYet"/> (a renamed or lost class would
    /// otherwise leave scripts without it and no word of why).
    /// </summary>
    public static void Bind(LuaState state)
    {
        state.BeginModule(null);
        foreach (var (type, method) in Entries)
        {
            if (CallIfPresent(state, type, method) || NotBuiltYet.Contains(type)) continue;
            state.EndModule();
            throw new InvalidOperationException($"custom binding: {type}.{method}(LuaState) is missing from the build");
        }
        state.EndModule();
    }

    /// <summary>Calls type.method(state) when the build has it; false when it has not.</summary>
    public static bool CallIfPresent(LuaState state, string typeName, string methodName)
    {
        var fn = Find(typeName, methodName);
        if (fn == null) return false;
        fn(state);
        return true;
    }

    /// <summary>True when the build has type.method(LuaState).</summary>
    public static bool IsPresent(string typeName, string methodName) => Find(typeName, methodName) != null;

    static readonly Dictionary<(string, string), Action<LuaState>?> s_found = new();

    static Action<LuaState>? Find(string typeName, string methodName)
    {
        lock (s_found)
        {
            if (s_found.TryGetValue((typeName, methodName), out var fn)) return fn;
            var type = typeof(LuaBindCustom).Assembly.GetType(typeName, false) ?? Durnel.Util.TypeUtil.GetType(typeName, false);
            var m = type?.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, null, new[] { typeof(LuaState) }, null);
            fn = m?.CreateDelegate<Action<LuaState>>();
            s_found[(typeName, methodName)] = fn;
            return fn;
        }
    }
}

using System.Reflection;
using Orix.Lua;

/// <summary>
/// Registers the framework's own Lua classes and script modules, in the order scripts and later
/// registrations rely on, before the game's glue binds the engine classes. Entries are found by
/// class name, so a subsystem that is not part of the build is simply skipped.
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
        ("LuaThreadManagerExtend", "Register"),  // not yet present
        ("LuaUtil", "Register"),                 // CS, first part: not yet present
        ("LuaStr", "Register"),                  // STR: not yet present
        ("LuaIO", "Register"),                   // File: not yet present
        ("LuaEffect", "Register"),               // EF, first part: not yet present
        ("LuaReflect", "Register"),              // CS, second part: not yet present
        ("LuaStateThread", "Register"),          // not yet present
        ("LuaBaseExtend", "ArrayReg"),
        ("NUILuaWidget", "Register"),            // not yet present
        ("TkitLuaEffect", "Register"),           // EF, second part: not yet present
        ("TkitLuaDragDropItem", "Register"),     // not yet present
    };

    /// <summary>Runs every present entry inside the global module. Nothing is caught: a failing registration ends the start.</summary>
    public static void Bind(LuaState state)
    {
        state.BeginModule(null);
        foreach (var (type, method) in Entries) CallIfPresent(state, type, method);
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

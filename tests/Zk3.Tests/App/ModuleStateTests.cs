using System.Collections;
using System.Reflection;

namespace Pelnor.Zk3.Tests.App;

/// <summary>
/// A module reset for tests makes one new state object: a static kept beside it (a field, or an
/// auto-property's hidden field) would outlive the reset without a word, and the next test would start
/// where the last one stopped.
/// </summary>
public sealed class ModuleStateTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Kept across resets on purpose: a shared transparent texture holds nothing of a game.
    static readonly string[] s_kept = { "PackTexture.s_clear" };

    static IEnumerable<Type> ResetTypes() => typeof(LogRec).Assembly.GetTypes()
        .Where(t => t.GetMethod("ResetForTests", Statics) != null || t == typeof(Pelnor.Zk3.Desktop.DesktopSdkBridge));

    // Read-only and holding nothing that changes: a table of names or tags, a value, a pattern, an
    // encoding, a cached delegate, or the lock that guards the state object's swap.
    static bool IsFixed(FieldInfo f)
    {
        if (f.IsLiteral) return true;
        if (!f.IsInitOnly) return false;
        var type = f.FieldType;
        if (type.IsArray || type.IsValueType || type == typeof(string) || type == typeof(object)) return true;
        if (typeof(Delegate).IsAssignableFrom(type)) return true;
        return !typeof(IEnumerable).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;
    }

    [Fact]
    public void Every_module_with_a_reset_keeps_its_mutable_statics_in_its_one_state_object()
    {
        var types = ResetTypes().ToList();
        Assert.Contains(typeof(LogRec), types);
        Assert.Contains(typeof(ThreadManager), types);
        Assert.Contains(typeof(LuaStateThread), types);
        var loose = (from t in types
                     from f in t.GetFields(Statics)
                     where f.Name != "s_state" && !IsFixed(f) && !s_kept.Contains(t.Name + "." + f.Name)
                     select t.Name + "." + f.Name).ToList();
        Assert.True(loose.Count == 0, "statics outside the state object: " + string.Join(", ", loose));
    }
}

/*
 * Collects the export attributes by reflection, then resolves the text names in them: hooks to
 * static methods, member names to public members. Both tests gather the misses first, so one
 * failure lists them all.
 */
using System.Reflection;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.ScriptSurface;

/// <summary>
/// The export list names members and registrations by text; a kept or read-only name that matches
/// nothing would drop a member or leave it writable without a word, and so would a lost hook.
/// </summary>
public sealed class ExportListTests
{
    static readonly LuaExportAttribute[] s_exports = typeof(LuaBinder).Assembly.GetTypes()
        .SelectMany(t => t.GetCustomAttributes<LuaExportAttribute>()).ToArray();

    /// <summary>
    /// Asks each loaded assembly, because a full name without its assembly is otherwise looked up
    /// only in the calling assembly and the core library.
    /// </summary>
    static Type? FindType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullName)).FirstOrDefault(t => t != null);

    [Fact]
    public void Every_registration_hook_is_a_static_method_of_the_build_taking_the_state()
    {
        var hooks = s_exports.SelectMany(e => e.Hooks ?? Array.Empty<string>()).Distinct().ToList();
        // An empty hook list would pass the check below without testing anything.
        Assert.NotEmpty(hooks);
        var lost = hooks.Where(h =>
        {
            // Splits at the last dot: "A.B.Hook" gives type "A.B" and method "Hook".
            int dot = h.LastIndexOf('.');
            var m = FindType(h[..dot])?.GetMethod(h[(dot + 1)..], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(LuaState) });
            return m == null;
        }).ToList();
        Assert.True(lost.Count == 0, "hooks not in the build: " + string.Join(", ", lost));
    }

    [Fact]
    public void Every_member_named_in_only_or_read_only_exists_on_its_class()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var lost = new List<string>();
        // "this[]" matches an indexer with exactly one parameter; "New" is accepted unchecked,
        // since reflection names constructors ".ctor".
        foreach (var e in s_exports)
            foreach (var name in (e.Only ?? []).Concat(e.ReadOnly ?? []))
                if (name == "this[]" ? !e.Type.GetProperties().Any(p => p.GetIndexParameters().Length == 1) : name != "New" && e.Type.GetMember(name, all).Length == 0)
                    lost.Add(e.Type.Name + "." + name);
        Assert.True(lost.Count == 0, "names that match no member: " + string.Join(", ", lost));
    }
}

/*
 * Checks which classes LuaBindCustom.Bind registers in a Lua state, in what order, and how it
 * treats entries whose class is absent. The constructor binds a fresh state and starts it, and the
 * tests compare its globals with the static tables Entries and NotBuiltYet and with the types
 * found in the assembly. Entries is shared by the whole process, so a test that edits it must put
 * the old value back.
 */
using Orix.Engine;
using Orix.Lua;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The custom binding step alone, without the engine glue: the script component classes are there and inherit.</summary>
[Collection(AppCollection.Name)]
public sealed class BindStepTests : IDisposable
{
    readonly LuaState _lua = new();

    public BindStepTests()
    {
        // The engine is static, so it is reset before binding and again in Dispose to keep one
        // test's state from reaching the next.
        Engine.Reset(new HeadlessPlatform());
        LuaBindCustom.Bind(_lua);
        _lua.Start();
    }

    public void Dispose()
    {
        _lua.Dispose();
        Engine.Reset(new HeadlessPlatform());
    }

    [Theory]
    [InlineData("type(LuaCmp.Init)", "function")]
    [InlineData("type(LuaContainer.Load)", "function")]
    [InlineData("LuaContainer.Init == LuaCmp.Init", "true")]
    [InlineData("LuaContainer.LoadAsset == LuaCmp.LoadAsset", "true")]
    public void The_own_classes_stand_without_the_glue(string expr, string expected)
        => Assert.Equal(expected, _lua.DoString("return tostring(" + expr + ")")[0]);

    [Fact]
    public void Every_registration_the_build_has_is_bound_and_the_missing_ones_are_skipped()
    {
        var assembly = typeof(LuaBindCustom).Assembly;
        // Only entries bound through a method called Register are looked up as tables; those with
        // another method name are left out here.
        var present = LuaBindCustom.Entries.Where(e => e.method == "Register" && assembly.GetType(e.type) != null).Select(e => e.type).ToList();
        var missing = LuaBindCustom.Entries.Where(e => assembly.GetType(e.type) == null).Select(e => e.type).ToList();
        Assert.Contains("LuaCmp", present);
        Assert.Contains("LuaSrf", present);
        foreach (var name in present)
            Assert.True("table" == (string?)_lua.DoString("return type(rawget(_G, '" + GlobalOf(name) + "'))")[0], name + " was not bound");
        foreach (var name in missing)
            Assert.Equal("nil", _lua.DoString("return type(rawget(_G, '" + name + "'))")[0]);
    }

    // Module entries fill a table named for scripts, not for their class.
    static string GlobalOf(string entry) => entry switch
    {
        "LuaThreadManagerExtend" => "ThreadManager",
        "LuaUtil" or "LuaReflect" => "CS",
        "LuaStr" => "STR",
        "LuaIO" => "File",
        "LuaEffect" or "TkitLuaEffect" => "EF",
        _ => entry,
    };

    [Fact]
    public void The_script_component_classes_come_right_after_the_manager()
    {
        var names = LuaBindCustom.Entries.Select(e => e.type).ToList();
        Assert.Equal(new[] { "LuaManager", "LuaCmp", "LuaContainer" }, names.Take(3));
        // IndexOf gives -1 for an absent name, so these comparisons also fail if a later class
        // drops out of the list.
        Assert.True(names.IndexOf("LuaCmp") < names.IndexOf("LuaCmpFloat"));
        Assert.True(names.IndexOf("LuaContainer") < names.IndexOf("LuaWin") && names.IndexOf("LuaContainer") < names.IndexOf("LuaPage"));
    }

    [Fact]
    public void The_list_of_classes_not_built_yet_names_only_absent_ones_and_every_other_entry_is_there()
    {
        foreach (var (type, method) in LuaBindCustom.Entries)
            Assert.True(LuaBindCustom.NotBuiltYet.Contains(type) != LuaBindCustom.IsPresent(type, method),
                $"{type}.{method}: {(LuaBindCustom.NotBuiltYet.Contains(type) ? "built now: take it off the not-built list" : "missing")}");
        // A listed name that no entry uses would go unnoticed by the loop above, so it is checked
        // separately.
        Assert.All(LuaBindCustom.NotBuiltYet, n => Assert.Contains(LuaBindCustom.Entries, e => e.type == n));
    }

    [Fact]
    public void A_missing_entry_that_is_not_on_the_list_stops_the_binding_step()
    {
        // Every entry is built now: a lost class is played by renaming the last entry for the length of the test.
        int last = LuaBindCustom.Entries.Length - 1;
        var kept = LuaBindCustom.Entries[last];
        LuaBindCustom.Entries[last] = ("NoSuchRegistration", "Register");
        try
        {
            // A separate state takes the failing bind, leaving the one from the constructor alone.
            using var state = new LuaState();
            var e = Assert.Throws<InvalidOperationException>(() => LuaBindCustom.Bind(state));
            Assert.Equal("custom binding: NoSuchRegistration.Register(LuaState) is missing from the build", e.Message);
        }
        finally
        {
            // Restored even when an assertion fails; otherwise later binds in this process would
            // throw as well.
            LuaBindCustom.Entries[last] = kept;
        }
    }
}

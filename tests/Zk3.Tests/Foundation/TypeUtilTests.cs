/*
 * Tests how types are found by name through an ordered, process-wide list of modules that can be
 * changed at run time. One type name exists in both the engine and this test assembly, so the Type
 * that comes back tells which module was searched first. Each test may change the list: the field
 * initialisers record it beforehand and Dispose rebuilds it afterwards. Since that list is shared,
 * the class runs in the global state collection.
 */
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

[Collection(GlobalStateCollection.Name)]
public sealed class TypeUtilTests : IDisposable
{
    const string SharedName = "Orix.Engine.YieldInstruction";
    /// <summary>
    /// Both types are fetched straight from their assemblies, past the lookup under test, and a
    /// missing type throws at once.
    /// </summary>
    static readonly Type s_engineType = typeof(Orix.Engine.EngineObject).Assembly.GetType(SharedName, true)!;
    static readonly Type s_testType = typeof(TypeUtilTests).Assembly.GetType(SharedName, true)!;

    /// <summary>
    /// xUnit creates a new instance for each test, so both snapshots are taken before the test body
    /// runs. The first holds the loaded modules in search order, the second the recorded names,
    /// which may include modules that are not loaded.
    /// </summary>
    readonly string[] _order = ListedNames();
    readonly string[] _names = TypeUtil.GetComAssembly();

    static string[] ListedNames() => TypeUtil.ComAssemblies.Select(a => a.GetName().Name!).ToArray();

    public void Dispose()
    {
        // The ordered modules go in first because a newly added module joins at the end of the
        // search. The recorded names follow, to bring back those without a loaded assembly.
        TypeUtil.ClearComAssembly();
        TypeUtil.AddComAssembly(_order.Distinct().ToArray());
        TypeUtil.AddComAssembly(_names);
    }

    [Fact]
    public void The_engine_core_is_searched_before_the_frameworks_other_modules()
    {
        var order = ListedNames();
        // The game-script module, deployed beside these tests, is searched before everything else.
        var rest = order.SkipWhile(n => n == "GameScripts").ToList();
        Assert.Equal("Orix.Engine", rest[0]);
        Assert.Contains("Pelnor.Zk3.Tests", order);
        // The framework's own module is listed by name but is absent from the searched assemblies.
        Assert.DoesNotContain("Pelnor.Zk3", order);
        Assert.Contains("Pelnor.Zk3", TypeUtil.GetComAssembly());
        Assert.Same(s_engineType, TypeUtil.GetType(SharedName, false));
    }

    [Fact]
    public void Removing_and_re_adding_a_module_moves_it_to_the_end_of_the_search()
    {
        Assert.True(TypeUtil.RemoveComAssembly("Orix.Engine"));
        // With the engine out of the list, the shared name falls through to the test assembly's
        // type, while a type found in the engine alone is no longer resolved.
        Assert.Same(s_testType, TypeUtil.GetType(SharedName, false));
        Assert.Null(TypeUtil.GetType("Orix.Engine.EngineObject", false));

        TypeUtil.AddComAssembly("Orix.Engine");
        Assert.Equal("Orix.Engine", ListedNames()[^1]);
        // The engine now stands behind the test assembly, so the shared name still gives the test
        // type.
        Assert.Same(s_testType, TypeUtil.GetType(SharedName, false));
        Assert.Same(typeof(Orix.Engine.EngineObject), TypeUtil.GetType("Orix.Engine.EngineObject", false));
    }

    [Theory]
    [InlineData("System.String", typeof(string))]
    [InlineData("Durnel.Util.TypeUtil", typeof(TypeUtil))]
    [InlineData("Orix.Engine.EngineObject", typeof(Orix.Engine.EngineObject))]
    [InlineData("Orix.Engine.EngineObject, Orix.Engine", typeof(Orix.Engine.EngineObject))]
    [InlineData("Orix.Engine.Canvas.Image", typeof(Orix.Engine.Canvas.Image))]
    [InlineData("Orix.Engine.Toolkit.UISprite", typeof(Orix.Engine.Toolkit.UISprite))]
    public void Finds_types_by_plain_and_qualified_names(string name, Type expected) =>
        Assert.Same(expected, TypeUtil.GetType(name, true));

    /// <summary>
    /// Lookup is case-sensitive, and a named module that is unknown or blank is not replaced by a
    /// search of the others. A malformed name such as "[[bad" must end in the same null or
    /// TypeLoadException, not in a parser error.
    /// </summary>
    [Theory]
    [InlineData("Orix.Engine.EngineObject, NoSuchModule")]
    [InlineData("Orix.Engine.EngineObject,")]
    [InlineData("No.Such.Type")]
    [InlineData("orix.engine.engineobject")]
    [InlineData("[[bad")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_answer_null_or_raise_the_lookup_error(string? name)
    {
        Assert.Null(TypeUtil.GetType(name, false));
        var e = Assert.Throws<TypeLoadException>(() => TypeUtil.GetType(name, true));
        Assert.Equal("TypeUtil.GetType can not find type by name : " + name, e.Message);
    }

    /// <summary>
    /// Removal reports false and adding changes nothing, so the framework's name stays recorded and
    /// the search order stays equal to the earlier snapshot.
    /// </summary>
    [Fact]
    public void The_frameworks_own_module_can_be_neither_removed_nor_added()
    {
        var before = ListedNames();
        Assert.False(TypeUtil.RemoveComAssembly("Pelnor.Zk3"));
        TypeUtil.AddComAssembly("Pelnor.Zk3");
        Assert.Contains("Pelnor.Zk3", TypeUtil.GetComAssembly());
        Assert.Equal(before, ListedNames());
    }

    [Fact]
    public void Adding_a_module_that_is_not_loaded_yet_loads_it()
    {
        TypeUtil.AddComAssembly("Orix.Engine.Tween");
        Assert.Equal("Orix.Engine.Tween", ListedNames()[^1]);
        Assert.Contains("Orix.Engine.Tween", TypeUtil.GetComAssembly());
    }

    [Fact]
    public void Adding_an_unknown_module_records_its_name_and_removing_it_fails()
    {
        TypeUtil.AddComAssembly("NoSuchModule");
        Assert.Contains("NoSuchModule", TypeUtil.GetComAssembly());
        // No loaded assembly stands behind the name, so removal reports false and leaves the name
        // recorded.
        Assert.False(TypeUtil.RemoveComAssembly("NoSuchModule"));
        Assert.Contains("NoSuchModule", TypeUtil.GetComAssembly());
        Assert.False(TypeUtil.RemoveComAssembly(null));
        // Null and empty input need only pass without an exception; nothing is asserted about the
        // list afterwards.
        TypeUtil.AddComAssembly((string[]?)null);
        TypeUtil.AddComAssembly("");
    }

    [Fact]
    public void Clearing_leaves_only_the_core_library_and_the_framework()
    {
        TypeUtil.ClearComAssembly();
        Assert.Equal(new[] { "Pelnor.Zk3" }, TypeUtil.GetComAssembly());
        Assert.Empty(TypeUtil.ComAssemblies);
        Assert.Null(TypeUtil.GetType("Orix.Engine.EngineObject", false));
        // Framework types still resolve while the module list is empty, so their lookup does not
        // depend on that list.
        Assert.Same(typeof(TypeUtil), TypeUtil.GetType("Durnel.Util.TypeUtil", false));
    }
}

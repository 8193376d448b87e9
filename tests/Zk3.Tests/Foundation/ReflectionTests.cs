/*
 * Checks the helpers that look up fields and properties by reflection, name a delegate's method
 * and call static methods by type or type name. Three fixture classes form an inheritance chain
 * whose members differ in visibility, in being static and in the level that declares them. The
 * tests find these members by name, so adding or renaming one can change the expected tables. A
 * capturing logger separates failures that are logged from those that just return null.
 */
using Durnel.Reflection;

namespace Pelnor.Zk3.Tests.Foundation;

public class ReflectionBase
{
    public int baseField;
    protected int _protectedBaseField;
#pragma warning disable CS0169, CS0414
    /// <summary>
    /// Reflection on a derived type does not return private members of its base, so the table
    /// expects no match for this field.
    /// </summary>
    private int _privateBaseField;
    public static int staticBaseField;
#pragma warning restore CS0169, CS0414

    public int BaseProp { get; set; }
    private int PrivateBaseProp { get; set; }
    protected int ProtectedBaseProp { get; set; }
}

public class ReflectionChild : ReflectionBase
{
#pragma warning disable CS0169, CS0414
    private int _ownPrivate;
    private static int s_ownStatic = 1;
#pragma warning restore CS0169, CS0414

    public int OwnProp { get; set; }
    internal int InternalProp { get; set; }
    public static int StaticProp { get; set; }

    /// <summary>
    /// Lives as long as the process, so tests compare it before and after a call instead of
    /// expecting a fixed count.
    /// </summary>
    static int s_calls;

    static string Greet(string who) => "hi " + who;
    static string Greet(int times) => new('!', times);
    /// <summary>
    /// Returns nothing, so the counter is the only proof that the call happened.
    /// </summary>
    static void Touch() => s_calls++;
    static void Fail() => throw new InvalidOperationException("inside");

    public static int Calls => s_calls;
}

public class ReflectionChildOfChild : ReflectionChild
{
    static void Local() { }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because the logger
/// receives ReflectHelper's errors without being passed to it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class ReflectionTests
{
    /// <summary>
    /// The last three rows must miss: private to the base, static on the base, and a name that
    /// differs only in case.
    /// </summary>
    [Theory]
    [InlineData("_ownPrivate", true)]
    [InlineData("s_ownStatic", true)]
    [InlineData("baseField", true)]
    [InlineData("_protectedBaseField", true)]
    [InlineData("_privateBaseField", false)]
    [InlineData("staticBaseField", false)]
    [InlineData("BaseField", false)]
    public void GetTypeField_table(string name, bool found) =>
        Assert.Equal(found, ReflectionExtensions.GetTypeField(typeof(ReflectionChild), name) != null);

    [Fact]
    public void Found_fields_read_and_write_a_given_object()
    {
        var child = new ReflectionChild();
        var field = ReflectionExtensions.GetTypeField(typeof(ReflectionChild), "_protectedBaseField")!;
        field.SetValue(child, 5);
        Assert.Equal(5, field.GetValue(child));
    }

    /// <summary>
    /// The first flag adds non-public properties to the public ones instead of replacing them.
    /// PrivateBaseProp stays absent even then, and asking for neither instance nor static members
    /// yields an empty result.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[]> PropertySelections() => new()
    {
        { false, true, false, new[] { "BaseProp", "OwnProp" } },
        { true, true, false, new[] { "BaseProp", "InternalProp", "OwnProp", "ProtectedBaseProp" } },
        { false, false, true, new[] { "Calls", "StaticProp" } },
        { false, false, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(PropertySelections))]
    public void GetTypeProperties_table(bool noPublic, bool instance, bool isStatic, string[] expected)
    {
        // Reflection promises no order, so names are sorted ordinally to match the expected
        // arrays.
        var names = ReflectionExtensions.GetTypeProperties(typeof(ReflectionChild), noPublic, instance, isStatic).Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, names);
    }

    [Fact]
    public void GetTypeProperties_static_ones_are_the_types_own()
    {
        // Calls and StaticProp belong to the parent class and must not appear, even with
        // non-public members included.
        var names = ReflectionExtensions.GetTypeProperties(typeof(ReflectionChildOfChild), true, false, true);
        Assert.Empty(names);
    }

    [Fact]
    public void GetDelegateMethod_names_the_target_operation()
    {
        Func<string?> f = new ReflectionChild().ToString;
        Assert.Equal("ToString", ReflectionExtensions.GetDelegateMethod(f).Name);
    }

    [Fact]
    public void CallStatic_picks_the_overload_that_fits_the_arguments()
    {
        using var log = new CapturingLogger();
        Assert.Equal("hi you", ReflectHelper.CallStatic(typeof(ReflectionChild), "Greet", "you"));
        Assert.Equal("!!!", ReflectHelper.CallStatic(typeof(ReflectionChild), "Greet", 3));
        int before = ReflectionChild.Calls;
        Assert.Null(ReflectHelper.CallStatic(typeof(ReflectionChild), "Touch"));
        Assert.Equal(before + 1, ReflectionChild.Calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CallStatic_logs_one_error_and_answers_null_on_failure()
    {
        using var log = new CapturingLogger();
        Assert.Null(ReflectHelper.CallStatic(typeof(ReflectionChild), "NoSuchMethod"));
        Assert.Single(log.Errors);
        // A double converts implicitly to neither string nor int, so no Greet overload fits.
        Assert.Null(ReflectHelper.CallStatic(typeof(ReflectionChild), "Greet", 1.5));
        Assert.Equal(2, log.Errors.Count);
        Assert.Null(ReflectHelper.CallStatic(typeof(ReflectionChild), "Fail"));
        // The third error is Fail's own exception, not the TargetInvocationException in which
        // reflection wraps it.
        var inside = Assert.IsType<InvalidOperationException>(log.Errors[2]);
        Assert.Equal("inside", inside.Message);
    }

    [Fact]
    public void CallStatic_does_not_search_base_types()
    {
        using var log = new CapturingLogger();
        // Touch exists one level up, so a search of base types would run it and log nothing.
        Assert.Null(ReflectHelper.CallStatic(typeof(ReflectionChildOfChild), "Touch"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void CallStatic_by_name_resolves_through_type_lookup_and_is_silent_for_unknown_types()
    {
        using var log = new CapturingLogger();
        // An unresolved or null type returns null without logging, unlike a missing method on a
        // known type, which logs an error.
        Assert.Null(ReflectHelper.CallStatic("No.Such.Type", "Bind"));
        Assert.Null(ReflectHelper.CallStatic("LuaBinder,NoSuchModule", "Bind"));
        Assert.Null(ReflectHelper.CallStatic((Type?)null, "Bind"));
        Assert.Empty(log.Errors);

        string name = typeof(ReflectionChild).AssemblyQualifiedName!;
        Assert.Equal("hi x", ReflectHelper.CallStatic(name, "Greet", "x"));
        // The full name carries no assembly, so the lookup must find the type without being told
        // where it lives.
        Assert.Equal("hi y", ReflectHelper.CallStatic(typeof(ReflectionChild).FullName, "Greet", "y"));
    }
}

namespace Orix.Lua;

/// <summary>
/// Puts a host class on the script surface: the binding generator gives it a class table with its public
/// constructors (as New), methods, fields, properties, events and indexers, or an enum table. Place it on
/// any static partial class of the game-script module; each area keeps its own file.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaExportAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>Members left out (by name; "New" leaves out the constructors).</summary>
    public string[]? Exclude { get; set; }

    /// <summary>When set, only these members are bound (by name; "New" for the constructors).</summary>
    public string[]? Only { get; set; }

    /// <summary>
    /// A call whose arguments fit no form of a method (by count, or by type where one form has that
    /// count) raises "invalid arguments to method: Class.Member" rather than the general texts.
    /// </summary>
    public bool FixedArgumentErrors { get; set; }

    /// <summary>Writable members scripts may only read.</summary>
    public string[]? ReadOnly { get; set; }

    /// <summary>
    /// Static registrations "Class.Method" taking the state, run while the class table is open, after the
    /// generated members. A class that is not in the build is skipped.
    /// </summary>
    public string[]? Hooks { get; set; }
}

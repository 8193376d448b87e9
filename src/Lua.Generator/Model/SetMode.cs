namespace Orix.Lua.Generator;

/// <summary>What assigning a variable from a script does.</summary>
enum SetMode
{
    /// <summary>No setter: the runtime refuses the assignment.</summary>
    None,
    Set,
    /// <summary>A static with no setter: its own wrapper refuses, so the class table keeps the property.</summary>
    ReadOnly,
}

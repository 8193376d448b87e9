namespace Orix.Lua.Generator;

/// <summary>A hook named by an export: the static method that adds to the open class table.</summary>
/// <param name="Method">the method found, fully named; empty when the build has none</param>
sealed record HookSpec(string Name, string Method);

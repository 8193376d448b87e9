namespace Orix.Lua.Generator;

/// <summary>One C# method (or constructor, or operator) behind a Lua function.</summary>
/// <param name="Name">the C# name ("op_Addition" for an operator)</param>
/// <param name="Return">null when it returns nothing</param>
sealed record MethodSpec(string Name, CallKind Kind, string ContainingFull, bool IsStatic, TypeSpec? Return, EquatableArray<ParamSpec> Params);

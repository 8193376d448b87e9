namespace Orix.Lua.Generator;

/// <summary>A delegate type an exported member takes, made from a script function.</summary>
/// <param name="ValueParams">per parameter: a value type, boxed for the call</param>
/// <param name="Return">the return type; null for none</param>
sealed record DelegateSpec(string Full, EquatableArray<bool> ValueParams, string? Return);

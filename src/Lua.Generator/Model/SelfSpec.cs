namespace Orix.Lua.Generator;

/// <summary>The type that declares a member, as its wrappers name and check it.</summary>
/// <param name="Fast">whether the native fast path can find it (a class or interface)</param>
sealed record SelfSpec(string Full, string Name, SelfKind Kind, bool Fast);

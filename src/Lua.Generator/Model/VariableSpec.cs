namespace Orix.Lua.Generator;

/// <summary>A property or field.</summary>
/// <param name="Getter">the getter wrapper; null when it cannot be read</param>
/// <param name="Setter">the setter wrapper; null when there is none</param>
sealed record VariableSpec(string Name, string Owner, SelfSpec Self, bool IsStatic, TypeSpec Type, string? Getter, string? Setter, SetMode Set, ApiMemberSpec Api) : MemberSpec(Api);

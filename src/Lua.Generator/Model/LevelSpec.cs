namespace Orix.Lua.Generator;

/// <summary>The members declared on one type of an exported type's chain.</summary>
sealed record LevelSpec(string DeclFull, EquatableArray<MemberSpec> Members);

namespace Orix.Lua.Generator;

/// <summary>An event: scripts read a LuaEvent and assign functions to it.</summary>
sealed record EventSpec(string Name, string Owner, SelfSpec Self, bool IsStatic, string DelegateFull, string Getter, string Setter, ApiMemberSpec Api) : MemberSpec(Api);

namespace Orix.Lua.Generator;

/// <summary>An enum's IntToEnum function.</summary>
sealed record IntToEnumSpec(string Wrapper, string EnumFull, ApiMemberSpec Api) : MemberSpec(Api);

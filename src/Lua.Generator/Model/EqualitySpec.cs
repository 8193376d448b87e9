namespace Orix.Lua.Generator;

/// <summary>An == operator joining the shared equality of proxies.</summary>
sealed record EqualitySpec(string TypeFull, ApiMemberSpec Api) : MemberSpec(Api);

namespace Orix.Lua.Generator;

/// <summary>An enum value, registered as a number.</summary>
sealed record ConstantSpec(string Name, long Value, ApiMemberSpec Api) : MemberSpec(Api);

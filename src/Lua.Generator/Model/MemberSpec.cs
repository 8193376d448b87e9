namespace Orix.Lua.Generator;

/// <summary>One bound member of a type: what its registration and wrappers are written from.</summary>
/// <param name="Api">the member as the Lua API reference lists it</param>
abstract record MemberSpec(ApiMemberSpec Api);

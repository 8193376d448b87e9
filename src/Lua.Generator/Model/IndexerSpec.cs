namespace Orix.Lua.Generator;

/// <summary>A one-key indexer, read through __index.</summary>
sealed record IndexerSpec(string Wrapper, SelfSpec Self, TypeSpec Key, TypeSpec Value, ApiMemberSpec Api) : MemberSpec(Api);

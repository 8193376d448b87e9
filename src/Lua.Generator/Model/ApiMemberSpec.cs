namespace Orix.Lua.Generator;

/// <summary>A member in Lua terms, for the reference.</summary>
/// <param name="Kind">the LuaApiKind name</param>
/// <param name="DocId">the doc comment id</param>
sealed record ApiMemberSpec(string Name, string Kind, bool IsStatic, bool ReadOnly, string Type, EquatableArray<ApiSignatureSpec> Signatures, string DocId);

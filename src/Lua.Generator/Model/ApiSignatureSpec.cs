namespace Orix.Lua.Generator;

/// <summary>One form of a member in Lua terms.</summary>
sealed record ApiSignatureSpec(bool IsStatic, EquatableArray<ApiParamSpec> Params, EquatableArray<ApiParamSpec> Results, string DocId);

namespace Orix.Lua.Generator;

/// <summary>A parameter or result as the reference lists it.</summary>
sealed record ApiParamSpec(string Name, string Type, bool Optional = false, bool IsParams = false);

namespace Orix.Lua.Generator;

/// <summary>A base type of an exported type, with its Lua name.</summary>
sealed record BaseSpec(string Full, string LuaPath);

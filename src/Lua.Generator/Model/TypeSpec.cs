namespace Orix.Lua.Generator;

/// <summary>A type as the glue uses it: its full name, how it converts, and an enum's underlying type.</summary>
sealed record TypeSpec(string Full, ConversionKind Kind, string Underlying = "");

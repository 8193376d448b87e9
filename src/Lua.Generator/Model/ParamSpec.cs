namespace Orix.Lua.Generator;

/// <summary>One parameter of a bound method.</summary>
/// <param name="Element">a params array's element type</param>
/// <param name="ArrayCore">a params array's innermost element type and the array ranks around it, for new T[n][]</param>
sealed record ParamSpec(int Ordinal, Passing Passing, bool Optional, bool IsParams, TypeSpec Type, TypeSpec? Element = null, string ArrayCore = "", int ArrayDepth = 0);

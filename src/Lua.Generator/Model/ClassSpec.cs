namespace Orix.Lua.Generator;

/// <summary>One exported type: its own registration, then those of non-exported bases it takes members from.</summary>
/// <param name="Outer">the outer types of a nested type ("HUD" for HUD.Element)</param>
/// <param name="Depth">the length of its base chain: bases register first</param>
/// <param name="Group">the reference group: the export list's holder in words</param>
/// <param name="GroupNote">the comment above the export list</param>
sealed record ClassSpec(string Full, string LuaName, string Id, string BaseFull, string Outer, int Depth, bool IsEnum,
    string Group, string GroupNote, string LuaPath, string DocId, EquatableArray<BaseSpec> Bases,
    EquatableArray<LevelSpec> Levels, EquatableArray<HookSpec> Hooks, EquatableArray<DelegateSpec> Delegates);

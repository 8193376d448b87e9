namespace Orix.Lua.Generator;

/// <summary>What a Lua function stands for.</summary>
enum FunctionKind
{
    Constructor,
    Method,
    Operator,
}

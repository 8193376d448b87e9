namespace Orix.Lua.Generator;

/// <summary>What a bound method is in C#.</summary>
enum CallKind
{
    Constructor,
    Ordinary,
    Operator,
}

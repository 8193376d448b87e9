namespace Orix.Lua.Generator;

/// <summary>How a parameter is passed.</summary>
enum Passing
{
    In,
    Out,
    Ref,
}

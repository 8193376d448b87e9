namespace Orix.Lua.Generator;

/// <summary>How a wrapper finds the object a member is called on.</summary>
enum SelfKind
{
    /// <summary>A static class: there is none.</summary>
    None,
    /// <summary>A host struct: its boxed copy.</summary>
    Value,
    Reference,
}

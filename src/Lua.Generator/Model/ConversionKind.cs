namespace Orix.Lua.Generator;

/// <summary>How a value crosses between Lua and C#: decided once per type, read by the checks and pushes.</summary>
enum ConversionKind
{
    Boolean,
    Int32,
    Int64,
    Single,
    Double,
    Decimal,
    String,
    /// <summary>System.Object: any script value in, a proxy out.</summary>
    Object,
    /// <summary>The other integers (and char): read through the 64-bit check.</summary>
    OtherInteger,
    Enum,
    /// <summary>System.Type.</summary>
    Type,
    LuaFunction,
    LuaTable,
    /// <summary>byte[]: a Lua string.</summary>
    Bytes,
    Delegate,
    /// <summary>A host struct, boxed.</summary>
    Value,
    /// <summary>A collection a script may hand as a plain table.</summary>
    Table,
    /// <summary>A class or interface, neither generic nor a collection.</summary>
    Reference,
    /// <summary>A generic class or interface that is no table collection.</summary>
    GenericReference,
    /// <summary>Everything else (arrays, nullable and system structs).</summary>
    Any,
}

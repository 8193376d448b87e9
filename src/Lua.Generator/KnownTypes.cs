/*
 * Decides how a C# type crosses between Lua and C#, working from Roslyn's type symbols. Spec gives
 * the full description: it takes the conversion from Kind and the names from Full, while
 * Convertible tells the parser beforehand whether a type may be bound at all. Kind runs its tests
 * from special types and exact names down to broad type kinds and takes the first that fits, so
 * their order is part of the answer. The tables are filled once and only read here, so the methods
 * can be called in any order.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orix.Lua.Generator;

/// <summary>The types the glue knows by name, and the one place that decides how a type converts.</summary>
static class KnownTypes
{
    public const string SystemType = "global::System.Type";
    public const string LuaFunction = "global::Orix.Lua.LuaFunction";
    public const string LuaTable = "global::Orix.Lua.LuaTable";
    /// <summary>
    /// Has no "global::" prefix because IsComponent compares it with the plain ToDisplayString
    /// text, not with the result of Full.
    /// </summary>
    public const string Component = "Orix.Engine.Component";

    /// <summary>The fully qualified name ("global::Orix.Lua.LuaTable"), without a nullable mark.</summary>
    public static string Full(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    // integers that cross as numbers and are read through the 64-bit check
    static readonly HashSet<SpecialType> s_otherIntegers = new()
    {
        SpecialType.System_Byte, SpecialType.System_SByte, SpecialType.System_Int16, SpecialType.System_UInt16,
        SpecialType.System_UInt32, SpecialType.System_UInt64, SpecialType.System_Char,
    };

    // the collections a script may hand as a plain table (LuaCollections.TableTarget says what each becomes)
    static readonly HashSet<string> s_tableCollections = new()
    {
        "System.Collections.Generic.List<T>", "System.Collections.Generic.IList<T>", "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.IReadOnlyList<T>", "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.Dictionary<TKey, TValue>", "System.Collections.Generic.IDictionary<TKey, TValue>",
        "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>",
    };

    public static TypeSpec Spec(ITypeSymbol t)
    {
        var kind = Kind(t);
        // An enum declared as byte carries "byte" here; for every other kind the text stays empty.
        string underlying = kind == ConversionKind.Enum && t is INamedTypeSymbol { EnumUnderlyingType: { } u } ? Full(u) : "";
        return new TypeSpec(Full(t), kind, underlying);
    }

    public static ConversionKind Kind(ITypeSymbol t)
    {
        // Special types are settled first. Without this, object would fall through to Reference
        // and decimal, a struct of the System namespace, to Any.
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return ConversionKind.Boolean;
            case SpecialType.System_Int32: return ConversionKind.Int32;
            case SpecialType.System_Int64: return ConversionKind.Int64;
            case SpecialType.System_Single: return ConversionKind.Single;
            case SpecialType.System_Double: return ConversionKind.Double;
            case SpecialType.System_Decimal: return ConversionKind.Decimal;
            case SpecialType.System_String: return ConversionKind.String;
            case SpecialType.System_Object: return ConversionKind.Object;
        }
        if (s_otherIntegers.Contains(t.SpecialType)) return ConversionKind.OtherInteger;
        // An enum has no special type of its own, whatever its underlying type, so a byte enum
        // passes the integer test above and is caught here.
        if (t.TypeKind == TypeKind.Enum) return ConversionKind.Enum;
        string full = Full(t);
        // System.Type is a class, so it has to be matched by name before the class test below
        // would make it a plain reference.
        if (full == SystemType) return ConversionKind.Type;
        if (full == LuaFunction) return ConversionKind.LuaFunction;
        if (full == LuaTable) return ConversionKind.LuaTable;
        // Other arrays, such as int[], match nothing below and end as Any.
        if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return ConversionKind.Bytes;
        if (t.TypeKind == TypeKind.Delegate && t is INamedTypeSymbol) return ConversionKind.Delegate;
        // A nullable such as int? and a System struct such as DateTime fail this test and end as
        // Any. The namespace must be exactly System: a struct from System.Numerics is a Value.
        if (t.TypeKind == TypeKind.Struct && t.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T && t.ContainingNamespace?.ToDisplayString() != "System")
            return ConversionKind.Value;
        // Has to come before the class and interface test, which would make List<int> a
        // GenericReference.
        if (TakesTable(t)) return ConversionKind.Table;
        if (t.TypeKind == TypeKind.Class || t.TypeKind == TypeKind.Interface)
            return t is INamedTypeSymbol { IsGenericType: true } ? ConversionKind.GenericReference : ConversionKind.Reference;
        return ConversionKind.Any;
    }

    /// <summary>
    /// Compares the open definition, so List&lt;int&gt; matches "List&lt;T&gt;". A non-generic
    /// class derived from List&lt;int&gt; does not match and stays a Reference.
    /// </summary>
    static bool TakesTable(ITypeSymbol t) => t is INamedTypeSymbol { IsGenericType: true } n && s_tableCollections.Contains(n.OriginalDefinition.ToDisplayString());

    /// <summary>The numbers the native fast path hands over as doubles.</summary>
    public static bool FastNumber(ConversionKind k) => k is ConversionKind.Double or ConversionKind.Single or ConversionKind.Int32 or ConversionKind.Int64;

    // C# operators and the metamethods that stand for them (a > b is b < a in Lua)
    public static readonly Dictionary<string, string> Metamethods = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_UnaryNegation"] = "__unm", ["op_Equality"] = "__eq", ["op_LessThan"] = "__lt", ["op_LessThanOrEqual"] = "__le",
    };

    public static bool IsComponent(INamedTypeSymbol t)
    {
        // The walk starts at the base type, so Component itself gives false.
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.ToDisplayString() == Component) return true;
        return false;
    }

    /// <summary>
    /// Refuses pointers, ref structs, bare type parameters and generic types with an open argument:
    /// List&lt;int&gt; passes, List&lt;T&gt; inside a generic method does not.
    /// </summary>
    public static bool Convertible(ITypeSymbol t)
        => t.TypeKind != TypeKind.Pointer && t.TypeKind != TypeKind.FunctionPointer && t.TypeKind != TypeKind.TypeParameter && !t.IsRefLikeType
           && !(t is INamedTypeSymbol n && n.IsGenericType && n.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter));
}

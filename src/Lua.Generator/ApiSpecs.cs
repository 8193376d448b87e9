/*
 * Turns Roslyn symbols into specs that describe the bound surface in Lua notation. A caller picks
 * the factory for the kind of member and each one ends in Member; those built from methods first
 * go through Signature, which reads inputs with Param and results with LuaType. LuaType recurses
 * into type arguments, array elements and delegate signatures, and names whatever it has no
 * special form for through Path. The specs take strings, flags and equatable arrays, not symbols,
 * and no state is kept between calls.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orix.Lua.Generator;

/// <summary>
/// The script surface in Lua terms for the Lua API reference: each bound member with its forms. The reference is
/// written from what is bound, so it cannot list a member the glue lacks.
/// </summary>
static class Api
{
    /// <summary>
    /// Gives an empty string where Roslyn has no id for the symbol, so a spec's id is never null.
    /// </summary>
    static string Id(ISymbol s) => s.GetDocumentationCommentId() ?? "";

    /// <summary>
    /// Goes through the original definition, so Box&lt;int&gt; and Box&lt;string&gt; share one id,
    /// that of Box&lt;T&gt;.
    /// </summary>
    public static string ClassDocId(INamedTypeSymbol t) => Id(t.OriginalDefinition);

    /// <summary>The name of a type on the Lua side: nested types with their outer types ("Outer.Box").</summary>
    public static string Path(INamedTypeSymbol t) => t.ContainingType == null ? Parser.LuaName(t) : Path(t.ContainingType) + "." + Parser.LuaName(t);

    /// <summary>
    /// Char counts as a number here. An enum has no special type of its own, so it misses this set
    /// and LuaType gives its path.
    /// </summary>
    static readonly HashSet<SpecialType> s_numbers = new()
    {
        SpecialType.System_Byte, SpecialType.System_SByte, SpecialType.System_Int16, SpecialType.System_UInt16, SpecialType.System_Int32,
        SpecialType.System_UInt32, SpecialType.System_Int64, SpecialType.System_UInt64, SpecialType.System_Single, SpecialType.System_Double,
        SpecialType.System_Decimal, SpecialType.System_Char,
    };

    /// <summary>A type in Lua terms; input says whether a script hands it (a table then stands for a collection).</summary>
    public static string LuaType(ITypeSymbol t, bool input)
    {
        // Unwrapped first, since the tests below would see Nullable<T> and not T: int? becomes
        // "number?". A nullable annotation on a reference type adds no mark, so string? stays
        // "string".
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n0) return LuaType(n0.TypeArguments[0], input) + "?";
        if (t.SpecialType == SpecialType.System_Boolean) return "boolean";
        if (s_numbers.Contains(t.SpecialType)) return "number";
        if (t.SpecialType == SpecialType.System_String) return "string";
        if (t.SpecialType == SpecialType.System_Object) return "any";
        if (t.SpecialType == SpecialType.System_Void) return "nil";
        string full = KnownTypes.Full(t);
        if (full == "global::System.Type") return "Type";
        if (full == "global::Orix.Lua.LuaFunction") return "function";
        if (full == "global::Orix.Lua.LuaTable") return "table";
        if (t is IArrayTypeSymbol a)
        {
            // Tested before the general array form, so byte[] is "string" in both directions, and
            // byte[][] as an input is "string[]|Array<string>".
            if (a.ElementType.SpecialType == SpecialType.System_Byte) return "string";
            string e = LuaType(a.ElementType, input);
            // An int[] input reads "number[]|Array<number>", a result only "Array<number>". For
            // int[][] as an input the element is itself a union, so Wrap gives
            // "(number[]|Array<number>)[]" for the first half.
            return input ? $"{Wrap(e)}[]|Array<{e}>" : $"Array<{e}>";
        }
        if (t.TypeKind == TypeKind.Delegate && t is INamedTypeSymbol d && d.DelegateInvokeMethod is { } invoke)
        {
            // The direction turns round inside a delegate, whatever input says: the script's
            // function receives the parameters and hands back the return value. Func<int[], bool>
            // gives "fun(arg: Array<number>): boolean".
            string ps = string.Join(", ", invoke.Parameters.Select((p, i) => ParamName(p.Name, i) + ": " + LuaType(p.Type, false)));
            return invoke.ReturnsVoid ? $"fun({ps})" : $"fun({ps}): {LuaType(invoke.ReturnType, true)}";
        }
        if (t is INamedTypeSymbol { IsGenericType: true } g)
        {
            string def = g.OriginalDefinition.ToDisplayString();
            var args = g.TypeArguments;
            // The argument count matters beside the prefix: List<T>.Enumerator starts with the
            // same text and counts as generic through its outer type, but has no type arguments of
            // its own.
            if (args.Length == 1 && (def.StartsWith("System.Collections.Generic.List<") || def.StartsWith("System.Collections.Generic.IList<")
                || def.StartsWith("System.Collections.Generic.ICollection<") || def.StartsWith("System.Collections.Generic.IEnumerable<")
                || def.StartsWith("System.Collections.Generic.IReadOnlyList<") || def.StartsWith("System.Collections.Generic.IReadOnlyCollection<")))
            {
                string e = LuaType(args[0], input);
                bool list = def.StartsWith("System.Collections.Generic.List<") || def.StartsWith("System.Collections.Generic.IList<");
                // IEnumerable<int> as an input is "number[]|List<number>", as a result "any"; only
                // List and IList keep their element type on the way out.
                return input ? $"{Wrap(e)}[]|List<{e}>" : list ? $"List<{e}>" : "any";
            }
            if (args.Length == 2 && (def.StartsWith("System.Collections.Generic.Dictionary<") || def.StartsWith("System.Collections.Generic.IDictionary<")
                || def.StartsWith("System.Collections.Generic.IReadOnlyDictionary<")))
            {
                string k = LuaType(args[0], input), v = LuaType(args[1], input);
                return input ? $"table<{k}, {v}>|Dictionary<{k}, {v}>" : $"Dictionary<{k}, {v}>";
            }
        }
        // Enums, classes and other generic types end here. A type parameter is not a named type,
        // so it shows its bare name, such as "T".
        return t is INamedTypeSymbol named ? Path(named) : t.Name;
    }

    // a union inside an array type needs its parentheses
    static string Wrap(string t) => t.Contains("|") || t.StartsWith("fun(") ? "(" + t + ")" : t;

    /// <summary>
    /// A delegate parameter without a name gets one from its zero-based place, so the first is
    /// "a0".
    /// </summary>
    static string ParamName(string name, int i) => name.Length == 0 ? "a" + i : name;

    /// <summary>
    /// Inputs only, hence the fixed true. For params int[] values the type is that of one element,
    /// "number", and the flag tells that it repeats.
    /// </summary>
    static ApiParamSpec Param(IParameterSymbol p)
    {
        if (p.IsParams && p.Type is IArrayTypeSymbol a) return new(p.Name, LuaType(a.ElementType, true), IsParams: true);
        return new(p.Name, LuaType(p.Type, true), p.HasExplicitDefaultValue || p.IsOptional);
    }

    /// <summary>
    /// Packs the items into an EquatableArray despite its name, for specs that compare by value.
    /// </summary>
    static EquatableArray<T> List<T>(params T[] items) where T : System.IEquatable<T> => items.ToEquatableArray();

    /// <summary>
    /// bool TryGet(string key, out int value) takes key and gives an unnamed boolean, then value. A
    /// ref parameter stands on both sides. The return value comes before the out and ref ones, the
    /// order in which Call pushes them.
    /// </summary>
    static ApiSignatureSpec Signature(IMethodSymbol m, bool isStatic, INamedTypeSymbol? makes)
    {
        var ps = m.Parameters.Where(p => p.RefKind != RefKind.Out).Select(Param);
        var results = new List<ApiParamSpec>();
        // A constructor returns void as a symbol, so the type it makes has to come from the
        // caller.
        if (makes != null) results.Add(new("", Path(makes)));
        else if (!m.ReturnsVoid) results.Add(new("", LuaType(m.ReturnType, false)));
        foreach (var p in m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref)) results.Add(new(p.Name, LuaType(p.Type, false)));
        return new ApiSignatureSpec(isStatic, ps.ToEquatableArray(), results.ToEquatableArray(), Id(m));
    }

    static ApiMemberSpec Member(string name, string kind, bool isStatic, bool readOnly, string type, IEnumerable<ApiSignatureSpec> signatures, string docId)
        => new(name, kind, isStatic, readOnly, type, signatures.ToEquatableArray(), docId);

    /// <summary>
    /// The list must not be empty, as the first overload's id stands for the whole group. The group
    /// is static only when each overload is, while each signature keeps its own flag and id; a
    /// non-null makes turns all of them static.
    /// </summary>
    public static ApiMemberSpec Functions(string name, List<IMethodSymbol> ms, INamedTypeSymbol? makes)
    {
        bool allStatic = makes != null || ms.All(m => m.IsStatic);
        return Member(name, "Function", allStatic, false, "", ms.Select(m => Signature(m, makes != null || m.IsStatic, makes)), Id(ms[0]));
    }

    /// <summary>
    /// Needs at least one method too. Both operands are listed as parameters, since C# operators
    /// are static and have no self.
    /// </summary>
    public static ApiMemberSpec Operator(string meta, List<IMethodSymbol> ms)
        => Member(meta, "Operator", true, false, "", ms.Select(m => Signature(m, true, null)), Id(ms[0]));

    /// <summary>
    /// The type is what a read gives, also for a writable member, so the table forms a write may
    /// take are not listed.
    /// </summary>
    public static ApiMemberSpec Variable(ISymbol s, string name, ITypeSymbol t, bool isStatic, bool readOnly)
        => Member(name, "Variable", isStatic, readOnly, LuaType(t, false), [], Id(s));

    public static ApiMemberSpec Event(IEventSymbol e)
        => Member(e.Name, "Event", e.IsStatic, false, LuaType(e.Type, false), [], Id(e));

    /// <summary>
    /// The type slot holds what a lookup gives, so the signature carries the key alone and no
    /// results. Only the first index parameter is read, and it must exist.
    /// </summary>
    public static ApiMemberSpec Indexer(IPropertySymbol p)
        => Member("this[]", "Indexer", false, true, LuaType(p.Type, false),
            [new ApiSignatureSpec(false, List(Param(p.Parameters[0])), EquatableArray<ApiParamSpec>.Empty, Id(p))], Id(p));

    /// <summary>
    /// The type slot carries the value as text, "3" for 3; the invariant culture keeps that text
    /// the same on each build machine.
    /// </summary>
    public static ApiMemberSpec Constant(IFieldSymbol f, long value)
        => Member(f.Name, "Constant", true, true, value.ToString(System.Globalization.CultureInfo.InvariantCulture), [], Id(f));

    /// <summary>
    /// No method symbol stands behind this function, so its signature is written by hand and both
    /// ids stay empty.
    /// </summary>
    public static ApiMemberSpec IntToEnum(INamedTypeSymbol e)
        => Member("IntToEnum", "Function", true, false, "", [new ApiSignatureSpec(true, List(new ApiParamSpec("value", "number")), List(new ApiParamSpec("", Path(e))), "")], "");
}

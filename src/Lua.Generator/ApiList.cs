using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Orix.Lua.Generator;

/// <summary>
/// The script surface as data for the Lua API reference: each bound member as a LuaApiMember expression, with
/// its forms in Lua terms. The reference is written from what is bound, so it cannot list a member the glue lacks.
/// </summary>
static class Api
{
    public static string Lit(string s) => SymbolDisplay.FormatLiteral(s, true);

    static string Id(ISymbol s) => Lit(s.GetDocumentationCommentId() ?? "");

    public static string ClassDocId(INamedTypeSymbol t) => Id(t.OriginalDefinition);

    /// <summary>The name of a type on the Lua side: nested types with their outer types ("Outer.Box").</summary>
    public static string Path(INamedTypeSymbol t) => t.ContainingType == null ? Model.LuaName(t) : Path(t.ContainingType) + "." + Model.LuaName(t);

    static readonly HashSet<SpecialType> s_numbers = new()
    {
        SpecialType.System_Byte, SpecialType.System_SByte, SpecialType.System_Int16, SpecialType.System_UInt16, SpecialType.System_Int32,
        SpecialType.System_UInt32, SpecialType.System_Int64, SpecialType.System_UInt64, SpecialType.System_Single, SpecialType.System_Double,
        SpecialType.System_Decimal, SpecialType.System_Char,
    };

    /// <summary>A type in Lua terms; input says whether a script hands it (a table then stands for a collection).</summary>
    public static string LuaType(ITypeSymbol t, bool input)
    {
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n0) return LuaType(n0.TypeArguments[0], input) + "?";
        if (t.SpecialType == SpecialType.System_Boolean) return "boolean";
        if (s_numbers.Contains(t.SpecialType)) return "number";
        if (t.SpecialType == SpecialType.System_String) return "string";
        if (t.SpecialType == SpecialType.System_Object) return "any";
        if (t.SpecialType == SpecialType.System_Void) return "nil";
        string full = Model.Full(t);
        if (full == "global::System.Type") return "Type";
        if (full == "global::Orix.Lua.LuaFunction") return "function";
        if (full == "global::Orix.Lua.LuaTable") return "table";
        if (t is IArrayTypeSymbol a)
        {
            if (a.ElementType.SpecialType == SpecialType.System_Byte) return "string";
            string e = LuaType(a.ElementType, input);
            return input ? $"{Wrap(e)}[]|Array<{e}>" : $"Array<{e}>";
        }
        if (t.TypeKind == TypeKind.Delegate && t is INamedTypeSymbol d && d.DelegateInvokeMethod is { } invoke)
        {
            string ps = string.Join(", ", invoke.Parameters.Select((p, i) => ParamName(p.Name, i) + ": " + LuaType(p.Type, false)));
            return invoke.ReturnsVoid ? $"fun({ps})" : $"fun({ps}): {LuaType(invoke.ReturnType, true)}";
        }
        if (t is INamedTypeSymbol { IsGenericType: true } g)
        {
            string def = g.OriginalDefinition.ToDisplayString();
            var args = g.TypeArguments;
            if (args.Length == 1 && (def.StartsWith("System.Collections.Generic.List<") || def.StartsWith("System.Collections.Generic.IList<")
                || def.StartsWith("System.Collections.Generic.ICollection<") || def.StartsWith("System.Collections.Generic.IEnumerable<")
                || def.StartsWith("System.Collections.Generic.IReadOnlyList<") || def.StartsWith("System.Collections.Generic.IReadOnlyCollection<")))
            {
                string e = LuaType(args[0], input);
                bool list = def.StartsWith("System.Collections.Generic.List<") || def.StartsWith("System.Collections.Generic.IList<");
                return input ? $"{Wrap(e)}[]|List<{e}>" : list ? $"List<{e}>" : "any";
            }
            if (args.Length == 2 && (def.StartsWith("System.Collections.Generic.Dictionary<") || def.StartsWith("System.Collections.Generic.IDictionary<")
                || def.StartsWith("System.Collections.Generic.IReadOnlyDictionary<")))
            {
                string k = LuaType(args[0], input), v = LuaType(args[1], input);
                return input ? $"table<{k}, {v}>|Dictionary<{k}, {v}>" : $"Dictionary<{k}, {v}>";
            }
        }
        return t is INamedTypeSymbol named ? Path(named) : t.Name;
    }

    // a union inside an array type needs its parentheses
    static string Wrap(string t) => t.Contains("|") || t.StartsWith("fun(") ? "(" + t + ")" : t;

    static string ParamName(string name, int i) => name.Length == 0 ? "a" + i : name;

    static string Param(IParameterSymbol p)
    {
        if (p.IsParams && p.Type is IArrayTypeSymbol a)
            return $"new({Lit(p.Name)}, {Lit(LuaType(a.ElementType, true))}, false, true)";
        bool optional = p.HasExplicitDefaultValue || p.IsOptional;
        return $"new({Lit(p.Name)}, {Lit(LuaType(p.Type, true))}{(optional ? ", true" : "")})";
    }

    static string Array(IEnumerable<string> items) => "new global::Orix.Lua.LuaApiParam[] { " + string.Join(", ", items) + " }";

    static string Signature(IMethodSymbol m, bool isStatic, INamedTypeSymbol? makes)
    {
        var ps = m.Parameters.Where(p => p.RefKind != RefKind.Out).Select(Param);
        var results = new List<string>();
        if (makes != null) results.Add($"new(\"\", {Lit(Path(makes))})");
        else if (!m.ReturnsVoid) results.Add($"new(\"\", {Lit(LuaType(m.ReturnType, false))})");
        foreach (var p in m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref)) results.Add($"new({Lit(p.Name)}, {Lit(LuaType(p.Type, false))})");
        return $"new global::Orix.Lua.LuaApiSignature({(isStatic ? "true" : "false")}, {Array(ps)}, {Array(results)}, {Id(m)})";
    }

    static string Member(string name, string kind, bool isStatic, bool readOnly, string type, IEnumerable<string> signatures, string docId)
        => $"new global::Orix.Lua.LuaApiMember({Lit(name)}, global::Orix.Lua.LuaApiKind.{kind}, {(isStatic ? "true" : "false")}, {(readOnly ? "true" : "false")}, {Lit(type)}, "
           + $"new global::Orix.Lua.LuaApiSignature[] {{ {string.Join(", ", signatures)} }}, {docId})";

    public static string Functions(string name, List<IMethodSymbol> ms, INamedTypeSymbol? makes)
    {
        bool allStatic = makes != null || ms.All(m => m.IsStatic);
        return Member(name, "Function", allStatic, false, "", ms.Select(m => Signature(m, makes != null || m.IsStatic, makes)), Id(ms[0]));
    }

    public static string Operator(string meta, List<IMethodSymbol> ms)
        => Member(meta, "Operator", true, false, "", ms.Select(m => Signature(m, true, null)), Id(ms[0]));

    public static string Variable(ISymbol s, string name, ITypeSymbol t, bool isStatic, bool readOnly)
        => Member(name, "Variable", isStatic, readOnly, LuaType(t, false), System.Array.Empty<string>(), Id(s));

    public static string Event(IEventSymbol e)
        => Member(e.Name, "Event", e.IsStatic, false, LuaType(e.Type, false), System.Array.Empty<string>(), Id(e));

    public static string Indexer(IPropertySymbol p)
        => Member("this[]", "Indexer", false, true, LuaType(p.Type, false),
            new[] { $"new global::Orix.Lua.LuaApiSignature(false, {Array(new[] { Param(p.Parameters[0]) })}, {Array(System.Array.Empty<string>())}, {Id(p)})" }, Id(p));

    public static string Constant(IFieldSymbol f, long value)
        => Member(f.Name, "Constant", true, true, value.ToString(System.Globalization.CultureInfo.InvariantCulture), System.Array.Empty<string>(), Id(f));

    public static string IntToEnum(INamedTypeSymbol e)
        => Member("IntToEnum", "Function", true, false, "", new[] { $"new global::Orix.Lua.LuaApiSignature(true, {Array(new[] { "new(\"value\", \"number\")" })}, {Array(new[] { $"new(\"\", {Lit(Path(e))})" })}, \"\")" }, "\"\"");

    /// <summary>The generated list: one LuaApiClass per class table, the exported bases' members left to them.</summary>
    public static string Emit(List<ClassModel> ordered, HashSet<string> exported)
    {
        var sb = new StringBuilder("// <auto-generated/>\n#nullable enable\n\n");
        sb.Append("/// <summary>What the glue binds, for the Lua API reference (LuaApiWriter).</summary>\npublic static class LuaApiList\n{\n");
        sb.Append("    public static global::Orix.Lua.LuaApiClass[] Classes() => new global::Orix.Lua.LuaApiClass[]\n    {\n");
        foreach (var c in ordered)
        {
            string? baseName = c.Bases.Where(b => exported.Contains(b.full)).Select(b => b.lua).FirstOrDefault();
            var members = new List<string>();
            for (int i = 0; i < c.Levels.Count; i++)
            {
                if (i > 0 && exported.Contains(c.Levels[i].DeclFull)) break;
                members.AddRange(c.Levels[i].Api);
            }
            sb.Append($"        new({Lit(c.Group)}, {Lit(c.GroupNote)}, {Lit(c.LuaPath)}, {(baseName == null ? "null" : Lit(baseName))}, {(c.IsEnum ? "true" : "false")}, {c.DocId},\n");
            sb.Append("            new global::Orix.Lua.LuaApiMember[]\n            {\n");
            foreach (var m in members) sb.Append("                ").Append(m).Append(",\n");
            sb.Append("            }),\n");
        }
        sb.Append("    };\n}\n");
        return sb.ToString();
    }
}

using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Orix.Lua.Generator;

/// <summary>
/// Emits LuaBinder.Bind and LuaDelegateFactory.Init from the export attributes of the compilation:
/// one wrapper per member, overloads told apart by argument count, then by argument types.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    const string ExportAttribute = "Orix.Lua.LuaExportAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var files = context.SyntaxProvider.ForAttributeWithMetadataName(ExportAttribute,
            static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax,
            static (ctx, ct) => Exports.Read(ctx, ct));
        var all = files.Collect();
        context.RegisterSourceOutput(all, static (spc, lists) =>
        {
            var classes = lists.SelectMany(l => l.Classes).ToList();
            spc.AddSource("LuaBinder.g.cs", Emitter.Binder(classes));
            spc.AddSource("LuaDelegateFactory.g.cs", Emitter.Delegates(classes));
            spc.AddSource("LuaApiList.g.cs", Emitter.ApiList(classes));
        });
    }
}

/// <summary>Everything one export file contributes, as text only, so unchanged files cost nothing.</summary>
sealed class ExportFile(ImmutableArray<ClassModel> classes) : IEquatable<ExportFile>
{
    public readonly ImmutableArray<ClassModel> Classes = classes;
    public bool Equals(ExportFile? other) => other != null && Classes.SequenceEqual(other.Classes);
    public override bool Equals(object? obj) => Equals(obj as ExportFile);
    public override int GetHashCode() => Classes.Length;
}

/// <summary>One exported type: its own registration, then those of non-exported bases it takes members from.</summary>
sealed class ClassModel : IEquatable<ClassModel>
{
    public string Full = "", LuaName = "", Id = "", BaseFull = "", Outer = "";
    public int Depth;
    public List<Level> Levels = new();
    public List<string> Hooks = new();
    public List<(string full, string factory)> Delegates = new();
    public bool IsEnum;
    // for the reference: the export list's group (its holder class) and note (the comment above it), the Lua
    // path, the doc comment id and the bases (the nearest exported one is named)
    public string Group = "", GroupNote = "", LuaPath = "", DocId = "";
    public List<(string full, string lua)> Bases = new();
    public string Key = "";

    public bool Equals(ClassModel? other) => other != null && other.Key == Key;
    public override bool Equals(object? obj) => Equals(obj as ClassModel);
    public override int GetHashCode() => Key.GetHashCode();
}

/// <summary>The members declared on one type of the chain.</summary>
sealed class Level
{
    public string DeclFull = "";
    public List<string> Names = new();
    public List<string> Regs = new();
    public List<string> Wrappers = new();
    public List<string> Api = new();
}

static class Exports
{
    public static ExportFile Read(GeneratorAttributeSyntaxContext ctx, System.Threading.CancellationToken ct)
    {
        var list = ImmutableArray.CreateBuilder<ClassModel>();
        foreach (var attr in ctx.Attributes)
        {
            ct.ThrowIfCancellationRequested();
            if (attr.ConstructorArguments.Length != 1 || attr.ConstructorArguments[0].Value is not INamedTypeSymbol type) continue;
            string[]? Strings(string name)
            {
                foreach (var kv in attr.NamedArguments)
                    if (kv.Key == name && !kv.Value.IsNull)
                        return kv.Value.Values.Select(v => v.Value as string).Where(v => v != null).Select(v => v!).ToArray();
                return null;
            }
            var only = Strings("Only");
            bool fixedErrors = attr.NamedArguments.Any(kv => kv.Key == "FixedArgumentErrors" && kv.Value.Value is true);
            var m = new Model(ctx.SemanticModel.Compilation, type, new HashSet<string>(Strings("Exclude") ?? Array.Empty<string>()),
                only == null ? null : new HashSet<string>(only), new HashSet<string>(Strings("ReadOnly") ?? Array.Empty<string>()), fixedErrors);
            var c = m.Build(Strings("Hooks") ?? Array.Empty<string>());
            (c.Group, c.GroupNote) = Group(ctx.TargetSymbol.Name, ctx.TargetNode);
            c.Key += c.Group + c.GroupNote;
            list.Add(c);
        }
        return new ExportFile(list.ToImmutable());
    }

    /// <summary>
    /// The group of the reference an export list stands for: its holder's name less "Exports", in words
    /// ("ToolkitViewsExports" is "Toolkit Views"), and the comment written above it.
    /// </summary>
    static (string group, string note) Group(string holder, SyntaxNode node)
    {
        string name = holder.EndsWith("Exports") ? holder.Substring(0, holder.Length - "Exports".Length) : holder;
        var words = new StringBuilder();
        foreach (char ch in name)
        {
            if (char.IsUpper(ch) && words.Length > 0) words.Append(' ');
            words.Append(ch);
        }
        var lines = node.GetLeadingTrivia().Where(t => t.IsKind(SyntaxKind.SingleLineCommentTrivia))
            .Select(t => t.ToString().Substring(2).Trim()).Where(l => l.Length > 0);
        return (words.Length == 0 ? holder : words.ToString(), string.Join(" ", lines));
    }
}

/// <summary>Turns one exported type into registration lines and wrapper methods.</summary>
sealed class Model(Compilation compilation, INamedTypeSymbol type, HashSet<string> exclude, HashSet<string>? only, HashSet<string> readOnly, bool fixedErrors = false)
{
    static readonly SymbolDisplayFormat s_full = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayFormat.FullyQualifiedFormat.MiscellaneousOptions | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    readonly Dictionary<string, string> _delegates = new();

    public static string Full(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public static string LuaName(INamedTypeSymbol t)
    {
        if (!t.IsGenericType) return t.Name;
        return t.Name + "_" + string.Join("_", t.TypeArguments.Select(a => a is INamedTypeSymbol n ? LuaName(n) : a.Name));
    }

    static string Ident(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s) sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        return sb.ToString();
    }

    bool Wanted(string name) => !exclude.Contains(name) && (only == null || only.Contains(name));

    public ClassModel Build(string[] hooks)
    {
        var c = new ClassModel { Full = Full(type), LuaName = LuaName(type), Id = Ident(Full(type).Replace("global::", "")), LuaPath = Api.Path(type), DocId = Api.ClassDocId(type) };
        for (var b = type.BaseType; b != null && b.SpecialType != SpecialType.System_Object && type.TypeKind != TypeKind.Enum; b = b.BaseType) c.Bases.Add((Full(b), Api.Path(b)));
        if (type.ContainingType != null) c.Outer = OuterPath(type.ContainingType);
        for (var b = type.BaseType; b != null; b = b.BaseType) c.Depth++;
        c.BaseFull = type.BaseType == null || type.TypeKind == TypeKind.Enum ? "" : Full(type.BaseType);
        if (type.TypeKind == TypeKind.Enum)
        {
            c.IsEnum = true;
            var lv = new Level { DeclFull = c.Full };
            foreach (var f in type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst && f.HasConstantValue))
            {
                long value = Convert.ToInt64(f.ConstantValue, System.Globalization.CultureInfo.InvariantCulture);
                lv.Regs.Add($"state.RegConstant(\"{f.Name}\", (double){value}L);");
                lv.Api.Add(Api.Constant(f, value));
            }
            lv.Api.Add(Api.IntToEnum(type));
            string w = "E_" + c.Id + "_IntToEnum";
            lv.Regs.Add($"state.RegFunction(\"IntToEnum\", &{w}, 1);");
            lv.Wrappers.Add($"static int {w}(IntPtr L) {{ LuaStack.Push(L, (double)(long)({c.Full})LuaStack.CheckLong(L, 1)); return 1; }}");
            c.Levels.Add(lv);
        }
        else
        {
            var seen = new HashSet<string>();
            c.Levels.Add(BuildLevel(type, seen, true));
            for (var b = type.BaseType; b != null && b.SpecialType != SpecialType.System_Object; b = b.BaseType)
                c.Levels.Add(BuildLevel(b, seen, false));
        }
        foreach (var h in hooks)
        {
            int dot = h.LastIndexOf('.');
            if (dot <= 0) continue;
            var ht = compilation.GetTypeByMetadataName(h.Substring(0, dot));
            var hm = ht?.GetMembers(h.Substring(dot + 1)).OfType<IMethodSymbol>().FirstOrDefault(m => m.IsStatic && m.Parameters.Length == 1);
            c.Hooks.Add(hm != null ? $"{Full(ht!)}.{hm.Name}(state);" : $"// {h}: not in this build");
        }
        c.Delegates = _delegates.Select(kv => (kv.Key, kv.Value)).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var key = new StringBuilder().Append(c.Full).Append(c.BaseFull).Append(c.Outer).Append(c.Depth);
        foreach (var l in c.Levels) key.Append(l.DeclFull).Append(string.Join("\n", l.Regs)).Append(string.Join("\n", l.Wrappers));
        foreach (var l in c.Levels) key.Append(string.Join("\n", l.Api));
        foreach (var b in c.Bases) key.Append(b.full);
        key.Append(c.LuaPath).Append(c.DocId);
        foreach (var h in c.Hooks) key.Append(h);
        foreach (var d in c.Delegates) key.Append(d.full).Append(d.factory);
        c.Key = key.ToString();
        return c;
    }

    // the name error texts give: a nested type with its outer types ("HUD.Element")
    string Owner => type.ContainingType == null ? LuaName(type) : OuterPath(type.ContainingType) + "." + LuaName(type);

    static string OuterPath(INamedTypeSymbol t) => t.ContainingType == null ? LuaName(t) : OuterPath(t.ContainingType) + "." + LuaName(t);

    // ------------------------------------------------------------------------------------------
    // members

    Level BuildLevel(INamedTypeSymbol decl, HashSet<string> seen, bool own)
    {
        var lv = new Level { DeclFull = Full(decl) };
        string id = Ident(lv.DeclFull.Replace("global::", ""));
        string owner = Owner;
        var members = decl.GetMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public && !m.IsImplicitlyDeclared && !Obsolete(m)).ToList();
        var names = new List<string>();

        // constructors: only for the exported type itself
        // components are made by adding them to a scene object, never by a constructor
        if (own && !decl.IsAbstract && !decl.IsStatic && Wanted("New") && decl.TypeKind == TypeKind.Class && !IsComponent(decl))
        {
            var ctors = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Constructor && Usable(m)).ToList();
            if (ctors.Count == 0 && decl.InstanceConstructors.Any(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public))
                ctors = decl.InstanceConstructors.Where(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public).ToList();
            if (ctors.Count > 0 && seen.Add("New"))
            {
                string w = $"C_{id}_New";
                lv.Wrappers.Add(Overloads(w, ctors, $"invalid arguments to ctor method: {owner}.New", ctor: true));
                lv.Regs.Add($"state.RegFunction(\"New\", &{w}, 1);");
                lv.Names.Add("New");
                lv.Api.Add(Api.Functions("New", ctors, decl));
            }
        }

        foreach (var group in members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Ordinary && Usable(m) && !m.IsGenericMethod).GroupBy(m => m.Name))
        {
            if (!Wanted(group.Key) || !seen.Add(group.Key)) continue;
            string w = $"M_{id}_{Ident(group.Key)}";
            var ms = group.ToList();
            lv.Wrappers.Add(Overloads(w, ms, $"invalid arguments to method: {owner}.{group.Key}", ctor: false));
            var counts = ms.Select(m => (m.ReturnsVoid ? 0 : 1) + m.Parameters.Count(Extra)).Distinct().ToList();
            int results = counts.Count == 1 && counts[0] <= 1 ? counts[0] : -1;
            string? fast = ms.Count == 1 ? FastMethod(lv, w, ms[0]) : null;
            lv.Regs.Add(fast == null ? $"state.RegFunction(\"{group.Key}\", &{w}, {results});" : $"state.RegFunction(\"{group.Key}\", &{w}, {results}, {fast});");
            lv.Names.Add(group.Key);
            lv.Api.Add(Api.Functions(group.Key, ms, null));
        }

        foreach (var group in members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.UserDefinedOperator && Usable(m) && s_metamethods.ContainsKey(m.Name))
                     .GroupBy(m => s_metamethods[m.Name]))
        {
            if (!Wanted(group.Key) || !seen.Add(group.Key)) continue;
            Operator(lv, id, decl, group.Key, group.ToList());
        }

        foreach (var m in members)
        {
            switch (m)
            {
                case IPropertySymbol p when p.IsIndexer:
                    if (p.Parameters.Length == 1 && p.GetMethod?.DeclaredAccessibility == Accessibility.Public && Convertible(p.Type) && Convertible(p.Parameters[0].Type) && seen.Add("this[]"))
                    {
                        string w = $"I_{id}_get";
                        string k = Check(p.Parameters[0].Type, "2");
                        lv.Wrappers.Add($"static int {w}(IntPtr L)\n{{\n    var o = {Self(decl)};\n    if (!LuaStack.IsType(L, 2, typeof({Full(p.Parameters[0].Type)}))) {{ lua_pushnil(L); return 1; }}\n    {Push(p.Type, $"o[{k}]")}\n    return 1;\n}}");
                        lv.Regs.Add($"state.RegFunction(\"__index\", &{w}, 1);");
                        lv.Api.Add(Api.Indexer(p));
                    }
                    break;
                case IPropertySymbol p:
                    if (!Wanted(p.Name) || !Convertible(p.Type) || !seen.Add(p.Name)) break;
                    Var(lv, id, decl, p, p.Name, p.Type, p.IsStatic, p.GetMethod?.DeclaredAccessibility == Accessibility.Public,
                        p.SetMethod != null && p.SetMethod.DeclaredAccessibility == Accessibility.Public && !p.SetMethod.IsInitOnly);
                    break;
                case IFieldSymbol f:
                    if (!Wanted(f.Name) || !Convertible(f.Type) || !seen.Add(f.Name)) break;
                    Var(lv, id, decl, f, f.Name, f.Type, f.IsStatic || f.IsConst, true, !f.IsReadOnly && !f.IsConst);
                    break;
                case IEventSymbol e:
                    if (!Wanted(e.Name) || e.Type is not INamedTypeSymbol dt || !seen.Add(e.Name)) break;
                    Event(lv, id, decl, e, dt);
                    break;
            }
        }
        return lv;
    }

    // C# operators and the metamethods that stand for them (a > b is b < a in Lua)
    static readonly Dictionary<string, string> s_metamethods = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_UnaryNegation"] = "__unm", ["op_Equality"] = "__eq", ["op_LessThan"] = "__lt", ["op_LessThanOrEqual"] = "__le",
    };

    void Operator(Level lv, string id, INamedTypeSymbol decl, string meta, List<IMethodSymbol> ms)
    {
        if (meta == "__eq")
        {
            // Lua asks __eq only of two objects, so only the form taking two of this class counts; it joins the
            // shared equality of proxies, which falls back to identity for every other class
            var eq = ms.FirstOrDefault(m => m.Parameters.Length == 2 && m.Parameters.All(p => SymbolEqualityComparer.Default.Equals(p.Type.WithNullableAnnotation(NullableAnnotation.NotAnnotated), decl)));
            if (eq == null) return;
            string t = Full(decl);
            lv.Regs.Add($"state.RegEquality(static (a, b) => a is {t} x && b is {t} y && x == y);");
            lv.Names.Add(meta);
            lv.Api.Add(Api.Operator(meta, new List<IMethodSymbol> { eq }));
            return;
        }
        string w = $"O_{id}_{meta.Substring(2)}";
        lv.Wrappers.Add(Overloads(w, ms, $"invalid arguments to method: {Owner}.{meta}", ctor: false, unary: meta == "__unm"));
        lv.Regs.Add($"state.RegFunction(\"{meta}\", &{w}, 1);");
        lv.Names.Add(meta);
        lv.Api.Add(Api.Operator(meta, ms));
    }

    // what a call gives back besides its result: out and ref parameters, in their order
    static bool Extra(IParameterSymbol p) => p.RefKind is RefKind.Out or RefKind.Ref;

    static bool IsComponent(INamedTypeSymbol t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.ToDisplayString() == "Orix.Engine.Component") return true;
        return false;
    }

    static bool Obsolete(ISymbol m) => m.GetAttributes().Any(a => a.AttributeClass?.Name == "ObsoleteAttribute");

    bool Usable(IMethodSymbol m)
        => !m.Parameters.Any(p => p.RefKind is not (RefKind.None or RefKind.Out or RefKind.Ref) || !Convertible(p.Type) || p.IsParams && p.Type is not IArrayTypeSymbol)
           && (m.ReturnsVoid || Convertible(m.ReturnType)) && !m.ReturnsByRef && !m.ReturnsByRefReadonly;

    static bool Convertible(ITypeSymbol t)
        => t.TypeKind != TypeKind.Pointer && t.TypeKind != TypeKind.FunctionPointer && t.TypeKind != TypeKind.TypeParameter && !t.IsRefLikeType
           && !(t is INamedTypeSymbol n && n.IsGenericType && n.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter));

    // A host value type reaches scripts boxed: its members read a copy.
    string Self(INamedTypeSymbol decl) => decl.IsStatic ? ""
        : decl.IsValueType ? $"(LuaStack.CheckObject<object>(L, 1) is {Full(decl)} __self ? __self : throw LuaStack.TypeError(L, 1, \"{decl.Name}\"))"
        : $"LuaStack.CheckObject<{Full(decl)}>(L, 1) ?? throw LuaStack.TypeError(L, 1, \"{decl.Name}\")";

    void Var(Level lv, string id, INamedTypeSymbol decl, ISymbol member, string name, ITypeSymbol t, bool isStatic, bool canGet, bool canSet)
    {
        string owner = Owner;
        string target = isStatic ? Full(decl) : "o";
        const string none = "(delegate* unmanaged<IntPtr, int>)null";
        string get = none, set = none;
        canSet &= !readOnly.Contains(name);
        // Writing into a boxed copy would be lost without a word.
        canSet &= isStatic || !decl.IsValueType;
        if (canGet)
        {
            get = $"G_{id}_{Ident(name)}";
            lv.Wrappers.Add(isStatic
                ? $"static int {get}(IntPtr L)\n{{\n    {Push(t, $"{target}.{name}")}\n    return 1;\n}}"
                : $"static int {get}(IntPtr L)\n{{\n    var o = {Self(decl)};\n    {Push(t, $"o.{name}")}\n    return 1;\n}}");
        }
        if (canSet)
        {
            set = $"S_{id}_{Ident(name)}";
            lv.Wrappers.Add(isStatic
                ? $"static int {set}(IntPtr L)\n{{\n    {target}.{name} = {Check(t, "lua_gettop(L)")};\n    return 0;\n}}"
                : $"static int {set}(IntPtr L)\n{{\n    LuaStack.CheckArgsCount(L, 2);\n    var o = {Self(decl)};\n    o.{name} = {Check(t, "2")};\n    return 0;\n}}");
        }
        else if (isStatic)
        {
            // a class table would otherwise take the assignment as a plain field and hide the property
            set = $"S_{id}_{Ident(name)}";
            lv.Wrappers.Add($"static int {set}(IntPtr L) => throw new LuaException(\"property '{name}' of {owner} is read-only\");");
        }
        // fast paths: an instance getter and setter, a static getter; a static setter takes its value from the top
        string? fastGet = canGet ? FastBody(lv, get, "o", isStatic, [], $"{target}.{name}", t, decl, getter: !isStatic) : null;
        string? fastSet = canSet && !isStatic ? FastBody(lv, set, "o", false, [t], $"o.{name} = {FastArg(t, 0)}", null, decl) : null;
        lv.Regs.Add(fastGet == null && fastSet == null
            ? $"state.RegVar(\"{name}\", {Ptr(get)}, {Ptr(set)});"
            : $"state.RegVar(\"{name}\", {Ptr(get)}, {Ptr(set)}, {fastGet ?? "default"}, {fastSet ?? "default"});");
        lv.Names.Add(name);
        lv.Api.Add(Api.Variable(member, name, t, isStatic, !canSet));
    }

    // ------------------------------------------------------------------------------------------
    // fast paths: members taking plain numbers (after the object) and giving a number, a boolean or nothing

    static readonly HashSet<SpecialType> s_fastNumbers = new()
    {
        SpecialType.System_Double, SpecialType.System_Single, SpecialType.System_Int32, SpecialType.System_Int64,
    };

    static bool FastResult(ITypeSymbol? t) => t == null || t.SpecialType == SpecialType.System_Boolean || s_fastNumbers.Contains(t.SpecialType);

    string? FastMethod(Level lv, string wrapper, IMethodSymbol m)
    {
        // metamethod names are registered apart, with results of their own
        if (m.Name.StartsWith("__") || m.Parameters.Any(p => p.RefKind != RefKind.None || p.IsParams || p.IsOptional || p.HasExplicitDefaultValue)) return null;
        string target = m.IsStatic ? Full(m.ContainingType) : "self";
        string call = $"{target}.{m.Name}({string.Join(", ", m.Parameters.Select((p, i) => FastArg(p.Type, i)))})";
        return FastBody(lv, wrapper, "self", m.IsStatic, m.Parameters.Select(p => p.Type).ToList(), call, m.ReturnsVoid ? null : m.ReturnType, m.ContainingType);
    }

    static string FastArg(ITypeSymbol t, int i) => t.SpecialType switch
    {
        SpecialType.System_Int32 => $"LuaFastPath.ToInt32(a{i})",
        SpecialType.System_Int64 => $"LuaFastPath.ToInt64(a{i})",
        SpecialType.System_Single => $"(float)a{i}",
        _ => $"a{i}",
    };

    /// <summary>
    /// The fast body beside a wrapper, when the member fits a shape the native guard has; null otherwise.
    /// The guard calls the wrapper for every call of another shape, and when the body answers Slow.
    /// </summary>
    static string? FastBody(Level lv, string wrapper, string self, bool isStatic, List<ITypeSymbol> numbers, string expr, ITypeSymbol? result, INamedTypeSymbol selfType, bool getter = false)
    {
        if (numbers.Count > 4 || !numbers.All(n => s_fastNumbers.Contains(n.SpecialType)) || !FastResult(result)) return null;
        if (!isStatic && selfType.TypeKind is not (TypeKind.Class or TypeKind.Interface)) return null;
        string name = wrapper + "_F";
        string ps = (isStatic ? "" : "int table, int handle, ") + string.Concat(numbers.Select((_, i) => $"double a{i}, "));
        string sig = "delegate* unmanaged<IntPtr, " + (isStatic ? "" : "int, int, ") + string.Concat(numbers.Select(_ => "double, ")) + "double*, int>";
        string kind = result == null ? "None" : result.SpecialType == SpecialType.System_Boolean ? "Boolean" : "Number";
        string body = result == null ? $"{expr};" : kind == "Boolean" ? $"*r = {expr} ? 1 : 0;" : $"*r = (double){expr};";
        string find = isStatic ? "" : $"        if (LuaFastPath.ObjectOf(table, handle) is not {Full(selfType)} {self}) return LuaFastPath.Slow;\n";
        lv.Wrappers.Add($"[System.Runtime.InteropServices.UnmanagedCallersOnly]\nstatic int {name}(IntPtr L, {ps}double* r)\n{{\n    try\n    {{\n{find}        {body}\n        return LuaFastPath.Done;\n    }}\n    catch (Exception ex) {{ return LuaState.Fail(L, ex); }}\n}}");
        return getter ? $"LuaFastPath.ForGetter(({sig})&{name}, LuaFastResult.{kind})" : $"new LuaFastPath(({sig})&{name}, {numbers.Count}, {(isStatic ? "false" : "true")}, LuaFastResult.{kind})";
    }

    static string Ptr(string fn) => fn.StartsWith("(") ? fn : "&" + fn;

    void Event(Level lv, string id, INamedTypeSymbol decl, IEventSymbol e, INamedTypeSymbol dt)
    {
        string owner = Owner;
        string d = Full(dt);
        Delegate(dt);
        string target = e.IsStatic ? Full(decl) : "o";
        string key = e.IsStatic ? $"typeof({Full(decl)})" : "o";
        string self = e.IsStatic ? "" : $"var o = {Self(decl)};\n    ";
        string g = $"G_{id}_{Ident(e.Name)}", s = $"S_{id}_{Ident(e.Name)}";
        lv.Wrappers.Add($"static int {g}(IntPtr L)\n{{\n    {self}LuaStack.PushObject(L, new LuaEvent(\"{owner}\", \"{e.Name}\", {key}, static f => LuaDelegates.Create<{d}>(f), h => {target}.{e.Name} += ({d})h, h => {target}.{e.Name} -= ({d})h));\n    return 1;\n}}");
        lv.Wrappers.Add($"static int {s}(IntPtr L)\n{{\n    {self}LuaEvent.Assign(L, lua_gettop(L), \"{owner}\", \"{e.Name}\", {key});\n    return 0;\n}}");
        lv.Regs.Add($"state.RegVar(\"{e.Name}\", &{g}, &{s});");
        lv.Names.Add(e.Name);
        lv.Api.Add(Api.Event(e));
    }

    // ------------------------------------------------------------------------------------------
    // overloads

    sealed class Form(IMethodSymbol m, int count, bool spread = false)
    {
        public readonly IMethodSymbol Method = m;
        public readonly int Count = count; // Lua arguments, self included; for a spread form the least count
        public readonly bool Spread = spread; // the params array takes the arguments from its place to the last one
        public int Self => Method.IsStatic || Method.MethodKind == MethodKind.Constructor ? 0 : 1;
        public int Given => Count - Self;
    }

    string Overloads(string name, List<IMethodSymbol> methods, string invalid, bool ctor, bool unary = false)
    {
        var forms = new List<Form>();
        var spreads = new List<Form>();
        foreach (var m in methods)
        {
            int self = m.IsStatic || ctor ? 0 : 1;
            var inputs = m.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
            int required = inputs.Count(p => !p.HasExplicitDefaultValue && !p.IsOptional && !p.IsParams);
            for (int k = required; k <= inputs.Count; k++) forms.Add(new Form(m, k + self));
            // Many(1, 2, 3): two or more values where the params array stands
            if (inputs.Count > 0 && inputs[inputs.Count - 1].IsParams) spreads.Add(new Form(m, inputs.Count + self + 1, spread: true));
        }
        int max = forms.Count == 0 ? 0 : forms.Max(f => f.Count);
        // a spread form joins every count it can take up to the last fixed one, after the fixed forms; above that it is the default
        foreach (var sp in spreads)
            for (int c = sp.Count; c <= max; c++) forms.Add(new Form(sp.Method, c, spread: true));
        var sb = new StringBuilder();
        // Lua hands __unm its operand twice
        sb.Append(unary ? $"static int {name}(IntPtr L)\n{{\n    lua_settop(L, 1);\n    int n = 1;\n    switch (n)\n    {{\n" : $"static int {name}(IntPtr L)\n{{\n    int n = lua_gettop(L);\n    switch (n)\n    {{\n");
        foreach (var byCount in forms.GroupBy(f => f.Count).OrderBy(g => g.Key))
        {
            sb.Append($"        case {byCount.Key}:\n        {{\n");
            Choose(sb, byCount.ToList(), invalid, "            ", fixedErrors && !ctor);
            sb.Append("        }\n");
        }
        // a class with fixed error texts answers a count no form takes with the same text
        string noForm = fixedErrors && !ctor ? $"throw new LuaException(\"{invalid}\");" : "throw LuaException.NoOverload(n);";
        if (spreads.Count > 0)
        {
            sb.Append("        default:\n        {\n");
            sb.Append($"            if (n <= {max}) {noForm}\n");
            Choose(sb, spreads, invalid, "            ", fixedErrors && !ctor);
            sb.Append("        }\n    }\n}");
            return sb.ToString();
        }
        sb.Append($"        default: {noForm}\n    }}\n}}");
        return sb.ToString();
    }

    // one form is called with its checks (they name a wrong argument); several are told apart by the type tests
    // checkSingle: a lone form is tested too, so a wrong argument gets the fixed text, not the argument check's
    void Choose(StringBuilder sb, List<Form> fs, string invalid, string indent, bool checkSingle = false)
    {
        if (fs.Count == 1)
        {
            if (checkSingle) sb.Append($"{indent}if (!({Test(fs[0])})) throw new LuaException(\"{invalid}\");\n");
            sb.Append(Call(fs[0], indent));
            return;
        }
        foreach (var f in fs)
        {
            sb.Append($"{indent}if ({Test(f)})\n{indent}{{\n");
            sb.Append(Call(f, indent + "    "));
            sb.Append($"{indent}}}\n");
        }
        sb.Append($"{indent}throw new LuaException(\"{invalid}\");\n");
    }

    string Test(Form f)
    {
        var parts = new List<string>();
        int pos = 1;
        if (f.Self == 1) parts.Add($"LuaStack.IsType(L, {pos++}, typeof({Full(f.Method.ContainingType)}))");
        var inputs = f.Method.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
        foreach (var p in inputs.Take(f.Spread ? inputs.Count - 1 : f.Given))
        {
            // one value where a params array stands: the array (or a table) or one element
            if (p.IsParams && p.Type is IArrayTypeSymbol pa)
                parts.Add($"(LuaStack.IsType(L, {pos}, typeof({Full(p.Type)})) || LuaStack.IsType(L, {pos}, typeof({Full(pa.ElementType)})))");
            else
                parts.Add($"LuaStack.IsType(L, {pos}, typeof({Full(p.Type)}))");
            pos++;
        }
        if (f.Spread && inputs[inputs.Count - 1].Type is IArrayTypeSymbol sa) parts.Add($"LuaStack.IsTypeFrom(L, {pos}, typeof({Full(sa.ElementType)}))");
        return parts.Count == 0 ? "true" : string.Join(" && ", parts);
    }

    string Call(Form f, string indent)
    {
        var m = f.Method;
        var sb = new StringBuilder();
        int pos = 1;
        string target = Full(m.ContainingType);
        if (m.MethodKind != MethodKind.Constructor && !m.IsStatic)
        {
            sb.Append($"{indent}var self = {Self(m.ContainingType)};\n");
            target = "self";
            pos++;
        }
        var args = new List<string>();
        var extras = new List<IParameterSymbol>();
        int given = 0;
        for (int i = 0; i < m.Parameters.Length; i++)
        {
            var p = m.Parameters[i];
            if (p.RefKind == RefKind.Out)
            {
                args.Add($"out var a{i}");
                extras.Add(p);
                continue;
            }
            if (!f.Spread && given++ == f.Given) break;
            if (p.IsParams && p.Type is IArrayTypeSymbol pa)
            {
                string e = Full(pa.ElementType);
                if (f.Spread)
                {
                    sb.Append($"{indent}var a{i} = new {ArrayOf(pa, pos)};\n");
                    sb.Append($"{indent}for (int k = 0; k < a{i}.Length; k++) a{i}[k] = {Check(pa.ElementType, $"{pos} + k")};\n");
                }
                else
                {
                    sb.Append($"{indent}var a{i} = LuaStack.IsType(L, {pos}, typeof({Full(p.Type)})) ? {Check(p.Type, pos.ToString())} : new {e}[] {{ {Check(pa.ElementType, pos.ToString())} }};\n");
                }
                pos++;
                args.Add($"a{i}");
                continue;
            }
            sb.Append($"{indent}var a{i} = {Check(p.Type, (pos++).ToString())};\n");
            if (p.RefKind == RefKind.Ref)
            {
                args.Add($"ref a{i}");
                extras.Add(p);
            }
            else args.Add($"a{i}");
        }
        string pushExtras = string.Concat(extras.Select(p => $"{indent}{Push(p.Type, "a" + p.Ordinal)}\n"));
        string call = m.MethodKind == MethodKind.Constructor ? $"new {target}({string.Join(", ", args)})" : $"{target}.{m.Name}({string.Join(", ", args)})";
        if (m.MethodKind == MethodKind.UserDefinedOperator) call = OperatorCall(m, args);
        if (m.MethodKind == MethodKind.Constructor)
        {
            sb.Append($"{indent}LuaStack.PushObject(L, {call});\n{indent}return 1;\n");
        }
        else if (m.ReturnsVoid)
        {
            sb.Append($"{indent}{call};\n{pushExtras}{indent}return {extras.Count};\n");
        }
        else
        {
            sb.Append($"{indent}{Push(m.ReturnType, call)}\n{pushExtras}{indent}return {1 + extras.Count};\n");
        }
        return sb.ToString();
    }

    // the element array of a spread params argument: the count the call has left (new int[n - 1], new int[n - 1][] ...)
    static string ArrayOf(IArrayTypeSymbol pa, int pos)
    {
        var t = pa.ElementType;
        string suffix = "";
        while (t is IArrayTypeSymbol inner) { suffix += "[]"; t = inner.ElementType; }
        return $"{Full(t)}[n - {pos - 1}]{suffix}";
    }

    static string OperatorCall(IMethodSymbol m, List<string> args) => m.Name switch
    {
        "op_UnaryNegation" => $"(-{args[0]})",
        "op_Addition" => $"({args[0]} + {args[1]})",
        "op_Subtraction" => $"({args[0]} - {args[1]})",
        "op_Multiply" => $"({args[0]} * {args[1]})",
        "op_Division" => $"({args[0]} / {args[1]})",
        "op_LessThan" => $"({args[0]} < {args[1]})",
        _ => $"({args[0]} <= {args[1]})",
    };

    // ------------------------------------------------------------------------------------------
    // conversions

    // integers that cross as numbers and are read through the 64-bit check
    static readonly HashSet<SpecialType> s_otherIntegers = new()
    {
        SpecialType.System_Byte, SpecialType.System_SByte, SpecialType.System_Int16, SpecialType.System_UInt16,
        SpecialType.System_UInt32, SpecialType.System_UInt64, SpecialType.System_Char,
    };

    string Check(ITypeSymbol t, string pos)
    {
        string full = Full(t);
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return $"LuaStack.CheckBoolean(L, {pos})";
            case SpecialType.System_Int32: return $"LuaStack.CheckInteger(L, {pos})";
            case SpecialType.System_Int64: return $"LuaStack.CheckLong(L, {pos})";
            case SpecialType.System_Single: return $"(float)LuaStack.CheckNumber(L, {pos})";
            case SpecialType.System_Double: return $"LuaStack.CheckNumber(L, {pos})";
            case SpecialType.System_Decimal: return $"(decimal)LuaStack.CheckNumber(L, {pos})";
            case SpecialType.System_String: return $"LuaStack.CheckString(L, {pos})!";
            case SpecialType.System_Object: return $"LuaStack.ToObject(L, {pos})!";
        }
        if (s_otherIntegers.Contains(t.SpecialType)) return $"unchecked(({full})LuaStack.CheckLong(L, {pos}))";
        if (t.TypeKind == TypeKind.Enum) return $"({full})LuaStack.CheckLong(L, {pos})";
        if (full == "global::System.Type") return $"LuaStack.CheckType(L, {pos})!";
        if (full == "global::Orix.Lua.LuaFunction") return $"LuaStack.CheckLuaFunction(L, {pos})!";
        if (full == "global::Orix.Lua.LuaTable") return $"LuaStack.CheckLuaTable(L, {pos})!";
        if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return $"LuaStack.CheckBytes(L, {pos})!";
        if (t.TypeKind == TypeKind.Delegate && t is INamedTypeSymbol dt)
        {
            Delegate(dt);
            return $"LuaStack.CheckDelegate<{full}>(L, {pos})!";
        }
        if (t.TypeKind == TypeKind.Struct && t.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T && t.ContainingNamespace?.ToDisplayString() != "System")
            return $"LuaStack.CheckValue<{full}>(L, {pos})";
        if (TakesTable(t)) return $"LuaCollections.Check<{full}>(L, {pos})!";
        if (t.TypeKind == TypeKind.Class || t.TypeKind == TypeKind.Interface)
        {
            if (t is IArrayTypeSymbol || t is INamedTypeSymbol { IsGenericType: true }) return $"LuaStack.CheckAny<{full}>(L, {pos})!";
            return $"LuaStack.CheckObject<{full}>(L, {pos})!";
        }
        return $"LuaStack.CheckAny<{full}>(L, {pos})!";
    }

    // the collections a script may hand as a plain table (LuaCollections.TableTarget says what each becomes)
    static readonly HashSet<string> s_tableCollections = new()
    {
        "System.Collections.Generic.List<T>", "System.Collections.Generic.IList<T>", "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.IReadOnlyList<T>", "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.Dictionary<TKey, TValue>", "System.Collections.Generic.IDictionary<TKey, TValue>",
        "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>",
    };

    static bool TakesTable(ITypeSymbol t) => t is INamedTypeSymbol { IsGenericType: true } n && s_tableCollections.Contains(n.OriginalDefinition.ToDisplayString());

    static string Push(ITypeSymbol t, string expr)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return $"LuaStack.Push(L, {expr});";
            case SpecialType.System_String: return $"LuaStack.Push(L, (string?){expr});";
            case SpecialType.System_Int32:
            case SpecialType.System_Int64:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal: return $"LuaStack.Push(L, (double){expr});";
        }
        if (s_otherIntegers.Contains(t.SpecialType)) return $"LuaStack.Push(L, (double){expr});";
        if (t.TypeKind == TypeKind.Enum && t is INamedTypeSymbol e)
            return $"LuaStack.Push(L, (double)({Full(e.EnumUnderlyingType!)}){expr});";
        if ((t.TypeKind == TypeKind.Class || t.TypeKind == TypeKind.Interface) && t is not IArrayTypeSymbol && Full(t) != "global::Orix.Lua.LuaFunction" && Full(t) != "global::Orix.Lua.LuaTable" && t.TypeKind != TypeKind.Delegate)
            return $"LuaStack.PushObject(L, {expr});";
        return $"LuaStack.Push(L, (object?){expr});";
    }

    // ------------------------------------------------------------------------------------------
    // delegates

    void Delegate(INamedTypeSymbol dt)
    {
        string full = Full(dt);
        if (_delegates.ContainsKey(full)) return;
        var invoke = dt.DelegateInvokeMethod;
        if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None || p.Type.IsRefLikeType || p.Type.TypeKind == TypeKind.Pointer)
            || dt.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter) || invoke.ReturnsByRef)
        {
            return;
        }
        string ps = string.Join(", ", invoke.Parameters.Select((_, i) => "a" + i));
        string args = invoke.Parameters.Length == 0 ? "" : string.Join(", ", invoke.Parameters.Select((p, i) => p.Type.IsValueType ? "(object)a" + i : "a" + i));
        string body = invoke.ReturnsVoid ? $"f.Call({args})" : $"f.Invoke<{Full(invoke.ReturnType)}>({args})!";
        _delegates[full] = $"LuaDelegates.Register<{full}>(static f => ({ps}) => {body});";
    }
}

static class Emitter
{
    const string Head = "// <auto-generated/>\n#nullable enable\n#pragma warning disable CS0618, CS8600, CS8601, CS8602, CS8603, CS8604, CS8625\nusing System;\nusing Orix.Lua;\nusing static Orix.Lua.LuaNative;\n\n";

    public static string Binder(List<ClassModel> classes)
    {
        var exported = new HashSet<string>(classes.Select(c => c.Full));
        var sb = new StringBuilder(Head);
        sb.Append("/// <summary>The script surface: class tables of the exported host types.</summary>\npublic static unsafe partial class LuaBinder\n{\n");
        sb.Append("    /// <summary>Runs before the generated classes: the module's own set-up.</summary>\n    static partial void OnBinding(LuaState state);\n\n");
        sb.Append("    public static void Bind(LuaState state)\n    {\n        OnBinding(state);\n        state.BeginModule(null);\n");
        var ordered = classes.GroupBy(c => c.Full).Select(g => g.First())
            .OrderBy(c => c.Outer.Length == 0 ? 0 : 1).ThenBy(c => c.Depth).ThenBy(c => c.Full, StringComparer.Ordinal).ToList();
        foreach (var c in ordered) sb.Append($"        Bind_{c.Id}(state);\n");
        sb.Append("        state.EndModule();\n    }\n");
        var wrappers = new HashSet<string>();
        foreach (var c in ordered)
        {
            sb.Append($"\n    static void Bind_{c.Id}(LuaState state)\n    {{\n");
            var outer = c.Outer.Length == 0 ? Array.Empty<string>() : c.Outer.Split('.');
            foreach (var o in outer) sb.Append($"        state.BeginModule(\"{o}\");\n");
            if (c.IsEnum) sb.Append($"        state.BeginEnum(typeof({c.Full}));\n");
            else sb.Append($"        state.BeginClass(typeof({c.Full}), {(c.BaseFull.Length == 0 ? "null" : $"typeof({c.BaseFull})")});\n");
            var names = new HashSet<string>();
            for (int i = 0; i < c.Levels.Count; i++)
            {
                var lv = c.Levels[i];
                // an exported base registers its own members; the runtime links it
                if (i > 0 && exported.Contains(lv.DeclFull)) break;
                foreach (var r in lv.Regs) sb.Append("        ").Append(r).Append('\n');
            }
            foreach (var h in c.Hooks) sb.Append("        ").Append(h).Append('\n');
            sb.Append(c.IsEnum ? "        state.EndEnum();\n" : "        state.EndClass();\n");
            foreach (var _ in outer) sb.Append("        state.EndModule();\n");
            sb.Append("    }\n");
            for (int i = 0; i < c.Levels.Count; i++)
            {
                if (i > 0 && exported.Contains(c.Levels[i].DeclFull)) break;
                foreach (var w in c.Levels[i].Wrappers)
                {
                    int nameEnd = w.IndexOf('(');
                    if (!wrappers.Add(w.Substring(0, nameEnd))) continue;
                    sb.Append('\n');
                    foreach (var line in (w.StartsWith("static int ") ? NativeEntry(w) : w).Split('\n')) sb.Append("    ").Append(line).Append('\n');
                }
            }
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// A wrapper as its own native entry: Lua calls it directly (no dispatch, no delegate). The body runs
    /// under LuaState.Guard, which stops every exception and hands it to the trampoline as the failure marker.
    /// </summary>
    static string NativeEntry(string w)
    {
        int open = w.IndexOf('(');
        string name = w.Substring("static int ".Length, open - "static int ".Length);
        return $"[System.Runtime.InteropServices.UnmanagedCallersOnly]\nstatic int {name}(IntPtr L) => LuaState.Guard(L, &{name}_);\n\n"
            + $"static int {name}_" + w.Substring(open);
    }

    public static string ApiList(List<ClassModel> classes)
    {
        var exported = new HashSet<string>(classes.Select(c => c.Full));
        var ordered = classes.GroupBy(c => c.Full).Select(g => g.First()).OrderBy(c => c.Group, StringComparer.Ordinal).ThenBy(c => c.LuaPath, StringComparer.Ordinal).ToList();
        return Api.Emit(ordered, exported);
    }

    public static string Delegates(List<ClassModel> classes)
    {
        var sb = new StringBuilder(Head);
        sb.Append("/// <summary>The delegate types that exported members take, made from script functions without reflection.</summary>\npublic static partial class LuaDelegateFactory\n{\n");
        sb.Append("    static partial void OnInit();\n\n    public static void Init()\n    {\n        OnInit();\n");
        foreach (var d in classes.SelectMany(c => c.Delegates).GroupBy(d => d.full).Select(g => g.First()).OrderBy(d => d.full, StringComparer.Ordinal))
            sb.Append("        ").Append(d.factory).Append('\n');
        sb.Append("    }\n}\n");
        return sb.ToString();
    }
}

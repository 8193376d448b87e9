/*
 * Turns the attributes of one export list into ClassSpec models. Parse creates one Parser per
 * attribute, and its Class method calls Level for the exported type and then for each base below
 * object; Level sorts the members and passes them to Method, Operator, Var and Delegate. A set of
 * seen names runs through the levels of one type, so a name bound on a derived type hides the same
 * name on its bases. Delegate types gather in _delegates while the levels are read, so Class
 * collects them only afterwards. Diagnostics go to one list shared by the parsers of the same
 * export list.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using static Orix.Lua.Generator.KnownTypes;

namespace Orix.Lua.Generator;

/// <summary>
/// Reads one export list into binding models: which members of each exported type are bound, in what order, with each
/// value's conversion decided. It writes no C#; the emitter does.
/// </summary>
sealed class Parser
{
    /// <summary>The binding models of one export list (the class carrying the export attributes).</summary>
    public static ExportFile Parse(GeneratorAttributeSyntaxContext ctx, CancellationToken ct)
    {
        var classes = ImmutableArray.CreateBuilder<ClassSpec>();
        var diagnostics = new List<DiagnosticInfo>();
        var (group, note) = Group(ctx.TargetSymbol.Name, ctx.TargetNode);
        foreach (var attr in ctx.Attributes)
        {
            // Checked once per exported type, so a superseded run stops between types.
            ct.ThrowIfCancellationRequested();
            // An argument that is not a named type, such as typeof(int[]), is passed over and adds
            // no class.
            if (attr.ConstructorArguments.Length != 1 || attr.ConstructorArguments[0].Value is not INamedTypeSymbol type) continue;
            // Reads a string array named on the attribute. It returns null when the name is
            // absent, which lets Only tell "not given" from "given but empty"; null entries inside
            // the array are dropped.
            string[]? Strings(string name)
            {
                foreach (var kv in attr.NamedArguments)
                    if (kv.Key == name && !kv.Value.IsNull)
                        return kv.Value.Values.Select(v => v.Value as string).Where(v => v != null).Select(v => v!).ToArray();
                return null;
            }
            var only = Strings("Only");
            bool fixedErrors = attr.NamedArguments.Any(kv => kv.Key == "FixedArgumentErrors" && kv.Value.Value is true);
            // A missing Exclude or ReadOnly becomes an empty set, but a missing Only stays null,
            // meaning no restriction. The diagnostics list is passed by reference, so what each
            // parser reports ends up in the one result.
            var parser = new Parser(ctx.SemanticModel.Compilation, type, new HashSet<string>(Strings("Exclude") ?? Array.Empty<string>()),
                only == null ? null : new HashSet<string>(only), new HashSet<string>(Strings("ReadOnly") ?? Array.Empty<string>()), fixedErrors,
                attr.ApplicationSyntaxReference?.GetSyntax(ct).GetLocation(), diagnostics);
            // Class has to be called once per parser, since the parser keeps the delegates it
            // finds for this type.
            classes.Add(parser.Class(Strings("Hooks") ?? Array.Empty<string>(), group, note));
        }
        return new ExportFile(new EquatableArray<ClassSpec>(classes.ToImmutable()), diagnostics.ToEquatableArray());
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
        // Takes only // comments; /// doc comments are another kind of trivia. The two slashes are
        // cut off, empty lines dropped and the rest joined into one line.
        var lines = node.GetLeadingTrivia().Where(t => t.IsKind(SyntaxKind.SingleLineCommentTrivia))
            .Select(t => t.ToString().Substring(2).Trim()).Where(l => l.Length > 0);
        // A holder named just "Exports" leaves no words, so its whole name is used.
        return (words.Length == 0 ? holder : words.ToString(), string.Join(" ", lines));
    }

    readonly Compilation _compilation;
    readonly INamedTypeSymbol _type;
    readonly HashSet<string> _exclude, _readOnly;
    /// <summary>
    /// Null lets every name through that is not excluded; an empty set lets none through Wanted.
    /// </summary>
    readonly HashSet<string>? _only;
    readonly bool _fixedErrors;
    /// <summary>
    /// Where a diagnostic points when the member has no source of its own, as with a type from a
    /// referenced assembly.
    /// </summary>
    readonly Location? _exportLocation;
    readonly List<DiagnosticInfo> _diagnostics;
    /// <summary>
    /// Keyed by full type name, so a delegate type used by several members is described once.
    /// </summary>
    readonly Dictionary<string, DelegateSpec> _delegates = new();

    Parser(Compilation compilation, INamedTypeSymbol type, HashSet<string> exclude, HashSet<string>? only, HashSet<string> readOnly, bool fixedErrors,
        Location? exportLocation, List<DiagnosticInfo> diagnostics)
    {
        _compilation = compilation;
        _type = type;
        _exclude = exclude;
        _only = only;
        _readOnly = readOnly;
        _fixedErrors = fixedErrors;
        _exportLocation = exportLocation;
        _diagnostics = diagnostics;
    }

    /// <summary>
    /// Joins the type arguments with underscores, nested ones too: Dictionary&lt;string,
    /// List&lt;int&gt;&gt; gives "Dictionary_String_List_Int32".
    /// </summary>
    public static string LuaName(INamedTypeSymbol t)
    {
        if (!t.IsGenericType) return t.Name;
        return t.Name + "_" + string.Join("_", t.TypeArguments.Select(a => a is INamedTypeSymbol n ? LuaName(n) : a.Name));
    }

    /// <summary>
    /// Makes a full name usable inside a C# identifier: "Orix.Box&lt;int&gt;" becomes
    /// "Orix_Box_int_".
    /// </summary>
    static string Ident(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s) sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        return sb.ToString();
    }

    /// <summary>
    /// Takes the Lua name, so constructors are filtered as "New" and addition as "__add". Exclude
    /// wins over Only when a name is in both.
    /// </summary>
    bool Wanted(string name) => !_exclude.Contains(name) && (_only == null || _only.Contains(name));

    ClassSpec Class(string[] hooks, string group, string note)
    {
        var type = _type;
        string full = Full(type), id = Ident(full.Replace("global::", ""));
        var bases = new List<BaseSpec>();
        // Lists the bases nearest first and leaves out object; an enum gets none.
        for (var b = type.BaseType; b != null && b.SpecialType != SpecialType.System_Object && type.TypeKind != TypeKind.Enum; b = b.BaseType) bases.Add(new(Full(b), Api.Path(b)));
        string outer = type.ContainingType != null ? OuterPath(type.ContainingType) : "";
        int depth = 0;
        // Counts object too: a class directly under object has depth 1, its subclass 2, and an
        // interface, having no base type, 0. A base is therefore always lower than what derives
        // from it.
        for (var b = type.BaseType; b != null; b = b.BaseType) depth++;
        string baseFull = type.BaseType == null || type.TypeKind == TypeKind.Enum ? "" : Full(type.BaseType);
        var levels = new List<LevelSpec>();
        bool isEnum = type.TypeKind == TypeKind.Enum;
        if (isEnum)
        {
            var members = new List<MemberSpec>();
            // Picks the named values; the instance field that holds an enum's value is not a
            // constant.
            foreach (var f in type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst && f.HasConstantValue))
            {
                // The constant comes boxed in the enum's underlying type, so a byte 3 has to be
                // converted, not cast, to become a long 3.
                long value = Convert.ToInt64(f.ConstantValue, System.Globalization.CultureInfo.InvariantCulture);
                members.Add(new ConstantSpec(f.Name, value, Api.Constant(f, value)));
            }
            members.Add(new IntToEnumSpec("E_" + id + "_IntToEnum", full, Api.IntToEnum(type)));
            levels.Add(new LevelSpec(full, members.ToEquatableArray()));
        }
        else
        {
            // Shared by the levels below, with the derived type read first. If it declares
            // Draw(int) and its base Draw(string), only Draw(int) is bound, because overloads are
            // not merged across levels.
            var seen = new HashSet<string>();
            levels.Add(Level(type, seen, true));
            for (var b = type.BaseType; b != null && b.SpecialType != SpecialType.System_Object; b = b.BaseType)
                levels.Add(Level(b, seen, false));
        }
        var hookSpecs = new List<HookSpec>();
        foreach (var h in hooks)
        {
            // Splits at the last dot: "Game.Hooks.AddHud" is method AddHud on type Game.Hooks. An
            // entry with no type part is skipped.
            int dot = h.LastIndexOf('.');
            if (dot <= 0) continue;
            var ht = _compilation.GetTypeByMetadataName(h.Substring(0, dot));
            // Takes the first static method of that name with exactly one parameter.
            var hm = ht?.GetMembers(h.Substring(dot + 1)).OfType<IMethodSymbol>().FirstOrDefault(m => m.IsStatic && m.Parameters.Length == 1);
            if (hm == null) _diagnostics.Add(DiagnosticInfo.Create(Diagnostics.HookNotFound, _exportLocation, h, Owner));
            // A hook that was not found is reported above and still listed, with an empty method.
            hookSpecs.Add(new HookSpec(h, hm != null ? $"{Full(ht!)}.{hm.Name}" : ""));
        }
        // Has to run after the levels, which fill _delegates. The ordinal sort keeps the order
        // independent of culture and of the order members were read in.
        var delegates = _delegates.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value);
        return new ClassSpec(full, LuaName(type), id, baseFull, outer, depth, isEnum, group, note, Api.Path(type), Api.ClassDocId(type),
            bases.ToEquatableArray(), levels.ToEquatableArray(), hookSpecs.ToEquatableArray(), delegates.ToEquatableArray());
    }

    // the name error texts give: a nested type with its outer types ("HUD.Element")
    string Owner => _type.ContainingType == null ? LuaName(_type) : OuterPath(_type.ContainingType) + "." + LuaName(_type);

    /// <summary>
    /// Recurses outward first, so the outermost type leads the path.
    /// </summary>
    static string OuterPath(INamedTypeSymbol t) => t.ContainingType == null ? LuaName(t) : OuterPath(t.ContainingType) + "." + LuaName(t);

    /// <summary>
    /// Static is tested first, since a static class would otherwise count as a Reference.
    /// </summary>
    static SelfSpec Self(INamedTypeSymbol decl)
        => new(Full(decl), decl.Name, decl.IsStatic ? SelfKind.None : decl.IsValueType ? SelfKind.Value : SelfKind.Reference,
            decl.TypeKind is TypeKind.Class or TypeKind.Interface);

    // ------------------------------------------------------------------------------------------
    // members

    LevelSpec Level(INamedTypeSymbol decl, HashSet<string> seen, bool own)
    {
        var list = new List<MemberSpec>();
        string declFull = Full(decl);
        string id = Ident(declFull.Replace("global::", ""));
        string owner = Owner;
        var self = Self(decl);
        // Implicitly declared members drop out here, among them the default constructor of a class
        // that writes none; the constructor step below brings that one back.
        var members = decl.GetMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public && !m.IsImplicitlyDeclared && !Obsolete(m)).ToList();

        // constructors: only for the exported type itself
        // components are made by adding them to a scene object, never by a constructor
        if (own && !decl.IsAbstract && !decl.IsStatic && Wanted("New") && decl.TypeKind == TypeKind.Class && !IsComponent(decl))
        {
            var ctors = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Constructor && Usable(m)).ToList();
            // With no bindable constructor found, a public parameterless one is looked up on the
            // type directly, which finds the implicit default constructor.
            if (ctors.Count == 0 && decl.InstanceConstructors.Any(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public))
                ctors = decl.InstanceConstructors.Where(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public).ToList();
            // Constructors come before methods, so they take the name "New" ahead of a method
            // called New. The name is claimed only when there is a constructor to bind.
            if (ctors.Count > 0 && seen.Add("New"))
            {
                list.Add(new FunctionSpec("New", $"C_{id}_New", FunctionKind.Constructor, $"invalid arguments to ctor method: {owner}.New", false, false, 1,
                    self, ctors.Select(Method).ToEquatableArray(), Api.Functions("New", ctors, decl)));
            }
        }

        foreach (var group in members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Ordinary && Usable(m) && !m.IsGenericMethod).GroupBy(m => m.Name))
        {
            // The order matters: an unwanted name is not added to seen.
            if (!Wanted(group.Key) || !seen.Add(group.Key)) continue;
            var ms = group.ToList();
            // Counts what each overload hands back: its result plus its out and ref parameters.
            var counts = ms.Select(m => (m.ReturnsVoid ? 0 : 1) + m.Parameters.Count(Extra)).Distinct().ToList();
            // A fixed count is registered only when the overloads agree on 0 or 1. A bool method
            // with one out parameter gives 2, so -1; a void overload beside an int one gives 0 and
            // 1, so also -1.
            int results = counts.Count == 1 && counts[0] <= 1 ? counts[0] : -1;
            list.Add(new FunctionSpec(group.Key, $"M_{id}_{Ident(group.Key)}", FunctionKind.Method, $"invalid arguments to method: {owner}.{group.Key}", false, _fixedErrors, results,
                self, ms.Select(Method).ToEquatableArray(), Api.Functions(group.Key, ms, null)));
        }

        foreach (var group in members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.UserDefinedOperator && Usable(m) && Metamethods.ContainsKey(m.Name))
                     .GroupBy(m => Metamethods[m.Name]))
        {
            if (!Wanted(group.Key) || !seen.Add(group.Key)) continue;
            // Null means no == overload takes two operands of this class, and nothing is bound.
            var op = Operator(id, decl, self, group.Key, group.ToList());
            if (op != null) list.Add(op);
        }

        // a name the exported type declares that no form of binds is reported (an exported base reports its own);
        // a generic or unconvertible overload beside bound ones is left out quietly, as the overload it is
        if (own)
        {
            var bound = new HashSet<string>(list.Select(s => s.Api.Name));
            // Keeps the report to one per name, however many overloads were left out; the first of
            // them decides the reason given.
            var missed = new HashSet<string>();
            foreach (var m in members.OfType<IMethodSymbol>())
            {
                // Maps each method to the Lua name it would have had. Null means its absence is
                // not reported, as for == and for operators without a metamethod.
                string? name = m.MethodKind switch
                {
                    MethodKind.Constructor when !decl.IsAbstract && !decl.IsStatic && decl.TypeKind == TypeKind.Class && !IsComponent(decl) => "New",
                    MethodKind.Ordinary => m.Name,
                    MethodKind.UserDefinedOperator when Metamethods.TryGetValue(m.Name, out var meta) && meta != "__eq" => meta,
                    _ => null,
                };
                if (name == null || !Wanted(name) || bound.Contains(name) || seen.Contains(name) || !missed.Add(name)) continue;
                Skipped(m, name, m.IsGenericMethod ? "it is generic" : "a parameter or its result cannot cross to Lua");
            }
        }

        foreach (var m in members)
        {
            switch (m)
            {
                case IPropertySymbol p when p.IsIndexer:
                    // "this[]" stands for the indexer in seen and is claimed last, after the other
                    // tests, so the first indexer that fits is bound and one that does not fit
                    // leaves the place free.
                    if (p.Parameters.Length == 1 && p.GetMethod?.DeclaredAccessibility == Accessibility.Public && Convertible(p.Type) && Convertible(p.Parameters[0].Type) && seen.Add("this[]"))
                    {
                        // The key comes from the script and goes through Input, while the value
                        // only goes out and needs just Spec.
                        var key = Input(p.Parameters[0].Type);
                        list.Add(new IndexerSpec($"I_{id}_get", self, key, Spec(p.Type), Api.Indexer(p)));
                    }
                    break;
                case IPropertySymbol p:
                    if (!Variable(p, p.Type, own, seen)) break;
                    // An init-only setter counts as no setter, since it cannot be called once the
                    // object is built.
                    list.Add(Var(id, decl, self, p, p.Name, p.Type, p.IsStatic, p.GetMethod?.DeclaredAccessibility == Accessibility.Public,
                        p.SetMethod != null && p.SetMethod.DeclaredAccessibility == Accessibility.Public && !p.SetMethod.IsInitOnly));
                    break;
                case IFieldSymbol f:
                    if (!Variable(f, f.Type, own, seen)) break;
                    // A constant is read through its type like a static, and neither it nor a
                    // readonly field can be assigned.
                    list.Add(Var(id, decl, self, f, f.Name, f.Type, f.IsStatic || f.IsConst, true, !f.IsReadOnly && !f.IsConst));
                    break;
                case IEventSymbol e:
                    if (!Wanted(e.Name) || e.Type is not INamedTypeSymbol dt || !seen.Add(e.Name)) break;
                    // Scripts assign functions to the event, so its delegate type needs a factory.
                    Delegate(dt);
                    list.Add(new EventSpec(e.Name, owner, self, e.IsStatic, Full(dt), $"G_{id}_{Ident(e.Name)}", $"S_{id}_{Ident(e.Name)}", Api.Event(e)));
                    break;
            }
        }
        return new LevelSpec(declFull, list.ToEquatableArray());
    }

    // a wanted property or field of a type that converts, not bound yet; the exported type's own one that does not convert is reported
    bool Variable(ISymbol member, ITypeSymbol type, bool own, HashSet<string> seen)
    {
        if (!Wanted(member.Name)) return false;
        if (!Convertible(type))
        {
            if (own) Skipped(member, member.Name, "its type cannot cross to Lua");
            return false;
        }
        // Claims the name as a side effect, so call this once per member and bind the member when
        // it returns true.
        return seen.Add(member.Name);
    }

    void Skipped(ISymbol member, string name, string why)
    {
        var location = member.Locations.FirstOrDefault(l => l.IsInSource) ?? _exportLocation;
        _diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MemberSkipped, location, Owner, name, why));
    }

    MemberSpec? Operator(string id, INamedTypeSymbol decl, SelfSpec self, string meta, List<IMethodSymbol> ms)
    {
        // Equality is not a function of its own like the other operators, so it leaves here as an
        // EqualitySpec.
        if (meta == "__eq")
        {
            // Lua asks __eq only of two objects, so only the form taking two of this class counts; it joins the
            // shared equality of proxies, which falls back to identity for every other class
            var eq = ms.FirstOrDefault(m => m.Parameters.Length == 2 && m.Parameters.All(p => SymbolEqualityComparer.Default.Equals(p.Type.WithNullableAnnotation(NullableAnnotation.NotAnnotated), decl)));
            if (eq == null) return null;
            return new EqualitySpec(Full(decl), Api.Operator(meta, new List<IMethodSymbol> { eq }));
        }
        // The wrapper name drops the two underscores, so "__add" ends in "_add". The error text
        // names the exported type even when a base declares the operator.
        return new FunctionSpec(meta, $"O_{id}_{meta.Substring(2)}", FunctionKind.Operator, $"invalid arguments to method: {Owner}.{meta}", meta == "__unm", false, 1,
            self, ms.Select(Method).ToEquatableArray(), Api.Operator(meta, ms));
    }

    MethodSpec Method(IMethodSymbol m)
    {
        var kind = m.MethodKind switch
        {
            MethodKind.Constructor => CallKind.Constructor,
            MethodKind.UserDefinedOperator => CallKind.Operator,
            _ => CallKind.Ordinary,
        };
        // Runs lazily, when the array is built below; the delegate types of the parameters are
        // registered at that moment.
        var ps = m.Parameters.Select(p =>
        {
            var passing = p.RefKind switch { RefKind.Out => Passing.Out, RefKind.Ref => Passing.Ref, _ => Passing.In };
            // An out parameter only comes back, so it needs no delegate factory; a ref parameter
            // also goes in and takes the Input path.
            var type = passing == Passing.Out ? Spec(p.Type) : Input(p.Type);
            if (!(p.IsParams && p.Type is IArrayTypeSymbol pa) || passing == Passing.Out)
                return new ParamSpec(p.Ordinal, passing, p.HasExplicitDefaultValue || p.IsOptional, p.IsParams, type);
            ITypeSymbol core = pa.ElementType;
            int depth = 0;
            // Peels nested arrays. For params int[][] the element is int[], so the loop ends with
            // core int and depth 1; for params int[] it does not run and depth stays 0.
            while (core is IArrayTypeSymbol inner) { depth++; core = inner.ElementType; }
            return new ParamSpec(p.Ordinal, passing, p.HasExplicitDefaultValue || p.IsOptional, true, type, Input(pa.ElementType), Full(core), depth);
        });
        return new MethodSpec(m.Name, kind, Full(m.ContainingType), m.IsStatic, m.ReturnsVoid ? null : Spec(m.ReturnType), ps.ToEquatableArray());
    }

    // a type a script hands in: a delegate type gets its factory
    TypeSpec Input(ITypeSymbol t)
    {
        var model = Spec(t);
        // The cast holds because Kind answers Delegate only for a named type.
        if (model.Kind == ConversionKind.Delegate) Delegate((INamedTypeSymbol)t);
        return model;
    }

    // what a call gives back besides its result: out and ref parameters, in their order
    static bool Extra(IParameterSymbol p) => p.RefKind is RefKind.Out or RefKind.Ref;

    static bool Obsolete(ISymbol m) => m.GetAttributes().Any(a => a.AttributeClass?.Name == "ObsoleteAttribute");

    /// <summary>
    /// Refuses a method if one parameter or the result cannot cross, if a parameter is passed by
    /// "in", if params is not an array, or if it returns by reference. Generic methods are not
    /// refused here; Level filters them out itself.
    /// </summary>
    static bool Usable(IMethodSymbol m)
        => !m.Parameters.Any(p => p.RefKind is not (RefKind.None or RefKind.Out or RefKind.Ref) || !Convertible(p.Type) || p.IsParams && p.Type is not IArrayTypeSymbol)
           && (m.ReturnsVoid || Convertible(m.ReturnType)) && !m.ReturnsByRef && !m.ReturnsByRefReadonly;

    VariableSpec Var(string id, INamedTypeSymbol decl, SelfSpec self, ISymbol member, string name, ITypeSymbol t, bool isStatic, bool canGet, bool canSet)
    {
        canSet &= !_readOnly.Contains(name);
        // Writing into a boxed copy would be lost without a word.
        canSet &= isStatic || !decl.IsValueType;
        string? get = canGet ? $"G_{id}_{Ident(name)}" : null;
        // a class table would otherwise take the assignment to a read-only static as a plain field and hide the property
        var mode = canSet ? SetMode.Set : isStatic ? SetMode.ReadOnly : SetMode.None;
        // A read-only static gets a setter name too, for the wrapper that refuses; a read-only
        // instance member gets null.
        string? set = mode == SetMode.None ? null : $"S_{id}_{Ident(name)}";
        // Only a variable that can be assigned takes values from scripts, so only then is a
        // delegate factory registered.
        var type = canSet ? Input(t) : Spec(t);
        return new VariableSpec(name, Owner, self, isStatic, type, get, set, mode, Api.Variable(member, name, t, isStatic, !canSet));
    }

    // ------------------------------------------------------------------------------------------
    // delegates

    void Delegate(INamedTypeSymbol dt)
    {
        string full = Full(dt);
        if (_delegates.ContainsKey(full)) return;
        var invoke = dt.DelegateInvokeMethod;
        // A delegate with a ref, out or in parameter, a pointer or ref struct parameter, an open
        // type argument or a by-reference return gets no factory. The member that uses it is still
        // bound by the caller.
        if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None || p.Type.IsRefLikeType || p.Type.TypeKind == TypeKind.Pointer)
            || dt.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter) || invoke.ReturnsByRef)
        {
            return;
        }
        // Action<int, string> gives true and false with a null return; Func<int, bool> gives true
        // with "bool".
        _delegates[full] = new DelegateSpec(full, invoke.Parameters.Select(p => p.Type.IsValueType).ToEquatableArray(), invoke.ReturnsVoid ? null : Full(invoke.ReturnType));
    }
}

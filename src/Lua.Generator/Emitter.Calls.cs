using System.Collections.Generic;
using System.Linq;

namespace Orix.Lua.Generator;

// overloaded calls and the native fast paths
static partial class Emitter
{
    sealed class Form(MethodSpec m, int count, bool spread = false)
    {
        public readonly MethodSpec Method = m;
        public readonly int Count = count; // Lua arguments, self included; for a spread form the least count
        public readonly bool Spread = spread; // the params array takes the arguments from its place to the last one
        public int Self => Method.IsStatic || Method.Kind == CallKind.Constructor ? 0 : 1;
        public int Given => Count - Self;
        public List<ParamSpec> Inputs => Method.Params.Where(p => p.Passing != Passing.Out).ToList();
    }

    // the body of a function wrapper (its native entry is written): one case per argument count
    static void Overloads(SourceWriter w, FunctionSpec f)
    {
        var forms = new List<Form>();
        var spreads = new List<Form>();
        foreach (var m in f.Methods)
        {
            int self = m.IsStatic || f.Kind == FunctionKind.Constructor ? 0 : 1;
            var inputs = m.Params.Where(p => p.Passing != Passing.Out).ToList();
            int required = inputs.Count(p => !p.Optional && !p.IsParams);
            for (int k = required; k <= inputs.Count; k++) forms.Add(new Form(m, k + self));
            // Many(1, 2, 3): two or more values where the params array stands
            if (inputs.Count > 0 && inputs[inputs.Count - 1].IsParams) spreads.Add(new Form(m, inputs.Count + self + 1, spread: true));
        }
        int max = forms.Count == 0 ? 0 : forms.Max(x => x.Count);
        // a spread form joins every count it can take up to the last fixed one, after the fixed forms; above that it is the default
        foreach (var sp in spreads)
            for (int c = sp.Count; c <= max; c++) forms.Add(new Form(sp.Method, c, spread: true));
        w.Line($"static int {f.Wrapper}_(IntPtr L)").Open();
        // Lua hands __unm its operand twice
        if (f.Unary) w.Line("lua_settop(L, 1);").Line("int n = 1;");
        else w.Line("int n = lua_gettop(L);");
        w.Line("switch (n)").Open();
        foreach (var byCount in forms.GroupBy(x => x.Count).OrderBy(g => g.Key))
        {
            w.Line($"case {byCount.Key}:").Open();
            Choose(w, f, byCount.ToList());
            w.Close();
        }
        // a class with fixed error texts answers a count no form takes with the same text
        string noForm = f.FixedErrors ? $"throw new LuaException(\"{f.Invalid}\");" : "throw LuaException.NoOverload(n);";
        if (spreads.Count > 0)
        {
            w.Line("default:").Open();
            w.Line($"if (n <= {max}) {noForm}");
            Choose(w, f, spreads);
            w.Close();
        }
        else w.Line($"default: {noForm}");
        w.Close().Close();
    }

    // one form is called with its checks (they name a wrong argument); several are told apart by the type tests;
    // with fixed errors a lone form is tested too, so a wrong argument gets the fixed text, not the argument check's
    static void Choose(SourceWriter w, FunctionSpec f, List<Form> fs)
    {
        if (fs.Count == 1)
        {
            if (f.FixedErrors) w.Line($"if (!({Test(fs[0])})) throw new LuaException(\"{f.Invalid}\");");
            Call(w, f.Self, fs[0]);
            return;
        }
        foreach (var form in fs)
        {
            w.Line($"if ({Test(form)})").Open();
            Call(w, f.Self, form);
            w.Close();
        }
        w.Line($"throw new LuaException(\"{f.Invalid}\");");
    }

    static string Test(Form f)
    {
        var parts = new List<string>();
        int pos = 1;
        if (f.Self == 1) parts.Add($"LuaStack.IsType(L, {pos++}, typeof({f.Method.ContainingFull}))");
        var inputs = f.Inputs;
        foreach (var p in inputs.Take(f.Spread ? inputs.Count - 1 : f.Given))
        {
            // one value where a params array stands: the array (or a table) or one element
            if (p.IsParams && p.Element != null)
                parts.Add($"(LuaStack.IsType(L, {pos}, typeof({p.Type.Full})) || LuaStack.IsType(L, {pos}, typeof({p.Element.Full})))");
            else
                parts.Add($"LuaStack.IsType(L, {pos}, typeof({p.Type.Full}))");
            pos++;
        }
        if (f.Spread && inputs[inputs.Count - 1].Element is { } element) parts.Add($"LuaStack.IsTypeFrom(L, {pos}, typeof({element.Full}))");
        return parts.Count == 0 ? "true" : string.Join(" && ", parts);
    }

    static void Call(SourceWriter w, SelfSpec self, Form f)
    {
        var m = f.Method;
        int pos = 1;
        string target = m.ContainingFull;
        if (m.Kind != CallKind.Constructor && !m.IsStatic)
        {
            w.Line($"var self = {Self(self)};");
            target = "self";
            pos++;
        }
        var args = new List<string>();
        var extras = new List<ParamSpec>();
        int given = 0;
        foreach (var p in m.Params)
        {
            int i = p.Ordinal;
            if (p.Passing == Passing.Out)
            {
                args.Add($"out var a{i}");
                extras.Add(p);
                continue;
            }
            if (!f.Spread && given++ == f.Given) break;
            if (p.IsParams && p.Element != null)
            {
                if (f.Spread)
                {
                    // the element array: the count the call has left (new int[n - 1], new int[n - 1][] ...)
                    w.Line($"var a{i} = new {p.ArrayCore}[n - {pos - 1}]{string.Concat(Enumerable.Repeat("[]", p.ArrayDepth))};");
                    w.Line($"for (int k = 0; k < a{i}.Length; k++) a{i}[k] = {Check(p.Element, $"{pos} + k")};");
                }
                else
                {
                    w.Line($"var a{i} = LuaStack.IsType(L, {pos}, typeof({p.Type.Full})) ? {Check(p.Type, pos.ToString())} : new {p.Element.Full}[] {{ {Check(p.Element, pos.ToString())} }};");
                }
                pos++;
                args.Add($"a{i}");
                continue;
            }
            w.Line($"var a{i} = {Check(p.Type, (pos++).ToString())};");
            if (p.Passing == Passing.Ref)
            {
                args.Add($"ref a{i}");
                extras.Add(p);
            }
            else args.Add($"a{i}");
        }
        string call = m.Kind switch
        {
            CallKind.Constructor => $"new {target}({string.Join(", ", args)})",
            CallKind.Operator => OperatorCall(m.Name, args),
            _ => $"{target}.{m.Name}({string.Join(", ", args)})",
        };
        if (m.Kind == CallKind.Constructor)
        {
            w.Line($"LuaStack.PushObject(L, {call});").Line("return 1;");
            return;
        }
        w.Line(m.Return == null ? $"{call};" : Push(m.Return, call));
        foreach (var p in extras) w.Line(Push(p.Type, "a" + p.Ordinal));
        w.Line($"return {(m.Return == null ? 0 : 1) + extras.Count};");
    }

    static string OperatorCall(string name, List<string> args) => name switch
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
    // fast paths: members taking plain numbers (after the object) and giving a number, a boolean or nothing

    /// <summary>A fast body beside a wrapper: what the registration names, and the body itself.</summary>
    sealed class FastPath(string signature, string registration, string find, string body)
    {
        public readonly string Registration = registration;

        public void Write(SourceWriter w, HashSet<string> written)
        {
            if (!written.Add("fast " + signature)) return;
            w.Blank();
            w.Line("[System.Runtime.InteropServices.UnmanagedCallersOnly]");
            w.Line(signature);
            w.Open().Line("try").Open();
            if (find.Length > 0) w.Line(find);
            w.Line(body);
            w.Line("return LuaFastPath.Done;");
            w.Close();
            w.Line("catch (Exception ex) { return LuaState.Fail(L, ex); }");
            w.Close();
        }
    }

    static FastPath? FastMethod(FunctionSpec f)
    {
        if (f.Kind != FunctionKind.Method || f.Methods.Count != 1) return null;
        var m = f.Methods[0];
        // metamethod names are registered apart, with results of their own
        if (m.Name.StartsWith("__") || m.Params.Any(p => p.Passing != Passing.In || p.IsParams || p.Optional)) return null;
        string target = m.IsStatic ? m.ContainingFull : "self";
        string call = $"{target}.{m.Name}({string.Join(", ", m.Params.Select((p, i) => FastArg(p.Type, i)))})";
        return Fast(f.Wrapper, "self", m.IsStatic, m.Params.Select(p => p.Type).ToList(), call, m.Return, f.Self);
    }

    static FastPath? FastGetter(VariableSpec v)
        => v.Getter == null ? null : Fast(v.Getter, "o", v.IsStatic, [], $"{(v.IsStatic ? v.Self.Full : "o")}.{v.Name}", v.Type, v.Self, getter: !v.IsStatic);

    // a static setter takes its value from the top, outside the fast shapes
    static FastPath? FastSetter(VariableSpec v)
        => v.Set != SetMode.Set || v.IsStatic ? null : Fast(v.Setter!, "o", false, [v.Type], $"o.{v.Name} = {FastArg(v.Type, 0)}", null, v.Self);

    static string FastArg(TypeSpec t, int i) => t.Kind switch
    {
        ConversionKind.Int32 => $"LuaFastPath.ToInt32(a{i})",
        ConversionKind.Int64 => $"LuaFastPath.ToInt64(a{i})",
        ConversionKind.Single => $"(float)a{i}",
        _ => $"a{i}",
    };

    /// <summary>
    /// The fast body beside a wrapper, when the member fits a shape the native guard has; null otherwise.
    /// The guard calls the wrapper for every call of another shape, and when the body answers Slow.
    /// </summary>
    static FastPath? Fast(string wrapper, string self, bool isStatic, List<TypeSpec> numbers, string expr, TypeSpec? result, SelfSpec selfType, bool getter = false)
    {
        if (numbers.Count > 4 || !numbers.All(n => KnownTypes.FastNumber(n.Kind))) return null;
        if (result != null && result.Kind != ConversionKind.Boolean && !KnownTypes.FastNumber(result.Kind)) return null;
        if (!isStatic && !selfType.Fast) return null;
        string name = wrapper + "_F";
        string ps = (isStatic ? "" : "int id, ") + string.Concat(numbers.Select((_, i) => $"double a{i}, "));
        string sig = "delegate* unmanaged<IntPtr, " + (isStatic ? "" : "int, ") + string.Concat(numbers.Select(_ => "double, ")) + "double*, int>";
        string kind = result == null ? "None" : result.Kind == ConversionKind.Boolean ? "Boolean" : "Number";
        string body = result == null ? $"{expr};" : kind == "Boolean" ? $"*r = {expr} ? 1 : 0;" : $"*r = (double){expr};";
        string find = isStatic ? "" : $"if (LuaFastPath.ObjectOf(id) is not {selfType.Full} {self}) return LuaFastPath.Slow;";
        string registration = getter
            ? $"LuaFastPath.ForGetter(({sig})&{name}, LuaFastResult.{kind})"
            : $"new LuaFastPath(({sig})&{name}, {numbers.Count}, {(isStatic ? "false" : "true")}, LuaFastResult.{kind})";
        return new FastPath($"static int {name}(IntPtr L, {ps}double* r)", registration, find, body);
    }
}

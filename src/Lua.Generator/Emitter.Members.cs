/*
 * Writes the C# text that binds one member: Registration gives the line that names its wrappers,
 * and Wrappers writes those functions. Both work from the same spec and must agree on names and on
 * whether a fast path exists, so they ask the same FastMethod, FastGetter and FastSetter. Native
 * opens a wrapper under its name and the caller then writes the body under that name with an
 * underscore added. The set called written is shared across calls and keeps a function from being
 * defined twice. Check and Push supply the conversions from and to the Lua stack.
 */
using System.Collections.Generic;
using System.Linq;

namespace Orix.Lua.Generator;

// the registration line and the wrappers of each kind of member
static partial class Emitter
{
    /// <summary>
    /// Stands in the registration for a getter or setter the member lacks; the cast gives the null
    /// the same pointer type as a real wrapper.
    /// </summary>
    const string NoWrapper = "(delegate* unmanaged<IntPtr, int>)null";

    /// <summary>
    /// Constants and equality are complete in this line, so Wrappers has no case for them. A
    /// constant 3 becomes (double)3L. The type patterns in the equality lambda make it false for
    /// null or another type before == runs. A spec kind without an arm throws, which shows a
    /// forgotten one at generation time.
    /// </summary>
    static string Registration(MemberSpec member) => member switch
    {
        ConstantSpec c => $"state.RegConstant(\"{c.Name}\", (double){c.Value}L);",
        IntToEnumSpec e => $"state.RegFunction(\"IntToEnum\", &{e.Wrapper}, 1);",
        EqualitySpec q => $"state.RegEquality(static (a, b) => a is {q.TypeFull} x && b is {q.TypeFull} y && x == y);",
        IndexerSpec i => $"state.RegFunction(\"__index\", &{i.Wrapper}, 1);",
        FunctionSpec f => FastMethod(f) is { } fast
            ? $"state.RegFunction(\"{f.LuaName}\", &{f.Wrapper}, {f.Results}, {fast.Registration});"
            : $"state.RegFunction(\"{f.LuaName}\", &{f.Wrapper}, {f.Results});",
        VariableSpec v => VarRegistration(v),
        EventSpec e => $"state.RegVar(\"{e.Name}\", &{e.Getter}, &{e.Setter});",
        _ => throw new System.ArgumentException("no registration for " + member.GetType().Name),
    };

    /// <summary>
    /// The fast arguments are added when at least one side has a fast body; the other side is then
    /// "default". A static float property, for example, can have a fast getter but no fast setter,
    /// since FastSetter turns static members down.
    /// </summary>
    static string VarRegistration(VariableSpec v)
    {
        string get = v.Getter == null ? NoWrapper : "&" + v.Getter, set = v.Setter == null ? NoWrapper : "&" + v.Setter;
        var fastGet = FastGetter(v);
        var fastSet = FastSetter(v);
        return fastGet == null && fastSet == null
            ? $"state.RegVar(\"{v.Name}\", {get}, {set});"
            : $"state.RegVar(\"{v.Name}\", {get}, {set}, {fastGet?.Registration ?? "default"}, {fastSet?.Registration ?? "default"});";
    }

    /// <summary>
    /// The caller passes the same set for members whose wrappers land in the same class, or a
    /// shared wrapper name would be written again.
    /// </summary>
    static void Wrappers(SourceWriter w, MemberSpec member, HashSet<string> written)
    {
        switch (member)
        {
            case IntToEnumSpec e:
                // The number goes through the enum type and back to a number, so a script holds
                // enum values as plain numbers.
                if (Native(w, e.Wrapper, written)) w.Line($"static int {e.Wrapper}_(IntPtr L) {{ LuaStack.Push(L, (double)(long)({e.EnumFull})LuaStack.CheckLong(L, 1)); return 1; }}");
                break;
            case IndexerSpec i:
                // False means this wrapper already stands, and its body with it, so the rest is
                // left out.
                if (!Native(w, i.Wrapper, written)) break;
                w.Line($"static int {i.Wrapper}_(IntPtr L)").Open();
                w.Line($"var o = {Self(i.Self)};");
                // A key of another type answers nil and never reaches the conversion below, so
                // asking an int-keyed object for a name reads as absent.
                w.Line($"if (!LuaStack.IsType(L, 2, typeof({i.Key.Full}))) {{ lua_pushnil(L); return 1; }}");
                w.Line(Push(i.Value, $"o[{Check(i.Key, "2")}]"));
                w.Line("return 1;").Close();
                break;
            case FunctionSpec f:
                if (Native(w, f.Wrapper, written)) Overloads(w, f);
                // Outside the Native test on purpose: the fast body has its own entry in the set
                // and skips itself when it is already there.
                if (FastMethod(f) is { } fast) fast.Write(w, written);
                break;
            case VariableSpec v:
                VarWrappers(w, v, written);
                break;
            case EventSpec e:
                EventWrappers(w, e, written);
                break;
        }
    }

    /// <summary>
    /// Starts a wrapper as its own native entry, once: Lua calls it directly (no dispatch, no delegate). The body,
    /// written next as NAME_, runs under LuaState.Guard, which stops every exception and hands it to the
    /// trampoline as the failure marker.
    /// </summary>
    static bool Native(SourceWriter w, string name, HashSet<string> written)
    {
        // The prefix keeps these entries apart from the "fast " ones in the same set. A caller
        // must write the NAME_ body exactly when this returns true: without it the entry points at
        // nothing, and a second one would not compile.
        if (!written.Add("static " + name)) return false;
        w.Blank();
        w.Line("[System.Runtime.InteropServices.UnmanagedCallersOnly]");
        w.Line($"static int {name}(IntPtr L) => LuaState.Guard(L, &{name}_);");
        w.Line("");
        return true;
    }

    // A host value type reaches scripts boxed: its members read a copy.
    static string Self(SelfSpec s) => s.Kind switch
    {
        SelfKind.None => "",
        SelfKind.Value => $"(LuaStack.CheckObject<object>(L, 1) is {s.Full} __self ? __self : throw LuaStack.TypeError(L, 1, \"{s.Name}\"))",
        _ => $"LuaStack.CheckObject<{s.Full}>(L, 1) ?? throw LuaStack.TypeError(L, 1, \"{s.Name}\")",
    };

    static void VarWrappers(SourceWriter w, VariableSpec v, HashSet<string> written)
    {
        // The generated access goes through the type name for a static member, otherwise through
        // the local o, which each instance body must declare first.
        string target = v.IsStatic ? v.Self.Full : "o";
        if (v.Getter != null && Native(w, v.Getter, written))
        {
            w.Line($"static int {v.Getter}_(IntPtr L)").Open();
            if (!v.IsStatic) w.Line($"var o = {Self(v.Self)};");
            w.Line(Push(v.Type, $"{target}.{v.Name}"));
            w.Line("return 1;").Close();
        }
        if (v.Setter != null && Native(w, v.Setter, written))
        {
            // A read-only member with a setter name still gets a wrapper, whose only work is to
            // fail with the names of the property and its owner.
            if (v.Set == SetMode.ReadOnly)
            {
                w.Line($"static int {v.Setter}_(IntPtr L) => throw new LuaException(\"property '{v.Name}' of {v.Owner} is read-only\");");
            }
            else if (v.IsStatic)
            {
                w.Line($"static int {v.Setter}_(IntPtr L)").Open();
                // The value is taken from the top of the stack, so it is found whether one or two
                // arguments were passed.
                w.Line($"{target}.{v.Name} = {Check(v.Type, "lua_gettop(L)")};");
                w.Line("return 0;").Close();
            }
            else
            {
                w.Line($"static int {v.Setter}_(IntPtr L)").Open();
                // The count is checked before anything is read, because the object is expected at
                // 1 and the value at 2.
                w.Line("LuaStack.CheckArgsCount(L, 2);");
                w.Line($"var o = {Self(v.Self)};");
                w.Line($"o.{v.Name} = {Check(v.Type, "2")};");
                w.Line("return 0;").Close();
            }
        }
        // These come after the wrappers and return null when the member fits no fast shape, in
        // which case nothing more is written.
        FastGetter(v)?.Write(w, written);
        FastSetter(v)?.Write(w, written);
    }

    static void EventWrappers(SourceWriter w, EventSpec e, HashSet<string> written)
    {
        string target = e.IsStatic ? e.Self.Full : "o";
        // Getter and setter must use the same key: the object itself for an instance event, the
        // type for a static one.
        string key = e.IsStatic ? $"typeof({e.Self.Full})" : "o";
        string d = e.DelegateFull;
        if (Native(w, e.Getter, written))
        {
            w.Line($"static int {e.Getter}_(IntPtr L)").Open();
            if (!e.IsStatic) w.Line($"var o = {Self(e.Self)};");
            // Each read pushes a new LuaEvent. It carries the means to make a delegate of the
            // event's type from a Lua function, and two lambdas that add and remove a handler;
            // these cast h back to that type, and for an instance event they capture o.
            w.Line($"LuaStack.PushObject(L, new LuaEvent(\"{e.Owner}\", \"{e.Name}\", {key}, static f => LuaDelegates.Create<{d}>(f), h => {target}.{e.Name} += ({d})h, h => {target}.{e.Name} -= ({d})h));");
            w.Line("return 1;").Close();
        }
        if (Native(w, e.Setter, written))
        {
            w.Line($"static int {e.Setter}_(IntPtr L)").Open();
            if (!e.IsStatic) w.Line($"var o = {Self(e.Self)};");
            // The assigned value is again the top of the stack, for static and instance events
            // alike.
            w.Line($"LuaEvent.Assign(L, lua_gettop(L), \"{e.Owner}\", \"{e.Name}\", {key});");
            w.Line("return 0;").Close();
        }
    }

    // ------------------------------------------------------------------------------------------
    // conversions: one switch each way over the kind the parser decided

    static string Check(TypeSpec t, string pos) => t.Kind switch
    {
        ConversionKind.Boolean => $"LuaStack.CheckBoolean(L, {pos})",
        ConversionKind.Int32 => $"LuaStack.CheckInteger(L, {pos})",
        ConversionKind.Int64 => $"LuaStack.CheckLong(L, {pos})",
        ConversionKind.Single => $"(float)LuaStack.CheckNumber(L, {pos})",
        ConversionKind.Double => $"LuaStack.CheckNumber(L, {pos})",
        ConversionKind.Decimal => $"(decimal)LuaStack.CheckNumber(L, {pos})",
        ConversionKind.String => $"LuaStack.CheckString(L, {pos})!",
        ConversionKind.Object => $"LuaStack.ToObject(L, {pos})!",
        ConversionKind.OtherInteger => $"unchecked(({t.Full})LuaStack.CheckLong(L, {pos}))",
        ConversionKind.Enum => $"({t.Full})LuaStack.CheckLong(L, {pos})",
        ConversionKind.Type => $"LuaStack.CheckType(L, {pos})!",
        ConversionKind.LuaFunction => $"LuaStack.CheckLuaFunction(L, {pos})!",
        ConversionKind.LuaTable => $"LuaStack.CheckLuaTable(L, {pos})!",
        ConversionKind.Bytes => $"LuaStack.CheckBytes(L, {pos})!",
        ConversionKind.Delegate => $"LuaStack.CheckDelegate<{t.Full}>(L, {pos})!",
        ConversionKind.Value => $"LuaStack.CheckValue<{t.Full}>(L, {pos})",
        ConversionKind.Table => $"LuaCollections.Check<{t.Full}>(L, {pos})!",
        ConversionKind.Reference => $"LuaStack.CheckObject<{t.Full}>(L, {pos})!",
        _ => $"LuaStack.CheckAny<{t.Full}>(L, {pos})!",
    };

    /// <summary>
    /// Gives a whole statement with its semicolon, where Check gives an expression. A cast is put
    /// straight before expr, so expr must bind at least as tightly: OperatorCall returns "(a0 +
    /// a1)" with its parentheses, and the push casts the sum, not a0 alone. Number kinds leave as
    /// double; an enum over byte is cast as (double)(byte) first. Kinds not named here, such as
    /// Bytes, Delegate and Value, go out through the object overload.
    /// </summary>
    static string Push(TypeSpec t, string expr) => t.Kind switch
    {
        ConversionKind.Boolean => $"LuaStack.Push(L, {expr});",
        ConversionKind.String => $"LuaStack.Push(L, (string?){expr});",
        ConversionKind.Int32 or ConversionKind.Int64 or ConversionKind.Single or ConversionKind.Double or ConversionKind.Decimal or ConversionKind.OtherInteger
            => $"LuaStack.Push(L, (double){expr});",
        ConversionKind.Enum => $"LuaStack.Push(L, (double)({t.Underlying}){expr});",
        ConversionKind.Object or ConversionKind.Type or ConversionKind.Table or ConversionKind.Reference or ConversionKind.GenericReference
            => $"LuaStack.PushObject(L, {expr});",
        _ => $"LuaStack.Push(L, (object?){expr});",
    };
}

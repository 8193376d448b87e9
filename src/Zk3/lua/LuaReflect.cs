/*
 * Lets Lua scripts make numbers of an exact host type, create host objects, and call, read or
 * write host members through reflection. Register publishes the functions; the member functions
 * share one body, Member, which a row of s_members configures. Control there runs from the
 * argument count check to IsOpen, then to Args, which collects the Lua arguments, to Choose for
 * methods, and to PushResult. The typed numbers matter on that path because Choose converts
 * nothing: a value must already have the parameter's type. The static tables are only read, so
 * calls share no changing state.
 */
using System.Reflection;
using Durnel.Util;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The second half of the script module CS: typed numbers, and members reached by name. Only an
/// explicit set of host types is reachable: the framework's and the game module's own classes (less
/// those that open files, load code or reflect) and a few library types; any other type counts as none.
/// Misuse is a warning and no result; a failure of the member itself is a script error.
/// </summary>
public static class LuaReflect
{
    /// <summary>
    /// DeclaredOnly means a static member is found only through the type that declares it; naming a
    /// derived class does not reach it.
    /// </summary>
    const BindingFlags StaticFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Inherited members are found here, though reflection leaves out those a base class declares
    /// private.
    /// </summary>
    const BindingFlags InstanceFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Matched by exact type, and ahead of the assembly test in IsOpen, which would refuse them.
    /// </summary>
    static readonly HashSet<Type> s_libraryTypes = new()
    {
        typeof(string), typeof(Math), typeof(DateTime), typeof(TimeSpan), typeof(System.Text.StringBuilder),
    };

    // Own classes that reach files, load code or reflect: as closed to scripts as the class library's.
    static readonly HashSet<string> s_closedNamespaces = new() { "Durnel.IO", "Durnel.Reflection" };
    static readonly HashSet<Type> s_closedTypes = new() { typeof(TypeUtil), typeof(PlatformClass), typeof(LuaReflect), typeof(LuaIO), typeof(LogRec) };

    /// <summary>Whether scripts may reach the type by name or through an object of it.</summary>
    public static bool IsOpen(Type? type)
    {
        if (type == null) return false;
        // An array type reports the assembly of its element type, so without this line arrays of
        // accepted classes would pass the assembly test below.
        if (type.IsArray || type.IsPointer || type.IsByRef) return false;
        if (s_libraryTypes.Contains(type)) return true;
        // Walks outward through the enclosing types, so a class nested in a closed one is closed
        // too. Namespaces are compared as whole names: an entry does not cover the namespaces
        // below it.
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (s_closedTypes.Contains(t)) return false;
            if (t.Namespace != null && s_closedNamespaces.Contains(t.Namespace)) return false;
        }
        string? module = type.Assembly.GetName().Name;
        if (module != "Pelnor.Zk3" && module != "GameScripts") return false;
        return !typeof(Delegate).IsAssignableFrom(type);
    }

    public static void Register(LuaState state)
    {
        state.BeginModule("CS");
        // The integer casts work in two steps: Trunc holds the number within the 32-bit range,
        // then the narrower cast keeps the low bits. So Byte turns 300 into 44 and -1 into 255,
        // while 3e9 first becomes 2147483647 and then 255.
        state.RegFunction("Byte", static L => Typed(L, "Byte", d => (byte)(int)Trunc(d)), 1);
        state.RegFunction("SByte", static L => Typed(L, "SByte", d => (sbyte)(int)Trunc(d)), 1);
        state.RegFunction("Short", static L => Typed(L, "Short", d => (short)(int)Trunc(d)), 1);
        state.RegFunction("UShort", static L => Typed(L, "UShort", d => (ushort)(int)Trunc(d)), 1);
        state.RegFunction("Int", static L => Typed(L, "Int", d => (int)Trunc(d)), 1);
        // Negative input wraps through int: -1 gives 4294967295, and -5e9, held at the int
        // minimum, gives 2147483648. Positive input skips Trunc, which would cap it at 2147483647,
        // half the unsigned range.
        state.RegFunction("UInt", static L => Typed(L, "UInt", d => d < 0 ? unchecked((uint)(int)Trunc(d)) : d >= uint.MaxValue ? uint.MaxValue : (uint)d), 1);
        state.RegFunction("Float", static L => Typed(L, "Float", d => (float)d), 1);
        state.RegFunction("CreateInstance", CreateInstance);
        foreach (var (name, fn) in Members) state.RegFunction(name, fn);
        state.EndModule();
    }

    // Truncated toward zero, saturating at the 32-bit limits.
    static double Trunc(double d) => double.IsNaN(d) ? 0 : Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);

    /// <summary>
    /// The delegate returns object, so the number is boxed with its exact type before it is pushed.
    /// Any argument count but one is a script error.
    /// </summary>
    static int Typed(IntPtr L, string name, Func<double, object> convert)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("LuaReflect." + name);
        LuaStack.PushObject(L, convert(LuaStack.CheckNumber(L, 1)));
        return 1;
    }

    enum Kind { Method, Field, Property }

    // Lua name, static, member kind, setter, the need-param warning, the first-param (or target) warning.
    static readonly (string name, bool isStatic, Kind kind, bool set, string need, string refuse)[] s_members =
    {
        ("SCall", true, Kind.Method, false, "call cs static method need param (type/type name, method name, param...)", "call cs static method first param must [type] or [type name]"),
        ("GetSValue", true, Kind.Field, false, "get cs static field need param (type/type name, field name)", "get cs static field first param mmust [type] or [type name]"),
        ("GetSProperty", true, Kind.Property, false, "get cs static property need param (type/type name, property name, index...)", "get cs static property first param mmust [type] or [type name]"),
        ("SetSValue", true, Kind.Field, true, "set cs static field need param (type/type name, field name, value)", "set cs static field first param mmust [type] or [type name]"),
        ("SetSProperty", true, Kind.Property, true, "set cs static property need param (type/type name, property name, value, index...)", "set cs static property first param mmust [type] or [type name]"),
        ("Call", false, Kind.Method, false, "call cs instance method need param (target, method name, param...)", "call cs instance method target can not be null!"),
        ("GetValue", false, Kind.Field, false, "get cs instance field need param (target, field name)", "get cs instance field target can not be null!"),
        ("GetProperty", false, Kind.Property, false, "get cs instance property need param (target, property name, index...)", "get cs instance property target can not be null!"),
        ("SetValue", false, Kind.Field, true, "set cs instance field need param (target, field name, value)", "set cs instance field target can not be null!"),
        ("SetProperty", false, Kind.Property, true, "set cs instance property need param (target, property name, value, index...)", "set cs instance property target can not be null!"),
    };

    /// <summary>
    /// Wraps each row in a host function that passes the row's settings to Member, so another
    /// variant of an existing kind needs only a new row.
    /// </summary>
    static IEnumerable<(string, LuaHostFunction)> Members =>
        s_members.Select(m => (m.name, (LuaHostFunction)(L => Member(L, m.isStatic, m.kind, m.set, m.need, m.refuse))));

    /// <summary>
    /// Accepts a type name or a host object that is itself a Type. Both pass through IsOpen, so an
    /// unknown name, a closed type and a wrong argument all come back as null and draw the same
    /// warning.
    /// </summary>
    static Type? TypeArg(IntPtr L, int pos)
    {
        var t = lua_type(L, pos) == LUA_TSTRING ? TypeUtil.GetType(lua_tostring(L, pos), false) : LuaStack.ToHostObject(L, pos) as Type;
        return IsOpen(t) ? t : null;
    }

    static int Member(IntPtr L, bool isStatic, Kind kind, bool set, string need, string refuse)
    {
        int n = lua_gettop(L);
        // An explicit nil counts towards the top, so setting a field to nil still has its three
        // arguments. The name must be a real Lua string; a number is refused, not converted.
        if (n < (set ? 3 : 2) || lua_type(L, 2) != LUA_TSTRING)
        {
            Orix.Engine.EngineLog.LogWarning(need);
            return 0;
        }
        Type? type;
        object? target = null;
        if (isStatic) type = TypeArg(L, 1);
        else
        {
            target = LuaStack.ToObject(L, 1);
            // The object's runtime type decides, so an object of a closed class is refused even if
            // a script got it from an open member.
            type = target != null && IsOpen(target.GetType()) ? target.GetType() : null;
        }
        if (type == null)
        {
            Orix.Engine.EngineLog.LogWarning(refuse);
            return 0;
        }
        string name = lua_tostring(L, 2)!;
        var flags = isStatic ? StaticFlags : InstanceFlags;
        try
        {
            switch (kind)
            {
                case Kind.Method:
                    // Generic method definitions are left out because Invoke needs concrete type
                    // arguments, which a script has no way to give here.
                    var method = Choose(type.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition), Args(L, 3), out var args)
                        ?? throw new MissingMethodException(type.Name, name);
                    return PushResult(L, ((MethodInfo)method).Invoke(target, args), always: false);
                case Kind.Field:
                    var field = type.GetField(name, flags);
                    // A missing field or property yields no result and no message, unlike a
                    // missing method, which is a script error.
                    if (field == null) return 0;
                    if (!set) return PushResult(L, field.GetValue(target), always: true);
                    field.SetValue(target, LuaStack.ToObject(L, 3));
                    return 0;
                default:
                    // Index values follow the name when reading but follow the new value when
                    // writing, hence position 3 or 4. With none left over, the array is empty and
                    // only a property without index parameters matches.
                    var values = Args(L, set ? 4 : 3);
                    // Only the number of index parameters is compared, not their types; a wrongly
                    // typed index fails in the access itself and becomes a script error.
                    var property = type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == values.Length);
                    if (property == null) return 0;
                    object?[]? index = values.Length == 0 ? null : values;
                    if (!set) return PushResult(L, property.GetValue(target, index), always: true);
                    property.SetValue(target, LuaStack.ToObject(L, 3), index);
                    return 0;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the member threw; unwrapping it gives the script the member's
            // own message instead of the generic invocation text.
            throw new LuaException(e.InnerException.Message, e.InnerException);
        }
        catch (LuaException) { throw; }
        catch (Exception e)
        {
            throw new LuaException(e.Message, e);
        }
    }

    static int CreateInstance(IntPtr L)
    {
        if (lua_gettop(L) == 0)
        {
            Orix.Engine.EngineLog.LogWarning("create cs instance need param ([type] or [type name], param...)");
            return 0;
        }
        var type = TypeArg(L, 1);
        if (type == null)
        {
            Orix.Engine.EngineLog.LogWarning("create cs instance param must [type] or [type name]");
            return 0;
        }
        try
        {
            var values = Args(L, 2);
            object? made;
            // A struct without a declared parameterless constructor lists none in GetConstructors,
            // so Choose would find nothing; Activator makes the zeroed value.
            if (values.Length == 0 && type.IsValueType) made = Activator.CreateInstance(type);
            else
            {
                // The flags include non-public constructors, so those count as candidates and can
                // also make a call ambiguous.
                var ctor = Choose(type.GetConstructors(InstanceFlags), values, out var args) ?? throw new MissingMethodException("no constructor of " + type.Name + " fits the arguments");
                made = ((ConstructorInfo)ctor).Invoke(args);
            }
            LuaStack.PushObject(L, made);
            return 1;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new LuaException(e.InnerException.Message, e.InnerException);
        }
        catch (LuaException) { throw; }
        catch (Exception e)
        {
            throw new LuaException(e.Message, e);
        }
    }

    /// <summary>
    /// Collects the stack from the given position to the top: with from 3 and five arguments, slots
    /// 3, 4 and 5 become elements 0, 1 and 2. Nothing is popped.
    /// </summary>
    static object?[] Args(IntPtr L, int from)
    {
        int n = lua_gettop(L);
        if (n < from) return [];
        var args = new object?[n - from + 1];
        for (int i = from; i <= n; i++) args[i - from] = LuaStack.ToObject(L, i);
        return args;
    }

    /// <summary>The one overload whose every parameter accepts the value given; none or several is an error.</summary>
    static MethodBase? Choose(IEnumerable<MethodBase> candidates, object?[] values, out object?[]? args)
    {
        MethodBase? found = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // Optional parameters are not filled in; a script must pass every one.
            if (ps.Length != values.Length) continue;
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
            {
                var p = ps[i].ParameterType;
                // Null fits reference types and Nullable. Other values must be instances of the
                // parameter type, with no numeric widening: a boxed int does not fit a long.
                fits = values[i] == null ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null : p.IsInstanceOfType(values[i]);
            }
            if (!fits) continue;
            // No overload is ranked as better. A single string passed to StringBuilder.Append fits
            // both the string and the object overload, so the call fails rather than guessing.
            if (found != null) throw new AmbiguousMatchException("more than one overload of " + m.Name + " fits the arguments");
            found = m;
        }
        args = values.Length == 0 ? null : values;
        return found;
    }

    /// <summary>
    /// With always false, a null gives zero Lua results, which covers void methods as well as
    /// methods that return null. Field and property reads pass true, so the script gets one value
    /// even for null.
    /// </summary>
    static int PushResult(IntPtr L, object? value, bool always)
    {
        if (value == null && !always) return 0;
        LuaStack.Push(L, value);
        return 1;
    }
}

using static Orix.Lua.LuaNative;

namespace Orix.Lua;

public sealed unsafe partial class LuaState
{
    sealed class ClassInfo(Type type, Type? baseType, string name, int clsRef, int mtRef)
    {
        public readonly Type Type = type;
        public Type? Base = baseType;
        public readonly string Name = name;
        public readonly int ClsRef = clsRef, MtRef = mtRef;
    }

    static readonly HashSet<string> s_operators =
    [
        "__add", "__sub", "__mul", "__div", "__mod", "__pow", "__unm", "__lt", "__le", "__concat",
        "__len", "__call", "__tostring",
    ];

    readonly Dictionary<Type, ClassInfo> _classes = new();
    readonly Dictionary<Type, int> _metatableCache = new();
    readonly Stack<int> _modules = new();
    ClassInfo? _current;
    int _targetRef, _targetMtRef; // what RegFunction and friends add to: a class, a static library or a module
    bool _targetHasVars;
    ClassInfo _objectClass = null!;

    /// <summary>Whether a host object is still alive; a dead one is pushed as nil and equals any other dead one.</summary>
    public Func<object, bool>? IsAlive { get; set; }

    int CallPrelude(int fnRef, int nargs, int nresults)
    {
        lua_rawgeti(_l, LUA_REGISTRYINDEX, fnRef);
        lua_insert(_l, -nargs - 1);
        if (lua_pcall(_l, nargs, nresults, 0) != 0)
        {
            string msg = lua_tostring(_l, -1) ?? "?";
            lua_settop(_l, -2);
            throw new InvalidOperationException("registration: " + msg);
        }
        return nresults;
    }

    void RegisterBuiltinClasses()
    {
        PushFunction(_l, SharedEq, 1);
        lua_pushstring(_l, "__eq");
        lua_insert(_l, -2);
        CallPrelude(_setCommonRef, 2, 0);
        lua_pushstring(_l, "__gc");
        PushRawHostFunction(_l, Proxies.Gc);
        CallPrelude(_setCommonRef, 2, 0);
        lua_pushstring(_l, "__tostring");
        PushFunction(_l, DefaultToString, 1);
        CallPrelude(_setCommonRef, 2, 0);

        BeginModule(null);
        BeginModule("System");
        BeginClass(typeof(object), null, "Object");
        EndClass();
        _objectClass = _classes[typeof(object)];
        SetTypeField(_objectClass);
        BeginClass(typeof(Array), typeof(object), "Array");
        RegFunction("__index", LuaArrays.Index);
        RegFunction("__len", LuaArrays.Length);
        RegVar("Length", LuaArrays.Length, null);
        RegFunction("__newindex", LuaArrays.NewIndex);
        EndClass();
        LuaCollections.Register(this);
        EndModule();
        RegFunction("typeof", TypeOf, 1);
        LuaEvent.Register(this);
        EndModule();
    }

    static int SharedEq(IntPtr L)
    {
        var s = Get(L);
        object? a = null, b = null;
        if (s != null)
        {
            s.Proxies.TryGet(L, 1, out a);
            s.Proxies.TryGet(L, 2, out b);
            if (a != null && s.IsAlive != null && !s.IsAlive(a)) a = null;
            if (b != null && s.IsAlive != null && !s.IsAlive(b)) b = null;
        }
        bool same = ReferenceEquals(a, b);
        if (!same && a != null && b != null && s!._equalities.Count > 0 && s.EqualityFor(a.GetType()) is { } eq) same = eq(a, b);
        lua_pushboolean(L, same ? 1 : 0);
        return 1;
    }

    readonly Dictionary<Type, Func<object, object, bool>> _equalities = new();
    readonly Dictionary<Type, Func<object, object, bool>?> _equalityCache = new();

    /// <summary>
    /// The open class's own equality (its == operator): two of its objects compare with it in scripts
    /// instead of by identity. It sees only two live objects; it may return false for a foreign type.
    /// </summary>
    public void RegEquality(Func<object, object, bool> equals)
    {
        ThrowIfClosed();
        if (_current == null) throw new InvalidOperationException("an equality belongs to an open class");
        _equalities[_current.Type] = equals;
        _equalityCache.Clear();
    }

    Func<object, object, bool>? EqualityFor(Type t)
    {
        if (_equalityCache.TryGetValue(t, out var eq)) return eq;
        for (Type? x = t; x != null && eq == null; x = x.BaseType) _equalities.TryGetValue(x, out eq);
        _equalityCache[t] = eq;
        return eq;
    }

    /// <summary>Gives the list and dictionary class tables their iteration functions (made on the Lua side).</summary>
    internal void SetIterators(Type list, Type dictionary)
    {
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _classes[list].ClsRef);
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _classes[dictionary].ClsRef);
        CallPrelude(_iteratorsRef, 2, 0);
    }

    /// <summary>The host Type a class table stands for, kept in the table so that typeof and Type parameters find it.</summary>
    void SetTypeField(ClassInfo c)
    {
        lua_rawgeti(_l, LUA_REGISTRYINDEX, c.ClsRef);
        LuaStack.PushObject(_l, c.Type);
        lua_rawsetfield(_l, -2, TypeField);
        lua_settop(_l, -2);
    }

    internal const string TypeField = ".type";

    static int TypeOf(IntPtr L)
    {
        LuaStack.PushObject(L, LuaStack.CheckType(L, 1) ?? throw LuaStack.TypeError(L, 1, "class table"));
        return 1;
    }

    static int DefaultToString(IntPtr L)
    {
        var s = Get(L);
        object? o = null;
        s?.Proxies.TryGet(L, 1, out o);
        lua_pushstring(L, o?.ToString() ?? "null");
        return 1;
    }

    /// <summary>Opens the global table (null) or a named module inside the current one, creating it when missing.</summary>
    public void BeginModule(string? name)
    {
        ThrowIfClosed();
        // registering is a run of host entries: the lock is held from here to the matching EndModule
        Lock.Enter();
        try
        {
            if (name == null)
            {
                lua_pushvalue(_l, LUA_GLOBALSINDEX);
            }
            else
            {
                if (_modules.Count == 0) throw new InvalidOperationException("BeginModule(null) opens the global table first");
                lua_rawgeti(_l, LUA_REGISTRYINDEX, _modules.Peek());
                lua_pushstring(_l, name);
                CallPrelude(_moduleRef, 2, 1);
            }
            int r = luaL_ref(_l, LUA_REGISTRYINDEX);
            _modules.Push(r);
            SetTarget(r, 0, false);
        }
        catch
        {
            Lock.Exit();
            throw;
        }
    }

    public void EndModule()
    {
        if (_modules.Count == 0) throw new InvalidOperationException("EndModule without BeginModule");
        luaL_unref(_l, LUA_REGISTRYINDEX, _modules.Pop());
        if (_modules.Count > 0) SetTarget(_modules.Peek(), 0, false);
        Lock.Exit();
    }

    void SetTarget(int tableRef, int mtRef, bool hasVars)
    {
        _targetRef = tableRef;
        _targetMtRef = mtRef;
        _targetHasVars = hasVars;
    }

    int CurrentModule => _modules.Count > 0 ? _modules.Peek() : throw new InvalidOperationException("open a module first: BeginModule(null)");

    /// <summary>
    /// Opens the class table of type in the current module (reopening adds members). The base may be
    /// registered later: bases are linked when classes end and again at <see cref="Start"/>.
    /// </summary>
    public void BeginClass(Type type, Type? baseType, string? name = null)
    {
        ThrowIfClosed();
        if (_current != null) throw new InvalidOperationException($"class {_current.Name} is still open");
        if (_classes.TryGetValue(type, out var info))
        {
            if (baseType != null) info.Base = baseType;
        }
        else
        {
            name ??= ClassName(type);
            lua_rawgeti(_l, LUA_REGISTRYINDEX, CurrentModule);
            lua_pushstring(_l, name);
            lua_pushboolean(_l, 0);
            CallPrelude(_newClassRef, 3, 2);
            int mt = luaL_ref(_l, LUA_REGISTRYINDEX);
            int cls = luaL_ref(_l, LUA_REGISTRYINDEX);
            info = new ClassInfo(type, baseType, name, cls, mt);
            _classes[type] = info;
            _metatableCache.Clear();
            if (_objectClass != null) SetTypeField(info);
        }
        _current = info;
        SetTarget(info.ClsRef, info.MtRef, true);
    }

    public void EndClass()
    {
        if (_current == null) throw new InvalidOperationException("EndClass without BeginClass");
        Link(_current);
        _current = null;
        SetTarget(CurrentModule, 0, false);
    }

    /// <summary>A table of functions and variables without instances (a static library).</summary>
    public void BeginStaticLibs(string name)
    {
        ThrowIfClosed();
        lua_rawgeti(_l, LUA_REGISTRYINDEX, CurrentModule);
        lua_pushstring(_l, name);
        lua_pushboolean(_l, 1);
        CallPrelude(_newClassRef, 3, 1);
        SetTarget(luaL_ref(_l, LUA_REGISTRYINDEX), 0, true);
    }

    public void EndStaticLibs()
    {
        luaL_unref(_l, LUA_REGISTRYINDEX, _targetRef);
        SetTarget(CurrentModule, 0, false);
    }

    /// <summary>An enum's table of constants; values cross as numbers.</summary>
    public void BeginEnum(Type type)
    {
        BeginStaticLibs(ClassName(type));
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetRef);
        LuaStack.PushObject(_l, type);
        lua_rawsetfield(_l, -2, TypeField);
        lua_settop(_l, -2);
    }

    public void EndEnum() => EndStaticLibs();

    /// <summary>Registers all values of an enum type in one go.</summary>
    public void RegEnum(Type type)
    {
        BeginEnum(type);
        foreach (var v in Enum.GetValues(type)) RegConstant(Enum.GetName(type, v)!, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
        EndEnum();
    }

    /// <summary>A host function to register: a delegate reached through the dispatch, or its own native entry.</summary>
    readonly struct HostFn
    {
        public readonly LuaHostFunction? Fn;
        public readonly delegate* unmanaged<IntPtr, int> Ptr;
        public readonly LuaFastPath Fast;
        public HostFn(LuaHostFunction? fn) { Fn = fn; Ptr = null; }
        public HostFn(delegate* unmanaged<IntPtr, int> ptr, LuaFastPath fast = default) { Fn = null; Ptr = ptr; Fast = fast; }
        public bool IsNone => Fn == null && Ptr == null;
    }

    void Push(HostFn f, int results)
    {
        if (f.Fn != null) PushFunction(_l, f.Fn, results);
        else PushFunction(_l, f.Ptr, results, f.Fast);
    }

    /// <summary>
    /// Adds a function to the open class, library or module. Metamethod names go to the instance metatable
    /// ("__index" and "__newindex" become the fallbacks for keys that are no member); "__eq" is the one shared
    /// equality of all proxies and cannot be replaced per class, because Lua compares with it only when both
    /// sides carry the same one: a class's own equality is given to <see cref="RegEquality"/>.
    /// </summary>
    /// <param name="results">0 or 1 when fn always returns that many results (cheaper), -1 for any number.</param>
    public void RegFunction(string name, LuaHostFunction fn, int results = LUA_MULTRET) => RegFunction(name, new HostFn(fn), results);

    /// <summary>The same for a host function that is its own native entry (see <see cref="Fail"/>).</summary>
    public void RegFunction(string name, delegate* unmanaged<IntPtr, int> fn, int results = LUA_MULTRET) => RegFunction(name, new HostFn(fn), results);

    /// <summary>The same with a fast path for calls of its exact shape (see <see cref="LuaFastPath"/>).</summary>
    public void RegFunction(string name, delegate* unmanaged<IntPtr, int> fn, int results, LuaFastPath fast) => RegFunction(name, new HostFn(fn, fast), results);

    void RegFunction(string name, HostFn fn, int results)
    {
        ThrowIfClosed();
        if (name == "__eq" || name == "__gc") return;
        if (name == "__newindex" && _targetMtRef == 0) return;
        if (name.StartsWith("__", StringComparison.Ordinal) && _targetMtRef != 0)
        {
            if (name == "__index" || name == "__newindex")
            {
                lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetRef);
                Push(fn, name == "__index" ? 1 : 0);
                lua_rawsetfield(_l, -2, name == "__index" ? ".index" : ".newindex");
                lua_settop(_l, -2);
                return;
            }
            if (!s_operators.Contains(name)) throw new ArgumentException($"{name} is not a metamethod this runtime registers");
            lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetMtRef);
            lua_pushstring(_l, name);
            Push(fn, name == "__call" ? results : 1);
            CallPrelude(_setOpRef, 3, 0);
            return;
        }
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetRef);
        Push(fn, results);
        lua_rawsetfield(_l, -2, name);
        lua_settop(_l, -2);
    }

    /// <summary>
    /// A variable: the getter gets the object as argument 1 (no argument when read on the class table),
    /// the setter gets (object, value), or (value) when assigned on the class table. A null setter makes it read-only.
    /// </summary>
    public void RegVar(string name, LuaHostFunction? getter, LuaHostFunction? setter) => RegVar(name, new HostFn(getter), new HostFn(setter));

    /// <summary>The same for host functions that are their own native entries; null for none.</summary>
    public void RegVar(string name, delegate* unmanaged<IntPtr, int> getter, delegate* unmanaged<IntPtr, int> setter)
        => RegVar(name, new HostFn(getter), new HostFn(setter));

    /// <summary>The same with fast paths for the getter and the setter (default for none).</summary>
    public void RegVar(string name, delegate* unmanaged<IntPtr, int> getter, delegate* unmanaged<IntPtr, int> setter, LuaFastPath fastGetter, LuaFastPath fastSetter)
        => RegVar(name, new HostFn(getter, fastGetter), new HostFn(setter, fastSetter));

    void RegVar(string name, HostFn getter, HostFn setter)
    {
        ThrowIfClosed();
        if (!_targetHasVars) throw new InvalidOperationException($"variable {name}: variables belong to a class or a static library");
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetRef);
        SetVarPart(name, ".get", getter, 1);
        SetVarPart(name, ".set", setter, 0);
        lua_settop(_l, -2);
    }

    void SetVarPart(string name, string key, HostFn fn, int results)
    {
        lua_rawgetfield(_l, -1, key);
        if (!fn.IsNone) Push(fn, results); else lua_pushnil(_l);
        lua_rawsetfield(_l, -2, name);
        lua_settop(_l, -2);
    }

    public void RegConstant(string name, double value) => RegConstant(name, (object)value);

    public void RegConstant(string name, object? value)
    {
        ThrowIfClosed();
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _targetRef);
        LuaStack.Push(_l, value);
        lua_rawsetfield(_l, -2, name);
        lua_settop(_l, -2);
    }

    /// <summary>The Lua name of a type: generic arguments joined with '_' (CoreModule`1[SDK] is CoreModule_SDK).</summary>
    public static string ClassName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        string n = t.Name;
        int tick = n.IndexOf('`');
        if (tick >= 0) n = n[..tick];
        return n + "_" + string.Join("_", t.GetGenericArguments().Select(ClassName));
    }

    /// <summary>True when a class table for type exists in this state.</summary>
    public bool IsRegistered(Type type) => _classes.ContainsKey(type);

    ClassInfo? ResolveBase(ClassInfo c)
    {
        for (Type? t = c.Base ?? c.Type.BaseType; t != null; t = t.BaseType)
            if (t != c.Type && _classes.TryGetValue(t, out var b)) return b;
        return c.Type == typeof(object) ? null : _objectClass;
    }

    void Link(ClassInfo c)
    {
        var b = ResolveBase(c);
        if (b == null) return;
        lua_rawgeti(_l, LUA_REGISTRYINDEX, c.ClsRef);
        lua_rawgeti(_l, LUA_REGISTRYINDEX, b.ClsRef);
        CallPrelude(_linkRef, 2, 0);
    }

    void LinkClasses()
    {
        int Depth(ClassInfo c)
        {
            int d = 0;
            for (var b = ResolveBase(c); b != null && d < 64; b = ResolveBase(b)) d++;
            return d;
        }
        foreach (var c in _classes.Values.OrderBy(Depth)) Link(c);
        _metatableCache.Clear();
    }

    /// <summary>The metatable for objects of type t: its own class, else the nearest registered base.</summary>
    internal int MetatableFor(Type t)
    {
        if (_metatableCache.TryGetValue(t, out int mt)) return mt;
        ClassInfo? c = null;
        for (Type? x = t; x != null && c == null; x = x.BaseType) _classes.TryGetValue(x, out c);
        // a host list or dictionary of no class of its own gets the collection members
        if (c == null || c == _objectClass) c = LuaCollections.ClassFor(t) is { } ct && _classes.TryGetValue(ct, out var cc) ? cc : c;
        mt = (c ?? _objectClass).MtRef;
        _metatableCache[t] = mt;
        return mt;
    }
}

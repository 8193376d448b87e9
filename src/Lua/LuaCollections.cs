using System.Collections;
using System.Collections.Concurrent;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// Host lists and dictionaries seen from Lua, and Lua tables taken where a host collection is asked for.
/// A list reads as an array does (zero-based, Count, #l); a dictionary is indexed by its keys. Elements
/// cross with the conversions of array entries, so a table, a write and an Add refuse the same values.
/// </summary>
public static class LuaCollections
{
    /// <summary>The class tables of lists and dictionaries (module System), with the members of the host types.</summary>
    internal static void Register(LuaState s)
    {
        s.BeginClass(typeof(IList), typeof(object), "List");
        s.RegFunction("__index", ListIndex);
        s.RegFunction("__newindex", ListNewIndex);
        s.RegFunction("__len", Count);
        s.RegVar("Count", Count, null);
        s.RegFunction("Add", ListAdd, 0);
        s.RegFunction("Remove", ListRemove, 1);
        s.RegFunction("Contains", ListContains, 1);
        s.RegFunction("Clear", Clear, 0);
        s.EndClass();

        s.BeginClass(typeof(IDictionary), typeof(object), "Dictionary");
        s.RegFunction("__index", DictIndex);
        s.RegFunction("__newindex", DictNewIndex);
        s.RegFunction("__len", Count);
        s.RegVar("Count", Count, null);
        s.RegFunction("Add", DictAdd, 0);
        s.RegFunction("Remove", DictRemove, 1);
        s.RegFunction("ContainsKey", DictContainsKey, 1);
        s.RegFunction("TryGetValue", DictTryGetValue, 2);
        s.RegFunction("Clear", Clear, 0);
        s.RegFunction(".start", DictStart, 1);
        s.RegFunction(".step", DictStep);
        s.EndClass();
        s.SetIterators(typeof(IList), typeof(IDictionary));
    }

    /// <summary>The class table for t when it is a host list or dictionary (arrays have their own).</summary>
    internal static Type? ClassFor(Type t)
        => t.IsArray ? null : typeof(IDictionary).IsAssignableFrom(t) ? typeof(IDictionary) : typeof(IList).IsAssignableFrom(t) ? typeof(IList) : null;

    // element types per host type: List<T> has T, Dictionary<K,V> has K and V; other lists take objects
    static readonly ConcurrentDictionary<Type, (Type key, Type value)> s_elements = new();

    static (Type key, Type value) ElementsOf(Type t) => s_elements.GetOrAdd(t, static t =>
    {
        for (var x = t; x != null; x = x.BaseType)
            if (x.IsGenericType)
            {
                var args = x.GetGenericArguments();
                if (args.Length == 2 && typeof(IDictionary).IsAssignableFrom(x)) return (args[0], args[1]);
                if (args.Length == 1 && typeof(IList).IsAssignableFrom(x)) return (typeof(int), args[0]);
            }
        return (typeof(object), typeof(object));
    });

    /// <summary>A type as error texts name it: Int32, List&lt;String&gt;, Dictionary&lt;String, Int32&gt;.</summary>
    public static string Name(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return Name(u) + "?";
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        string n = t.Name;
        int tick = n.IndexOf('`');
        return (tick >= 0 ? n[..tick] : n) + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
    }

    static T Self<T>(IntPtr L) where T : class => LuaStack.CheckObject<T>(L, 1) ?? throw LuaStack.TypeError(L, 1, typeof(T) == typeof(IList) ? "List" : "Dictionary");

    static object? Element(IntPtr L, int pos, Type element, string what)
        => LuaArrays.TryEntry(L, pos, element, out var v) ? v : throw LuaStack.TypeError(L, pos, Name(element) + what);

    static int Count(IntPtr L)
    {
        lua_pushinteger(L, LuaStack.CheckObject<ICollection>(L, 1)?.Count ?? 0);
        return 1;
    }

    static int Clear(IntPtr L)
    {
        switch (LuaStack.ToHostObject(L, 1))
        {
            case IList l: l.Clear(); break;
            case IDictionary d: d.Clear(); break;
            default: throw LuaStack.TypeError(L, 1, "List");
        }
        return 0;
    }

    // ---------------------------------------------------------------------------------------
    // lists

    static int ListIndex(IntPtr L)
    {
        var l = Self<IList>(L);
        if (lua_type(L, 2) != LUA_TNUMBER) { lua_pushnil(L); return 1; }
        LuaStack.Push(L, l[LuaArrays.Slot(L, l.Count, "list", "count")]);
        return 1;
    }

    static int ListNewIndex(IntPtr L)
    {
        var l = Self<IList>(L);
        if (lua_type(L, 2) != LUA_TNUMBER) throw LuaArrays.NotAMember(L, "List");
        int i = LuaArrays.Slot(L, l.Count, "list", "count");
        var element = ElementsOf(l.GetType()).value;
        if (!LuaArrays.TryEntry(L, 3, element, out var v)) throw LuaArrays.Put(L, element, i);
        l[i] = v;
        return 0;
    }

    static int ListAdd(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var l = Self<IList>(L);
        l.Add(Element(L, 2, ElementsOf(l.GetType()).value, ""));
        return 0;
    }

    static int ListRemove(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var l = Self<IList>(L);
        // a value that cannot be an element is in no list
        if (!LuaArrays.TryEntry(L, 2, ElementsOf(l.GetType()).value, out var v)) { lua_pushboolean(L, 0); return 1; }
        int i = l.IndexOf(v);
        if (i >= 0) l.RemoveAt(i);
        lua_pushboolean(L, i >= 0 ? 1 : 0);
        return 1;
    }

    static int ListContains(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var l = Self<IList>(L);
        lua_pushboolean(L, LuaArrays.TryEntry(L, 2, ElementsOf(l.GetType()).value, out var v) && l.Contains(v) ? 1 : 0);
        return 1;
    }

    // ---------------------------------------------------------------------------------------
    // dictionaries

    static bool TryKey(IntPtr L, IDictionary d, out object key)
    {
        key = null!;
        if (!LuaArrays.TryEntry(L, 2, ElementsOf(d.GetType()).key, out var k) || k == null) return false;
        key = k;
        return true;
    }

    static object Key(IntPtr L, IDictionary d) => TryKey(L, d, out var k) ? k : throw LuaStack.TypeError(L, 2, Name(ElementsOf(d.GetType()).key) + " key");

    /// <summary>d[k]: the value, nil for a key that is not there (or cannot be one).</summary>
    static int DictIndex(IntPtr L)
    {
        var d = Self<IDictionary>(L);
        if (TryKey(L, d, out var k) && d.Contains(k)) LuaStack.Push(L, d[k]);
        else lua_pushnil(L);
        return 1;
    }

    static int DictNewIndex(IntPtr L)
    {
        var d = Self<IDictionary>(L);
        var (_, value) = ElementsOf(d.GetType());
        var k = Key(L, d);
        if (!LuaArrays.TryEntry(L, 3, value, out var v)) throw LuaArrays.Put(L, value, Quote(k));
        d[k] = v;
        return 0;
    }

    static string Quote(object key) => key is string s ? "\"" + s + "\"" : key.ToString() ?? "";

    static int DictAdd(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 3);
        var d = Self<IDictionary>(L);
        var k = Key(L, d);
        var v = Element(L, 3, ElementsOf(d.GetType()).value, "");
        if (d.Contains(k)) throw new LuaException($"the key {Quote(k)} is already in the Dictionary");
        d.Add(k, v);
        return 0;
    }

    static int DictRemove(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var d = Self<IDictionary>(L);
        bool had = TryKey(L, d, out var k) && d.Contains(k);
        if (had) d.Remove(k);
        lua_pushboolean(L, had ? 1 : 0);
        return 1;
    }

    static int DictContainsKey(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var d = Self<IDictionary>(L);
        lua_pushboolean(L, TryKey(L, d, out var k) && d.Contains(k) ? 1 : 0);
        return 1;
    }

    /// <summary>found, value: the host's TryGetValue with its out parameter as the second result.</summary>
    static int DictTryGetValue(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var d = Self<IDictionary>(L);
        bool found = TryKey(L, d, out var k) && d.Contains(k);
        lua_pushboolean(L, found ? 1 : 0);
        LuaStack.Push(L, found ? d[k] : null);
        return 2;
    }

    static int DictStart(IntPtr L)
    {
        LuaStack.PushObject(L, Self<IDictionary>(L).GetEnumerator());
        return 1;
    }

    static int DictStep(IntPtr L)
    {
        if (LuaStack.ToHostObject(L, 1) is not IDictionaryEnumerator e || !e.MoveNext()) return 0;
        LuaStack.Push(L, e.Key);
        LuaStack.Push(L, e.Value);
        return 2;
    }

    // ---------------------------------------------------------------------------------------
    // tables into parameters

    /// <summary>
    /// The host collection a parameter of type t takes a table as: List&lt;T&gt; for List, IList, ICollection,
    /// IEnumerable and their read-only forms of T, Dictionary&lt;K,V&gt; for Dictionary and IDictionary and
    /// the read-only form; null for any other type.
    /// </summary>
    public static Type? TableTarget(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            return typeof(List<>).MakeGenericType(args);
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            return typeof(Dictionary<,>).MakeGenericType(args);
        return null;
    }

    /// <summary>
    /// A collection parameter: a host object of the type as it is, nil as null, a plain table converted entry
    /// by entry (a list from 1..#t, a dictionary from every pair); the first entry that does not convert is named.
    /// </summary>
    public static T? Check<T>(IntPtr L, int pos) where T : class
    {
        if (!LuaArrays.IsSequence(L, pos)) return LuaStack.CheckObject<T>(L, pos);
        var target = TableTarget(typeof(T)) ?? throw LuaStack.TypeError(L, pos, Name(typeof(T)));
        if (pos < 0) pos = lua_gettop(L) + pos + 1;
        var made = Activator.CreateInstance(target)!;
        var (key, value) = ElementsOf(target);
        if (made is IList list)
        {
            int n = (int)lua_objlen(L, pos);
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, pos, i);
                try
                {
                    if (!LuaArrays.TryEntry(L, -1, value, out var v)) throw Bad(L, pos, typeof(T), $"at [{i}]");
                    list.Add(v);
                }
                finally { lua_settop(L, -2); }
            }
        }
        else
        {
            var d = (IDictionary)made;
            lua_pushnil(L);
            while (lua_next(L, pos) != 0)
            {
                // key at -2, value at -1
                if (!LuaArrays.TryEntry(L, -2, key, out var k) || k == null) { lua_settop(L, -2); throw Bad(L, pos, typeof(T), "as a key"); }
                if (!LuaArrays.TryEntry(L, -1, value, out var v)) { var e = Bad(L, pos, typeof(T), $"at [{Quote(k)}]"); lua_settop(L, -3); throw e; }
                d[k] = v;
                lua_settop(L, -2);
            }
        }
        return (T)made;
    }

    /// <summary>True when the value at pos is a plain table and t takes one (the overload test).</summary>
    public static bool TakesTable(IntPtr L, int pos, Type t) => LuaArrays.IsSequence(L, pos) && TableTarget(t) != null;

    static LuaException Bad(IntPtr L, int pos, Type wanted, string where)
    {
        string got = LuaStack.TypeName(L, -1);
        string article = got.Length > 0 && "aeiou".Contains(char.ToLowerInvariant(got[0])) ? "an" : "a";
        return new LuaException($"bad argument #{pos} ({Name(wanted)} expected, got table with {article} {got} {where})");
    }
}

using System.Runtime.CompilerServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// A host event as scripts see it: reading it gives this object, `ev + fn` and `ev - fn` give a pending
/// change, and only assigning such a change back to the same event adds or removes the handler.
/// </summary>
public sealed class LuaEvent(string owner, string name, object key, Func<LuaFunction, Delegate> make, Action<Delegate> add, Action<Delegate> remove)
{
    /// <summary>A pending `+` or `-` on one event.</summary>
    public sealed class Change(LuaEvent ev, LuaFunction fn, bool adding)
    {
        public readonly LuaEvent Event = ev;
        public readonly LuaFunction Function = fn;
        public readonly bool Adding = adding;
    }

    // Handlers added from scripts, per event owner, so that `-` finds the delegate made for the same function.
    static readonly ConditionalWeakTable<object, Dictionary<string, List<(LuaFunction fn, Delegate d)>>> s_added = new();

    public string Owner { get; } = owner;
    public string Name { get; } = name;

    public override string ToString() => "event " + Owner + "." + Name;

    /// <summary>The fixed refusal for anything but an assignment of `ev + fn` or `ev - fn`.</summary>
    public static LuaException Misuse(string owner, string name)
        => new($"The event '{owner}.{name}' can only appear on the left hand side of += or -= when used outside of the type '{owner}'");

    /// <summary>The setter side: applies a change of this event, refuses anything else.</summary>
    public static void Assign(IntPtr L, int pos, string owner, string name, object key)
    {
        if (LuaStack.ToHostObject(L, pos) is not Change c || c.Event.Name != name || !ReferenceEquals(c.Event._key, key))
            throw Misuse(owner, name);
        c.Event.Apply(c);
    }

    readonly object _key = key;

    void Apply(Change c)
    {
        var table = s_added.GetOrCreateValue(_key);
        List<(LuaFunction fn, Delegate d)> list;
        lock (table)
        {
            if (!table.TryGetValue(Name, out list!)) table[Name] = list = new();
        }
        if (c.Adding)
        {
            var d = make(c.Function);
            add(d);
            list.Add((c.Function, d));
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!Same(list[i].fn, c.Function)) continue;
            remove(list[i].d);
            list.RemoveAt(i);
            return;
        }
    }

    static bool Same(LuaFunction a, LuaFunction b)
    {
        if (a.State != b.State || !a.IsAlive || !b.IsAlive) return false;
        IntPtr L = a.State.L;
        int top = lua_gettop(L);
        a.Push(L);
        b.Push(L);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, top);
        return same;
    }

    internal static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaEvent), typeof(object), "LuaEvent");
        state.RegFunction("__add", L => Combine(L, true), 1);
        state.RegFunction("__sub", L => Combine(L, false), 1);
        state.EndClass();
        state.BeginClass(typeof(Change), typeof(object), "LuaEventChange");
        state.EndClass();
    }

    static int Combine(IntPtr L, bool adding)
    {
        var ev = LuaStack.CheckObject<LuaEvent>(L, 1) ?? throw LuaStack.TypeError(L, 1, "event");
        var fn = LuaStack.CheckLuaFunction(L, 2) ?? throw LuaStack.TypeError(L, 2, "function");
        LuaStack.PushObject(L, new Change(ev, fn, adding));
        return 1;
    }
}

/*
 * Reports the dragging of a toolkit item to a Lua component. The start, move and end overrides run
 * the toolkit's own behaviour first and then go through Call, which invokes the configured method
 * name on luaCmp with the surface (for the end only), transfer and param. A script reference in
 * param is owned by this item: the property setter disposes the one it replaces, OnClone obtains a
 * separate one for the copy, and destruction clears it. Register exposes the fields as Lua
 * properties whose accessors check the argument count and the item through Item.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The toolkit's drag-and-drop item with its start, move and end forwarded to methods of a script
/// table, and a script value (<see cref="param"/>) that travels with the item and the copies dragged
/// in its place. A script table or function in it is held by one registry reference per holder, so
/// it stays alive while any item or copy holds it.
/// </summary>
public class TkitLuaDragDropItem : UIDragDropItem
{
    const string Name = nameof(TkitLuaDragDropItem);

    [SavedField] public Transform? dragParent;
    [SavedField] public LuaCmp? luaCmp;
    [SavedField] public EngineObject? transfer;
    [SavedField] public string? onDragDropStart;
    [SavedField] public string? onDragDropMove;
    [SavedField] public string? onDragDropEnd;
    /// <summary>
    /// Write this only through the property. A direct assignment would leak the reference held
    /// before, and one LuaRef stored in two items would be disposed by whichever lets go first.
    /// </summary>
    [NotSaved] object? _param;

    /// <summary>The script value; a held reference is released when replaced.</summary>
    public object? param
    {
        get => _param;
        set
        {
            // Assigning the object already held must stop here, because the next line would
            // dispose the very reference that is being kept.
            if (ReferenceEquals(_param, value)) return;
            if (_param is LuaRef old) old.Dispose();
            _param = value;
        }
    }

    // here rather than in the destroy step, which an item destroyed before it was ever active never reaches
    protected override void OnObjectDestroying()
    {
        param = null;
        base.OnObjectDestroying();
    }

    protected override void OnClone(SceneObject original)
    {
        base.OnClone(original);
        var src = original != null ? original.GetComponent<TkitLuaDragDropItem>() : null;
        if (src == null) return;
        // A script reference needs a holder of its own for the copy, while plain values can be
        // taken over as they are.
        param = src._param is LuaRef r ? Share(r) : src._param;
    }

    /// <summary>A second reference to the same script value.</summary>
    static object? Share(LuaRef r)
    {
        // A reference that is no longer alive has nothing to share, so the copy starts with a null
        // param.
        if (!r.IsAlive) return null;
        using var guard = new StackGuard(r.State);
        var L = r.State.L;
        // Pushing the value and reading it back from the stack creates the new holder. The guard
        // covers the slot used for this.
        r.Push(L);
        return LuaStack.ToObject(L, -1);
    }

    protected override void OnDragDropStart()
    {
        base.OnDragDropStart();
        // Done after the base call, so that dragParent decides the parent, and before the script
        // call, so that the script sees the final hierarchy. The true keeps the world position.
        if (dragParent != null) transform.SetParent(dragParent, true);
        Call(onDragDropStart, false, null);
    }

    protected override void OnDragDropMove(Vector2 delta)
    {
        base.OnDragDropMove(delta);
        Call(onDragDropMove, false, null);
    }

    protected override void OnDragDropEnd(SceneObject? surface)
    {
        base.OnDragDropEnd(surface);
        Call(onDragDropEnd, true, surface);
    }

    void Call(string? method, bool withSurface, SceneObject? surface)
    {
        if (luaCmp == null || string.IsNullOrEmpty(method)) return;
        var args = new List<object?>(3);
        // The surface keeps its slot even when it is null, but transfer and param are left out
        // when absent, so later arguments move up. With surface S, no transfer and param P, the
        // end method receives (S, P) and the move method only (P).
        if (withSurface) args.Add(surface != null ? surface : null);
        if (transfer != null) args.Add(transfer);
        if (_param != null) args.Add(_param);
        luaCmp.CallFunction(method, args.ToArray());
    }

    // ---- script class ----

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(TkitLuaDragDropItem), typeof(UIDragDropItem));
        state.RegFunction("__tostring", L => { lua_pushstring(L, LuaStack.ToHostObject(L, 1)?.ToString() ?? "null"); return 1; }, 1);
        Var(state, "luaCmp", (L, i) => LuaStack.PushObject(L, i.luaCmp), (L, i) => i.luaCmp = Strict<LuaCmp>(L, "luaCmp"));
        // This property bypasses Var to pass true to Item, so a wrong first argument is checked by
        // CheckObject instead of going straight to the misuse error.
        state.RegVar("transfer", EfArgs.Guard(L => { LuaStack.PushObject(L, Item(L, 1, "get_transfer", true).transfer); return 1; }),
            EfArgs.Guard(L => { SetTransfer(L, Item(L, 2, "set_transfer", true)); return 0; }));
        // ToObject creates the holder, and the property setter takes ownership of it and releases
        // the previous one.
        Var(state, "param", (L, i) => LuaStack.Push(L, i._param), (L, i) => i.param = LuaStack.ToObject(L, 2));
        // The loop variables are new in each round, so every registered closure keeps its own name
        // and accessors.
        foreach (var (name, get, set) in new (string, Func<TkitLuaDragDropItem, string?>, Action<TkitLuaDragDropItem, string?>)[]
                 {
                     ("onDragDropStart", i => i.onDragDropStart, (i, v) => i.onDragDropStart = v),
                     ("onDragDropMove", i => i.onDragDropMove, (i, v) => i.onDragDropMove = v),
                     ("onDragDropEnd", i => i.onDragDropEnd, (i, v) => i.onDragDropEnd = v),
                 })
            Var(state, name, (L, i) => LuaStack.Push(L, get(i)), (L, i) => set(i, Text(L, name)));
        foreach (var (name, get, set) in new (string, Func<TkitLuaDragDropItem, bool>, Action<TkitLuaDragDropItem, bool>)[]
                 {
                     ("clickToDrag", i => i.clickToDrag, (i, v) => i.clickToDrag = v),
                     ("cloneOnDrag", i => i.cloneOnDrag, (i, v) => i.cloneOnDrag = v),
                     ("interactable", i => i.interactable, (i, v) => i.interactable = v),
                 })
            Var(state, name, (L, i) => lua_pushboolean(L, get(i) ? 1 : 0), (L, i) => set(i, Flag(L, name)));
        // Testing the type first rejects numeric strings, which lua_tonumber alone would convert.
        Var(state, "pressAndHoldDelay", (L, i) => lua_pushnumber(L, i.pressAndHoldDelay),
            (L, i) => i.pressAndHoldDelay = lua_type(L, 2) == LUA_TNUMBER ? (float)lua_tonumber(L, 2) : throw Misuse("set_pressAndHoldDelay"));
        // The value crosses as a number and the cast drops a fraction, so 2.7 selects the value 2.
        Var(state, "restriction", (L, i) => lua_pushnumber(L, (int)i.restriction),
            (L, i) => i.restriction = lua_type(L, 2) == LUA_TNUMBER ? (Restriction)(int)lua_tonumber(L, 2) : throw Misuse("set_restriction"));
        state.EndClass();
    }

    static LuaException Misuse(string accessor) => LuaException.InvalidArguments(Name + "." + accessor);

    /// <summary>
    /// A getter receives only the item and a setter the item and the value, hence the counts 1 and
    /// 2. A set callback finds the new value at index 2.
    /// </summary>
    static void Var(LuaState state, string name, Action<IntPtr, TkitLuaDragDropItem> get, Action<IntPtr, TkitLuaDragDropItem> set)
    {
        state.RegVar(name,
            EfArgs.Guard(L => { get(L, Item(L, 1, "get_" + name, false)); return 1; }),
            EfArgs.Guard(L => { set(L, Item(L, 2, "set_" + name, false)); return 0; }));
    }

    /// <summary>The item at argument 1 with exactly count arguments, else the misuse error.</summary>
    static TkitLuaDragDropItem Item(IntPtr L, int count, string accessor, bool runtimeTypeError)
    {
        if (lua_gettop(L) != count) throw Misuse(accessor);
        if (runtimeTypeError) return LuaStack.CheckObject<TkitLuaDragDropItem>(L, 1) ?? throw Misuse(accessor);
        return LuaStack.ToHostObject(L, 1) is TkitLuaDragDropItem i && i != null ? i : throw Misuse(accessor);
    }

    static T? Strict<T>(IntPtr L, string name) where T : class
    {
        // Nil clears the property, whereas an object of another type is an error and is not
        // treated as null.
        if (lua_isnoneornil(L, 2)) return null;
        return LuaStack.ToHostObject(L, 2) as T ?? throw Misuse("set_" + name);
    }

    /// <summary>
    /// Nil clears the name. Numbers are refused, although lua_tostring would accept them.
    /// </summary>
    static string? Text(IntPtr L, string name) => lua_type(L, 2) switch
    {
        LUA_TNIL => null,
        LUA_TSTRING => lua_tostring(L, 2),
        _ => throw Misuse("set_" + name),
    };

    static bool Flag(IntPtr L, string name) => lua_type(L, 2) == LUA_TBOOLEAN ? lua_toboolean(L, 2) != 0 : throw Misuse("set_" + name);

    static void SetTransfer(IntPtr L, TkitLuaDragDropItem item)
    {
        switch (lua_type(L, 2))
        {
            // True makes the item its own transfer object, but only if none is set; false clears
            // it. Nil ends in the default case and raises the misuse error.
            case LUA_TBOOLEAN when lua_toboolean(L, 2) != 0:
                if (item.transfer == null) item.transfer = item;
                return;
            case LUA_TBOOLEAN:
                item.transfer = null;
                return;
            case LUA_TUSERDATA when LuaStack.ToHostObject(L, 2) is EngineObject o:
                item.transfer = o;
                return;
            default:
                throw Misuse("set_transfer");
        }
    }
}

using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A scene component driven by one Lua table of a state: the scripts bind a table through
/// <c>luaTable</c>, and the component forwards its life-cycle moments to the table's methods.
/// It holds one registry reference, released at the latest when the component is destroyed.
/// </summary>
public partial class LuaCmp : Behaviour
{
    [SavedField] protected internal LuaSrf? mSrf;
    [SavedField] protected internal LuaAssetLoader? mAssetLoader;

    protected int mTableRef;
    protected LuaState? mLuaState;

    /// <summary>Run after a table was bound through the bind callback.</summary>
    [NotSaved] public Action? onBindLua;

    /// <summary>Run after the binding was released.</summary>
    [NotSaved] public Action? onDispose;

    /// <summary>True when there is no usable table: none bound, or its state is gone or closed.</summary>
    public bool NoTable => mTableRef <= 0 || mLuaState == null || mLuaState.IsClosed;

    public int tableRef => mTableRef;

    public LuaState? LuaState => mLuaState;

    public bool CheckTable(out int reference, out IntPtr L)
    {
        if (NoTable)
        {
            reference = 0;
            L = IntPtr.Zero;
            return false;
        }
        reference = mTableRef;
        L = mLuaState!.L;
        return true;
    }

    /// <summary>
    /// Pushes the bound table onto L's stack. A handle of another state gets nothing: the reference
    /// number means something else in that registry.
    /// </summary>
    public bool PushTable(IntPtr L)
    {
        if (NoTable || L == IntPtr.Zero || !ReferenceEquals(LuaState.Get(L), mLuaState)) return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, mTableRef);
        return true;
    }

    /// <summary>True when bound in L's state to the table at idx (raw equality).</summary>
    internal bool IsBoundTo(IntPtr L, int idx)
    {
        if (!PushTable(L)) return false;
        bool same = lua_rawequal(L, -1, idx) != 0;
        lua_settop(L, -2);
        return same;
    }

    /// <summary>Takes the reference without any callback.</summary>
    internal void BindSilently(LuaState state, IntPtr L, int idx)
    {
        mTableRef = state.Ref(L, idx);
        mLuaState = state;
    }

    /// <summary>
    /// Releases the binding: the dispose callback (when bound and set), the reference, the fields, then
    /// <see cref="OnDispose"/>. A script error of the callback is thrown after all of that. Nothing at
    /// all happens when the state is gone or closed.
    /// </summary>
    public void Dispose()
    {
        var s = mLuaState;
        if (s == null || s.IsClosed) return;
        int r = mTableRef;
        LuaScriptException? error = null;
        if (r >= 1 && s.onLuaCmpDispose >= 1)
        {
            using var held = s.Lock.Hold();
            IntPtr L = s.L;
            int top = lua_gettop(L);
            if (lua_checkstack(L, 6) != 0)
            {
                s.PushTraceback(L);
                lua_rawgeti(L, LUA_REGISTRYINDEX, s.onLuaCmpDispose);
                lua_rawgeti(L, LUA_REGISTRYINDEX, r);
                LuaStack.PushObject(L, this);
                s.LastHostError = null;
                if (lua_pcall(L, 2, 0, top + 1) != 0) error = s.ErrorAt(L, -1);
            }
            if (!s.IsClosed) lua_settop(L, top);
        }
        // A nested assignment inside the callback may already have released r and bound another table.
        if (mTableRef == r && ReferenceEquals(mLuaState, s))
        {
            if (r >= 1) s.ReleaseRef(r);
            mTableRef = 0;
            mLuaState = null;
        }
        OnDispose();
        if (error != null) throw error;
    }

    protected virtual void OnBindLua() => onBindLua?.Invoke();

    protected virtual void OnDispose() => onDispose?.Invoke();

    /// <summary>Runs <see cref="OnBindLua"/>; the bind protocol lives in the script side.</summary>
    internal void RaiseBindLua() => OnBindLua();

    // ---- engine moments ----

    protected override void OnAwake()
    {
        if (mSrf == null) mSrf = GetComponent<LuaSrf>();
        if (mAssetLoader == null) mAssetLoader = GetComponent<LuaAssetLoader>();
    }

    protected override void OnStart() => CallFunction("Start");

    protected override void OnEnable() => CallFunction("OnEnable");

    protected override void OnDisable() => CallFunction("OnDisable");

    protected override void OnDestroyed()
    {
        onBindLua = null;
        Dispose();
    }

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        // A component that was never awoken gets no destroyed moment: release its table here.
        if (mTableRef > 0 && mLuaState != null && !mLuaState.IsClosed)
        {
            onBindLua = null;
            try { Dispose(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }
}

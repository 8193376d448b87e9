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
    [SavedField("mSrf")] protected internal LuaSrf? _srf;
    [SavedField("mAssetLoader")] protected internal LuaAssetLoader? _assetLoader;

    protected int _tableRef;
    protected LuaState? _luaState;

    /// <summary>Run after a table was bound through the bind callback.</summary>
    [NotSaved] public Action? onBindLua;

    /// <summary>Run after the binding was released.</summary>
    [NotSaved] public Action? onDispose;

    /// <summary>True when there is no usable table: none bound, or its state is gone or closed.</summary>
    public bool NoTable => _tableRef <= 0 || _luaState == null || _luaState.IsClosed;

    public int tableRef => _tableRef;

    public LuaState? LuaState => _luaState;

    public bool CheckTable(out int reference, out IntPtr L)
    {
        if (NoTable)
        {
            reference = 0;
            L = IntPtr.Zero;
            return false;
        }
        reference = _tableRef;
        L = _luaState!.L;
        return true;
    }

    /// <summary>
    /// Pushes the bound table onto L's stack. A handle of another state gets nothing: the reference
    /// number means something else in that registry.
    /// </summary>
    public bool PushTable(IntPtr L)
    {
        if (NoTable || L == IntPtr.Zero || !ReferenceEquals(LuaState.Get(L), _luaState)) return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tableRef);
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
        _tableRef = state.Ref(L, idx);
        _luaState = state;
    }

    /// <summary>
    /// Releases the binding: the dispose callback (when bound and set), the reference, the fields, then
    /// <see cref="OnDispose"/>. A script error of the callback is thrown after all of that. Nothing at
    /// all happens when the state is gone or closed.
    /// </summary>
    public void Dispose()
    {
        var s = _luaState;
        if (s == null || s.IsClosed) return;
        int r = _tableRef;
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
        if (_tableRef == r && ReferenceEquals(_luaState, s))
        {
            if (r >= 1) s.ReleaseRef(r);
            _tableRef = 0;
            _luaState = null;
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
        if (_srf == null) _srf = GetComponent<LuaSrf>();
        if (_assetLoader == null) _assetLoader = GetComponent<LuaAssetLoader>();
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
        if (_tableRef > 0 && _luaState != null && !_luaState.IsClosed)
        {
            onBindLua = null;
            try { Dispose(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }
}

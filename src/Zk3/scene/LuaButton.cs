using Orix.Engine;
using Orix.Lua;

/// <summary>
/// The base of every script-driven button: a fixed number of handler slots, one per event kind the
/// button kind supports. A slot holds a method name of the bound table, a Lua function, or both (the
/// function wins). Handlers get the event argument, the transfer object and the param.
/// </summary>
public abstract partial class LuaButton : Behaviour
{
    public enum EventKind { Click = 0, DoubleClick = 1, Press = 2, Select = 3, BeginDrag = 4, Drag = 5, EndDrag = 6 }

    [SavedField("mLuaCmp")] protected LuaCmp? _luaCmp;
    [SavedField("mTransfer")] protected EngineObject? _transfer;
    [SavedField("mFuncName")] protected string?[]? _funcName;

    protected readonly LuaFunction?[] _func;
    object? _param;

    readonly LuaCmpFollow _follow;

    protected LuaButton()
    {
        int n = funcCount;
        _funcName ??= new string?[n < 0 ? 0 : n];
        _func = new LuaFunction?[_funcName.Length];
        _follow = new LuaCmpFollow(OnBindToLua, OnDispose);
    }

    /// <summary>Number of handler slots of the button kind.</summary>
    public abstract int funcCount { get; }

    /// <summary>The slot of an event kind; a kind the button does not support throws.</summary>
    public abstract int GetEventIndex(EventKind kind);

    protected NotSupportedException NotSupported(EventKind kind)
        => new("the event [" + kind + "] not support for " + GetType().Name);

    public EngineObject? transfer
    {
        get => _transfer;
        set => _transfer = value;
    }

    public object? param
    {
        get => _param;
        private set
        {
            LuaHandler.ReleaseValue(ref _param);
            _param = value;
        }
    }

    public LuaCmp? luaCmp => _luaCmp;

    // ---- handlers ----

    protected virtual void OnBindToLua()
    {
        if (_luaCmp != null) ReleaseFunctions();
    }

    protected virtual void OnDispose() => ReleaseFunctions();

    protected virtual void OnClear()
    {
        if (_funcName != null) Array.Clear(_funcName);
        OnDispose();
    }

    void ReleaseFunctions()
    {
        for (int i = 0; i < _func.Length; i++) LuaHandler.Release(ref _func[i]);
    }

    public void ClearEvent()
    {
        param = null;
        OnClear();
    }

    bool InRange(int idx) => idx >= 0 && idx < _func.Length;

    /// <summary>Names slot idx and releases its function.</summary>
    protected void SetFunc(int idx, string? name)
    {
        if (!InRange(idx)) return;
        if (_funcName == null || _funcName.Length < _func.Length) Array.Resize(ref _funcName, _func.Length);
        _funcName[idx] = name;
        LuaHandler.Release(ref _func[idx]);
    }

    /// <summary>Gives slot idx a function; the same reference again changes nothing. The name stays.</summary>
    protected void SetFunc(int idx, LuaFunction? func)
    {
        if (!InRange(idx)) return;
        var old = _func[idx];
        if (old != null && func != null && old.Reference == func.Reference && ReferenceEquals(old.State, func.State)) return;
        _func[idx] = func;
        old?.Dispose();
    }

    protected void CallFunc(int idx) => Run(idx, null);

    protected void CallFunc(int idx, bool arg) => Run(idx, arg);

    protected void CallFunc(int idx, Vector2 arg) => Run(idx, arg);

    protected void CallFunc(int idx, object? arg) => Run(idx, arg);

    void Run(int idx, object? arg)
    {
        if (!InRange(idx)) return;
        string? name = _funcName != null && idx < _funcName.Length ? _funcName[idx] : null;
        LuaHandler.Dispatch(_func[idx], name, _luaCmp, "LuaButton Func not alive", this, arg, _transfer, _param);
    }

    // ---- the component it follows ----

    public void SetLuaCmp(LuaCmp? cmp)
    {
        if (cmp == _luaCmp) return;
        _follow.Unfollow();
        _luaCmp = cmp;
        if (cmp != null)
        {
            _follow.Follow(cmp);
            OnBindToLua();
        }
        else OnDispose();
    }

    // Handlers set between creation and the first frame (a window's bind code, say) are kept: only
    // later bind and dispose notifications release them.
    protected override void OnStart() => _follow.Follow(_luaCmp != null ? _luaCmp : null);

    protected override void OnDestroyed() => Teardown();

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        Teardown();
    }

    // Whatever the component is (none, destroyed, alive), every reference goes now.
    void Teardown()
    {
        param = null;
        SetLuaCmp(null);
        ReleaseFunctions();
    }

    // ---- accessors each kind supplies ----

    /// <summary>Pushes a slot's component (nil when empty) as a getter's one result.</summary>
    protected static int PushSlot(IntPtr L, Component? slot)
    {
        LuaStack.PushObject(L, slot);
        return 1;
    }

    /// <summary>Pushes whether this button takes input, as a getter's one result.</summary>
    protected int PushEnabled(IntPtr L)
    {
        LuaNative.lua_pushboolean(L, enabled ? 1 : 0);
        return 1;
    }

    /// <summary>Pushes a label's text (nil without a label) as a getter's one result.</summary>
    protected static int PushText(IntPtr L, string? text)
    {
        LuaStack.Push(L, text);
        return 1;
    }

    /// <summary>Fills a slot: none clears it, a component of another kind leaves it as it was.</summary>
    protected static void SetSlot<T>(ref T? slot, Component? cmp, Func<Component, T?> accept) where T : Component
    {
        if (ReferenceEquals(cmp, null)) slot = null;
        else if (accept(cmp) is { } t) slot = t;
    }

    public virtual int GetIsEnabled(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetIsEnabled(bool value) { }
    public virtual int GetButton(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetButton(Component? cmp) { }
    public virtual int GetLabel(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetLabel(Component? cmp) { }
    public virtual int GetText(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetText(string? text) { }
    public virtual int GetColor(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetColor(Color color) { }
    public virtual int GetTextColor(IntPtr L) { LuaNative.lua_pushnil(L); return 1; }
    public virtual void SetTextColor(Color color) { }
}

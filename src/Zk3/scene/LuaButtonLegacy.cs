/*
 * Forwards toolkit messages to Lua handlers and exposes the button to scripts. The constructor
 * subscribes to the messages, and Notify passes the slot's function and name, the followed
 * component, the transfer object and the param to LuaHandler.Dispatch. Names live in separate
 * saved fields reached through Name, functions in an array indexed by Slot. Functions are released
 * when the component binds or is disposed, while names last until they are replaced or ClearEvent
 * runs. Register supplies the Lua class, whose closures work on the same fields.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The older toolkit script button: one method name (from the scene data) and one Lua function per
/// toolkit notification, dispatched by the rules of the script buttons. Its Lua class is registered
/// only by games that still use it.
/// </summary>
public class LuaButtonLegacy : Behaviour
{
    /// <summary>
    /// The values index _funcs, whose length must match the number of members; a new slot also
    /// needs a case in Name, or it would share the tooltip's field.
    /// </summary>
    enum Slot { Click, DoubleClick, Press, Select, Drag, Scroll, Tooltip }

    [SavedField("mLuaContainer")] protected LuaCmp? _luaContainer;
    [SavedField("mTkitButton")] protected UIButtonColor? _tkitButton;
    [SavedField("mLbl")] protected UILabel? _lbl;
    [SavedField("mTransfer")] protected EngineObject? _transfer;
    [SavedField("mOnClick")] protected string? _onClick;
    [SavedField("mOnDoubleClick")] protected string? _onDoubleClick;
    [SavedField("mOnPress")] protected string? _onPress;
    [SavedField("mOnDrag")] protected string? _onDrag;
    [SavedField("mOnSelect")] protected string? _onSelect;
    [SavedField("mOnScroll")] protected string? _onScroll;
    [SavedField("mOnTooltip")] protected string? _onTooltip;

    readonly LuaFunction?[] _funcs = new LuaFunction?[7];
    object? _param;
    readonly LuaCmpFollow _follow;

    public LuaButtonLegacy()
    {
        // Follow is not called here: it starts in OnStart or SetLuaCmp, and these two callbacks
        // then release the functions.
        _follow = new LuaCmpFollow(OnBindLua, OnDispose);
        OnMessage("OnClick", () => Notify(Slot.Click, null));
        OnMessage("OnDoubleClick", () => Notify(Slot.DoubleClick, null));
        // The payload arrives untyped; anything but a boxed true, null included, counts as false.
        OnMessage("OnPress", a => Notify(Slot.Press, a is true));
        OnMessage("OnSelect", a => Notify(Slot.Select, a is true));
        OnMessage("OnDrag", a => Notify(Slot.Drag, a is Vector2 v ? v : Vector2.zero));
        // A float is widened to double, so 0.5f arrives as 0.5; any other payload becomes 0.
        // OnDrag falls back to the zero vector in the same way.
        OnMessage("OnScroll", a => Notify(Slot.Scroll, a is float f ? (double)f : 0d));
        OnMessage("OnTooltip", a => Notify(Slot.Tooltip, a is true));
    }

    /// <summary>
    /// Returns the field by reference, so SetName and ClearEvent can assign through it while each
    /// name stays its own saved field.
    /// </summary>
    ref string? Name(Slot s)
    {
        switch (s)
        {
            case Slot.Click: return ref _onClick;
            case Slot.DoubleClick: return ref _onDoubleClick;
            case Slot.Press: return ref _onPress;
            case Slot.Select: return ref _onSelect;
            case Slot.Drag: return ref _onDrag;
            case Slot.Scroll: return ref _onScroll;
            default: return ref _onTooltip;
        }
    }

    public EngineObject? transfer { get => _transfer; set => _transfer = value; }

    public object? param
    {
        get => _param;
        // The old value is released before the new one is stored, so code that replaces the param
        // should go through this setter, not the field.
        private set { LuaHandler.ReleaseValue(ref _param); _param = value; }
    }

    public void SetClick(string? name) => SetName(Slot.Click, name);
    public void SetClick(LuaFunction? f) => SetFunction(Slot.Click, f);
    public void SetDoubleClick(string? name) => SetName(Slot.DoubleClick, name);
    public void SetDoubleClick(LuaFunction? f) => SetFunction(Slot.DoubleClick, f);
    public void SetPress(string? name) => SetName(Slot.Press, name);
    public void SetPress(LuaFunction? f) => SetFunction(Slot.Press, f);
    public void SetSelect(string? name) => SetName(Slot.Select, name);
    public void SetSelect(LuaFunction? f) => SetFunction(Slot.Select, f);
    public void SetDrag(string? name) => SetName(Slot.Drag, name);
    public void SetDrag(LuaFunction? f) => SetFunction(Slot.Drag, f);
    public void SetScroll(string? name) => SetName(Slot.Scroll, name);
    public void SetScroll(LuaFunction? f) => SetFunction(Slot.Scroll, f);
    public void SetTooltip(string? name) => SetName(Slot.Tooltip, name);
    public void SetTooltip(LuaFunction? f) => SetFunction(Slot.Tooltip, f);

    /// <summary>
    /// Naming a slot drops its function, so the name is what remains to dispatch.
    /// </summary>
    void SetName(Slot s, string? name)
    {
        Name(s) = name;
        LuaHandler.Release(ref _funcs[(int)s]);
    }

    /// <summary>
    /// Leaves the slot's name as it is. The sameness test comes first because releasing the old
    /// function and then storing the same one would leave a released function in the slot.
    /// </summary>
    void SetFunction(Slot s, LuaFunction? f)
    {
        if (FloatListener.Same(_funcs[(int)s], f)) return;
        LuaHandler.Release(ref _funcs[(int)s]);
        _funcs[(int)s] = f;
    }

    /// <summary>
    /// Clears the param, the names and the functions, but keeps the component and the transfer
    /// object.
    /// </summary>
    public void ClearEvent()
    {
        param = null;
        foreach (var s in Enum.GetValues<Slot>()) Name(s) = null;
        OnDispose();
    }

    void OnBindLua()
    {
        if (_luaContainer != null) OnDispose();
    }

    /// <summary>
    /// Releases functions only, so handlers given by name still work after a rebind; those given as
    /// functions must be set again.
    /// </summary>
    void OnDispose()
    {
        for (int i = 0; i < _funcs.Length; i++) LuaHandler.Release(ref _funcs[i]);
    }

    public void SetLuaCmp(LuaCmp? cmp)
    {
        if (cmp == _luaContainer) return;
        // Unfollowing comes before the switch, so notifications are detached from the old
        // component first. With a new component this method releases no functions itself; with
        // null it releases them all.
        _follow.Unfollow();
        _luaContainer = cmp;
        if (cmp != null) _follow.Follow(cmp);
        else OnDispose();
    }

    protected override void OnAwake()
    {
        // Only empty references are looked up, so values from the scene data win.
        if (_tkitButton == null) _tkitButton = GetComponent<UIButtonColor>();
        if (_lbl == null) _lbl = ToolkitTargets.FindLabel(this);
    }

    protected override void OnStart() => _follow.Follow(_luaContainer != null ? _luaContainer : null);

    protected override void OnDestroyed() => Teardown();

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        Teardown();
    }

    // every reference goes, whatever the component is
    void Teardown()
    {
        param = null;
        SetLuaCmp(null);
        // Needed besides SetLuaCmp, which returns at once when the component already equals null
        // and would leave functions in the slots.
        OnDispose();
    }

    /// <summary>
    /// The toolkit messages all pass through here, so a disabled button dispatches nothing.
    /// Function and name are both handed over, since a slot can hold the two at once.
    /// </summary>
    void Notify(Slot s, object? arg)
    {
        if (enabled) LuaHandler.Dispatch(_funcs[(int)s], Name(s), _luaContainer, "LuaButtonLegacy Func not alive", this, arg, _transfer, _param);
    }

    // ---- script side ----

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaButtonLegacy), typeof(Behaviour));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("ClearEvent", L => { Exact(L, 1, "Button.ClearEvent").ClearEvent(); return 0; }, 0);
        // Slot names form the Lua names, as in SetClick. Only setters are registered, so scripts
        // get no functions here that fire an event.
        foreach (var s in new[] { Slot.Click, Slot.DoubleClick, Slot.Press, Slot.Select, Slot.Tooltip, Slot.Drag, Slot.Scroll })
            state.RegFunction("Set" + s, SetterOf(s), 0);
        state.RegVar("luaCmp", L => { LuaStack.PushObject(L, Exact(L, 1, "Button.get_luaCmp")._luaContainer); return 1; }, L =>
        {
            var b = Exact(L, 2, "Button.set_luaCmp");
            b.SetLuaCmp(LuaHandler.ReadLuaCmp(L, 2, "Button.set_luaCmp"));
            return 0;
        });
        // The getter reports whether any transfer object is set; the setter stores the button
        // itself for true and clears the transfer for false.
        state.RegVar("transferSelf", L => { lua_pushboolean(L, Exact(L, 1, "Button.get_transferSelf")._transfer != null ? 1 : 0); return 1; },
            L => { var b = Exact(L, 2, "Button.set_transferSelf"); b._transfer = LuaStack.CheckBoolean(L, 2) ? b : null; return 0; });
        state.RegVar("transfer", L => { LuaStack.PushObject(L, Exact(L, 1, "Button.get_transfer")._transfer); return 1; }, L =>
        {
            var b = Exact(L, 2, "Button.set_transfer");
            b._transfer = LuaHandler.ReadTransfer(L, 2, b._transfer, b, "Button.set_transfer");
            return 0;
        });
        state.RegVar("param", L => { LuaStack.Push(L, Exact(L, 1, "Button.GetParam")._param); return 1; },
            L => { Exact(L, 2, "Button.SetParam").param = LuaStack.ToObject(L, 2); return 0; });
        state.RegVar("isEnabled", L =>
        {
            var b = Exact(L, 1, "Button.GetIsEnabled");
            // The returned flag is ignored and the out value is pushed as it is, so scripts get a
            // boolean here, not nil.
            ToolkitTargets.TryGetEnabled(b, b._tkitButton, out bool on);
            lua_pushboolean(L, on ? 1 : 0);
            return 1;
        }, L =>
        {
            var b = Exact(L, 2, "Button.isEnabled");
            if (lua_type(L, 2) != LUA_TBOOLEAN) throw LuaException.InvalidArguments("Button.isEnabled");
            ToolkitTargets.SetEnabled(b, b._tkitButton, lua_toboolean(L, 2) != 0);
            return 0;
        });
        state.RegVar("tkitBtn", L => { LuaStack.PushObject(L, Exact(L, 1, "Button.get_tkitBtn")._tkitButton); return 1; },
            L => { var b = Exact(L, 2, "Button.set_tkitBtn"); b._tkitButton = LuaStack.CheckObject<UIButtonColor>(L, 2); return 0; });
        state.RegVar("color", L => { var b = Exact(L, 1, "Button.get_color"); return ToolkitTargets.PushColor(L, b, b._tkitButton); },
            L => { var b = Exact(L, 2, "Button.set_color"); ToolkitTargets.SetColor(b, b._tkitButton, LuaStack.CheckValue<Color>(L, 2)); return 0; });
        state.RegVar("label", L => { LuaStack.PushObject(L, Exact(L, 1, "Button.get_label")._lbl); return 1; },
            L => { var b = Exact(L, 2, "Button.set_label"); b._lbl = LuaStack.CheckObject<UILabel>(L, 2); return 0; });
        // Without a label the getter gives nil and the setter does nothing, not even checking the
        // value's type. A null string is stored as empty text.
        state.RegVar("text", L => { var b = Exact(L, 1, "Button.get_text"); LuaStack.Push(L, b._lbl != null ? b._lbl.text : null); return 1; },
            L => { var b = Exact(L, 2, "Button.set_text"); if (b._lbl != null) b._lbl.text = LuaStack.CheckString(L, 2) ?? ""; return 0; });
        state.RegVar("labelColor", L =>
        {
            var b = Exact(L, 1, "Button.get_labelColor");
            if (b._lbl != null) LuaStack.Push(L, b._lbl.color); else lua_pushnil(L);
            return 1;
        }, L => { var b = Exact(L, 2, "Button.set_labelColor"); if (b._lbl != null) b._lbl.color = LuaStack.CheckValue<Color>(L, 2); return 0; });
        state.EndClass();
    }

    /// <summary>
    /// Serves the properties and ClearEvent; the count includes the button, so a getter passes 1
    /// and a setter 2. SetterOf does its own check because it accepts a third argument.
    /// </summary>
    static LuaButtonLegacy Exact(IntPtr L, int count, string member)
    {
        if (lua_gettop(L) != count || !(LuaStack.ToHostObject(L, 1) is LuaButtonLegacy b) || b == null)
            throw LuaException.InvalidArguments(member);
        return b;
    }

    static LuaHostFunction SetterOf(Slot s)
    {
        string member = "LuaButtonLegacy.Set" + s;
        return L =>
        {
            // Two arguments set the handler alone; a third, even an explicit nil, also replaces
            // the param, after the handler is stored.
            int n = lua_gettop(L);
            if (n < 2) throw LuaException.InvalidArguments(member);
            var b = LuaStack.CheckObject<LuaButtonLegacy>(L, 1) ?? throw LuaStack.TypeError(L, 1, nameof(LuaButtonLegacy));
            // Numbers are accepted as names in their string form; other non-function values go
            // through CheckString.
            if (lua_type(L, 2) == LUA_TFUNCTION) b.SetFunction(s, LuaStack.CheckLuaFunction(L, 2));
            else b.SetName(s, lua_type(L, 2) == LUA_TNUMBER ? lua_tostring(L, 2) : LuaStack.CheckString(L, 2));
            if (n > 2) b.param = LuaStack.ToObject(L, 3);
            return 0;
        };
    }
}

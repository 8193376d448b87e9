/*
 * Listens to FloatPress while enabled and passes a press outside its own transform on to a held
 * Lua function or a named method of the bound component. OnPress filters the presses and
 * FloatListener.Tell delivers them. The held function belongs to this object: it is released when
 * the followed component binds or disposes, when another listener replaces it, and at destruction.
 * Component changes go through SetLuaCmp, which moves the bind and dispose subscription along with
 * the field.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Tells the table of a script component it points to when the player presses outside its own object,
/// by method name with the transfer object, or through a script function.
/// </summary>
public class LuaFloatEvent : Behaviour
{
    [SavedField("mLuaCmp")] protected LuaCmp? _luaCmp;
    [SavedField("mLeaveFocus")] protected string? _leaveFocus;
    [SavedField("mTransfer")] protected EngineObject? _transfer;
    public bool isLower;
    LuaFunction? _func;
    Transform? _trans;
    readonly Action<SceneObject?, bool> _onPress;
    readonly LuaCmpFollow _follow;

    public LuaFloatEvent()
    {
        // The delegates are made here because field initialisers cannot refer to instance methods;
        // Stop later receives the same delegate that Listen was given.
        _onPress = OnPress;
        _follow = new LuaCmpFollow(OnBind, OnDispose);
    }

    public LuaCmp? luaCmp => _luaCmp;

    public EngineObject? transfer
    {
        get => _transfer;
        set => _transfer = value;
    }

    protected override void OnAwake() => _trans = transform;

    protected override void OnStart()
    {
        if (_luaCmp == null) return;
        _follow.Follow(_luaCmp);
        // The component may have bound before the subscription existed, so the bind step is run
        // once by hand.
        OnBind();
    }

    protected override void OnEnable() => FloatPress.Listen(_onPress);

    protected override void OnDisable() => FloatPress.Stop(_onPress);

    void OnBind()
    {
        if (_luaCmp == null) return;
        // A function held from before the bind is released here, while a method name survives it.
        OnDispose();
        if (_leaveFocus == "") _leaveFocus = null;
    }

    void OnDispose() => LuaHandler.Release(ref _func);

    public void SetLuaCmp(LuaCmp? cmp)
    {
        if (cmp == _luaCmp) return;
        _follow.Unfollow();
        _luaCmp = cmp;
        if (cmp != null)
        {
            _follow.Follow(cmp);
            OnBind();
        }
        else OnDispose();
    }

    public void SetListener(string? name)
    {
        _leaveFocus = string.IsNullOrEmpty(name) ? null : name;
        LuaHandler.Release(ref _func);
    }

    public void SetListener(LuaFunction? func)
    {
        // The held function stays when Same reports a match; otherwise the old one is released
        // before the new one is stored. The method name is left as it was.
        if (FloatListener.Same(_func, func)) return;
        LuaHandler.Release(ref _func);
        _func = func;
    }

    // The listener goes at destruction whatever the component is.
    protected override void OnDestroyed() => Teardown();

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        Teardown();
    }

    /// <summary>
    /// Both destruction hooks lead here, so it can run twice; the second pass finds no component
    /// and no function left to release.
    /// </summary>
    void Teardown()
    {
        FloatPress.Stop(_onPress);
        SetLuaCmp(null);
        // SetLuaCmp returns early when there is no component, so the function needs its own
        // release.
        LuaHandler.Release(ref _func);
    }

    void OnPress(SceneObject? pressed, bool isPressed)
    {
        if (!isPressed || this == null || !enabled) return;
        if (!FloatPress.IsOutside(_trans != null ? _trans : transform, pressed, isLower)) return;
        // A destroyed component compares equal to null without being a null reference; this turns
        // it into a real null.
        var cmp = _luaCmp != null ? _luaCmp : null;
        FloatListener.Tell(_func, cmp != null && !cmp.NoTable ? cmp : null, cmp, _leaveFocus, _transfer, this);
    }

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaFloatEvent), typeof(Behaviour));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("SetListener", L =>
        {
            var e = E(L, 2, "LuaFloatCmp.SetListener");
            if (lua_type(L, 2) == LUA_TFUNCTION) e.SetListener(LuaStack.CheckLuaFunction(L, 2));
            else e.SetListener(LuaStack.CheckString(L, 2));
            return 0;
        }, 0);
        state.RegVar("luaCmp",
            L => { LuaStack.PushObject(L, E(L, 1, "LuaFloatEvent.get_luaCmp")._luaCmp); return 1; },
            L =>
            {
                var e = E(L, 2, "LuaFloatEvent.set_luaCmp");
                e.SetLuaCmp(LuaHandler.ReadLuaCmp(L, 2, "LuaFloatEvent.set_luaCmp"));
                return 0;
            });
        state.RegVar("transfer",
            L => { LuaStack.PushObject(L, E(L, 1, "LuaFloatEvent.get_transfer")._transfer); return 1; },
            L =>
            {
                var e = E(L, 2, "LuaFloatEvent.set_transfer");
                int t = lua_type(L, 2);
                // Takes nil or an engine object only; a boolean is an error here, unlike in
                // LuaHandler.ReadTransfer.
                if (t == LUA_TNIL) e._transfer = null;
                else if (t == LUA_TUSERDATA && LuaStack.ToHostObject(L, 2) is EngineObject o) e._transfer = o;
                else throw LuaException.InvalidArguments("LuaFloatEvent.set_transfer");
                return 0;
            });
        state.EndClass();
    }

    /// <summary>
    /// The count includes the object itself, so getters expect 1 and setters 2; a destroyed object
    /// is refused like a wrong type.
    /// </summary>
    static LuaFloatEvent E(IntPtr L, int count, string member)
    {
        if (lua_gettop(L) != count || !(LuaStack.ToHostObject(L, 1) is LuaFloatEvent e) || e == null)
            throw LuaException.InvalidArguments(member);
        return e;
    }
}

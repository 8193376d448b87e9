using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Tells the table of a script component it points to when the player presses outside its own object,
/// by method name with the transfer object, or through a script function.
/// </summary>
public class LuaFloatEvent : Behaviour
{
    [SavedField] protected LuaCmp? mLuaCmp;
    [SavedField] protected string? mLeaveFocus;
    [SavedField] protected EngineObject? mTransfer;
    public bool isLower;
    LuaFunction? mFunc;
    Transform? mTrans;
    readonly Action<SceneObject?, bool> mOnPress;
    readonly LuaCmpFollow mFollow;

    public LuaFloatEvent()
    {
        mOnPress = OnPress;
        mFollow = new LuaCmpFollow(OnBind, OnDispose);
    }

    public LuaCmp? luaCmp => mLuaCmp;

    public EngineObject? transfer
    {
        get => mTransfer;
        set => mTransfer = value;
    }

    protected override void OnAwake() => mTrans = transform;

    protected override void OnStart()
    {
        if (mLuaCmp == null) return;
        mFollow.Follow(mLuaCmp);
        OnBind();
    }

    protected override void OnEnable() => FloatPress.Listen(mOnPress);

    protected override void OnDisable() => FloatPress.Stop(mOnPress);

    void OnBind()
    {
        if (mLuaCmp == null) return;
        OnDispose();
        if (mLeaveFocus == "") mLeaveFocus = null;
    }

    void OnDispose() => LuaHandler.Release(ref mFunc);

    public void SetLuaCmp(LuaCmp? cmp)
    {
        if (cmp == mLuaCmp) return;
        mFollow.Unfollow();
        mLuaCmp = cmp;
        if (cmp != null)
        {
            mFollow.Follow(cmp);
            OnBind();
        }
        else OnDispose();
    }

    public void SetListener(string? name)
    {
        mLeaveFocus = string.IsNullOrEmpty(name) ? null : name;
        LuaHandler.Release(ref mFunc);
    }

    public void SetListener(LuaFunction? func)
    {
        if (FloatListener.Same(mFunc, func)) return;
        LuaHandler.Release(ref mFunc);
        mFunc = func;
    }

    // The listener goes at destruction whatever the component is.
    protected override void OnDestroyed() => Teardown();

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        Teardown();
    }

    void Teardown()
    {
        FloatPress.Stop(mOnPress);
        SetLuaCmp(null);
        LuaHandler.Release(ref mFunc);
    }

    void OnPress(SceneObject? pressed, bool isPressed)
    {
        if (!isPressed || this == null || !enabled) return;
        if (!FloatPress.IsOutside(mTrans != null ? mTrans : transform, pressed, isLower)) return;
        var cmp = mLuaCmp != null ? mLuaCmp : null;
        FloatListener.Tell(mFunc, cmp != null && !cmp.NoTable ? cmp : null, cmp, mLeaveFocus, mTransfer, this);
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
            L => { LuaStack.PushObject(L, E(L, 1, "LuaFloatEvent.get_luaCmp").mLuaCmp); return 1; },
            L =>
            {
                var e = E(L, 2, "LuaFloatEvent.set_luaCmp");
                e.SetLuaCmp(LuaHandler.ReadLuaCmp(L, 2, "LuaFloatEvent.set_luaCmp"));
                return 0;
            });
        state.RegVar("transfer",
            L => { LuaStack.PushObject(L, E(L, 1, "LuaFloatEvent.get_transfer").mTransfer); return 1; },
            L =>
            {
                var e = E(L, 2, "LuaFloatEvent.set_transfer");
                int t = lua_type(L, 2);
                if (t == LUA_TNIL) e.mTransfer = null;
                else if (t == LUA_TUSERDATA && LuaStack.ToHostObject(L, 2) is EngineObject o) e.mTransfer = o;
                else throw LuaException.InvalidArguments("LuaFloatEvent.set_transfer");
                return 0;
            });
        state.EndClass();
    }

    static LuaFloatEvent E(IntPtr L, int count, string member)
    {
        if (lua_gettop(L) != count || !(LuaStack.ToHostObject(L, 1) is LuaFloatEvent e) || e == null)
            throw LuaException.InvalidArguments(member);
        return e;
    }
}

using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A script component told when the player presses outside its object (drop-downs, tips): its own
/// table's method by name, or a script function, which takes precedence.
/// </summary>
public class LuaCmpFloat : LuaCmp
{
    [SavedField] protected string? mLeaveFocus;
    public bool isLower;
    LuaFunction? mFunc;
    Transform? mTrans;
    readonly Action<SceneObject?, bool> mOnPress;

    public LuaCmpFloat() => mOnPress = OnPress;

    protected override void OnAwake()
    {
        base.OnAwake();
        mTrans = transform;
    }

    protected override void OnEnable()
    {
        FloatPress.Listen(mOnPress);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        FloatPress.Stop(mOnPress);
        base.OnDisable();
    }

    protected override void OnBindLua()
    {
        if (mLeaveFocus == "") mLeaveFocus = null;
        base.OnBindLua();
    }

    protected override void OnDispose()
    {
        LuaHandler.Release(ref mFunc);
        base.OnDispose();
    }

    protected override void OnDestroyed()
    {
        FloatPress.Stop(mOnPress);
        base.OnDestroyed();
        LuaHandler.Release(ref mFunc);
    }

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        FloatPress.Stop(mOnPress);
        LuaHandler.Release(ref mFunc);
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

    void OnPress(SceneObject? pressed, bool isPressed)
    {
        if (!isPressed || this == null) return;
        if (!FloatPress.IsOutside(mTrans != null ? mTrans : transform, pressed, isLower)) return;
        FloatListener.Tell(mFunc, NoTable ? null : this, this, mLeaveFocus, null, this);
    }

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaCmpFloat), typeof(LuaCmp));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("SetListener", L =>
        {
            if (lua_gettop(L) != 2 || !(LuaStack.ToHostObject(L, 1) is LuaCmpFloat c) || c == null)
                throw LuaException.InvalidArguments("LuaFloatCmp.SetListener");
            if (lua_type(L, 2) == LUA_TFUNCTION) c.SetListener(LuaStack.CheckLuaFunction(L, 2));
            else c.SetListener(LuaStack.CheckString(L, 2));
            return 0;
        }, 0);
        state.EndClass();
    }
}

internal static class FloatListener
{
    /// <summary>
    /// Tells a script of an outside press: the function listener (with the table when bound, then the
    /// transfer), else the named method of named's table (with the transfer).
    /// </summary>
    public static void Tell(LuaFunction? func, LuaCmp? self, LuaCmp? named, string? name, EngineObject? transfer, EngineObject context)
    {
        var sent = transfer != null ? transfer : null;
        if (!LuaHandler.Holds(func))
        {
            if (named != null) LuaHandler.CallName(named, name, sent);
            return;
        }
        if (!func!.IsAlive)
        {
            EngineLog.LogWarning("LuaFunction not alive", context);
            return;
        }
        LuaHandler.Call(func, self, sent);
    }

    /// <summary>The same registry entry of the same state.</summary>
    public static bool Same(LuaFunction? held, LuaFunction? given)
        => held != null && given != null && held.Reference > 0 && held.Reference == given.Reference && ReferenceEquals(held.State, given.State);
}

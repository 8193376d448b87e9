/*
 * Reports presses outside a scene object to Lua. The component listens to FloatPress while
 * enabled; OnPress drops releases and presses that are not outside, then hands the rest to
 * FloatListener.Tell. Tell calls the function held in _func or, without one, the method named by
 * _leaveFocus on the component's own table. Scripts choose between the two with SetListener.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A script component told when the player presses outside its object (drop-downs, tips): its own
/// table's method by name, or a script function, which takes precedence.
/// </summary>
public class LuaCmpFloat : LuaCmp
{
    /// <summary>
    /// Null means no method is named; empty text is turned into null when binding and in
    /// SetListener.
    /// </summary>
    [SavedField("mLeaveFocus")] protected string? _leaveFocus;
    public bool isLower;
    /// <summary>
    /// Held until replaced or until the component goes; each path that drops it goes through
    /// LuaHandler.Release.
    /// </summary>
    LuaFunction? _func;
    Transform? _trans;
    /// <summary>
    /// One delegate kept for the component's lifetime, so Listen and Stop are given the same
    /// instance.
    /// </summary>
    readonly Action<SceneObject?, bool> _onPress;

    public LuaCmpFloat() => _onPress = OnPress;

    protected override void OnAwake()
    {
        base.OnAwake();
        _trans = transform;
    }

    protected override void OnEnable()
    {
        FloatPress.Listen(_onPress);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        FloatPress.Stop(_onPress);
        base.OnDisable();
    }

    protected override void OnBindLua()
    {
        // The saved field can hold empty text, so it is brought to the same null that SetListener
        // stores.
        if (_leaveFocus == "") _leaveFocus = null;
        base.OnBindLua();
    }

    protected override void OnDispose()
    {
        LuaHandler.Release(ref _func);
        base.OnDispose();
    }

    protected override void OnDestroyed()
    {
        // Stop and Release are repeated here and in OnObjectDestroying, so the cleanup does not
        // hang on OnDisable or on which of the two runs first.
        FloatPress.Stop(_onPress);
        base.OnDestroyed();
        LuaHandler.Release(ref _func);
    }

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        FloatPress.Stop(_onPress);
        LuaHandler.Release(ref _func);
    }

    /// <summary>
    /// The function has to be released here, because Tell prefers it and the new name would not be
    /// called.
    /// </summary>
    public void SetListener(string? name)
    {
        _leaveFocus = string.IsNullOrEmpty(name) ? null : name;
        LuaHandler.Release(ref _func);
    }

    /// <summary>
    /// The name is left in place, so passing null drops the function and brings the named method
    /// back.
    /// </summary>
    public void SetListener(LuaFunction? func)
    {
        // Both wrappers stand for one registry entry, so releasing the held one would drop the
        // entry that the given one needs too.
        if (FloatListener.Same(_func, func)) return;
        LuaHandler.Release(ref _func);
        _func = func;
    }

    void OnPress(SceneObject? pressed, bool isPressed)
    {
        // Only the press counts, not the release. The null test catches a component already
        // destroyed while the notice was on its way.
        if (!isPressed || this == null) return;
        // The transform is cached in OnAwake; the fallback serves when that cache is empty or
        // destroyed.
        if (!FloatPress.IsOutside(_trans != null ? _trans : transform, pressed, isLower)) return;
        // Without a bound table, self is null and a function listener is called without it.
        FloatListener.Tell(_func, NoTable ? null : this, this, _leaveFocus, null, this);
    }

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaCmpFloat), typeof(LuaCmp));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("SetListener", L =>
        {
            if (lua_gettop(L) != 2 || !(LuaStack.ToHostObject(L, 1) is LuaCmpFloat c) || c == null)
                throw LuaException.InvalidArguments("LuaFloatCmp.SetListener");
            // A function picks the function overload; any other value must pass as a string and
            // sets the method name.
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
        // Turns a destroyed object, which equals null but is still a reference, into a real null
        // before it goes to Lua.
        var sent = transfer != null ? transfer : null;
        if (!LuaHandler.Holds(func))
        {
            if (named != null) LuaHandler.CallName(named, name, sent);
            return;
        }
        // A function that is held but dead ends the call with a warning; the named method is not
        // tried in its place.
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
